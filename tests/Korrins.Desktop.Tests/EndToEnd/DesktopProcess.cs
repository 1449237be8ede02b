using System.Diagnostics;
using System.Text;

namespace Korrins.Desktop.Tests.EndToEnd;

/// <summary>Starts the built desktop program (copied next to the tests) and collects what it printed.</summary>
internal static class DesktopProcess
{
    public const string XvfbArguments = "-screen 0 1280x1024x24";

    public static string ProgramDll => Path.Combine(AppContext.BaseDirectory, "Korrins.Desktop.dll");

    public static bool HasTool(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
        .Any(dir => File.Exists(Path.Combine(dir, name)));

    public sealed record Result(int ExitCode, string StdOut, string StdErr);

    /// <summary>Runs <paramref name="file"/> with arguments; kills it and fails after the timeout.</summary>
    public static Result Run(string file, IEnumerable<string> arguments, string workingDirectory, TimeSpan timeout, IReadOnlyDictionary<string, string?>? environment = null)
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

        using var process = Process.Start(start)!;
        var stdout = new StringBuilder();
        var stderr = new StringBuilder();
        process.OutputDataReceived += (_, e) => { if (e.Data != null) { lock (stdout) { stdout.AppendLine(e.Data); } } };
        process.ErrorDataReceived += (_, e) => { if (e.Data != null) { lock (stderr) { stderr.AppendLine(e.Data); } } };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        if (!process.WaitForExit(timeout))
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            throw new TimeoutException($"{file} did not finish within {timeout.TotalSeconds} s.\nstdout:\n{stdout}\nstderr:\n{stderr}");
        }

        process.WaitForExit();
        return new Result(process.ExitCode, stdout.ToString(), stderr.ToString());
    }

    /// <summary>Runs a shell script under a fresh virtual X display.</summary>
    public static Result RunUnderXvfb(string script, string workingDirectory, TimeSpan timeout)
    {
        var file = Path.Combine(workingDirectory, "run.sh");
        File.WriteAllText(file, script);
        return RunXvfb(["bash", file], workingDirectory, timeout);
    }

    /// <summary>
    /// Runs a command under a fresh virtual X display. Another program on the machine starting a display at the same
    /// moment can take the number xvfb-run picked; then the display fails to start and the run is tried again.
    /// </summary>
    public static Result RunXvfb(IEnumerable<string> command, string workingDirectory, TimeSpan timeout, IReadOnlyDictionary<string, string?>? environment = null)
    {
        string[] arguments = ["-a", "-s", XvfbArguments, .. command];
        var result = Run("xvfb-run", arguments, workingDirectory, timeout, environment);
        for (var attempt = 1; attempt < 4 && result.ExitCode != 0 && result.StdErr.Contains("Xvfb failed to start", StringComparison.Ordinal); attempt++)
        {
            Thread.Sleep(500 * attempt);
            result = Run("xvfb-run", arguments, workingDirectory, timeout, environment);
        }

        return result;
    }
}

/// <summary>A window test: skipped, not failed, on a machine without a virtual display or input tool.</summary>
internal sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute(bool needsInput = false)
    {
        if (!DesktopProcess.HasTool("xvfb-run"))
        {
            Skip = "xvfb-run is not installed";
        }
        else if (needsInput && !DesktopProcess.HasTool("xdotool"))
        {
            Skip = "xdotool is not installed";
        }
    }
}

/// <summary>A window test with cases: skipped, not failed, on a machine without a virtual display or input tool.</summary>
internal sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute(bool needsInput = false)
    {
        if (!DesktopProcess.HasTool("xvfb-run"))
        {
            Skip = "xvfb-run is not installed";
        }
        else if (needsInput && !DesktopProcess.HasTool("xdotool"))
        {
            Skip = "xdotool is not installed";
        }
    }
}

/// <summary>raylib has one GL context per process; window tests run one after another.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection
{
    public const string Name = "Desktop window";
}
