using Korrins.Runtime.Hosting;
using Korrins.Runtime.Resources;

namespace Korrins.Desktop.Hosting;

/// <summary>What a scene builder gets to build the scene the window shows.</summary>
/// <param name="Loop">The frame loop; its scene is empty, its screen has the window's size.</param>
/// <param name="DataDirectory">The persistent data folder (it exists).</param>
/// <param name="Resources">The resources shipped next to the binaries.</param>
/// <param name="Options">The command line, for options a game reads itself.</param>
/// <param name="ScreenCapture">Saves a drawn frame on request.</param>
public sealed record SceneSetup(FrameLoop Loop, string DataDirectory, ResourceLoader Resources, CommandLineOptions Options,
    Services.DesktopScreenCapture ScreenCapture);

/// <summary>Builds the scene the desktop host runs: the first screen now, the game's composition root later.</summary>
public delegate void SceneBuilder(SceneSetup setup);
