/*
 * Checks how the program decides whether a display can be used, and what it prints and returns
 * when it cannot start. The DisplayCheck tests run in this process on display names and on small
 * socket tables written to a temporary folder, so their results do not depend on the machine's own
 * sockets. The others start the real program with a chosen environment and read its exit code and
 * error output. The last one loads the machine with many starts at once, each on a VirtualDisplay
 * that is stopped again at the end.
 */
using Korrins.Desktop.Hosting;

namespace Korrins.Desktop.Tests.EndToEnd;

/// <summary>The program starts every time, on a loaded machine too, and says clearly when it cannot.</summary>
public sealed class StartUpTests : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(120);
    private readonly string _folder = Directory.CreateTempSubdirectory("korrins-start-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// The host is what stands before the colon, and a screen number after it is dropped: ":12.0"
    /// gives display 12. A dot in the host stays, as in "/tmp/launch-x/org.x:0".
    /// </summary>
    [Theory]
    [InlineData(":0", "", 0)]
    [InlineData(":12.0", "", 12)]
    [InlineData("unix:3", "unix", 3)]
    [InlineData("localhost:10.1", "localhost", 10)]
    [InlineData("/tmp/launch-x/org.x:0", "/tmp/launch-x/org.x", 0)]
    public void ADisplayNameIsReadAsXlibReadsIt(string name, string host, int number) =>
        Assert.Equal(new DisplayCheck.DisplayName(host, number), DisplayCheck.Parse(name));

    /// <summary>
    /// Null is the answer for a missing colon, a missing number, a sign or letters. 99999 is
    /// refused too: X servers listen on TCP port 6000 plus the display number, and 105999 is above
    /// the highest port, 65535.
    /// </summary>
    [Theory]
    [InlineData("0")]
    [InlineData(":")]
    [InlineData(":x")]
    [InlineData(":-1")]
    [InlineData(":99999")]
    public void ANameThatIsNoDisplayIsRefused(string name) => Assert.Null(DisplayCheck.Parse(name));

    [Theory]
    [InlineData("/tmp/.X11-unix/X7", true)]
    [InlineData("@/tmp/.X11-unix/X7", true)]
    [InlineData("/tmp/.X11-unix/X8", false)] // the file is left over, nothing listens (no accept flag)
    [InlineData("/tmp/.X11-unix/X9", false)]
    public void OnlyAListeningSocketCountsAsAServer(string path, bool listening)
    {
        var table = Path.Combine(_folder, "unix");
        // The rows follow Linux's /proc/net/unix. X7 has the accept flag (00010000) both as a file
        // and as an abstract "@" name, X8 is there without the flag, and X9 has no row. The last
        // row has no path at all, which the reader must get past.
        File.WriteAllLines(table,
        [
            "Num       RefCount Protocol Flags    Type St Inode Path",
            "0000000000000000: 00000002 00000000 00010000 0001 01 1001 /tmp/.X11-unix/X7",
            "0000000000000000: 00000002 00000000 00010000 0001 01 1002 @/tmp/.X11-unix/X7",
            "0000000000000000: 00000002 00000000 00000000 0001 03 1003 /tmp/.X11-unix/X8",
            "0000000000000000: 00000003 00000000 00000000 0001 03 1004",
        ]);

        Assert.Equal(listening, DisplayCheck.IsListeningUnix(path, table));
        // A table that cannot be read gives null, not false: whether a server listens is then
        // unknown.
        Assert.Null(DisplayCheck.IsListeningUnix(path, Path.Combine(_folder, "missing")));
    }

    [Theory]
    [InlineData(6000, true)]  // 0x1770, listening on IPv4
    [InlineData(6010, true)]  // 0x177A, listening on IPv6
    [InlineData(6001, false)] // 0x1771, only an established connection
    public void ALocalTcpServerIsOneInTheListenState(int port, bool listening)
    {
        var tcp4 = Path.Combine(_folder, "tcp");
        var tcp6 = Path.Combine(_folder, "tcp6");
        // The rows follow Linux's /proc/net/tcp: the port is the hexadecimal number after the
        // local address, and st is 0A for a listening socket and 01 for an established one. Port
        // 6001 is present but only as 01, so finding the port is not enough.
        File.WriteAllLines(tcp4,
        [
            "  sl  local_address rem_address   st tx_queue rx_queue tr tm->when retrnsmt   uid  timeout inode",
            "   0: 0100007F:1770 00000000:0000 0A 00000000:00000000 00:00000000 00000000     0        0 10 1",
            "   1: 0100007F:1771 0100007F:9C40 01 00000000:00000000 00:00000000 00000000     0        0 11 1",
        ]);
        // Port 6010 is only in this table, so an answer from the IPv4 table alone would be wrong.
        // The rows stop after st, so the reader cannot count on later columns.
        File.WriteAllLines(tcp6,
        [
            "  sl  local_address                         remote_address                        st",
            "   0: 00000000000000000000000001000000:177A 00000000000000000000000000000000:0000 0A",
        ]);

        Assert.Equal(listening, DisplayCheck.IsListeningTcp(port, tcp4, tcp6));
        Assert.Null(DisplayCheck.IsListeningTcp(port, Path.Combine(_folder, "none4"), Path.Combine(_folder, "none6")));
    }

    [Fact]
    public void ADisplayWithNoServerIsReportedInOneLine()
    {
        var result = DesktopProcess.Run("dotnet", [DesktopProcess.ProgramDll, "--frames", "5", "--data-dir", _folder], _folder, Timeout,
            new Dictionary<string, string?> { ["DISPLAY"] = ":987" });

        Assert.Equal(1, result.ExitCode);
        // The whole error output is compared, so a stack trace or a second message would fail the
        // test as well.
        Assert.Equal("[Error] Cannot open a window: cannot open display ':987'" + Environment.NewLine, result.StdErr);
    }

    [Fact]
    public void AnUnusableHomeWithoutDataDirIsOneClearLine()
    {
        // A regular file where the home folder should be: no folder can be made under it (for root too).
        var notAFolder = Path.Combine(_folder, "home");
        File.WriteAllText(notAFolder, "");
        // With no XDG_DATA_HOME the data folder is derived from HOME. DISPLAY is unset too, yet
        // the one line expected is about the folder, so that problem has to be reported ahead of
        // the missing display.
        var result = DesktopProcess.Run("dotnet", [DesktopProcess.ProgramDll, "--frames", "5"], _folder, Timeout,
            new Dictionary<string, string?> { ["HOME"] = notAFolder, ["XDG_DATA_HOME"] = null, ["DISPLAY"] = null });

        Assert.Equal(1, result.ExitCode);
        var lines = result.StdErr.Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
        var line = Assert.Single(lines);
        // Only the start and end are fixed; the reason between them is left open.
        Assert.StartsWith($"Korrins: cannot use the data folder '{notAFolder}/.local/share/Korrins': ", line, StringComparison.Ordinal);
        Assert.EndsWith("; choose another with --data-dir DIR", line, StringComparison.Ordinal);
    }

    /// <summary>
    /// Twelve programs start at once, each on its own virtual display, four times over: every one opens its window and
    /// quits normally (a display check that disturbed the window library's X set-up crashed some of them).
    /// </summary>
    [WindowFact]
    public void FortyEightStartsTwelveAtATimeNeverCrash()
    {
        const int atOnce = 12;
        const int rounds = 4;
        // Declared outside the try so that the finally block can stop the servers when a start or
        // an assertion throws.
        var displays = new List<VirtualDisplay>();
        try
        {
            // Started together; each is waited for until it accepts clients.
            displays.AddRange(Enumerable.Range(0, atOnce).AsParallel().WithDegreeOfParallelism(atOnce)
                .Select(_ => VirtualDisplay.Start(DesktopApp.DefaultWidth, DesktopApp.DefaultHeight)));
            var failures = new List<string>();
            for (var round = 0; round < rounds; round++)
            {
                // The explicit degree asks for twelve workers even on a machine with fewer
                // processors. ToList ends the round before the next begins, so a display serves
                // one program at a time.
                var results = displays.Select((d, i) => (d, i)).AsParallel().WithDegreeOfParallelism(atOnce).Select(x =>
                {
                    // Round and index make the name unique, from data-0-0 to data-3-11, so no two
                    // starts share saved data.
                    var data = Path.Combine(_folder, $"data-{round}-{x.i}");
                    return (x.d.Name, DesktopProcess.Run("dotnet", [DesktopProcess.ProgramDll, "--frames", "5", "--data-dir", data], _folder, Timeout, x.d.With()));
                }).ToList();
                // Failures are gathered over all rounds and asserted once at the end, so the
                // message shows every display that failed and not just the first.
                failures.AddRange(results.Where(r => r.Item2.ExitCode != 0)
                    .Select(r => $"display {r.Name} exit {r.Item2.ExitCode}: {r.Item2.StdErr}"));
            }

            Assert.True(failures.Count == 0, string.Join('\n', failures));
        }
        finally
        {
            foreach (var display in displays)
            {
                display.Dispose();
            }
        }
    }
}
