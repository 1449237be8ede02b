using Korrins.Game.Board;
using Korrins.Game.Economy;
using Korrins.Game.Save;
using Korrins.Game.Tests.Core;

namespace Korrins.Game.Tests.Save;

/// <summary>
/// Progress the player left behind comes back at the next start of the whole game: the game saves, a second game
/// starts from the same data folder after some time away, and the test looks at what it restored.
/// </summary>
public sealed class StoredProgressTests : IDisposable
{
    private readonly List<GameFixture> _games = [];
    private string? _folder;

    public void Dispose()
    {
        foreach (var game in _games)
        {
            game.Dispose();
        }

        if (_folder != null && Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    private GameFixture FirstGame()
    {
        var game = new GameFixture(tutorialFinished: true, keepDataFolder: true);
        _games.Add(game);
        _folder = game.DataFolder;
        game.StepUntilLoaded();
        return game;
    }

    /// <summary>Saves as the game does when it is closed, then starts the game again <paramref name="away"/> later.</summary>
    private GameFixture Restart(GameFixture game, TimeSpan away)
    {
        Assert.True(game.Get<SaveManager>().SaveNow(), "the save was not written");
        var next = new GameFixture(dataFolder: game.DataFolder, start: game.Host.Time.GetUtcNow() + away);
        _games.Add(next);
        next.StepUntilLoaded();
        return next;
    }

    private static GridController Grid(GameFixture game) => game.Host.Scene.FindComponent<GridController>()!;

    private static DateTimeOffset Now(GameFixture game) => game.Host.Time.GetUtcNow();

    private static void FillBoard(GameFixture game)
    {
        var grid = Grid(game);
        while (grid.HasFreeSpace())
        {
            Assert.NotNull(grid.SpawnNewGameItemByLevel(1, LootBoxTier.Tier1, addToQueueIfNoFreeSpace: false));
        }
    }

    public static TheoryData<string, int, LootBoxTier> WaysToGetABox => new()
    {
        // A creature for an advert and an accepted upgrade offer come in the best box, a declined offer in the
        // bought creature's box; the bonus ship brings four of the best boxes.
        { "advert creature", 1, LootBoxTier.Tier3 },
        { "accepted upgrade", 1, LootBoxTier.Tier3 },
        { "declined upgrade", 1, LootBoxTier.Tier2 },
        { "bonus ship", 4, LootBoxTier.Tier3 },
    };

    [Theory]
    [MemberData(nameof(WaysToGetABox))]
    public void Every_box_waiting_for_a_free_platform_arrives_after_a_restart(string way, int boxes, LootBoxTier tier)
    {
        var game = FirstGame();
        FillBoard(game);
        var player = game.Get<PlayerInfoController>();
        const int Level = 4;
        switch (way)
        {
            case "advert creature":
                player.GivePlayerGameItemForFree(Level);
                break;
            case "accepted upgrade":
                player.GameItemUpgradeSuccessCallbackHandler(Level);
                break;
            case "declined upgrade":
                player.GameItemUpgradeFailCallbackHandler(Level);
                break;
            default:
                Grid(game).SpawnBonusLootBoxes(4);
                break;
        }

        Assert.Equal(boxes, Grid(game).QueuedLootBoxesCount);

        var next = Restart(game, TimeSpan.FromMinutes(10));
        var grid = Grid(next);
        Assert.Equal(boxes, grid.QueuedLootBoxesCount);
        var arrived = new List<GameItem>();
        for (var i = 0; i < boxes; i++)
        {
            // The player drops one creature in the trash: the oldest waiting box lands on that platform.
            var opened = grid.ParkingPlatforms.First(p => p.ParkedItem is { IsLootBoxOpened: true }).ParkedItem!;
            var platform = GameItem.DeleteGameItem(opened);
            next.Host.Step();
            var box = platform!.ParkedItem;
            Assert.NotNull(box);
            Assert.False(box.IsLootBoxOpened);
            arrived.Add(box);
        }

        Assert.Equal(0, grid.QueuedLootBoxesCount);
        Assert.All(arrived, box => Assert.Same(tier == LootBoxTier.Tier3 ? box.LootBoxSpriteTier3 : box.LootBoxSpriteTier2, box.LootBoxSprite.Sprite));
        if (way == "bonus ship")
        {
            // One level for all four, one above a free box's level.
            Assert.Single(arrived.Select(box => box.Level).Distinct());
        }
        else
        {
            Assert.Equal(Level, Assert.Single(arrived).Level);
        }
    }

    /// <summary>A boost of ten minutes, saved, and the game closed for a while: only what is left of it comes back.</summary>
    [Theory]
    [InlineData(1)]
    [InlineData(120)]
    [InlineData(590)]
    [InlineData(600)]
    [InlineData(3600)]
    [InlineData(2 * 86400)]
    public void A_boost_runs_down_while_the_game_is_closed(int secondsAway)
    {
        var game = FirstGame();
        var player = game.Get<PlayerInfoController>();
        player.AddSpeedBoostTime(600);
        player.AddIncomeBoostTime(600f);
        var end = Now(game).AddSeconds(600);

        var next = Restart(game, TimeSpan.FromSeconds(secondsAway));
        var loaded = next.Get<PlayerInfoController>();
        var left = end - Now(next);
        var expectedSeconds = left > TimeSpan.Zero ? (int)left.TotalSeconds : 0;
        Assert.Equal(expectedSeconds, loaded.GetSpeedBoostSecondsLeft());
        Assert.Equal(expectedSeconds, loaded.GetIncomeBoostSecondsLeft());
        Assert.Equal(left > TimeSpan.Zero, loaded.IsSpeedBoostActive());
        Assert.Equal(left > TimeSpan.Zero, loaded.IsIncomeBoostActive());
        if (secondsAway < 600)
        {
            Assert.InRange(loaded.GetSpeedBoostSecondsLeft(), 1, 600 - secondsAway);
        }
    }

    [Fact]
    public void Every_timer_and_cool_down_comes_back_from_the_save_as_it_was()
    {
        var game = FirstGame();
        var player = game.Get<PlayerInfoController>();
        var now = Now(game);
        player.TimeWhenGameItemUpgradeAvailable = now.AddSeconds(250);
        player.TimeWhenGameItemForAdsAvailable = now.AddSeconds(200);
        player.NextDailyRewardAvailableTime = now.AddHours(10);
        var quest = player.QuestsProgress[0];
        quest.QuestRewardClaimed = true;
        quest.NextQuestAvailableTime = now.AddHours(3);
        // All three spins used: the earliest comes back eight hours from now.
        player.UseSpinAttempt();
        player.UseSpinAttempt();
        player.UseSpinAttempt();
        var before = Timers(player);

        var next = Restart(game, TimeSpan.FromMinutes(1));
        var after = Timers(next.Get<PlayerInfoController>());

        Assert.Equal(before, after);
        Assert.Equal(now.AddSeconds(250), after["upgrade offer"]);
        Assert.Equal(now.AddHours(8), after["spin"]);
        Assert.Equal(0, next.Get<PlayerInfoController>().SpinAttemptsAvailable);
    }

    private static Dictionary<string, DateTimeOffset?> Timers(PlayerInfoController player) => new()
    {
        ["upgrade offer"] = player.TimeWhenGameItemUpgradeAvailable,
        ["advert creature"] = player.TimeWhenGameItemForAdsAvailable,
        ["daily reward"] = player.NextDailyRewardAvailableTime,
        ["quest reopens"] = player.QuestsProgress[0].NextQuestAvailableTime,
        ["spin"] = player.GetSpinAttemptMinTimier(),
    };

    /// <summary>
    /// A clock that stood far ahead when the game saved must not lock the player out once it is right again: each
    /// time comes back no further ahead than the game itself ever sets it.
    /// </summary>
    [Theory]
    [InlineData("advert creature", 1)]
    [InlineData("advert creature", 30)]
    [InlineData("upgrade offer", 30)]
    [InlineData("quest reopens", 3)]
    [InlineData("quest reopens", 30)]
    public void A_time_saved_under_a_clock_far_ahead_is_brought_back_within_its_longest_wait(string timer, int daysAhead)
    {
        var game = FirstGame();
        var player = game.Get<PlayerInfoController>();
        var farAhead = Now(game).AddDays(daysAhead);
        switch (timer)
        {
            case "advert creature":
                player.TimeWhenGameItemForAdsAvailable = farAhead;
                break;
            case "upgrade offer":
                player.TimeWhenGameItemUpgradeAvailable = farAhead;
                break;
            default:
                player.QuestsProgress[0].QuestRewardClaimed = true;
                player.QuestsProgress[0].NextQuestAvailableTime = farAhead;
                break;
        }

        var next = Restart(game, TimeSpan.FromMinutes(1));
        var wait = Timers(next.Get<PlayerInfoController>())[timer]!.Value - Now(next);

        // The cool-downs are drawn from 180 to 299 whole seconds; a daily quest reopens at the coming midnight.
        var longest = timer == "quest reopens" ? TimeSpan.FromDays(1) : TimeSpan.FromSeconds(300);
        Assert.InRange(wait, longest - TimeSpan.FromSeconds(5), longest);
    }
}
