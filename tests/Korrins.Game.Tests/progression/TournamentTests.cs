/*
 * Checks the weekly tournament from the generation of its bots to the payment of its reward,
 * mostly by starting a whole game and reading the ranking manager, the HUD, the windows and the
 * file on disk. Tests that need a game build their own GameFixture, so no tournament state passes
 * from one test to another. Where a test needs a certain stored tournament, it hands the fixture a
 * callback that writes the file, and StepUntilLoaded then runs the load that resumes, pays out or
 * replaces it. Log capture has to begin before the step whose messages are checked. Expected dates
 * are worked out from the fixture's start time, so moving that clock means moving them too.
 */
using Korrins.Game.Config;
using Korrins.Game.Economy;
using Korrins.Game.Numbers;
using Korrins.Game.Progression;
using Korrins.Game.Tests.Core;
using Korrins.Runtime.Logging;
using Korrins.Runtime.Timing;
using Microsoft.Extensions.Time.Testing;

namespace Korrins.Game.Tests.Progression;

/// <summary>The weekly tournament, its file and its windows, through the whole game built headless.</summary>
public sealed class TournamentTests
{
    // The fixture's clock starts on Wednesday 2026-12-23 10:00 UTC.
    private static readonly DateTimeOffset ThisMonday = new(2026, 12, 21, 0, 0, 1, TimeSpan.Zero);

    private static string RankingPath(string dataFolder) => Path.Combine(dataFolder, "Data", "RankingInfo.bin");

    [Fact]
    public void Bots_are_the_same_for_the_same_seed_and_week_and_start_on_monday()
    {
        using var game = Loaded();
        var time = new FakeTimeProvider(new DateTimeOffset(2026, 12, 23, 10, 0, 0, TimeSpan.Zero));
        RankingTableManager Generate(int seed, string folder)
        {
            // Each manager gets its own subfolder because generating writes the ranking file at
            // once; in a shared folder the three would overwrite each other's file and the game's.
            var manager = new RankingTableManager(game.Get<PlayerInfoController>(), game.Get<ConfigsManager>(), time, new Random(seed), new GameClock(time),
                Path.Combine(game.DataFolder, folder));
            // With null the start is taken from the clock: Wednesday the 23rd gives Monday the
            // 21st at 00:00:01. A given time keeps its own day instead, as the round-trip test
            // shows.
            manager.GenerateNewTourneyWithRankingBots(null);
            return manager;
        }

        var a = Generate(5, "a");
        var b = Generate(5, "b");
        var c = Generate(6, "c");
        // Joining the bots in list order makes the comparison cover their order as well as their
        // names and rates.
        static string Bots(RankingTableManager m) => string.Join(";", m.RankingTable.Select(x => x.Name + ":" + x.EarningsPerSecond + ":" + x.EarningsGrowthPerDay));

        Assert.Equal(9999, a.RankingTable.Count);
        Assert.Equal(Bots(a), Bots(b));
        Assert.NotEqual(Bots(a), Bots(c));
        Assert.Equal(ThisMonday, a.TourneyStartTime);
        Assert.All(a.RankingTable, bot => Assert.Matches("^[A-Z0-9]{10}$", bot.Name));
        // Generation is centred on level 7 at least; the six overpowered bots come first, strongest first.
        Assert.Equal(7, a.TourneyStartGameItemLevel);
        Assert.True(a.RankingTable[0].EarningsPerSecond > a.RankingTable[5].EarningsPerSecond);
        Assert.True(a.RankingTable[5].EarningsPerSecond > a.RankingTable[9998].EarningsPerSecond);
    }

