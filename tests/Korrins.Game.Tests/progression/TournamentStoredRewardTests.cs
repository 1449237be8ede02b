using Korrins.Game.Config;
using Korrins.Game.Economy;
using Korrins.Game.Progression;
using Korrins.Game.Save;
using Korrins.Game.Tests.Core;

namespace Korrins.Game.Tests.Progression;

/// <summary>
/// What the tournament file keeps between starts: a reward the player has not collected yet, and a start time
/// written under a clock far ahead.
/// </summary>
public sealed class TournamentStoredRewardTests : IDisposable
{
    private static readonly DateTimeOffset Now = GameFixture.DefaultStart;

    // A year of first places: 52 weeks of the winner's 450.
    private const int AYearOfWins = 52 * 450;

    private readonly List<GameFixture> _games = [];
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "korrins-tourney-kept-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        foreach (var game in _games)
        {
            game.Dispose();
        }

        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    private static string RankingPath(string dataFolder) => Path.Combine(dataFolder, "Data", "RankingInfo.bin");

    /// <summary>The whole game over a prepared tournament file; the player has earned nothing, so ends below every bot.</summary>
    private GameFixture Game(RankingInfoDto ranking, DateTimeOffset? start = null)
    {
        var game = new GameFixture(folder =>
        {
            Directory.CreateDirectory(Path.Combine(folder, "Data"));
            File.WriteAllText(RankingPath(folder), JsonSerializerQuorv.SerializeNoFormatting(ranking));
            var save = new GameSaveDto { SaveDataVersion = SaveManager.SaveDataVersion, SaveTime = Now };
            save.PlayerInfoSaveEntryDto.Money = "0";
            save.PlayerInfoSaveEntryDto.MoneyEarnedAllTime = "0";
            save.PlayerInfoSaveEntryDto.NextDailyRewardAvailableTime = Now.AddDays(30);
            var saves = Path.Combine(folder, SaveManager.SaveFileLocalFolderName);
            Directory.CreateDirectory(saves);
            File.WriteAllText(Path.Combine(saves, SaveManager.SaveFileName), JsonSerializerQuorv.SerializeNoFormatting(save));
        }, dataFolder: _folder, start: start);
        _games.Add(game);
        game.StepUntilLoaded();
        return game;
    }

    private static RankingInfoDto EndedWeek(int? pendingPlace, int pending) => new()
    {
        TourneyStartDate = Now.AddDays(-8),
        TourneyStartGameItemLevel = 7,
        MoneyEarnedAtTheStartOfTourney = "0",
        RankingTableDtos = [new RankingTableEntryDto { Name = "TOPBOT0001", EarningsPerSecond = "1,000", EarningsGrowthPerDay = "0" }],
        PendingRewardPlace = pendingPlace,
        PendingRewardHardCurrency = pending,
    };

    private static TournamentRewardWindowHandler RewardWindow(GameFixture game) =>
        game.Host.Scene.FindComponent<TournamentRewardWindowHandler>(includeInactive: true)!;

    /// <summary>
    /// The week that just ended pays 1 (the player is below every bot); an uncollected reward from earlier weeks is
    /// added to it, however large, up to a year of first places and never beyond.
    /// </summary>
    [Theory]
    [InlineData(null, 0, 1)]
    [InlineData(4, 100, 101)]
    [InlineData(1, 23_000, 23_001)]
    [InlineData(1, AYearOfWins - 1, AYearOfWins)]
    [InlineData(1, AYearOfWins, AYearOfWins + 1)]
    [InlineData(1, 60 * 450, AYearOfWins + 1)]
    [InlineData(1, int.MaxValue, AYearOfWins + 1)]
    [InlineData(1, -50, 1)]
    public void An_uncollected_reward_is_added_to_the_week_s_reward_up_to_a_year_of_wins(int? pendingPlace, int pending, int offered)
    {
        var game = Game(EndedWeek(pendingPlace, pending));
        var window = RewardWindow(game);

        Assert.True(window.GameObject.ActiveSelf);
        Assert.Equal("+" + offered.ToString(System.Globalization.CultureInfo.InvariantCulture), window.HardCurrencyRewardText.Value);
        var player = game.Get<PlayerInfoController>();
        var before = player.HardCurrency;
        window.CloseWindow();
        Assert.Equal(before + offered, player.HardCurrency);
    }

    [Fact]
    public void A_reward_left_on_offer_is_offered_again_at_the_next_start_and_paid_once()
    {
        var game = Game(EndedWeek(4, 100));
        Assert.Equal("+101", RewardWindow(game).HardCurrencyRewardText.Value);

        // The player quits with the window still open; an hour later the same reward waits, not a second week's.
        Assert.True(game.Get<SaveManager>().SaveNow());
        var next = new GameFixture(dataFolder: _folder, start: game.Host.Time.GetUtcNow().AddHours(1));
        _games.Add(next);
        next.StepUntilLoaded();
        var window = RewardWindow(next);
        Assert.True(window.GameObject.ActiveSelf);
        Assert.Equal("+101", window.HardCurrencyRewardText.Value);
        var player = next.Get<PlayerInfoController>();
        var before = player.HardCurrency;
        window.CloseWindow();
        Assert.Equal(before + 101, player.HardCurrency);

        // Collected: the start after that offers nothing.
        Assert.True(next.Get<SaveManager>().SaveNow());
        var third = new GameFixture(dataFolder: _folder, start: next.Host.Time.GetUtcNow().AddHours(1));
        _games.Add(third);
        third.StepUntilLoaded();
        Assert.False(RewardWindow(third).GameObject.ActiveSelf);
    }

    /// <summary>
    /// A week lasts seven days, so a start more than a week ahead was written under a wrong clock: waiting for it
    /// would lock the player out of tournaments, and a new one begins this week instead.
    /// </summary>
    [Theory]
    [InlineData(8)]
    [InlineData(11)]
    [InlineData(14)]
    public void A_tournament_starting_more_than_a_week_ahead_is_replaced_by_this_week_s(int daysAhead)
    {
        var ranking = EndedWeek(null, 0);
        ranking.TourneyStartDate = Now.AddDays(daysAhead);
        var game = Game(ranking);

        var start = game.Get<RankingTableManager>().TourneyStartTime;
        Assert.InRange(start, Now.AddDays(-7), Now);
        Assert.Equal(DayOfWeek.Monday, start.DayOfWeek);
        Assert.False(RewardWindow(game).GameObject.ActiveSelf);
    }
}
