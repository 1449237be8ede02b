using System.Diagnostics;
using System.Text;

namespace Korrins.Desktop.Tests.EndToEnd;

/// <summary>
/// Starts the built desktop program (copied next to the tests) and collects what it printed.
/// <para>
/// A window test never waits a fixed time for the game: on a busy machine the window may draw 5 frames a second or
/// fewer, and start-up may take many seconds. Two ways wait on the game's own state instead:
/// </para>
/// <list type="bullet">
/// <item><b>A script</b> (<see cref="RunXvfb"/> with <c>--script FILE</c>): the game plays its taps, drags, keys,
/// waits and screenshots once the scene is built, its waits count the game's own time, and its last line
/// <c>quit</c> ends the program. Use it whenever the script's input is enough.</item>
/// <item><b>A <see cref="GameWindow"/></b>, for real X input (xdotool) or for watching the screen: it starts the
/// game on a virtual display of its own with a layout the game rewrites every few frames;
/// <see cref="GameWindow.WaitFor"/> polls that layout for what the test needs (a button drawn, a window open),
/// <see cref="GameWindow.WaitUntil"/> polls anything else (the save, a file), its Click and Key hold the input
/// across frames the game has really run, and <see cref="GameWindow.Close"/> closes the window as the player does,
/// so the game saves and writes its last layout. Every wait has a generous overall timeout and says what it waited for.</item>
/// </list>
/// <c>--frames N</c> is only a cap for a run that quits by itself, never a clock a test races against.
/// </summary>
internal static class DesktopProcess
{
    public const int ScreenWidth = 1280;
    public const int ScreenHeight = 1024;

    public static string ProgramDll => Path.Combine(AppContext.BaseDirectory, "Korrins.Desktop.dll");

    public static bool HasTool(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
        .Any(dir => File.Exists(Path.Combine(dir, name)));

    public sealed record Result(int ExitCode, string StdOut, string StdErr);

    /// <summary>Runs <paramref name="file"/> with arguments; kills it and fails after the timeout.</summary>
    public static Result Run(string file, IEnumerable<string> arguments, string workingDirectory, TimeSpan timeout, IReadOnlyDictionary<string, string?>? environment = null)
    {
        using var process = Start(file, arguments, workingDirectory, environment);
        return process.WaitForExit(timeout);
    }

    /// <summary>Starts <paramref name="file"/> with arguments and collects its output while it runs.</summary>
    public static Running Start(string file, IEnumerable<string> arguments, string workingDirectory, IReadOnlyDictionary<string, string?>? environment = null)
    {
        var start = new ProcessStartInfo(file)
        {
            WorkingDirectory = workingDirectory,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in arguments)
        {
            start.ArgumentList.Add(a);
        }

        // The tests read the game's log lines from the console.
        start.Environment["KORRINS_VERBOSE"] = "1";
        foreach (var (key, value) in environment ?? new Dictionary<string, string?>())
        {
            start.Environment[key] = value;
        }

        return new Running(file, Process.Start(start)!);
    }

    /// <summary>Runs a shell script under a virtual X display of its own.</summary>
    public static Result RunUnderXvfb(string script, string workingDirectory, TimeSpan timeout)
    {
        var file = Path.Combine(workingDirectory, "run.sh");
        File.WriteAllText(file, script);
        return RunXvfb(["bash", file], workingDirectory, timeout);
    }

    /// <summary>Runs a command under a virtual X display of its own (1280×1024), stopped afterwards.</summary>
    public static Result RunXvfb(IEnumerable<string> command, string workingDirectory, TimeSpan timeout, IReadOnlyDictionary<string, string?>? environment = null)
    {
        using var display = VirtualDisplay.Start(ScreenWidth, ScreenHeight);
        var list = command.ToList();
        return Run(list[0], list.Skip(1), workingDirectory, timeout, display.With(environment));
    }

    /// <summary>A program started by <see cref="Start"/>; killed with its children when disposed before it ends.</summary>
    public sealed class Running : IDisposable
    {
        private readonly string _file;
        private readonly Process _process;
        private readonly StringBuilder _stdout = new();
        private readonly StringBuilder _stderr = new();

        internal Running(string file, Process process)
        {
            _file = file;
            _process = process;
            _process.OutputDataReceived += (_, e) => { if (e.Data != null) { lock (_stdout) { _stdout.AppendLine(e.Data); } } };
            _process.ErrorDataReceived += (_, e) => { if (e.Data != null) { lock (_stderr) { _stderr.AppendLine(e.Data); } } };
            _process.BeginOutputReadLine();
            _process.BeginErrorReadLine();
        }

        public bool HasExited => _process.HasExited;

        /// <summary>What it printed so far.</summary>
        public string Output
        {
            get
            {
                lock (_stdout)
                {
                    lock (_stderr)
                    {
                        return $"stdout:\n{_stdout}\nstderr:\n{_stderr}";
                    }
                }
            }
        }

        /// <summary>Waits for the end; kills it and fails after the timeout.</summary>
        public Result WaitForExit(TimeSpan timeout)
        {
            if (!_process.WaitForExit(timeout))
            {
                Kill();
                throw new TimeoutException($"{_file} did not finish within {timeout.TotalSeconds} s.\n{Output}");
            }

            // The second wait lets the output readers finish.
            _process.WaitForExit();
            lock (_stdout)
            {
                lock (_stderr)
                {
                    return new Result(_process.ExitCode, _stdout.ToString(), _stderr.ToString());
                }
            }
        }

        public void Kill()
        {
            try
            {
                if (!_process.HasExited)
                {
                    _process.Kill(entireProcessTree: true);
                }

                _process.WaitForExit();
            }
            catch (InvalidOperationException)
            {
            }
        }

        public void Dispose()
        {
            Kill();
            _process.Dispose();
        }
    }
}

/// <summary>A window test: skipped, not failed, on a machine without a virtual display or input tool.</summary>
internal sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute(bool needsInput = false) => Skip = WindowTools.Missing(needsInput);
}

/// <summary>A window test with cases: skipped, not failed, on a machine without a virtual display or input tool.</summary>
internal sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute(bool needsInput = false) => Skip = WindowTools.Missing(needsInput);
}

/// <summary>
/// The programs the window tests call. A developer's machine without them skips those tests; the CI script checks
/// that every one is installed, and with CI=true the tests always run, so there a missing one fails.
/// </summary>
internal static class WindowTools
{
    public static string? Missing(bool needsInput) =>
        Environment.GetEnvironmentVariable("CI") == "true" ? null // on the CI machine a missing tool is a failure
        : !DesktopProcess.HasTool("Xvfb") ? "Xvfb is not installed (package xvfb)"
        : needsInput && !DesktopProcess.HasTool("xdotool") ? "xdotool is not installed"
        : null;
}

/// <summary>
/// For a window test that must have the machine to itself: it runs after the others, alone. Every window test has a
/// display and a game process of its own, so most run side by side and need no collection.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection
{
    public const string Name = "Desktop window";
}