    [Fact]
    public void A_bot_earns_full_days_times_the_day_count_then_hours_and_minutes_at_the_last_days_rate()
    {
        var bot = new RankingTableManager.RankingBot { EarningsPerSecond = new BigInt(10), EarningsGrowthPerDay = new BigInt(2) };
        // Day 1 runs at 12/s, day 2 at 14/s; each full day counts twice in a two-day span.
        var expected = (2 * ((12 * 86400) + (14 * 86400))) + (14 * 3 * 3600) + (14 * 30 * 60);
        // Growth is added before the first day is paid, so a base of 10 gives 12 and then 14. The
        // sum is 4,492,800 for the full days, 151,200 for three hours and 25,200 for thirty
        // minutes, 4,669,200 in all; the 59 seconds earn nothing.
        Assert.Equal(new BigInt(expected), bot.CalculateMoneyForTimeSpan(new TimeSpan(2, 3, 30, 59)));
        // Without a full day no growth applies, so the base rate of 10 counts: 180,000 for five
        // hours plus 600 for one minute.
        Assert.Equal(new BigInt((10 * 5 * 3600) + (10 * 60)), bot.CalculateMoneyForTimeSpan(new TimeSpan(0, 5, 1, 0)));
        Assert.Equal(new BigInt(0), bot.CalculateMoneyForTimeSpan(TimeSpan.FromSeconds(59)));

        using var log = LogCapture.Begin();
        // A clock one second before the start must give zero money and a logged error, not a
        // negative amount or an exception.
        bot.RecalculateMoney(ThisMonday, ThisMonday.AddSeconds(-1));
        Assert.Equal(new BigInt(0), bot.LastCalculatedMoney);
        Assert.True(log.Contains(LogLevel.Error, "nowTime < startingTime when trying to calculate tournament."));
    }

    [Fact]
    public void The_place_follows_money_earned_since_the_start_and_the_hud_shows_it()
    {
        using var game = Loaded();
        var player = game.Get<PlayerInfoController>();
        var ranking = game.Get<RankingTableManager>();
        var label = game.Installer.Hud.MainUiCanvasHandler.PlayerTourneyRankText;
        Assert.True(ranking.IsInitialized);
        // Place 0 means "below every bot", not a rank. The HUD turns it into the bot count, hence
        // the label "9999" below.
        Assert.Equal(0, ranking.GetUserPlace());
        game.Host.StepSeconds(16);
        Assert.Equal("9999", label.Value);

        // Add changes a BigInt in place, so the starting mark is cloned first; adding to it
        // directly would move the mark and leave the score unchanged.
        BigInt Earned(BigInt score)
        {
            var total = ranking.MoneyEarnedAtTheStartOfTourney.Clone();
            total.Add(score);
            return total;
        }

        var top = ranking.RankingTable[0].LastCalculatedMoney;
        var last = ranking.RankingTable[^1].LastCalculatedMoney;
        player.MoneyEarnedAllTime = Earned(last);
        Assert.Equal(0, ranking.GetUserPlace()); // a tie places the player below the bot
        // One unit more passes the last bot only, leaving 9998 bots ahead and so place 9999. This
        // also shows that AddMoneyNoMultipliers raises the all-time total on which the score
        // rests.
        player.AddMoneyNoMultipliers(new BigInt(1));
        Assert.Equal(9999, ranking.GetUserPlace());

        // Spending does not lower the score.
        Assert.True(player.TryRemoveMoney(new BigInt(1)));
        Assert.Equal(9999, ranking.GetUserPlace());

        player.MoneyEarnedAllTime = Earned(top);
        // A tie with the leader leaves one bot ahead, so the place is 2; the next unit of money
        // breaks the tie and gives 1.
        Assert.Equal(2, ranking.GetUserPlace());
        player.AddMoneyNoMultipliers(new BigInt(1));
        Assert.Equal(1, ranking.GetUserPlace());
        // GetUserPlace answers at once, but the label is read only after 16 seconds of game time.
        // A HUD refresh slower than that would still show the old place here.
        game.Host.StepSeconds(16);
        Assert.Equal("1", label.Value);

        using var log = LogCapture.Begin();
        player.MoneyEarnedAllTime = new BigInt(0);
        // The mark goes from 0 to 5 while the all-time total is 0. The difference of -5 must come
        // back as 0 with an error in the log.
        ranking.MoneyEarnedAtTheStartOfTourney.Add(new BigInt(5));
        Assert.Equal(new BigInt(0), ranking.GetUserMoneyFromTheStartOfTourney());
        Assert.True(log.Contains(LogLevel.Error, "Money now(0) are less than user had at the start of tourney(5). Should not be possible."));
    }

