using Korrins.Desktop.Rendering;
using Korrins.Runtime.Hosting;
using Korrins.Runtime.Logging;
using Korrins.Runtime.Resources;
using Raylib_cs;

namespace Korrins.Desktop.Hosting;

/// <summary>
/// The desktop program: reads the options, opens a resizable portrait window and the audio device, lets a
/// <see cref="SceneBuilder"/> build the scene, then runs the frame loop at 60 fps — feed input, step, draw —
/// until the window closes, the game asks to quit, or --frames is reached. Minimising takes the focus and pauses
/// the game (no frames run), focus changes are passed on, and quitting delivers the quit notification before
/// tearing down.
/// </summary>
public static class DesktopApp
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;

    /// <returns>0 on a normal quit, 1 when the window or screenshot fails, 2 on a bad command line.</returns>
    public static int Run(string[] args, SceneBuilder buildScene, IDesktopAudio? audio = null)
    {
        if (!CommandLineOptions.TryParse(args, out var options, out var error))
        {
            Console.Error.WriteLine($"Korrins: {error}");
            return 2;
        }

        if (options.ShowHelp)
        {
            Console.WriteLine(CommandLineOptions.HelpText());
            return 0;
        }

        var dataDirectory = options.DataDirectory ??
                            Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), "Korrins");
        try
        {
            dataDirectory = Path.GetFullPath(dataDirectory);
            Directory.CreateDirectory(dataDirectory);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"Korrins: --data-dir: cannot use '{dataDirectory}': {e.Message}");
            return 2;
        }

        using var console = Log.AddListener(static e =>
            (e.Level == LogLevel.Information ? Console.Out : Console.Error).WriteLine($"[{e.Level}] {e.Message}"));
        return RunWindow(options, dataDirectory, buildScene, audio);
    }

    private static int RunWindow(CommandLineOptions options, string dataDirectory, SceneBuilder buildScene, IDesktopAudio? audio)
    {
        if (DisplayCheck.Problem() is { } problem)
        {
            Log.Error($"Cannot open a window: {problem}");
            return 1;
        }

        // Only raylib's errors reach the console; the game's own log says what matters.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow | ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(DefaultWidth, DefaultHeight, "Korrins");
        if (!Raylib.IsWindowReady())
        {
            Log.Error("Cannot open a window (is there a display?)");
            return 1;
        }

        Raylib.SetWindowMinSize(DefaultWidth / 3, DefaultHeight / 3);
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(60);

        AlsaQuiet.Silence();
        Raylib.InitAudioDevice();
        var deviceReady = Raylib.IsAudioDeviceReady();
        if (!deviceReady)
        {
            Log.Warning("No sound device: the game runs silently");
        }

        audio?.Init(deviceReady);

        var loop = new FrameLoop(TimeProvider.System, new Random(), Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        var resources = ResourceLoader.Default;
        var exitCode = 0;
        var capture = new Services.DesktopScreenCapture();
        using (var renderer = new SceneRenderer(loop.Scene, resources, Path.Combine(AppContext.BaseDirectory, "Fonts")))
        {
            try
            {
                buildScene(new SceneSetup(loop, dataDirectory, resources, options, capture));
            }
            catch (Korrins.Game.Config.ConfigLoadException e)
            {
                // A broken shipped configuration: say what is wrong once and stop, no stack trace.
                Log.Error(e.Message);
                exitCode = 1;
            }

            var frames = 0;
            while (exitCode == 0 && !Raylib.WindowShouldClose() && !loop.QuitRequested && (options.Frames == null || frames < options.Frames))
            {
                if (Raylib.IsWindowMinimized())
                {
                    // A minimised window has left the player as much as an unfocused one.
                    loop.SetFocused(false);
                    loop.SetPaused(true);
                    Raylib.BeginDrawing();
                    Raylib.EndDrawing();
                    continue;
                }

                loop.SetPaused(false);
                loop.SetFocused(Raylib.IsWindowFocused());
                loop.Screen.Resize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
                DesktopInput.Feed(loop.Input);
                loop.Step();
                audio?.Update();

                Raylib.BeginDrawing();
                renderer.Draw();
                capture.CaptureIfRequested();
                Raylib.EndDrawing();
                frames++;
            }

            if (exitCode == 0 && options.ScreenshotFile != null && !SaveScreenshot(renderer, options.ScreenshotFile))
            {
                exitCode = 1;
            }

            loop.Shutdown();
        }

        audio?.Shutdown();
        Raylib.CloseAudioDevice();
        Raylib.CloseWindow();
        return exitCode;
    }

    /// <summary>Draws the last frame once more and reads it back before it is shown.</summary>
    private static bool SaveScreenshot(SceneRenderer renderer, string file)
    {
        try
        {
            file = Path.GetFullPath(file);
            var folder = Path.GetDirectoryName(file);
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"Cannot write the screenshot '{file}': {e.Message}");
            return false;
        }

        Raylib.BeginDrawing();
        renderer.Draw();
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        var saved = Raylib.ExportImage(image, file);
        Raylib.UnloadImage(image);
        Raylib.EndDrawing();
        if (!saved)
        {
            Log.Error($"Cannot write the screenshot '{file}'");
            return false;
        }

        Log.Info($"Screenshot written to {file}");
        return true;
    }
}
