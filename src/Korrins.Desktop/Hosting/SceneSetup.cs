using System.Collections;
using Korrins.Runtime.Hosting;
using Korrins.Runtime.Resources;

namespace Korrins.Desktop.Hosting;

/// <summary>What a scene builder gets to build the scene the window shows.</summary>
/// <param name="Loop">The frame loop; its scene is empty, its screen has the window's size.</param>
/// <param name="DataDirectory">The persistent data folder (it exists).</param>
/// <param name="Resources">The resources shipped next to the binaries.</param>
/// <param name="Options">The command line, for options a game reads itself.</param>
/// <param name="ScreenCapture">Saves a drawn frame on request.</param>
/// <param name="SettingsDirectory">The folder of the player's settings (it exists); null: the data folder.</param>
public sealed record SceneSetup(FrameLoop Loop, string DataDirectory, ResourceLoader Resources, CommandLineOptions Options,
    Services.DesktopScreenCapture ScreenCapture, string? SettingsDirectory = null);

/// <summary>Builds the scene the desktop host runs in one go: a small scene (the first screen, the UI sample).</summary>
public delegate void SceneBuilder(SceneSetup setup);

/// <summary>
/// Builds a big scene a step at a time: the host draws a frame after each step (the first step puts up a loading
/// screen) and steps the frame loop only once the last step is done. Sound is open from the second step on.
/// </summary>
public delegate IEnumerator SteppedSceneBuilder(SceneSetup setup);

/// <summary>
/// Starts, before the window opens, work the build will need that needs no window (decoding images on the thread
/// pool); not called for a run that opens no window.
/// </summary>
public delegate void ScenePreloader(CommandLineOptions options, ResourceLoader resources);