    [Fact]
    public void The_window_counts_down_to_the_week_s_end()
    {
        using var game = Loaded();
        var ranking = game.Get<RankingTableManager>();
        var window = game.Host.Scene.FindComponent<TournamentWindowHandler>(includeInactive: true)!;
        game.Installer.Hud.TournamentButton.OnClick.Invoke();
        game.Host.Step();

        // The end is the start plus seven days on the game's own clock. At the fixture's start
        // time that leaves 4 days and 14:00:01; days are printed apart because hh holds only the
        // hours left over.
        var left = ranking.TourneyStartTime.AddDays(7) - game.Host.Time.GetUtcNow();
        Assert.Equal($"Ends in {left.Days} d {left:hh\\:mm\\:ss}", window.EndsInText.Value);
        // 61 seconds change both the minute and the second digits, so a countdown that stands
        // still, or drops only its seconds, fails.
        game.Host.StepSeconds(61);
        left = ranking.TourneyStartTime.AddDays(7) - game.Host.Time.GetUtcNow();
        Assert.Equal($"Ends in {left.Days} d {left:hh\\:mm\\:ss}", window.EndsInText.Value);
    }

    [Fact]
    public void The_leaderboard_slots_the_player_in_at_their_place()
    {
        using var game = Loaded();
        var player = game.Get<PlayerInfoController>();
        var ranking = game.Get<RankingTableManager>();
        var window = game.Host.Scene.FindComponent<TournamentWindowHandler>(includeInactive: true)!;
        var opened = 0;
        // Subscribed before the click, so the count proves that one click raises the event exactly
        // once.
        window.OnWindowOpened += () => opened++;
        game.Installer.Hud.TournamentButton.OnClick.Invoke();
        Assert.True(window.GameObject.ActiveSelf);
        Assert.Equal(1, opened);

        // Reads the first 100 children by position and flattens each to "place name state", so a
        // row in the wrong order shows up as a wrong string.
        List<string> Rows() => Enumerable.Range(0, 100).Select(i => window.ParentForPlayersList.Children[i].GetComponent<TournamentPlayerPanelHandler>()!)
            .Select(r => r.Place.Value + " " + r.PlayerName.Value + " " + r.State).ToList();
        var bots = ranking.RankingTable;

        // Below every bot: 100 bot rows and the pinned row shows the bot count and "+".
        var rows = Rows();
        Assert.Equal("1 " + bots[0].Name + " Opponent", rows[0]);
        Assert.Equal("100 " + bots[99].Name + " Opponent", rows[99]);
        Assert.Equal(("9999+", "YOU", "0"), (window.CurrentPlayerPanel.Place.Value, window.CurrentPlayerPanel.PlayerName.Value, window.CurrentPlayerPanel.Money.Value));

        // Place 100: bots 1 to 99, then the player.
        player.MoneyEarnedAllTime = ranking.MoneyEarnedAtTheStartOfTourney.Clone();
        // Matching the 99th bot's money is enough for place 100: a tie ranks below the bot, so 99
        // bots stay ahead.
        player.MoneyEarnedAllTime.Add(bots[98].LastCalculatedMoney);
        // The window is already open, so Init is called directly to rebuild the rows from the
        // changed money.
        window.Init();
        rows = Rows();
        Assert.Equal("99 " + bots[98].Name + " Opponent", rows[98]);
        Assert.Equal("100 YOU Self", rows[99]);

        // Place 1: the player first, bots 1 to 99 as places 2 to 100.
        player.MoneyEarnedAllTime = ranking.MoneyEarnedAtTheStartOfTourney.Clone();
        player.MoneyEarnedAllTime.Add(bots[0].LastCalculatedMoney);
        // Without this extra unit the player would only tie with the first bot and land on place
        // 2.
        player.MoneyEarnedAllTime.Add(new BigInt(1));
        window.Init();
        rows = Rows();
        Assert.Equal("1 YOU Self", rows[0]);
        Assert.Equal("2 " + bots[0].Name + " Opponent", rows[1]);
        Assert.Equal("100 " + bots[98].Name + " Opponent", rows[99]);
        Assert.Equal("1", window.CurrentPlayerPanel.Place.Value);
        Assert.Equal(ranking.GetUserMoneyFromTheStartOfTourney().ToString(), window.CurrentPlayerPanel.Money.Value);
    }

