/*
 * Checks what the desktop program does when a file it is given cannot be read or written, and when
 * its stored window placement is absurd. The missing-script test runs the program without a
 * display, and the folder test calls OutputFile directly in the test process. The window tests go
 * through RunDemo, which runs a short demo on a virtual display and returns both the output and
 * the program's own exit code. xUnit builds a new instance per test, so each one works in a fresh
 * temporary folder that Dispose removes.
 */
using Korrins.Desktop.Hosting;
using Korrins.Runtime.Logging;

namespace Korrins.Desktop.Tests.EndToEnd;

/// <summary>Files named on the command line that cannot be read or written: a clear line, a failing exit, no stray folders.</summary>
[Collection(WindowCollection.Name)]
public sealed class CommandLineOutputTests : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(90);
    private readonly string _folder = Directory.CreateTempSubdirectory("korrins-outputs-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void AMissingScript_IsReportedAsNotFound()
    {
        var script = Path.Combine(_folder, "no-such-script.txt");

        var result = DesktopProcess.Run("dotnet", [DesktopProcess.ProgramDll, "--data-dir", Path.Combine(_folder, "data"), "--script", script], _folder, Timeout);

        Assert.Equal(2, result.ExitCode);
        // The whole of stderr is compared, so a second line or a stack trace would fail the test
        // too.
        Assert.Equal($"Korrins: --script: cannot read '{script}': not found" + Environment.NewLine, result.StdErr);
    }

    [Fact]
    public void AnOutputFolder_IsMadeOnlyOneLevelBelowAFolderThatExists_AndNeverAtTheTop()
    {
        using var log = LogCapture.Begin();
        // This folder would sit directly under the file system root. The GUID makes sure it does
        // not exist yet.
        var top = Path.Combine(Path.GetPathRoot(_folder)!, "korrins-no-such-folder-" + Guid.NewGuid().ToString("N"));
        try
        {
            Assert.True(OutputFile.PrepareFolder(Path.Combine(_folder, "shots", "a.png"), "screenshot"));
            Assert.True(Directory.Exists(Path.Combine(_folder, "shots")));

            // Both x and y are missing here, so making the folder would take two levels; shots
            // above needed only one.
            Assert.False(OutputFile.PrepareFolder(Path.Combine(_folder, "x", "y", "a.png"), "screenshot"));
            // The parent of this folder does exist, being the root itself, yet the call must still
            // refuse.
            Assert.False(OutputFile.PrepareFolder(Path.Combine(top, "a.png"), "screenshot"));
            Assert.False(Directory.Exists(Path.Combine(_folder, "x")) || Directory.Exists(top), "a folder was made");
            // The x/y call was refused before this one, so the last error is the one that belongs
            // to top.
            Assert.Equal($"Cannot write the screenshot '{Path.Combine(top, "a.png")}': the folder '{top}' does not exist.", log.Messages(LogLevel.Error).Last());
        }
        finally
        {
            // Only true when an assertion above failed; it keeps a failing run from leaving a
            // folder at the root.
            if (Directory.Exists(top))
            {
                Directory.Delete(top, recursive: true);
            }
        }
    }

    [WindowFact]
    public void FrameTimesThatCannotBeWritten_AndAScreenshotInAMissingChainOfFolders_FailTheRun()
    {
        var shot = Path.Combine(_folder, "a", "b", "x.png");

        // On Linux /dev/full can be opened, but writes to it fail as on a full disk, so the error
        // comes from the write and not from a missing path.
        var (full, fullExit) = RunDemo("--frame-times", "/dev/full");
        var (missing, missingExit) = RunDemo("--screenshot", shot);

        Assert.True(fullExit == 1, $"exit {fullExit}\n{full.StdOut}\n{full.StdErr}");
        Assert.Contains("Cannot write the frame times '/dev/full'", full.StdErr, StringComparison.Ordinal);
        Assert.True(missingExit == 1, $"exit {missingExit}\n{missing.StdOut}\n{missing.StdErr}");
        Assert.Contains($"the folder '{Path.GetDirectoryName(shot)}' does not exist.", missing.StdErr, StringComparison.Ordinal);
        Assert.False(Directory.Exists(Path.Combine(_folder, "a")), "the run made a chain of folders");
    }

    [WindowFact]
    public void AWindowPlaceOfTwoBillionPixels_StartsTheGameAtTheDefaultSize_AndIsWrittenAnewAtQuit()
    {
        var data = Path.Combine(_folder, "data");
        Directory.CreateDirectory(data);
        // 2147483647 is the largest int, so adding anything to such a size would overflow. The
        // file lies in the same data folder that RunDemo passes to the program.
        File.WriteAllText(Path.Combine(data, WindowPlacement.FileName), """{"X":0,"Y":0,"Width":2147483647,"Height":2147483647}""");

        var (result, exit) = RunDemo();

        Assert.True(exit == 0, $"exit {exit}\n{result.StdOut}\n{result.StdErr}");
        // The pattern also fails when Load returns null, and the message then shows what the file
        // really holds.
        Assert.True(WindowPlacement.Load(data) is { IsUsable: true }, File.ReadAllText(Path.Combine(data, WindowPlacement.FileName)));
    }

    /// <summary>
    /// Five frames of the demo under a virtual display, with the program's own exit code (xvfb-run answers with
    /// its own when it cannot clean up after a busy machine).
    /// </summary>
    private (DesktopProcess.Result Output, int Exit) RunDemo(params string[] arguments)
    {
        var rc = Path.Combine(_folder, "rc");
        // A test may call RunDemo twice in one folder; without this the second call could read the
        // first run's exit code.
        File.Delete(rc);
        // The quoting is plain, so no argument may itself contain a single quote.
        var command = string.Join(' ', new[] { "dotnet", DesktopProcess.ProgramDll, "--demo", "--data-dir", Path.Combine(_folder, "data"), "--frames", "5" }
            .Concat(arguments).Select(a => "'" + a + "'"));
        var output = DesktopProcess.RunUnderXvfb(command + "\necho $? > '" + rc + "'\n", _folder, Timeout);
        // A missing file means the script never reached its echo; -1 then matches neither exit
        // code the tests expect.
        return (output, File.Exists(rc) ? int.Parse(File.ReadAllText(rc).Trim(), System.Globalization.CultureInfo.InvariantCulture) : -1);
    }
}
