using System.Collections;
using Korrins.Desktop.Rendering;
using Korrins.Runtime.Hosting;
using Korrins.Runtime.Logging;
using Korrins.Runtime.Resources;
using Raylib_cs;

namespace Korrins.Desktop.Hosting;

/// <summary>
/// The desktop program: reads the options, opens a resizable portrait window, lets a <see cref="SceneBuilder"/>
/// build the scene (a <see cref="SteppedSceneBuilder"/> a step per frame behind its loading screen: the first frame
/// is drawn as soon as the window is open, the sound device is opened after it), then runs the frame loop at 60 fps
/// — feed input, step, draw — until the window closes, the game asks to quit, or --frames is reached (the frames of
/// the build count). Minimising takes the focus and pauses the game (no frames run, nothing drawn, the loop sleeps between looks at the window's events), focus changes
/// are passed on, and quitting delivers the quit notification before tearing down.
/// </summary>
public static class DesktopApp
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;

    // With --layout, the layout is also written every this many frames once the scene is built (and at the end).
    private const int LiveLayoutFrames = 5;

    // How often a minimised window looks for being restored.
    private const int MinimisedPollMilliseconds = 50;

    /// <returns>0 on a normal quit (a quit signal included), 1 when the window or screenshot fails, 2 on a bad command
    /// line, 3 when another copy of the game runs on the same data folder.</returns>
    public static int Run(string[] args, SceneBuilder buildScene, IDesktopAudio? audio = null, IBoardLayoutSource? board = null) =>
        Run(args, setup => InOneStep(buildScene, setup), audio, board);

    /// <summary>
    /// As above, for a scene built in steps; <paramref name="preload"/> runs before the window opens.
    /// <paramref name="playable"/> tells when the built scene takes the player's input (a game may keep its own
    /// loading screen up a few frames longer); without it, as soon as the build is done.
    /// </summary>
    public static int Run(string[] args, SteppedSceneBuilder buildScene, IDesktopAudio? audio = null, IBoardLayoutSource? board = null,
        ScenePreloader? preload = null, Func<bool>? playable = null)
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

        if (ResolveFolders(options.DataDirectory, out var moved) is not { } folders)
        {
            return options.DataDirectory == null ? 1 : 2;
        }

        var dataDirectory = folders.Data;

        // One copy per data folder: a second one would overwrite the first one's progress when it quits.
        var lockOutcome = DataFolderLock.TryAcquire(dataDirectory, out var folderLock, out var lockProblem);
        if (lockOutcome == DataFolderLock.Outcome.HeldByAnother)
        {
            if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || OperatingSystem.IsWindows())
            {
                DataFolderLock.RequestRaise(dataDirectory);
            }

            Console.Error.WriteLine($"Korrins is already running on the data folder '{dataDirectory}': this copy quits and leaves it to that one");
            return AlreadyRunningExitCode;
        }

        using var heldLock = folderLock;
        Console.WriteLine(VersionLine);
        // The console shows the errors; every line, normal events included, goes to the log file. --verbose (or
        // KORRINS_VERBOSE=1, which the window tests set) prints them all on the console as well.
        var verbose = options.Verbose || Environment.GetEnvironmentVariable(VerboseVariable) == "1";
        using var console = Log.AddListener(e =>
        {
            if (verbose || e.Level == LogLevel.Error)
            {
                try
                {
                    (e.Level == LogLevel.Information ? Console.Out : Console.Error).WriteLine($"[{e.Level}] {e.Message}");
                }
                catch (IOException)
                {
                    // The terminal is gone (a SIGHUP comes next): the log file still has the line.
                }
            }
        });
        using var logFile = LogFile.OpenIn(folders.Logs, TimeProvider.System, out var logProblem);
        if (logFile == null)
        {
            Console.Error.WriteLine($"Korrins: no log file in '{folders.Logs}': {logProblem}");
        }
        else if (!verbose)
        {
            Console.WriteLine($"Log: {logFile.Path}");
        }

        Log.Info(VersionLine);
        if (lockOutcome == DataFolderLock.Outcome.Unlocked)
        {
            Log.Warning($"The data folder '{dataDirectory}' cannot be locked ({lockProblem}): the game runs without a lock, so do not start a second copy on it");
        }

        foreach (var line in moved)
        {
            if (line.StartsWith("Could not", StringComparison.Ordinal))
            {
                Log.Warning(line);
            }
            else
            {
                Log.Info(line);
            }
        }

        // A quit signal ends the run as closing the window does; registered before the window opens so that none
        // comes while the game cannot save.
        using var signals = QuitSignals.Listen();
        return RunWindow(options, folders, buildScene, audio, script, logFile, board, preload, playable, signals, heldLock);
    }

    /// <summary>A scene built in one go, as a build of one step.</summary>
    public static IEnumerator InOneStep(SceneBuilder buildScene, SceneSetup setup)
    {
        buildScene(setup);
        yield break;
    }

    /// <summary>Set to 1 to print every log line on the console, as --verbose does.</summary>
    public const string VerboseVariable = "KORRINS_VERBOSE";

    /// <summary>The exit code of a copy started on a data folder another copy holds.</summary>
    public const int AlreadyRunningExitCode = 3;

    /// <summary>"Korrins 0.1.0 (commit 3f2a…, 2027-01-04_04:12)": the version, the commit and the commit's time.</summary>
    public static string VersionLine =>
        $"Korrins {Korrins.Game.Config.BuildConstants.ApplicationVersion} (commit {Korrins.Game.Config.BuildConstants.Commit}, {Korrins.Game.Config.BuildConstants.BuildDate})";

    private static InputScript? LoadScript(string file)
    {
        string text;
        try
        {
            text = File.ReadAllText(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // Some systems answer a missing file with "access denied"; the player is told what is the matter.
            var reason = File.Exists(file) ? e.Message : Directory.Exists(file) ? "it is a folder" : "not found";
            Console.Error.WriteLine($"Korrins: --script: cannot read '{file}': {reason}");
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
    /// The folders given by --data-dir, or the user's folders where this system expects them; created when missing,
    /// and what an earlier version kept elsewhere moved in (the lines of <paramref name="moved"/>, for the log). A
    /// folder that cannot be used (a read-only or missing home, a file in the way) is one clear line, not a stack trace.
    /// </summary>
    private static DataFolders? ResolveFolders(string? given, out IReadOnlyList<string> moved)
    {
        moved = [];
        DataFolders? folders;
        try
        {
            string? problem = null;
            folders = given != null ? DataFolders.Under(given) : DataFolders.ForCurrentUser(out problem);
            if (folders == null)
            {
                Console.Error.WriteLine($"Korrins: {problem}; choose a folder with --data-dir DIR");
                return null;
            }
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            Console.Error.WriteLine($"Korrins: --data-dir: cannot use '{given}': {e.Message}");
            return null;
        }

        foreach (var (folder, kind) in new[] { (folders.Data, "data folder"), (folders.Config, "settings folder"), (folders.Logs, "logs folder") })
        {
            try
            {
                Directory.CreateDirectory(folder);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                Console.Error.WriteLine(given != null
                    ? $"Korrins: --data-dir: cannot use '{folder}': {e.Message}"
                    : $"Korrins: cannot use the {kind} '{folder}': {e.Message}; choose another with --data-dir DIR");
                return null;
            }
        }

        moved = FolderMigration.Run(folders.EarlierPlaces());
        return folders;
    }

    private static int RunWindow(CommandLineOptions options, DataFolders folders, SteppedSceneBuilder buildScene, IDesktopAudio? audio, ScriptPlayer? script,
        LogFile? logFile, IBoardLayoutSource? board, ScenePreloader? preload, Func<bool>? playable, QuitSignals signals, DataFolderLock? folderLock)
    {
        if (DisplayCheck.Problem() is { } problem)
        {
            Log.Error($"Cannot open a window: {problem}");
            return 1;
        }

        // raylib's own messages go to the log, not the console: from before the fonts are read (on the thread pool).
        RaylibLog.RouteToLog();

        // Opening the window takes a while; the fonts and what the scene will need are read meanwhile.
        var resources = ResourceLoader.Default;
        var fonts = FontSet.Prepare(Path.Combine(AppContext.BaseDirectory, "Fonts"));
        preload?.Invoke(options, resources);

        if (!OpenWindow(options, folders))
        {
            return 1;
        }

        var loop = new FrameLoop(TimeProvider.System, new Random(), Raylib.GetScreenWidth(), Raylib.GetScreenHeight())
        {
            // Big file reads and writes never hold up a frame.
            Background = BackgroundWork.ThreadPool,
        };
        var exitCode = 0;
        var audioOpen = false;
        var capture = new Services.DesktopScreenCapture();
        SaveOnConnectionLoss(loop, logFile);
        using var pointerListener = X11.XPointerListener.Start();
        X11.XConnectionLoss.Listener = pointerListener;
        var input = new DesktopInput(pointerListener);
        using (var renderer = new SceneRenderer(loop.Scene, resources, fonts))
        {
            var frames = 0;
            var liveLayout = options.LayoutFile != null;
            var frameTimes = options.FrameTimesFile != null ? new FrameTimes() : null;
            void LoadingFrame()
            {
                DrawBuildFrame(renderer);
                frames++;
                frameTimes?.FrameEnded(loading: true);
            }

            // The build's first step puts up the loading screen, drawn at once; each later step follows a drawn frame.
            IEnumerator? build = buildScene(new SceneSetup(loop, folders.Data, resources, options, capture, folders.Config));
            if (!TakeBuildStep(ref build, ref exitCode))
            {
                LoadingFrame();
            }

            // The sound device is looked for once the first frame is on the screen.
            if (exitCode == 0)
            {
                OpenAudio(audio);
                audioOpen = true;
            }

            var settler = new HeapSettler();
            var paced = false;
            while (exitCode == 0 && !Raylib.WindowShouldClose() && !loop.QuitRequested && signals.Received == null && (options.Frames == null || frames < options.Frames))
            {
                RaiseIfAsked(folderLock);

                if (build != null)
                {
                    // The scene is still being built: no frame runs; short steps follow each other at once, and the
                    // loading screen is drawn once they have taken a while.
                    loop.Screen.Resize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
                    if (!TakeBuildSteps(ref build, ref exitCode))
                    {
                        LoadingFrame();
                        logFile?.FlushIfDue();
                    }

                    continue;
                }

                if (Raylib.IsWindowMinimized())
                {
                    RestWhileMinimised(loop);
                    continue;
                }

                var firstPaced = PaceOnceLoaded(ref paced, options, playable);
                var scripted = PlayFrame(loop, input, script, audio);

                DrawFrame(renderer, capture, warmUp: firstPaced);
                frames++;
                settler.FrameDrawn();
                frameTimes?.FrameEnded(loading: playable?.Invoke() == false);
                logFile?.FlushIfDue();
                if (liveLayout && frames % LiveLayoutFrames == 0)
                {
                    // A test giving the window real input polls this to wait for what it needs on the screen.
                    liveLayout = LayoutReport.Write(loop.Scene, options.Demo ? null : board, (o, hidden) => renderer.ScreenBounds(o, hidden), options.LayoutFile!,
                        announce: false);
                }

                if (scripted.ScreenshotFile != null && !SaveScreenshot(renderer, scripted.ScreenshotFile))
                {
                    exitCode = 1;
                }

                if (scripted.Quit)
                {
                    break;
                }
            }

            if (signals.Received is { } signal)
            {
                Log.Info($"{QuitSignals.Name(signal)} received: the game quits as when its window is closed");
            }

            // Closed while still loading: the rest is built, so everything built is torn down whole.
            while (build != null && exitCode == 0)
            {
                TakeBuildStep(ref build, ref exitCode);
            }

            exitCode = FinishWindow(options, folders, loop, renderer, board, frameTimes, exitCode);

            loop.Shutdown();
        }

        CloseWindowAndSound(audio, audioOpen);
        return exitCode;
    }

    /// <summary>Opens the window where the player left it; false (the reason logged) when no window opens.</summary>
    private static bool OpenWindow(CommandLineOptions options, DataFolders folders)
    {
        // The pictures, the glyphs and the creatures' parts bring their own smooth edges; multisampling smooths the
        // drawn shapes where a graphics card makes it cheap (see Multisampling).
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow;
        if (Multisampling.Wanted())
        {
            flags |= ConfigFlags.Msaa4xHint;
        }

        Raylib.SetConfigFlags(flags);
        // The window opens at the size the player left it (resizing it afterwards costs the first frame a while).
        var placement = WindowPlacement.Load(folders.Config);
        Raylib.InitWindow(placement?.Width ?? DefaultWidth, placement?.Height ?? DefaultHeight, "Korrins");
        if (!Raylib.IsWindowReady())
        {
            Log.Error("Cannot open a window (is there a display?)");
            return false;
        }

        Raylib.SetWindowMinSize(DefaultWidth / 3, DefaultHeight / 3);
        RestorePlacement(placement);
        Raylib.SetExitKey(KeyboardKey.Null);
        // The loading screen's frames are not held to the frame rate: nothing moves on it, and waiting for the
        // pace between the build's short steps only puts the game off (see PaceOnceLoaded).
        Raylib.SetTargetFPS(0);
        return true;
    }

    /// <summary>A broken display connection ends the process from inside the window library; the quit save runs first.</summary>
    private static void SaveOnConnectionLoss(FrameLoop loop, LogFile? logFile)
    {
        X11.XConnectionLoss.Install(reason =>
        {
            Log.Error($"{reason}: saving before the game ends");
            loop.Shutdown();
            logFile?.Dispose();
        });
    }

    /// <summary>Another copy of the game started on this data folder asks this window to come to the front.</summary>
    private static void RaiseIfAsked(DataFolderLock? folderLock)
    {
        if (folderLock != null && folderLock.RaiseRequested(TimeProvider.System.GetTimestamp(), TimeProvider.System.TimestampFrequency))
        {
            Log.Info("Another copy of the game was started on this data folder: this window comes to the front");
            RaiseWindow();
        }
    }

    /// <summary>
    /// The frames run at the frame rate from the one after the first the player can act in; before it, behind the
    /// loading screen, each frame follows the one before at once (the game's clock still runs on real time, so
    /// nothing in it goes faster, only its start-up sequence takes its few frames sooner).
    /// </summary>
    /// <returns>True for the first frame at the frame rate.</returns>
    private static bool PaceOnceLoaded(ref bool paced, CommandLineOptions options, Func<bool>? playable)
    {
        if (paced || playable?.Invoke() == false)
        {
            return false;
        }

        paced = true;
        Raylib.SetTargetFPS(options.FramesPerSecond);
        return true;
    }

    /// <summary>A minimised window: the game is paused and only the window's events are read, with a nap.</summary>
    private static void RestWhileMinimised(FrameLoop loop)
    {
        // A minimised window has left the player as much as an unfocused one.
        loop.SetFocused(false);
        // Nothing is seen: no drawing, just the window's events (to notice the restore) and a nap.
        loop.SetPaused(true);
        Raylib.PollInputEvents();
        Thread.Sleep(MinimisedPollMilliseconds);
    }

    /// <summary>
    /// Draws the game's frame; a screenshot asked for is taken from it before it is shown. The first frame after
    /// the loading screen (the one the scene's pictures first show in) lets the graphics driver prepare for them.
    /// </summary>
    private static void DrawFrame(SceneRenderer renderer, Services.DesktopScreenCapture capture, bool warmUp = false)
    {
        Raylib.BeginDrawing();
        if (warmUp)
        {
            renderer.WarmUp();
        }

        renderer.Draw();
        capture.CaptureIfRequested();
        Raylib.EndDrawing();
    }

    /// <summary>Lets go of the display connection's watch, the sound device and the window.</summary>
    private static void CloseWindowAndSound(IDesktopAudio? audio, bool audioOpen)
    {
        X11.XConnectionLoss.Uninstall();
        if (audioOpen)
        {
            audio?.Shutdown();
            Raylib.CloseAudioDevice();
        }

        Raylib.CloseWindow();
    }

    /// <summary>Feeds the window's and the script's input to the game and runs one frame; what the script asks for.</summary>
    private static ScriptPlayer.FrameRequest PlayFrame(FrameLoop loop, DesktopInput input, ScriptPlayer? script, IDesktopAudio? audio)
    {
        loop.SetPaused(false);
        loop.SetFocused(Raylib.IsWindowFocused());
        loop.Screen.Resize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        input.Feed(loop.Input, pointer: script is not { IsDone: false });
        var scripted = script?.Feed(loop.Input, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), Raylib.GetFrameTime()) ?? default;
        loop.Step();
        if (loop.Input.WasKeyPressed(Runtime.Input.Key.F11))
        {
            ToggleFullScreen();
        }
        audio?.Update();
        return scripted;
    }

    /// <summary>What is written when the window closes: frame times, its placement, the last screenshot and layout.</summary>
    private static int FinishWindow(CommandLineOptions options, DataFolders folders, FrameLoop loop, SceneRenderer renderer, IBoardLayoutSource? board,
        FrameTimes? frameTimes, int exitCode)
    {
        if (frameTimes != null && !frameTimes.Write(options.FrameTimesFile!) && exitCode == 0)
        {
            exitCode = 1;
        }

        RememberPlacement(folders.Config);

        if (exitCode == 0 && options.ScreenshotFile != null && !SaveScreenshot(renderer, options.ScreenshotFile))
        {
            exitCode = 1;
        }

        if (exitCode == 0 && options.LayoutFile != null && !LayoutReport.Write(loop.Scene, options.Demo ? null : board, (o, hidden) => renderer.ScreenBounds(o, hidden), options.LayoutFile))
        {
            exitCode = 1;
        }

        return exitCode;
    }

    /// <summary>
    /// Runs the scene's next build step; the build becomes null once it is done. A scene that cannot start (a broken
    /// shipped configuration) says what is wrong once and stops the program, no stack trace.
    /// </summary>
    /// <returns>True when the build is over (done or failed).</returns>
    private static bool TakeBuildStep(ref IEnumerator? build, ref int exitCode)
    {
        try
        {
            if (build != null && !build.MoveNext())
            {
                build = null;
            }
        }
        catch (SceneStartException e)
        {
            Log.Error(e.Message);
            exitCode = 1;
            build = null;
        }

        return build == null;
    }

    /// <summary>
    /// Build steps one after the other until they have taken <see cref="BuildStepsBetweenFramesMilliseconds"/>
    /// (the window still answers its events well within that) or the build is over.
    /// </summary>
    /// <returns>True when the build is over (done or failed).</returns>
    private static bool TakeBuildSteps(ref IEnumerator? build, ref int exitCode)
    {
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        while (!TakeBuildStep(ref build, ref exitCode))
        {
            if (System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds >= BuildStepsBetweenFramesMilliseconds)
            {
                return false;
            }
        }

        return true;
    }

    // Three frames at 60 Hz: the loading screen, which nothing moves on, is drawn at least this often while the
    // scene is built.
    private const int BuildStepsBetweenFramesMilliseconds = 50;

    /// <summary>A frame while the scene is built: nothing steps, input waits, the loading screen is drawn.</summary>
    private static void DrawBuildFrame(SceneRenderer renderer)
    {
        Raylib.BeginDrawing();
        renderer.Draw();
        Raylib.EndDrawing();
    }

    private static void OpenAudio(IDesktopAudio? audio)
    {
        AlsaQuiet.Silence();
        Raylib.InitAudioDevice();
        var deviceReady = Raylib.IsAudioDeviceReady();
        if (!deviceReady)
        {
            Log.Warning("No sound device: the game runs silently");
        }

        audio?.Init(deviceReady);
    }

    /// <summary>
    /// Puts the window, opened at its remembered size, where the player left it last time, when that place still
    /// fits the screen; otherwise it goes back to the default size.
    /// </summary>
    private static void RestorePlacement(WindowPlacement? placement)
    {
        if (placement == null)
        {
            return;
        }

        var monitor = Raylib.GetCurrentMonitor();
        if (!placement.FitsOn(Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor)))
        {
            Log.Info("The remembered window place is off the screen; the window opens at its default size.");
            Raylib.SetWindowSize(DefaultWidth, DefaultHeight);
            return;
        }

        Raylib.SetWindowPosition(placement.X, placement.Y);
    }

    private static void ToggleFullScreen()
    {
        Raylib.ToggleBorderlessWindowed();
        Log.Info(Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) ? "Full screen" : "Back to the window");
    }

    private static void RaiseWindow()
    {
        if (Raylib.IsWindowMinimized())
        {
            Raylib.RestoreWindow();
        }

        Raylib.SetWindowFocused();
    }

    /// <summary>Full screen is not remembered: the next run opens the window it had before.</summary>
    private static void RememberPlacement(string configDirectory)
    {
        if (Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) || Raylib.IsWindowMinimized())
        {
            return;
        }

        var position = Raylib.GetWindowPosition();
        new WindowPlacement((int)position.X, (int)position.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight()).Save(configDirectory);
    }

    /// <summary>Draws the last frame once more and reads it back before it is shown.</summary>
    private static bool SaveScreenshot(SceneRenderer renderer, string file)
    {
        if (!OutputFile.PrepareFolder(file, "screenshot"))
        {
            return false;
        }

        file = Path.GetFullPath(file);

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