    /// <summary>
    /// 168 hours is exactly the length of a week and must count as finished; 167 hours leaves one
    /// hour to run, and the stored tournament must then go on untouched.
    /// </summary>
    [Theory]
    [InlineData(7 * 24, true)]
    [InlineData((6 * 24) + 23, false)]
    public void A_finished_tournament_pays_once_when_its_window_closes_and_the_next_begins(int hoursAgo, bool finished)
    {
        var start = new DateTimeOffset(2026, 12, 23, 10, 0, 0, TimeSpan.Zero).AddHours(-hoursAgo);
        var file = new RankingInfoDto
        {
            TourneyStartDate = start,
            TourneyStartGameItemLevel = 9,
            MoneyEarnedAtTheStartOfTourney = "0",
            RankingTableDtos = [Bot("TOPBOT0001", "1,000"), Bot("MIDBOT0002", "10"), Bot("LOWBOT0003", "1")],
        };
        using var game = new GameFixture(folder => Write(folder, JsonSerializerQuorv.SerializeNoFormatting(file)));
        // Capture starts before loading because the regeneration warning is logged while the game
        // loads.
        using var log = LogCapture.Begin();
        game.StepUntilLoaded();
        var player = game.Get<PlayerInfoController>();
        var ranking = game.Get<RankingTableManager>();
        var reward = game.Host.Scene.FindComponent<TournamentRewardWindowHandler>(includeInactive: true)!;

        Assert.Equal(finished, reward.GameObject.ActiveSelf);
        if (!finished)
        {
            // The three stored bots and the start time survive, which shows that the file was
            // resumed and not generated anew.
            Assert.Equal(3, ranking.RankingTable.Count);
            Assert.Equal(start, ranking.TourneyStartTime);
            return;
        }

        // Below all three bots: place 0, shown as the bot count and "+", pays 1.
        Assert.Equal(("3+", "+1"), (reward.RankText.Value, reward.HardCurrencyRewardText.Value));
        // The next tournament is already in place, in memory and on disk, while the window still
        // offers the old week's reward. The warning below appears because the three old bots are
        // still in the table when the new ones are generated.
        Assert.Equal(9999, ranking.RankingTable.Count);
        Assert.Equal(ThisMonday, ranking.TourneyStartTime);
        Assert.True(log.Contains(LogLevel.Warning, "Regenerating Ranking list although it is not empty!"));
        Assert.Contains("\"TourneyStartDate\":\"2026-12-21T00:00:01+00:00\"", File.ReadAllText(RankingPath(game.DataFolder)), StringComparison.Ordinal);

        // The balance is read before closing because payment happens in CloseWindow, not when the
        // window opens. The second call must log an error and pay nothing, so the total rises by 1
        // and not 2.
        var hard = player.HardCurrency;
        reward.CloseWindow();
        reward.CloseWindow();
        Assert.Equal(hard + 1, player.HardCurrency);
        Assert.True(log.Contains(LogLevel.Error, "Trying to close Tournament Reward window, but it is not opened."));
    }

    /// <summary>
    /// The cases sit on both sides of several band edges: 3 and 4, 10 and 11, 100 and 101, 10000
    /// and 10001. Place 0 is what GetUserPlace returns below every bot, so it must pay the lowest
    /// reward and not slip into the top band as a number under 1.
    /// </summary>
    [Theory]
    [InlineData(1, 450)]
    [InlineData(3, 250)]
    [InlineData(4, 100)]
    [InlineData(10, 100)]
    [InlineData(11, 50)]
    [InlineData(100, 30)]
    [InlineData(101, 20)]
    [InlineData(5000, 15)]
    [InlineData(10000, 10)]
    [InlineData(10001, 1)]
    [InlineData(0, 1)]
    public void Reward_by_place(int rank, int reward) => Assert.Equal(reward, RankingTableManager.GetRewardAmountForRank(rank));

