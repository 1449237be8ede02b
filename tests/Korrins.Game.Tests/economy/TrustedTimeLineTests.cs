using Korrins.Game.Config;
using Korrins.Game.Economy;
using Korrins.Game.Numbers;
using Korrins.Game.Save;
using Korrins.Game.Tests.Core;
using Korrins.Runtime.Logging;
using Microsoft.Extensions.Time.Testing;

namespace Korrins.Game.Tests.Economy;

/// <summary>
/// Runs of the game one after another, each with the device clock where the player put it: alternating between
/// two dates pays nothing twice and shortens no wait, and a clock that was years ahead once locks nothing.
/// </summary>
public sealed class TrustedTimeLineTests : IDisposable
{
    private static readonly DateTimeOffset A = EconomyTestContext.Start;
    private static readonly DateTimeOffset WeekLater = A.AddDays(7);
    private readonly EconomyTestContext _context = new();
    private string _text;

    public TrustedTimeLineTests()
    {
        var record = _context.Record(e => e.NextDailyRewardAvailableTime = null);
        EconomyTestContext.AddBoard(record, (1, true));
        _text = JsonSerializerQuorv.SerializeNoFormatting(record);
    }

    public void Dispose() => _context.Dispose();

    [Fact]
    public void SevenRunsAlternatingBetweenTwoDatesAWeekApart_PayTheDailyRewardForOneWeekOnly()
    {
        var gems = 0;
        for (var run = 0; run < 7; run++)
        {
            // A few minutes of play each time.
            gems += Run((run % 2 == 0 ? A : WeekLater).AddMinutes(run * 5), (_, _) => { }).Gems;
        }

        // The first run (at noon) pays one reward and the first week-ahead run the six midnights it seems to have
        // been away for; every later jump lands on time already paid. (Before, the seven runs paid 200.)
        Assert.Equal(70, gems);
    }

    [Fact]
    public void SpinsQuestsAndTheAdvertCreature_DoNotComeBackEarlyAfterTheClockWentBackAndForward()
    {
        Run(WeekLater, (player, _) => UseEverything(player));

        var back = Run(A.AddHours(1), (_, _) => { });
        // Forward again to where the first run was: that half minute was lived already.
        var forwardAgain = Run(WeekLater.AddSeconds(20), (_, _) => { });

        Assert.Equal((0, 0), (back.Spins, forwardAgain.Spins));
        Assert.True(forwardAgain.QuestClaimed, "the daily quest reopened 20 hours early");
        Assert.False(forwardAgain.AdvertCreatureReady, "the advert creature's cool-down was cut short");
    }

    [Fact]
    public void AClockBackAndForwardWithinARun_RefillsNothing()
    {
        var wall = new MovableWallClock(new FakeTimeProvider(A));
        var player = NewPlayer(wall);
        player.LoadGameData(JsonSerializerQuorv.Deserialize<GameSaveDto>(_text)!);
        UseEverything(player);

        wall.Skew = TimeSpan.FromDays(-3);
        player.TakeTrustedElapsedTime();
        player.InternalUpdate();
        wall.Skew = TimeSpan.FromHours(1);
        var gap = player.TakeTrustedElapsedTime();
        player.InternalUpdate();

        // The clock is an hour ahead of where it was: that hour counts (as a machine woken from sleep would),
        // an hour of the eight passed, nothing came back.
        Assert.InRange(gap.TotalMinutes, 59.9, 60.1);
        Assert.Equal(0, player.SpinAttemptsAvailable);
        Assert.InRange((player.GetSpinAttemptMinTimier() - player.LatestTrustedTime).TotalHours, 6.99, 7.01);
    }

    [Fact]
    public void WithinARunAfterACorrection_AJumpOfEveryClockIntoTheCorrectedWeek_RefillsNothing()
    {
        Run(WeekLater, (player, _) => UseEverything(player));
        var gap = TimeSpan.Zero;
        Run(A.AddHours(1), (player, time) =>
        {
            // A tool that moves the monotonic time with the wall clock, as far as the run a week ahead.
            time.Advance(TimeSpan.FromDays(7) - TimeSpan.FromHours(1));
            gap = player.TakeTrustedElapsedTime();
            player.InternalUpdate();
            Assert.Equal(0, player.SpinAttemptsAvailable);
        });

        Assert.Equal(TimeSpan.Zero, gap);
    }

