using System.Diagnostics;
using System.Text;

namespace Korrins.Package.Tests;

/// <summary>Runs the programs a package test needs and says which of them this machine lacks.</summary>
public static class Tools
{
    public const string XvfbScreen = "-screen 0 1280x1024x24";

    public sealed record Result(int ExitCode, string StdOut, string StdErr)
    {
        public override string ToString() => $"exit {ExitCode}\nstdout:\n{StdOut}\nstderr:\n{StdErr}";
    }

    public static bool Has(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
        .Any(dir => File.Exists(Path.Combine(dir, name)));

    /// <summary>The repository this test was built in (the release script lives there).</summary>
    public static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Korrins.slnx")))
            {
                return dir.FullName;
            }
        }

        throw new InvalidOperationException("the tests are not inside the repository");
    }

    /// <summary>Runs a program with exactly the environment given on top of this one's (null removes a variable).</summary>
    public static Result Run(string file, IEnumerable<string> arguments, string workingDirectory, TimeSpan timeout,
        IReadOnlyDictionary<string, string?>? environment = null)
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

        foreach (var (key, value) in environment ?? new Dictionary<string, string?>())
        {
            if (value == null)
            {
                start.Environment.Remove(key);
            }
            else
            {
                start.Environment[key] = value;
            }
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

    /// <summary>
    /// Runs a shell script under a fresh virtual display (tried again when another program took the display number
    /// at the same moment).
    /// </summary>
    public static Result RunUnderXvfb(string scriptFile, string workingDirectory, TimeSpan timeout)
    {
        string[] arguments = ["-a", "-s", XvfbScreen, "bash", scriptFile];
        var result = Run("xvfb-run", arguments, workingDirectory, timeout);
        for (var attempt = 1; attempt < 4 && result.ExitCode != 0 && result.StdErr.Contains("Xvfb failed to start", StringComparison.Ordinal); attempt++)
        {
            Thread.Sleep(500 * attempt);
            result = Run("xvfb-run", arguments, workingDirectory, timeout);
        }

        return result;
    }

    /// <summary>Every file under a folder, as paths relative to it, sorted.</summary>
    public static List<string> FilesUnder(string folder) =>
        Directory.Exists(folder)
            ? Directory.GetFileSystemEntries(folder, "*", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(folder, f)).Order(StringComparer.Ordinal).ToList()
            : [];
}
