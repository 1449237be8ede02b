/*
 * Moves a fake clock back and forth under a running game, or under the player's economy alone, and
 * checks what offline income, boosts, daily rewards, spins and the tournament make of it. In the
 * tests that span sessions, one data folder carries the save: a session loads what the one before
 * it left there, so their order matters. Tests that move the clock during a session wrap it in a
 * MovableWallClock and change its Skew between frames. The daily reward tests need no game and
 * hand a serialized record from one controller to the next. Money is compared as a double rebuilt
 * from its display text.
 */
using Korrins.Game.Config;
using Korrins.Game.Economy;
using Korrins.Game.Numbers;
using Korrins.Game.Progression;
using Korrins.Game.Save;
using Korrins.Game.Tests.Core;
using Korrins.Runtime.Logging;
using static Korrins.Game.Tests.Economy.EconomyTestContext;

namespace Korrins.Game.Tests.Economy;

/// <summary>
/// The device clock moved by the player, between sessions and during one, through the whole game: moving it
/// back and forward again pays nothing twice, revives nothing, and a clock that was far ahead locks nothing.
/// </summary>
public sealed class ClockMoveTests : IDisposable
{
    private static readonly DateTimeOffset T0 = GameFixture.DefaultStart;
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so the random name keeps tests apart,
    /// while the sessions inside one test find each other's save here.
    /// </summary>
    private readonly string _data = Path.Combine(Path.GetTempPath(), "korrins-clock-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try
        {
            // Some tests never create this folder; the DirectoryNotFoundException that follows is
            // an IOException, so the catch covers that case too.
            Directory.Delete(_data, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [Fact]
    public void ClockBackBetweenSessions_AndForwardAgain_PaysOnlyTheRealTimeAway()
    {
        // Must come before the first Session, which reads the save file before it loads the game.
        WriteSaveWithFlyingCreature(saveTime: T0);
        var honest = Session(T0.AddHours(1));                       // one real hour away
        // Starts at T0 + 1 h 10 s − 49 h, almost 48 hours before the save was first written, so
        // the time away is negative and must pay nothing.
        var back = Session(T0.AddHours(1).AddSeconds(10).AddHours(-49)); // the clock set back two days
        // One hour after the honest session began. That session itself ran for some seconds, so
        // the hour still unpaid is slightly short, which the lower bound of 0.95 allows.
        var forward = Session(T0.AddHours(2));                      // and forward again, an hour later

        Assert.True(honest > 0, "the honest hour paid nothing");
        Assert.Equal(0, back);
        // The third session is paid for the hour since the latest trusted time, not the 50 hours since its save time.
        Assert.InRange(forward, honest * 0.95, honest * 1.01);
    }

    [Fact]
    public void ClockBackAndForwardInsideASession_PaysNoFrameGap()
    {
        WriteSaveWithFlyingCreature(saveTime: T0);
        // Filled in by the factory lambda when the fixture builds its clock, which gives the test
        // a handle to change Skew later.
        MovableWallClock? clock = null;
        using var game = new GameFixture(dataFolder: _data, start: T0, wallClock: inner => clock = new MovableWallClock(inner));
        game.StepUntilLoaded();
        var player = game.Get<PlayerInfoController>();
        // Read after loading, so that what the start itself paid stays out of the difference.
        var before = Money(player);

        // The frames between the two changes matter: the game has to see the early time first, so
        // that setting Skew back to zero looks like a jump of 49 hours forward.
        clock!.Skew = TimeSpan.FromHours(-49);
        game.Host.Step(3);
        clock.Skew = TimeSpan.Zero;
        game.Host.Step(3);

        // A few frames of flight income at most; an offline payment for 49 hours is millions.
        Assert.InRange(Money(player) - before, 0, 1000);
    }

    [Fact]
    public void ClockBack_DoesNotReviveAnExpiredBoost_InASessionOrAtTheNextStart()
    {
        MovableWallClock? clock = null;
        using (var game = new GameFixture(dataFolder: _data, start: T0, wallClock: inner => clock = new MovableWallClock(inner)))
        {
            game.StepUntilLoaded();
            var player = game.Get<PlayerInfoController>();
            player.AddSpeedBoostTime(150);
            player.AddIncomeBoostTime(60);
            // 200 seconds outlast both boosts, of 150 and 60 seconds, and the step lets the game
            // see them ended before the clock goes back.
            game.Host.AdvanceWallClock(TimeSpan.FromSeconds(200));
            game.Host.Step();
            Assert.False(player.IsSpeedBoostActive());

            // The clock now stands near T0 − 3,400 s. Plain subtraction from the speed boost's end
            // at T0 + 150 s would show about 3,550 seconds left again.
            clock!.Skew = TimeSpan.FromHours(-1);
            game.Host.Step();

            Assert.Equal((0, 0), (player.GetSpeedBoostSecondsLeft(), player.GetIncomeBoostSecondsLeft()));
            Assert.False(player.IsSpeedBoostActive() || player.IsIncomeBoostActive());
            game.Host.Time.Advance(TimeSpan.FromSeconds(4));
            // Shutting down ends this session before the next fixture opens the same folder and
            // reads its save.
            game.Host.Loop.Shutdown();
        }

        // The file says the boost ended at T0 + 150 s; the next start has the clock an hour before that.
        using var next = new GameFixture(dataFolder: _data, start: T0.AddMinutes(-60));
        next.StepUntilLoaded();
        // Taking the saved end minus the new clock would give 3,600 + 150 = 3,750 seconds here.
        Assert.Equal(0, next.Get<PlayerInfoController>().GetSpeedBoostSecondsLeft());
    }

    [Fact]
    public void ClockBackInsideASession_KeepsWhatWasLeftOfARunningBoost()
    {
        MovableWallClock? clock = null;
        using var game = new GameFixture(dataFolder: _data, start: T0, wallClock: inner => clock = new MovableWallClock(inner));
        game.StepUntilLoaded();
        var player = game.Get<PlayerInfoController>();
        player.AddSpeedBoostTime(150);

        // Five hours back would stretch the boost to about 18,150 seconds if only its end time
        // counted. The range below allows just the few frames played to be lost, and nothing to be
        // gained.
        clock!.Skew = TimeSpan.FromHours(-5);
        game.Host.Step();

        Assert.InRange(player.GetSpeedBoostSecondsLeft(), 148, 150);
    }

    [Fact]
    public void SwitchingTimeZones_PaysAtMostOneDailyRewardPerTwelveHours()
    {
        using var context = new EconomyTestContext();
        context.Load(e => e.NextDailyRewardAvailableTime = null);
        var text = Saved(context.Player, context.Time);
        // Counts the reward paid by the load above, where a null time means that one is due.
        var rewards = 1;

        // Every hour for 25 hours the player restarts in a zone where it is just before midnight.
        for (var hour = 1; hour <= 25; hour++)
        {
            context.Time.Advance(TimeSpan.FromHours(1));
            var utc = context.Time.GetUtcNow();
            // Picks the zone where the local hour is 23: at 13:00 UTC the offset is +10. At 00:00
            // UTC it would be +23, beyond the 14 hours that TimeZoneInfo accepts, so a day is
            // taken off and −1 gives 23:00 as well. A reward due at the next local midnight would
            // then be just an hour away at each restart.
            var offset = TimeSpan.FromHours(23 - utc.Hour);
            if (offset > TimeSpan.FromHours(14))
            {
                offset -= TimeSpan.FromDays(1);
            }

            context.Time.SetLocalTimeZone(TimeZoneInfo.CreateCustomTimeZone("z" + hour, offset, "z", "z"));
            var player = context.NewPlayer();
            var before = HardCurrencyIn(text);
            player.LoadGameData(JsonSerializerQuorv.Deserialize<GameSaveDto>(text)!);
            // One daily reward is 10 hard currency, so the gain since the last save divided by 10
            // is the number of rewards this load paid.
            rewards += (player.HardCurrency - before) / 10;
            text = Saved(player, context.Time);
        }

        // The lower bound matters too: a rule that stopped paying after the first reward would
        // fail here.
        Assert.InRange(rewards, 2, 4);
    }

    [Fact]
    public void AfterAClockAYearAhead_TheDailyRewardAndAUsedSpinWaitNoLongerThanTheirPeriod()
    {
        string text;
        using (var ahead = new EconomyTestContext())
        {
            // The clock moves before the load, so the reward's next time and the spin's wait are
            // both reckoned from a year ahead.
            ahead.Time.Advance(TimeSpan.FromDays(365));
            ahead.Load(e => e.NextDailyRewardAvailableTime = null);
            ahead.Player.UseSpinAttempt();
            text = Saved(ahead.Player, ahead.Time);
        }

        // The clock set right again: a year earlier.
        using var context = new EconomyTestContext();
        var player = context.NewPlayer();
        player.LoadGameData(JsonSerializerQuorv.Deserialize<GameSaveDto>(text)!);
        // Loading has to pull the reward's time back to within a day of the corrected clock,
        // instead of leaving it a year away.
        Assert.True(player.NextDailyRewardAvailableTime <= context.Time.GetLocalNow().AddDays(1));

        // Three spins were available and one was used; having three again after eight hours shows
        // that its wait was cut down as well.
        context.Time.Advance(TimeSpan.FromHours(8));
        player.InternalUpdate();
        Assert.Equal(3, player.SpinAttemptsAvailable);

        // 8 + 16 hours make a full day since the load, the latest moment at which the reward may
        // be due. It is paid on loading, hence the new controller.
        context.Time.Advance(TimeSpan.FromHours(16));
        var nextDay = context.NewPlayer();
        nextDay.LoadGameData(JsonSerializerQuorv.Deserialize<GameSaveDto>(Saved(player, context.Time))!);
        Assert.Equal(player.HardCurrency + 10, nextDay.HardCurrency);
    }

    [Fact]
    public void TournamentStartingInTheFuture_IsLoggedOnce()
    {
        using var game = new GameFixture(data =>
        {
            // Three days ahead is near enough for the tournament to be kept, unlike the 30 days in
            // the next test.
            var file = new RankingInfoDto
            {
                TourneyStartDate = T0.AddDays(3),
                RankingTableDtos = [.. Enumerable.Range(0, 500).Select(i => new RankingTableEntryDto { Name = "BOT" + i, EarningsPerSecond = "5", EarningsGrowthPerDay = "1" })],
            };
            var path = Path.Combine(data, RankingTableManager.RankingFileFolderName, RankingTableManager.RankingFileName);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path, JsonSerializerQuorv.SerializeNoFormatting(file));
        });
        // Capturing starts before the game loads, so that a message logged during loading counts
        // towards the single one allowed.
        using var log = LogCapture.Begin();

        game.StepUntilLoaded();
        // Forces another calculation, which would log the error a second time if it were not held
        // back.
        game.Get<RankingTableManager>().UpdateRankingPositions(forced: true);

        Assert.Single(log.Messages(LogLevel.Error), m => m == "nowTime < startingTime when trying to calculate tournament.");
        // A tournament that has not begun has earned the bots nothing.
        Assert.All(game.Get<RankingTableManager>().RankingTable, bot => Assert.Equal("0", bot.LastCalculatedMoney.ToString()));
    }

    [Fact]
    public void TournamentStartingMoreThanAWeekAhead_IsReplacedByANewOne()
    {
        using var game = new GameFixture(data => WriteRanking(data, T0.AddDays(30), 500));

        game.StepUntilLoaded();

        var ranking = game.Get<RankingTableManager>();
        Assert.True(ranking.TourneyStartTime <= T0, "the tournament still starts in the future");
        Assert.Equal(RankingTableManager.RankingTableLength, ranking.RankingTable.Count);
    }

    /// <summary>
    /// Writes a ranking file of the given number of bots, all with the same rate, into a game's
    /// data folder. It has to run before the game loads, as in the fixture's setup callback.
    /// </summary>
    internal static void WriteRanking(string data, DateTimeOffset start, int bots, string rate = "5")
    {
        var file = new RankingInfoDto
        {
            TourneyStartDate = start,
            RankingTableDtos = [.. Enumerable.Range(0, bots).Select(i => new RankingTableEntryDto { Name = "BOT" + i, EarningsPerSecond = rate, EarningsGrowthPerDay = "1" })],
        };
        var path = Path.Combine(data, RankingTableManager.RankingFileFolderName, RankingTableManager.RankingFileName);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, JsonSerializerQuorv.SerializeNoFormatting(file));
    }

    /// <summary>Starts the game at <paramref name="start"/>, quits a few seconds later; the money the start paid.</summary>
    private double Session(DateTimeOffset start)
    {
        using var game = new GameFixture(dataFolder: _data, start: start);
        // Read before the game loads, because loading adds the offline payment. A save must
        // already exist, or reading the file throws.
        var saved = Money(JsonSerializerQuorv.Deserialize<GameSaveDto>(File.ReadAllText(game.SavePath))!.PlayerInfoSaveEntryDto.Money);
        game.StepUntilLoaded();
        var paid = Money(game.Get<PlayerInfoController>()) - saved;
        game.Host.Time.Advance(TimeSpan.FromSeconds(4));
        game.Host.Loop.Shutdown();
        return paid;
    }

    private void WriteSaveWithFlyingCreature(DateTimeOffset saveTime)
    {
        // The manager runs on a clock fixed at the wanted time, which dates the save it writes.
        var time = new Microsoft.Extensions.Time.Testing.FakeTimeProvider(saveTime);
        var configs = new ConfigsManager(Korrins.Runtime.Resources.ResourceLoader.Default);
        var manager = new SaveManager(configs, new Korrins.Game.Tutorial.TutorialManager(), _data, time);
        GameSaveDto? record = null;
        manager.LoadNow(r => record = r);
        // A flying creature is what earns income while the player is away; without it the honest
        // session would pay nothing.
        record!.PlatformInfoDtos[0].ParkedItem = new GameItemSaveEntryDto { Level = 8, IsFlying = true };
        // The manager asks its subscribers to fill the record it is about to write, so the edited
        // parts are copied over here.
        manager.OnNeedToSave += r =>
        {
            r.PlayerInfoSaveEntryDto = record.PlayerInfoSaveEntryDto;
            r.PlatformInfoDtos = record.PlatformInfoDtos;
            r.TutorialV2StepsList = record.TutorialV2StepsList;
        };
        Assert.True(manager.SaveNow());
    }

    private static double Money(PlayerInfoController player) => Money(player.GetCurrentMoney().ToString());

    /// <summary>The amount as a number, from its display form ("1,234K").</summary>
    private static double Money(string? text)
    {
        // The value holds groups of three digits with the lowest first, so the loop starts from
        // the end: groups 762 and 1 give 1 × 1000 + 762 = 1,762. Null text counts as zero.
        var value = new BigInt(text ?? "0").Value;
        var total = 0.0;
        for (var i = value.Count - 1; i >= 0; i--)
        {
            total = (total * 1000) + value[i];
        }

        return total;
    }

    private static string Saved(PlayerInfoController player, TimeProvider time)
    {
        // Holds the player's part and the save time alone, which is enough for another controller
        // to load.
        var record = new GameSaveDto { SaveTime = time.GetUtcNow() };
        player.SaveGameData(record);
        return JsonSerializerQuorv.SerializeNoFormatting(record);
    }

    private static int HardCurrencyIn(string text) => JsonSerializerQuorv.Deserialize<GameSaveDto>(text)!.PlayerInfoSaveEntryDto.HardCurrency;
}