    [Fact]
    public void AfterARunYearsAhead_TheNextRunsPayHonestOfflineEarningsAndWaitsEndOnTime()
    {
        var honestTwoHours = new TrustedTimeLineTests();
        honestTwoHours.Run(A, (_, _) => { });
        var control = honestTwoHours.Run(A.AddHours(2), (_, _) => { }).Money;
        honestTwoHours.Dispose();

        Run(A, (_, _) => { });
        Run(new DateTimeOffset(2030, 1, 1, 0, 0, 0, TimeSpan.Zero), (player, _) => player.UseSpinAttempt());
        using var log = LogCapture.Begin();
        var corrected = Run(A.AddMinutes(10), (_, _) => { });
        var next = Run(A.AddMinutes(10).AddHours(2), (_, _) => { });

        Assert.Single(log.Messages(LogLevel.Warning), m => m.Contains("taken as a correction", StringComparison.Ordinal));
        Assert.Equal(0, corrected.Money);
        Assert.InRange(next.Money, control * 0.99, control * 1.01);
        // The spin used in 2030 comes back eight hours of the player's time after it was used, not in 2030.
        Assert.Equal(2, next.Spins);
        Assert.Equal(3, Run(A.AddMinutes(10).AddHours(8), (_, _) => { }).Spins);
    }

    [Fact]
    public void OldSaveWithoutTheNewFields_LoadsAndAClockFarAheadInItIsCorrected()
    {
        var record = JsonSerializerQuorv.Deserialize<GameSaveDto>(_text)!;
        record.SaveTime = A.AddYears(4);
        record.PlayerInfoSaveEntryDto.LatestTrustedTime = null;
        record.PlayerInfoSaveEntryDto.CorrectedTimeSpans = null;
        _text = JsonSerializerQuorv.SerializeNoFormatting(record);

        Run(A, (_, _) => { });
        var later = Run(A.AddHours(2), (_, _) => { });

        Assert.True(later.Money > 0, "offline earnings stayed locked until the saved date");
    }

    private static void UseEverything(PlayerInfoController player)
    {
        for (var i = 0; i < 3; i++)
        {
            player.UseSpinAttempt();
        }

        player.QuestsProgress.Add(new PlayerQuestInfo { QuestId = 1, QuestRewardClaimed = true, NextQuestAvailableTime = player.LatestTrustedTime.AddHours(20) });
        player.TimeWhenGameItemForAdsAvailable = player.LatestTrustedTime.AddMinutes(4);
    }

    private PlayerInfoController NewPlayer(TimeProvider time) =>
        new(_context.Save, _context.Configs, _context.Audio, _context.Tutorial, time, new Random(7), _context.BoardSpace);

    /// <summary>One run with the device clock at <paramref name="wall"/>: load, play, save; what the start paid and what was left.</summary>
    private RunResult Run(DateTimeOffset wall, Action<PlayerInfoController, FakeTimeProvider> play)
    {
        var time = new FakeTimeProvider(wall);
        time.SetLocalTimeZone(TimeZoneInfo.Utc);
        var player = NewPlayer(time);
        var record = JsonSerializerQuorv.Deserialize<GameSaveDto>(_text)!;
        var gemsBefore = record.PlayerInfoSaveEntryDto.HardCurrency;
        var moneyBefore = Amount(record.PlayerInfoSaveEntryDto.Money);
        player.LoadGameData(record);
        var result = new RunResult(player.HardCurrency - gemsBefore, Amount(player.GetCurrentMoney().ToString()) - moneyBefore, player.SpinAttemptsAvailable,
            player.QuestsProgress.Any(q => q.QuestRewardClaimed), player.LatestTrustedTime >= player.TimeWhenGameItemForAdsAvailable);
        play(player, time);
        time.Advance(TimeSpan.FromSeconds(30));
        player.TakeTrustedElapsedTime();
        player.InternalUpdate();
        record.SaveTime = time.GetUtcNow();
        player.SaveGameData(record);
        _text = JsonSerializerQuorv.SerializeNoFormatting(record);
        return result;
    }

    private static double Amount(string? text)
    {
        var value = new BigInt(text ?? "0").Value;
        var total = 0.0;
        for (var i = value.Count - 1; i >= 0; i--)
        {
            total = (total * 1000) + value[i];
        }

        return total;
    }

    private sealed record RunResult(int Gems, double Money, int Spins, bool QuestClaimed, bool AdvertCreatureReady);
}
