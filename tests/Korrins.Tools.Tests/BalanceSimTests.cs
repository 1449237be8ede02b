/*
 * Checks the balance simulator in two ways. Some tests run Simulation.Attentive or
 * Simulation.Casual for a few simulated hours on the shipped configuration, or on altered copies
 * handed to SimResources.Create, and then judge the Recorder that comes back. Others fill a
 * Recorder by hand, so that its waiting-time figures, the plot and the reading of amounts can be
 * checked against known numbers without a run. Times are in hours unless an option's name says
 * otherwise.
 */
using System.Text.Json.Nodes;
using Korrins.BalanceSim;
using Korrins.Runtime.Resources;

namespace Korrins.Tools.Tests;

/// <summary>Short runs of the balance simulator on the real game.</summary>
public sealed class BalanceSimTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each has a folder of its own
    /// and files of the same name, such as Balance.json, do not meet.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("korrins-simtest-").FullName;

    /// <summary>
    /// Runs after the test method has ended, when its resources have already been disposed. The
    /// delete is recursive because the plot goes into a subfolder.
    /// </summary>
    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void AnAttentivePlayerNeverStallsOnTheShippedBalance()
    {
        // The two nulls stand where a replacement items file and balance file could be given; with
        // null the shipped table is used.
        using var resources = SimResources.Create(ResourceLoader.Default, null, null);
        var options = new SimOptions { Hours = 1, StallHours = 0.5 };

        var attentive = Simulation.Attentive(resources.Loader, options);

        Assert.Empty(attentive.Stalls(options.StallHours, options.Hours));
        // An hour of merging reaches well past the first few creatures, and income grows with them.
        Assert.True(attentive.CreatureLevelReached.Keys.Max() >= 5, "creature level " + attentive.CreatureLevelReached.Keys.Max());
        Assert.True(attentive.Samples[^1].IncomePerSecond > 10 * attentive.Samples[1].IncomePerSecond);
    }

    [Fact]
    public void ACasualPlayerCollectsOfflineEarningsAtEachCheckIn()
    {
        using var resources = SimResources.Create(ResourceLoader.Default, null, null);
        // Check-ins an hour apart in a run of three hours fall at 0, 1 and 2, which gives the
        // three sessions expected below.
        var options = new SimOptions { Hours = 3, CasualCheckInHours = 1, CasualSessionMinutes = 3 };

        var casual = Simulation.Casual(resources.Loader, options);

        // Two samples a session, once the greeting windows are closed and at its end: money grew while the game was
        // closed (the offline earnings were collected).
        var sessions = casual.Samples.Chunk(2).ToList();
        Assert.Equal(3, sessions.Count);
        // Starts at the second session, since each is compared with the one before: the first
        // sample after coming back against the last sample before leaving.
        for (var i = 1; i < sessions.Count; i++)
        {
            Assert.True(sessions[i][0].Money > sessions[i - 1][1].Money,
                $"check-in {i}: {sessions[i][0].Money} after leaving with {sessions[i - 1][1].Money}");
        }
    }

    [Fact]
    public void ANewPlayerSeesTheShopWithinFiveMinutesAndEveryButtonWithinHalfAnHour()
    {
        using var resources = SimResources.Create(ResourceLoader.Default, null, null);
        var options = new SimOptions { Hours = 0.5 };

        var attentive = Simulation.Attentive(resources.Loader, options);
        var report = Report.Table([attentive], options);

        // Times are kept in hours, so five minutes are 5.0 / 60. The whole report serves as the
        // failure message and shows what appeared when.
        Assert.True(attentive.FeatureShown.TryGetValue("ShopButton", out var shop) && shop <= 5.0 / 60, report);
        Assert.True(attentive.AllFeaturesShownAt <= 0.5, report);
        Assert.Contains("shop shown", report, StringComparison.Ordinal);
    }

    /// <summary>
    /// Check-ins at 0, 4, 8, 12 and 16 h; new levels as listed; the run ends at 18 h, so a player still waiting then
    /// waits at least until the check-in after it.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0.0, 4.0, 8.0, 12.0, 16.0 }, 1)]
    [InlineData(new[] { 0.0, 4.0, 12.0, 16.0 }, 2)]
    [InlineData(new[] { 0.0, 0.05, 4.1 }, 4)]
    public void TheLongestWaitOfACasualPlayerIsCountedInAbsences(double[] levelTimes, int absences)
    {
        var casual = new Recorder("casual");
        casual.VisitStarts.AddRange([0, 4, 8, 12, 16]);
        for (var i = 0; i < levelTimes.Length; i++)
        {
            casual.CreatureLevelReached[i + 1] = levelTimes[i];
        }

        // In the second case no level comes at 8, so the wait from 4 to 12 spans two absences. In
        // the third the last level comes at 4.1; the check-ins at 8, 12 and 16 bring none, and the
        // one after the end makes four.
        Assert.Equal(absences, casual.MostAbsencesBetweenLevels(untilHours: 18, endHours: 18));
    }

    [Fact]
    public void TheLongestWaitCountsUpgradesWhenAsked()
    {
        var attentive = new Recorder("attentive");
        attentive.CreatureLevelReached[1] = 0;
        attentive.CreatureLevelReached[2] = 1;
        attentive.CreatureLevelReached[3] = 6;
        attentive.UpgradesBought.Add(3.5);

        // The result is the start and the length of the wait. Levels come at 0, 1 and 6, so the
        // longest runs from 1 for 5 hours. The upgrade at 3.5 splits it into two waits of 2.5, and
        // of equal ones the earlier is returned.
        Assert.Equal((1.0, 5.0), attentive.LongestWait(0, 6, upgradesCount: false));
        Assert.Equal((1.0, 2.5), attentive.LongestWait(0, 6, upgradesCount: true));
    }

    [Fact]
    public void ABalanceThatStopsProgressIsReported()
    {
        // No creature can be afforded and every gift box holds a level 1: merging alone doubles the wait for each
        // new level, and a gap of more than half an hour opens within two hours.
        var shipped = Path.Combine(ResourceLoader.Default.RootFolder, "Configs");
        // The shipped tables are read and changed in memory, then written to the test's own
        // folder, so the shipped files stay as they are and the other values follow them.
        var items = JsonNode.Parse(File.ReadAllText(Path.Combine(shipped, "GameItems.json")))!.AsObject();
        foreach (var item in items["GameItems"]!.AsArray())
        {
            // In this notation "1,000aa" is 1e18, far beyond what a run of two hours can earn
            // here.
            item!["Price"] = "1,000aa";
        }

        var balance = JsonNode.Parse(File.ReadAllText(Path.Combine(shipped, "Balance.json")))!.AsObject();
        foreach (var table in balance["RandomGameItemGenerationInfo"]!.AsArray())
        {
            table!["LevelsToGenerate"] = "1";
            table["Weights"] = "1";
        }

        var itemsFile = Path.Combine(_folder, "GameItems.json");
        var balanceFile = Path.Combine(_folder, "Balance.json");
        File.WriteAllText(itemsFile, items.ToJsonString());
        File.WriteAllText(balanceFile, balance.ToJsonString());
        using var resources = SimResources.Create(ResourceLoader.Default, itemsFile, balanceFile);
        var options = new SimOptions { Hours = 2, StallHours = 0.5 };

        var attentive = Simulation.Attentive(resources.Loader, options);
        var report = Report.Table([attentive], options);

        // Exactly one stall must be found; Assert.Single fails on none or several and returns the
        // one for the check of its length.
        var stall = Assert.Single(attentive.Stalls(options.StallHours, options.Hours));
        Assert.True(stall.Hours > 0.5);
        Assert.Contains("attentive: progress stalls from ", report, StringComparison.Ordinal);
    }

    [Fact]
    public void AnInconsistentTableIsRefusedWithItsFault()
    {
        var balance = JsonNode.Parse(File.ReadAllText(Path.Combine(ResourceLoader.Default.RootFolder, "Configs", "Balance.json")))!.AsObject();
        // Index 2 is the third entry. Its reward becomes words that cannot be read as an amount,
        // and the message must name this very entry.
        balance["UserLevelsInfo"]![2]!["MoneyReward"] = "five hundred";
        var file = Path.Combine(_folder, "Balance.json");
        File.WriteAllText(file, balance.ToJsonString());
        using var resources = SimResources.Create(ResourceLoader.Default, null, file);

        // The fault is expected when the simulation starts, not from SimResources.Create, which
        // runs outside the checked call.
        var e = Assert.Throws<Korrins.Game.Config.ConfigLoadException>(() => Simulation.Attentive(resources.Loader, new SimOptions { Hours = 0.1 }));

        Assert.Contains("UserLevelsInfo[2]", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void ThePlotIsWritten()
    {
        var recorder = new Recorder("attentive");
        recorder.Samples.AddRange([new Sample(0, 1, 1, 10, 0), new Sample(1, 4, 3, 1000, 500), new Sample(2, 6, 5, 1e6, 1e5)]);
        recorder.CreatureLevelReached[1] = 0;
        recorder.CreatureLevelReached[4] = 1;
        recorder.PlayerLevelReached[1] = 0;
        // The "plot" subfolder does not exist yet, so writing the picture has to create it.
        var file = Path.Combine(_folder, "plot", "balance.png");

        Report.Plot([recorder], file, 2);

        var bytes = File.ReadAllBytes(file);
        Assert.True(bytes.Length > 10_000);
        // These four bytes open the signature of a PNG file. Together with the minimum length they
        // show that a picture of some substance was written, not what it looks like.
        Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G'], bytes[..4]);
    }

    /// <summary>
    /// Commas are only grouping, and each suffix is a thousand times the one before: K is 1e3, M is
    /// 1e6, aa is 1e15 and ab is 1e18. So "1,000aa" is 1000 × 1e15 = 1e18, the same as "1ab" would
    /// be.
    /// </summary>
    [Theory]
    [InlineData("999", 999)]
    [InlineData("1,234K", 1_234_000)]
    [InlineData("12M", 12_000_000)]
    [InlineData("1,000aa", 1e18)]
    [InlineData("5ab", 5e18)]
    public void AnAmountIsReadBackFromItsDisplayForm(string text, double expected) =>
        Assert.Equal(expected, Recorder.ToDouble(new Korrins.Game.Numbers.BigInt(text)), 6);
}