    [Fact]
    public void The_file_round_trips_at_display_precision()
    {
        using var game = Loaded();
        var player = game.Get<PlayerInfoController>();
        var ranking = game.Get<RankingTableManager>();
        player.MoneyEarnedAllTime = new BigInt(1234567);
        // Emptied first, since generating over a filled table logs a warning.
        ranking.RankingTable.Clear();
        // The given time is Saturday the 19th at 05:00:01. The file must show the same day at
        // 00:00:01: the time of day is reset, but the day is not moved back to Monday.
        ranking.GenerateNewTourneyWithRankingBots(ThisMonday.AddDays(-2).AddHours(5));
        var text = File.ReadAllText(RankingPath(game.DataFolder));
        Assert.StartsWith("{\"TourneyStartDate\":\"2026-12-19T00:00:01+00:00\",\"TourneyStartGameItemLevel\":7,\"MoneyEarnedAtTheStartOfTourney\":\"1,234K\",\"RankingTableDtos\":[{\"Name\":", text, StringComparison.Ordinal);

        var time = game.Host.Time;
        // The second manager reads the same folder but has a different seed, so matching bots can
        // only have come from the file.
        var reloaded = new RankingTableManager(player, game.Get<ConfigsManager>(), time, new Random(1), new GameClock(time), game.DataFolder);
        reloaded.LoadGameData();
        Assert.Equal(ranking.TourneyStartTime, reloaded.TourneyStartTime);
        // 1,234,567 is stored as "1,234K" and comes back as 1,234,000, so each save may drop the
        // digits below display precision.
        Assert.Equal(new BigInt(1234000), reloaded.MoneyEarnedAtTheStartOfTourney);
        // Rates are compared as display text, because that is all the file keeps. Both sides are
        // sorted, so the order of the list is not part of this check.
        Assert.Equal(
            ranking.RankingTable.Select(b => (b.Name, b.EarningsPerSecond.ToString(), b.EarningsGrowthPerDay.ToString())).OrderBy(x => x.Name).ThenBy(x => x.Item2),
            reloaded.RankingTable.Select(b => (b.Name, b.EarningsPerSecond.ToString(), b.EarningsGrowthPerDay.ToString())).OrderBy(x => x.Name).ThenBy(x => x.Item2));
    }

