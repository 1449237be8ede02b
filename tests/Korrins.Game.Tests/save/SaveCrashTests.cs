/*
 * Starts a child process that loads and saves in the fixture's data folder, kills it less than 200
 * ms after it has loaded, and does so again on the same folder, so each child loads what the last
 * kill left behind. RunAndKill reads the child's output lines ("loaded", "saved", "failed",
 * "setaside") into a ChildRun. The test carries the highest number reported from run to run, and
 * at the end a manager in this process loads the folder once more.
 */
using System.Diagnostics;
using System.Globalization;
using Korrins.Runtime.Logging;

namespace Korrins.Game.Tests.Save;

/// <summary>
/// Kills a process that saves in a tight loop at random moments (SIGKILL on Unix) and checks that the save
/// always loads, is never set aside, and is never older than the last save the process reported written.
/// </summary>
public sealed class SaveCrashTests : IDisposable
{
    /// <summary>
    /// An upper limit, as the loop also ends after 90 seconds.
    /// </summary>
    private const int Kills = 30;

    private readonly SaveFixture _fixture = new();

    public void Dispose() => _fixture.Dispose();

    [Fact]
    public void KilledAtRandomMoments_TheSaveAlwaysLoads_AndIsNeverOlderThanTheLastReportedSave()
    {
        var random = new Random(20261223);
        long lastReported = 0;
        var totalSaves = 0;
        var deadline = Stopwatch.StartNew();

        for (var kill = 0; kill < Kills && deadline.Elapsed < TimeSpan.FromSeconds(90); kill++)
        {
            var run = RunAndKill(TimeSpan.FromMilliseconds(random.Next(0, 200)));
            // The save keeps its name through every write: no moment of a save is without it.
            Assert.True(totalSaves + run.Saves == 0 || File.Exists(_fixture.SavePath), $"run {kill}: the kill left no save file");
            var context = $"run {kill}: loaded {run.Loaded}, last reported before {lastReported}";
            Assert.True(run.SetAside == null, context + ": a save file was set aside: " + run.SetAside);
            // A kill can fall between a write and its report: after "saved 41" the next run may
            // load 42, but never 40.
            Assert.True(run.Loaded >= lastReported, context + ": the save went back in time");
            Assert.True(run.Failed == 0, context + ": a save failed");
            // A run killed before its first save reports none, and then the number it loaded
            // becomes the new lower limit.
            lastReported = Math.Max(lastReported, run.LastSaved ?? run.Loaded);
            totalSaves += run.Saves;
        }

        using var log = LogCapture.Begin();
        var manager = _fixture.NewSaveManager();
        // The money field carries the child's save number, written as a plain whole number.
        var final = long.Parse(_fixture.Load(manager).PlayerInfoSaveEntryDto.Money!, CultureInfo.InvariantCulture);
        Assert.True(final >= lastReported, $"final load {final} is older than the last reported save {lastReported}");
        Assert.Null(manager.SaveSetAsideMessage);
        Assert.Empty(log.Messages(LogLevel.Error));
        Assert.Empty(_fixture.KeptAsideFiles());
        // Guards the test itself: with hardly any saves made, the checks above would pass without
        // a write ever being interrupted.
        Assert.True(totalSaves > Kills, $"only {totalSaves} saves were made; the kills did not interrupt a saving loop");
    }

    private ChildRun RunAndKill(TimeSpan delayAfterLoad)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Korrins.SaveCrashHost.dll"));
        start.ArgumentList.Add(_fixture.ResourcesFolder);
        start.ArgumentList.Add(_fixture.DataFolder);

        var lines = new List<string>();
        using var loaded = new ManualResetEventSlim();
        using var process = new Process { StartInfo = start };
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data == null)
            {
                return;
            }

            // Output lines arrive on another thread, so the list is locked here and again where it
            // is copied.
            lock (lines)
            {
                lines.Add(e.Data);
            }

            // Signalled only after the line is in the list, so a caller that got past the wait
            // will find a "loaded" line to parse.
            if (e.Data.StartsWith("loaded ", StringComparison.Ordinal))
            {
                loaded.Set();
            }
        };
        process.Start();
        process.BeginOutputReadLine();
        // Read all along, because a child that fills an unread error pipe would stop and wait.
        var errors = process.StandardError.ReadToEndAsync();
        try
        {
            if (!loaded.Wait(TimeSpan.FromSeconds(20)))
            {
                process.Kill();
                process.WaitForExit();
                Assert.Fail("the child did not load: " + errors.Result);
            }

            Thread.Sleep(delayAfterLoad);
        }
        finally
        {
            process.Kill();
            // Without a time limit this also waits for the last output lines to be handled, so a
            // save reported just before the kill still counts.
            process.WaitForExit();
        }

        string[] output;
        lock (lines)
        {
            output = [.. lines];
        }

        // The prefix is six characters long, so "saved 41" gives 41; the lines are in the order
        // written, which makes the last one the newest.
        var saved = output.Where(l => l.StartsWith("saved ", StringComparison.Ordinal)).Select(l => long.Parse(l[6..], CultureInfo.InvariantCulture)).ToList();
        return new ChildRun(
            Loaded: long.Parse(output.First(l => l.StartsWith("loaded ", StringComparison.Ordinal))[7..], CultureInfo.InvariantCulture),
            LastSaved: saved.Count > 0 ? saved[^1] : null,
            Saves: saved.Count,
            Failed: output.Count(l => l.StartsWith("failed ", StringComparison.Ordinal)),
            SetAside: output.FirstOrDefault(l => l.StartsWith("setaside ", StringComparison.Ordinal)));
    }

    private sealed record ChildRun(long Loaded, long? LastSaved, int Saves, int Failed, string? SetAside);
}
