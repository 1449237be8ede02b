using System.Globalization;
using Korrins.Game.Board;
using Korrins.Game.Config;
using Korrins.Game.Economy;
using Korrins.Game.Numbers;
using Korrins.Game.Presentation;
using Korrins.Game.Progression;
using Korrins.Game.Save;
using Korrins.Game.Tests.Core;
using Korrins.Game.Tests.Presentation;
using Korrins.Game.Tutorial;
using Korrins.Runtime.Audio;
using Korrins.Runtime.Timing;
using Microsoft.Extensions.Time.Testing;
using RewardType = Korrins.Game.Ui.BonusEffectSplashScreenWindowHandler.RewardType;

namespace Korrins.Game.Tests.Progression;

/// <summary>
/// The tournament's numbers over a small table of creatures whose bracket rates come out round: sixteen levels,
/// level L earning 40,000 × L per lap at speed 0.5, so with the permanent ×1.5 a bracket edge at level L is worth
/// 30,000 × L a second. Every expected amount below is worked out from that.
/// </summary>
public sealed class TournamentRulesTests : IDisposable
{
    private const int Levels = 16;

    // Wednesday.
    private static readonly DateTimeOffset Now = new(2026, 12, 23, 10, 0, 0, TimeSpan.Zero);
    private static readonly DateTimeOffset ThisMonday = new(2026, 12, 21, 0, 0, 1, TimeSpan.Zero);

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "korrins-tourney-" + Guid.NewGuid().ToString("N"));
    private readonly FakeTimeProvider _time = new(Now);
    private readonly GameClock _clock;
    private readonly PlayerInfoController _player;
    private readonly ConfigsManager _configs;

    public TournamentRulesTests()
    {
        Directory.CreateDirectory(_folder);
        _clock = new GameClock(_time) { MaximumDeltaTime = 100000f };
        var items = new GameItemsDto();
        for (var level = 1; level <= Levels; level++)
        {
            items.GameItems.Add(new GameItemDto
            {
                Name = "L" + level,
                Level = level,
                Speed = 0.5f,
                Earnings = (40000 * level).ToString(CultureInfo.InvariantCulture),
                Price = "100",
            });
        }

        _configs = new ConfigsManager(items, new BalanceConfigDto());
        var tutorial = new TutorialManager();
        var save = new SaveManager(_configs, tutorial, Path.Combine(_folder, "save"), _time);
        var audio = new AudioManager(new AudioMixer(new RecordingAudioBackend()), AudioListItem.CreateDefaultList());
        _player = new PlayerInfoController(save, _configs, audio, tutorial, _time, new Random(1), new BoardPlatforms());
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private RankingTableManager NewManager(TimeProvider? time = null, int seed = 7) => new(_player, _configs, time ?? _time, new Random(seed), _clock, _folder);

    private RankingInfoDto SavedFile() =>
        JsonSerializerQuorv.Deserialize<RankingInfoDto>(File.ReadAllText(Path.Combine(_folder, "Data", "RankingInfo.bin")))!;

    private static int[] Rates(IEnumerable<RankingTableEntryDto> bots) =>
        [.. bots.Select(b => int.Parse(b.EarningsPerSecond.Replace(",", "", StringComparison.Ordinal), CultureInfo.InvariantCulture))];

    private static int[] Growths(IEnumerable<RankingTableEntryDto> bots) =>
        [.. bots.Select(b => int.Parse(b.EarningsGrowthPerDay.Replace(",", "", StringComparison.Ordinal), CultureInfo.InvariantCulture))];

    private static int[] Steps(int top, int step, int count) => [.. Enumerable.Range(0, count).Select(i => top - (step * i))];

    public static TheoryData<int, int, int[], int[], int, int, int> Brackets => new()
    {
        // Best creature 3: the bots are centred on level 7. Strongest six between levels 10 and 8, the next twelve
        // between 9 and 7, the rest between 7 and the lowest bot level 4 (7 − 5 = 2 is lifted to 4).
        // Place p of n gets min + (max − min) × (n − p + 1) / n.
        { 3, 7, Steps(300000, 10000, 6), Steps(270000, 5000, 12), 210000, 120009, 9981 },

        // Best creature 13: the strongest bracket's top, level 16, is the highest configured level and is never
        // used: 15 instead. The rest lie between 13 and 8; the last of 9981 gets 240,000 + 150,000 / 9981.
        { 13, 13, Steps(450000, 5000, 6), Steps(450000, 5000, 12), 390000, 240015, 9981 },
    };

    [Theory]
    [MemberData(nameof(Brackets))]
    public void Each_bracket_spreads_its_bots_from_its_top_level_down_to_just_above_its_bottom(
        int bestCreature, int centre, int[] strongest, int[] strong, int restFirst, int restLast, int restCount)
    {
        _player.MaxGameItemLevelReached = bestCreature;
        var manager = NewManager();
        manager.GenerateNewTourneyWithRankingBots(null);

        var file = SavedFile();
        Assert.Equal(centre, file.TourneyStartGameItemLevel);
        Assert.Equal(9999, file.RankingTableDtos.Count);
        var rates = Rates(file.RankingTableDtos);
        Assert.Equal(strongest, rates[..6]);
        Assert.Equal(strong, rates[6..18]);
        Assert.Equal(restCount, rates.Length - 18);
        Assert.Equal(restFirst, rates[18]);
        Assert.Equal(restLast, rates[^1]);
    }

    [Fact]
    public void Daily_growth_is_a_share_of_the_brackets_top_between_one_percent_and_its_cap()
    {
        _player.MaxGameItemLevelReached = 3;
        NewManager().GenerateNewTourneyWithRankingBots(null);
        var growth = Growths(SavedFile().RankingTableDtos);

        // The strongest six: 1 % to 50 % of 300,000. The next twelve and the rest: 1 % to 30 % of 270,000 and
        // 210,000. The share is of the top amount, not of the distance from the bottom.
        var strongest = growth[..6];
        var strong = growth[6..18];
        var rest = growth[18..];
        Assert.All(strongest, g => Assert.InRange(g, 3000, 150000));
        Assert.All(strong, g => Assert.InRange(g, 2700, 81000));
        Assert.All(rest, g => Assert.InRange(g, 2100, 63000));

        // Nearly ten thousand draws reach close to both ends.
        Assert.InRange(rest.Min(), 2100, 2150);
        Assert.InRange(rest.Max(), 62500, 63000);

        // Only the strongest six may grow by more than 30 % of their top (90,000); over a few tournaments some of them do.
        var strongestOfSeveral = new[] { 8, 9 }.SelectMany(seed =>
        {
            NewManager(seed: seed).GenerateNewTourneyWithRankingBots(null);
            return Growths(SavedFile().RankingTableDtos)[..6];
        }).Concat(strongest);
        Assert.Contains(strongestOfSeveral, g => g > 90000);
    }

    public static TheoryData<DateTimeOffset, DateTimeOffset> WeekStarts => new()
    {
        { new DateTimeOffset(2026, 12, 21, 8, 0, 0, TimeSpan.Zero), ThisMonday }, // Monday: that same day
        { new DateTimeOffset(2026, 12, 22, 0, 0, 0, TimeSpan.Zero), ThisMonday }, // Tuesday just after midnight
        { new DateTimeOffset(2026, 12, 26, 12, 0, 0, TimeSpan.Zero), ThisMonday }, // Saturday
        { new DateTimeOffset(2026, 12, 27, 23, 59, 0, TimeSpan.Zero), ThisMonday }, // Sunday: six days back
        { new DateTimeOffset(2026, 12, 28, 0, 0, 5, TimeSpan.Zero), new DateTimeOffset(2026, 12, 28, 0, 0, 1, TimeSpan.Zero) },
    };

    [Theory]
    [MemberData(nameof(WeekStarts))]
    public void A_tournament_starts_at_the_most_recent_monday_one_second_past_midnight(DateTimeOffset now, DateTimeOffset start)
    {
        var manager = NewManager(new FakeTimeProvider(now));
        manager.GenerateNewTourneyWithRankingBots(null);
        Assert.Equal(start, manager.TourneyStartTime);
        Assert.Equal(start, SavedFile().TourneyStartDate);
    }

    [Fact]
    public void Unforced_recalculation_waits_for_loading_and_then_for_more_than_120_game_seconds()
    {
        var manager = NewManager();
        BigInt Money() => manager.RankingTable[0].LastCalculatedMoney;
        BigInt At(int hours) => new(hours * 3600);

        // Bots generated but not loaded yet: an unforced recalculation does nothing, however long ago the last was.
        manager.GenerateNewTourneyWithRankingBots(null);
        manager.UpdateRankingPositions(ThisMonday.AddHours(1), forced: false);
        Assert.All(manager.RankingTable, bot => Assert.Equal(new BigInt(1), bot.LastCalculatedMoney));

        // One bot at 1 a second that started on Monday: its money shows when it was last recalculated.
        File.WriteAllText(Path.Combine(_folder, "Data", "RankingInfo.bin"), JsonSerializerQuorv.SerializeNoFormatting(new RankingInfoDto
        {
            TourneyStartDate = ThisMonday,
            RankingTableDtos = [new RankingTableEntryDto { Name = "ONLYBOT001", EarningsPerSecond = "1", EarningsGrowthPerDay = "0" }],
        }));

        // A forced recalculation at game time 0, at now: 2 days 9 h 59 min 59 s in, each full day counted twice.
        var atLoad = new BigInt((2 * 2 * 86400) + (9 * 3600) + (59 * 60));
        manager.LoadGameData();
        Assert.True(manager.IsInitialized);
        Assert.Equal(atLoad, Money());

        _clock.Advance(120f);
        manager.UpdateRankingPositions(ThisMonday.AddHours(2), forced: false);
        Assert.Equal(atLoad, Money()); // exactly 120 s: too soon

        manager.UpdateRankingPositions(ThisMonday.AddHours(3), forced: true);
        Assert.Equal(At(3), Money());

        _clock.Advance(119.5f);
        manager.UpdateRankingPositions(ThisMonday.AddHours(4), forced: false);
        Assert.Equal(At(3), Money()); // the forced one counts as the last

        _clock.Advance(0.75f);
        manager.UpdateRankingPositions(ThisMonday.AddHours(5), forced: false);
        Assert.Equal(At(5), Money());
    }

    private static string RankingPath(string dataFolder) => Path.Combine(dataFolder, "Data", "RankingInfo.bin");

    private static RankingTableEntryDto Bot(string name, string rate, string growth) =>
        new() { Name = name, EarningsPerSecond = rate, EarningsGrowthPerDay = growth };

    /// <summary>The whole game over a prepared tournament file and a save with that much money earned all time.</summary>
    private static GameFixture Game(RankingInfoDto ranking, string moneyEarnedAllTime)
    {
        var game = new GameFixture(folder =>
        {
            Directory.CreateDirectory(Path.Combine(folder, "Data"));
            File.WriteAllText(RankingPath(folder), JsonSerializerQuorv.SerializeNoFormatting(ranking));
            var save = new GameSaveDto { SaveDataVersion = SaveManager.SaveDataVersion, SaveTime = Now };
            save.PlayerInfoSaveEntryDto.Money = "0";
            save.PlayerInfoSaveEntryDto.MoneyEarnedAllTime = moneyEarnedAllTime;
            save.PlayerInfoSaveEntryDto.HardCurrency = 10;
            save.PlayerInfoSaveEntryDto.NextDailyRewardAvailableTime = Now.AddDays(1);
            var saves = Path.Combine(folder, SaveManager.SaveFileLocalFolderName);
            Directory.CreateDirectory(saves);
            File.WriteAllText(Path.Combine(saves, SaveManager.SaveFileName), JsonSerializerQuorv.SerializeNoFormatting(save));
        });
        game.StepUntilLoaded();
        return game;
    }

    [Fact]
    public void The_final_place_is_taken_with_the_bots_at_the_seventh_day_and_their_growth()
    {
        // Started up seven days and one hour after the start. GROWING earns nothing of its own but 1 more a second
        // each day: 7 × (1 + … + 7) × 86,400 = 16,934,400 at day 7. FLAT earns 3 a second: 7 × 7 × 3 × 86,400 =
        // 12,700,800 at day 7, and 10,800 more an hour later. With 12,705,000 earned since the start the player
        // finished between them: place 2, 350 hard currency.
        using var game = Game(new RankingInfoDto
        {
            TourneyStartDate = Now.AddDays(-7).AddHours(-1),
            TourneyStartGameItemLevel = 7,
            MoneyEarnedAtTheStartOfTourney = "0",
            RankingTableDtos = [Bot("FLATBOT001", "3", "0"), Bot("GROWING001", "0", "1")],
        }, "12,705K");
        var reward = game.Host.Scene.FindComponent<TournamentRewardWindowHandler>(includeInactive: true)!;

        Assert.True(reward.GameObject.ActiveSelf);
        Assert.Equal(("2", "+350"), (reward.RankText.Value, reward.HardCurrencyRewardText.Value));
    }

    [Fact]
    public void An_uncollected_reward_is_added_to_the_new_one_and_paid_on_close_with_the_money_on_top_and_a_splash()
    {
        // The file still holds 100 from a week the player did not collect; this week ends at place 0 (below
        // every bot, so 1), and both are on offer together.
        using var game = Game(new RankingInfoDto
        {
            TourneyStartDate = Now.AddDays(-8),
            MoneyEarnedAtTheStartOfTourney = "0",
            RankingTableDtos = [Bot("TOPBOT0001", "1,000", "0")],
            PendingRewardPlace = 4,
            PendingRewardHardCurrency = 100,
        }, "0");
        var player = game.Get<PlayerInfoController>();
        var reward = game.Host.Scene.FindComponent<TournamentRewardWindowHandler>(includeInactive: true)!;
        var hud = game.Installer.Hud;
        var labelled = new List<(int, string)>();
        player.OnHardCurrencyRecieved += (amount, source) => labelled.Add((amount, source));

        Assert.True(reward.GameObject.ActiveSelf);
        Assert.Equal("+101", reward.HardCurrencyRewardText.Value);
        Assert.True(hud.MainUiCanvasHandler.IsMoneyVisibleOnTopLeft());
        Assert.False(hud.BonusEffectSplashScreenWindowHandler.GameObject.ActiveInHierarchy);

        reward.CloseWindow();
        Assert.Equal(10 + 101, player.HardCurrency);
        Assert.Empty(labelled); // paid without a source label, so it is not reported as a purchase or prize
        Assert.False(hud.MainUiCanvasHandler.IsMoneyVisibleOnTopLeft());
        Assert.True(hud.BonusEffectSplashScreenWindowHandler.GameObject.ActiveInHierarchy);
        Assert.Equal(RewardType.HardCurrency, hud.BonusEffectSplashScreenWindowHandler.CurrentRewardType);
    }

    [Fact]
    public void Opening_the_leaderboard_recalculates_the_bots_only_when_the_last_recalculation_is_over_120_seconds_old()
    {
        using var game = new GameFixture();
        game.StepUntilLoaded();
        var ranking = game.Get<RankingTableManager>();
        var window = game.Host.Scene.FindComponent<TournamentWindowHandler>(includeInactive: true)!;
        var atLoad = ranking.RankingTable[0].LastCalculatedMoney.Clone();

        // An hour of wall clock but no game time: the board shows the amounts of the start-up.
        game.Host.AdvanceWallClock(TimeSpan.FromHours(1));
        window.OpenWindow();
        Assert.Equal(atLoad, ranking.RankingTable[0].LastCalculatedMoney);
        Assert.Equal(atLoad.ToString(), window.ParentForPlayersList.Children[0].GetComponent<TournamentPlayerPanelHandler>()!.Money.Value);
        window.CloseWindow();

        game.Host.StepSeconds(121);
        window.OpenWindow();
        Assert.True(ranking.RankingTable[0].LastCalculatedMoney > atLoad, "the bots have earned for the hour since");
    }
}