    /// <summary>
    /// The four contents fail in different ways: JSON cut off midway, text where a number belongs,
    /// an array in place of an object, and readable JSON with no bots. Each must end in the same
    /// recovery.
    /// </summary>
    [Theory]
    [InlineData("{\"TourneyStartDate\":\"2026-12-21T00:00:01+00:00\",\"RankingTableDtos\":[{\"Name\":")]
    [InlineData("{\"TourneyStartGameItemLevel\":\"many\"}")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"RankingTableDtos\":[]}")]
    public void A_file_that_cannot_be_used_is_kept_aside_and_a_new_tournament_begins(string broken)
    {
        using var game = new GameFixture(folder => Write(folder, broken));
        using var log = LogCapture.Begin();
        game.StepUntilLoaded();
        var ranking = game.Get<RankingTableManager>();

        var folder = Path.GetDirectoryName(RankingPath(game.DataFolder))!;
        // The unusable file is renamed or copied with a suffix that varies, hence the pattern.
        // Exactly one such file may exist, and its text must be unchanged.
        var kept = Directory.GetFiles(folder, "RankingInfo.bin.corrupt-*");
        Assert.Single(kept);
        Assert.Equal(broken, File.ReadAllText(kept[0]));
        var error = Assert.Single(log.Entries, e => e.Level == LogLevel.Error && e.Message.StartsWith("Ranking file ", StringComparison.Ordinal));
        // The message writes paths with forward slashes, so the backslashes of a Windows path are
        // replaced before comparing.
        Assert.EndsWith("it was kept as " + kept[0].Replace('\\', '/') + ".", error.Message, StringComparison.Ordinal);
        Assert.True(log.Contains(LogLevel.Warning, "No Ranking Info Available. Generate new one."));
        Assert.Equal(9999, ranking.RankingTable.Count);
        Assert.True(ranking.IsInitialized);
        // An unusable file gives no standings to pay for, so no reward may be offered.
        Assert.False(game.Host.Scene.FindComponent<TournamentRewardWindowHandler>(includeInactive: true)!.GameObject.ActiveSelf);
        Assert.Equal(9999, JsonSerializerQuorv.Deserialize<RankingInfoDto>(File.ReadAllText(RankingPath(game.DataFolder)))!.RankingTableDtos.Count);
    }

    [Fact]
    public void An_interrupted_write_is_finished_from_the_temporary_file()
    {
        // The start lies in the current week, so the tournament is still running; a finished one
        // would be replaced by 9999 new bots and hide where the data came from.
        var file = new RankingInfoDto { TourneyStartDate = ThisMonday, RankingTableDtos = [Bot("ONLYBOT001", "5")] };
        using var game = new GameFixture(folder =>
        {
            // Write is called here only to create the Data folder. The main file is deleted again
            // so that the temporary one, named with "tmp" straight after ".bin", is all the load
            // can find.
            Write(folder, "");
            File.Delete(RankingPath(folder));
            File.WriteAllText(RankingPath(folder) + "tmp", JsonSerializerQuorv.SerializeNoFormatting(file));
        });
        game.StepUntilLoaded();

        Assert.Equal("ONLYBOT001", Assert.Single(game.Get<RankingTableManager>().RankingTable).Name);
        // Loading must also complete the interrupted write: the main file exists again and the
        // temporary one is gone.
        Assert.True(File.Exists(RankingPath(game.DataFolder)));
        Assert.False(File.Exists(RankingPath(game.DataFolder) + "tmp"));
    }

    [Fact]
    public void Quitting_with_the_reward_window_open_keeps_the_reward_for_the_next_start()
    {
        var file = new RankingInfoDto
        {
            TourneyStartDate = new DateTimeOffset(2026, 12, 23, 10, 0, 0, TimeSpan.Zero).AddDays(-8),
            MoneyEarnedAtTheStartOfTourney = "0",
            RankingTableDtos = [Bot("TOPBOT0001", "1,000"), Bot("MIDBOT0002", "10"), Bot("LOWBOT0003", "1")],
        };
        string rankingFile;
        // The first game is disposed before the second is built, and its file is read inside the
        // block, while the fixture still holds its data folder.
        using (var first = new GameFixture(folder => Write(folder, JsonSerializerQuorv.SerializeNoFormatting(file))))
        {
            first.StepUntilLoaded();
            Assert.True(RewardWindow(first).GameObject.ActiveSelf);
            first.Host.Loop.Shutdown(); // the player quits without collecting
            rankingFile = File.ReadAllText(RankingPath(first.DataFolder));
        }

        // Only the ranking file is carried over, so the uncollected reward has to be stored there
        // and not in the player's save.
        using var second = new GameFixture(folder => Write(folder, rankingFile));
        second.StepUntilLoaded();
        var reward = RewardWindow(second);
        Assert.True(reward.GameObject.ActiveSelf, "the uncollected reward is offered again");
        // Still 1 and not 2: starting again in the same week must not add a second payment for the
        // week that ended.
        Assert.Equal("+1", reward.HardCurrencyRewardText.Value);
        var player = second.Get<PlayerInfoController>();
        var hard = player.HardCurrency;
        reward.CloseWindow();
        Assert.Equal(hard + 1, player.HardCurrency);

        // The second game is neither shut down nor saved here, so closing the window must itself
        // have removed the reward from the file.
        using var third = new GameFixture(folder => Write(folder, File.ReadAllText(RankingPath(second.DataFolder))));
        third.StepUntilLoaded();
        Assert.False(RewardWindow(third).GameObject.ActiveSelf, "a collected reward is not offered again");
    }

    /// <summary>
    /// Inactive objects are included because the tests also look the window up while it is closed.
    /// </summary>
    private static TournamentRewardWindowHandler RewardWindow(GameFixture game) =>
        game.Host.Scene.FindComponent<TournamentRewardWindowHandler>(includeInactive: true)!;

    /// <summary>
    /// Growth is zero, so a bot earns at a constant rate and the order of the bots follows their
    /// rates. Rates are display text, such as "1,000" with its comma.
    /// </summary>
    private static RankingTableEntryDto Bot(string name, string rate) => new() { Name = name, EarningsPerSecond = rate, EarningsGrowthPerDay = "0" };

    /// <summary>
    /// Creates the Data folder first, because this runs from the fixture's callback, before the
    /// game has loaded and made its own files.
    /// </summary>
    private static void Write(string dataFolder, string text)
    {
        Directory.CreateDirectory(Path.Combine(dataFolder, "Data"));
        File.WriteAllText(RankingPath(dataFolder), text);
    }

    /// <summary>
    /// Starts without a prepared ranking file, so loading generates a new tournament. The caller
    /// owns the returned fixture and has to dispose it.
    /// </summary>
    private static GameFixture Loaded()
    {
        var game = new GameFixture();
        game.StepUntilLoaded();
        return game;
    }
}
