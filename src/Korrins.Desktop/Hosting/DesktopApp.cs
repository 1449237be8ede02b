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
/// the game (no frames run, nothing drawn, the loop sleeps between looks at the window's events), focus changes
/// are passed on, and quitting delivers the quit notification before tearing down.
/// </summary>
public static class DesktopApp
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;

    // How often a minimised window looks for being restored.
    private const int MinimisedPollMilliseconds = 50;

    /// <returns>0 on a normal quit, 1 when the window or screenshot fails, 2 on a bad command line.</returns>
    public static int Run(string[] args, SceneBuilder buildScene, IDesktopAudio? audio = null, IBoardLayoutSource? board = null)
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

        if (options.ShowVersion)
        {
            Console.WriteLine(VersionLine);
            return 0;
        }

        ScriptPlayer? script = null;
        if (options.ScriptFile != null)
        {
            if (LoadScript(options.ScriptFile) is not { } loaded)
            {
                return 2;
            }

            script = new ScriptPlayer(loaded);
        }

        if (ResolveDataDirectory(options.DataDirectory) is not { } dataDirectory)
        {
            return options.DataDirectory == null ? 1 : 2;
        }

        Console.WriteLine(VersionLine);
        // The console shows the errors; every line, normal events included, goes to the log file. --verbose (or
        // KORRINS_VERBOSE=1, which the window tests set) prints them all on the console as well.
        var verbose = options.Verbose || Environment.GetEnvironmentVariable(VerboseVariable) == "1";
        using var console = Log.AddListener(e =>
        {
            if (verbose || e.Level == LogLevel.Error)
            {
                (e.Level == LogLevel.Information ? Console.Out : Console.Error).WriteLine($"[{e.Level}] {e.Message}");
            }
        });
        using var logFile = LogFile.Open(dataDirectory, TimeProvider.System, out var logProblem);
        if (logFile == null)
        {
            Console.Error.WriteLine($"Korrins: no log file in '{dataDirectory}': {logProblem}");
        }
        else if (!verbose)
        {
            Console.WriteLine($"Log: {logFile.Path}");
        }

        Log.Info(VersionLine);
        return RunWindow(options, dataDirectory, buildScene, audio, script, logFile, board);
    }

    /// <summary>Set to 1 to print every log line on the console, as --verbose does.</summary>
    public const string VerboseVariable = "KORRINS_VERBOSE";

    public static string VersionLine => $"Korrins {Korrins.Game.Core.BuildConstants.ApplicationVersion} (built {Korrins.Game.Core.BuildConstants.BuildDate})";

    private static InputScript? LoadScript(string file)
    {
        string text;
        try
        {
            text = File.ReadAllText(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"Korrins: --script: cannot read '{file}': {e.Message}");
            return null;
        }

        if (!InputScript.TryParse(text, out var script, out var problem))
        {
            Console.Error.WriteLine($"Korrins: --script {file}: {problem}; nothing was run");
            return null;
        }

        return script;
    }

    /// <summary>
    /// The folder given with --data-dir, or the user's data folder; created when missing. A folder that cannot be
    /// used (a read-only or missing home, a file in the way) is one clear line, not a stack trace.
    /// </summary>
    private static string? ResolveDataDirectory(string? given)
    {
        var folder = given;
        try
        {
            if (folder == null)
            {
                var userData = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
                if (string.IsNullOrEmpty(userData))
                {
                    Console.Error.WriteLine("Korrins: there is no user data folder (is HOME set?); choose a folder with --data-dir DIR");
                    return null;
                }

                folder = Path.Combine(userData, "Korrins");
            }

            folder = Path.GetFullPath(folder);
            Directory.CreateDirectory(folder);
            return folder;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine(given != null
                ? $"Korrins: --data-dir: cannot use '{folder}': {e.Message}"
                : $"Korrins: cannot use the data folder '{folder}': {e.Message}; choose another with --data-dir DIR");
            return null;
        }
    }

    private static int RunWindow(CommandLineOptions options, string dataDirectory, SceneBuilder buildScene, IDesktopAudio? audio, ScriptPlayer? script, LogFile? logFile, IBoardLayoutSource? board)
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
        RestorePlacement(dataDirectory);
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

        var loop = new FrameLoop(TimeProvider.System, new Random(), Raylib.GetScreenWidth(), Raylib.GetScreenHeight())
        {
            // Big file reads and writes never hold up a frame.
            Background = BackgroundWork.ThreadPool,
        };
        var resources = ResourceLoader.Default;
        var exitCode = 0;
        var capture = new Services.DesktopScreenCapture();
        using (var renderer = new SceneRenderer(loop.Scene, resources, Path.Combine(AppContext.BaseDirectory, "Fonts")))
        {
            try
            {
                buildScene(new SceneSetup(loop, dataDirectory, resources, options, capture));
            }
            catch (SceneStartException e)
            {
                // A scene that cannot start (a broken shipped configuration): say what is wrong once and stop, no stack trace.
                Log.Error(e.Message);
                exitCode = 1;
            }

            var frames = 0;
            var frameTimes = options.FrameTimesFile != null ? new FrameTimes() : null;
            while (exitCode == 0 && !Raylib.WindowShouldClose() && !loop.QuitRequested && (options.Frames == null || frames < options.Frames))
            {
                if (Raylib.IsWindowMinimized())
                {
                    // A minimised window has left the player as much as an unfocused one.
                    loop.SetFocused(false);
                    // Nothing is seen: no drawing, just the window's events (to notice the restore) and a nap.
                    loop.SetPaused(true);
                    Raylib.PollInputEvents();
                    Thread.Sleep(MinimisedPollMilliseconds);
                    continue;
                }

                loop.SetPaused(false);
                loop.SetFocused(Raylib.IsWindowFocused());
                loop.Screen.Resize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
                DesktopInput.Feed(loop.Input, pointer: script is not { IsDone: false });
                var scripted = script?.Feed(loop.Input, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), Raylib.GetFrameTime()) ?? default;
                if (Raylib.IsKeyPressed(KeyboardKey.F11))
                {
                    Raylib.ToggleBorderlessWindowed();
                }

                loop.Step();
                audio?.Update();

                Raylib.BeginDrawing();
                renderer.Draw();
                capture.CaptureIfRequested();
                Raylib.EndDrawing();
                frames++;
                frameTimes?.FrameEnded();
                logFile?.FlushIfDue();
                if (scripted.ScreenshotFile != null && !SaveScreenshot(renderer, scripted.ScreenshotFile))
                {
                    exitCode = 1;
                }

                if (scripted.Quit)
                {
                    break;
                }
            }

            if (frameTimes != null && options.FrameTimesFile != null)
            {
                frameTimes.Write(options.FrameTimesFile);
            }

            RememberPlacement(dataDirectory);

            if (exitCode == 0 && options.ScreenshotFile != null && !SaveScreenshot(renderer, options.ScreenshotFile))
            {
                exitCode = 1;
            }

            if (exitCode == 0 && options.LayoutFile != null && !LayoutReport.Write(loop.Scene, options.Demo ? null : board, (o, hidden) => renderer.ScreenBounds(o, hidden), options.LayoutFile))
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

    /// <summary>Opens the window where the player left it last time, when that place still fits the screen.</summary>
    private static void RestorePlacement(string dataDirectory)
    {
        if (WindowPlacement.Load(dataDirectory) is not { } placement)
        {
            return;
        }

        var monitor = Raylib.GetCurrentMonitor();
        if (!placement.FitsOn(Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor)))
        {
            Log.Info("The remembered window place is off the screen; the window opens at its default size.");
            return;
        }

        Raylib.SetWindowSize(placement.Width, placement.Height);
        Raylib.SetWindowPosition(placement.X, placement.Y);
    }

    /// <summary>Full screen is not remembered: the next run opens the window it had before.</summary>
    private static void RememberPlacement(string dataDirectory)
    {
        if (Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) || Raylib.IsWindowMinimized())
        {
            return;
        }

        var position = Raylib.GetWindowPosition();
        new WindowPlacement((int)position.X, (int)position.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight()).Save(dataDirectory);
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
