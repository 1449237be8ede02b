/*
 * Checks the two windows that celebrate progress: the level-up window with its rewards and bracket
 * bar, and the new-creature window with its timed merge. NewGame loads a game from a prepared
 * save, and Find fetches a window while it is still hidden. A test then either earns the event
 * through the player's own methods, which opens the window and pays, or sets the level and calls
 * OpenWindow, which only displays. The merge sequence is checked by stepping game time around its
 * switching points.
 */
using Korrins.Game.Config;
using Korrins.Game.Economy;
using Korrins.Game.Numbers;
using Korrins.Game.Save;
using Korrins.Game.Services;
using Korrins.Game.Shop;
using Korrins.Game.Tests.Core;
using Korrins.Game.Tutorial;
using Korrins.Runtime.Logging;

namespace Korrins.Game.Tests.Shop;

/// <summary>The level-up and new-creature windows, through the whole game.</summary>
public sealed class CelebrationWindowsTests
{
    [Fact]
    public void Reaching_a_level_pays_its_rewards_once_and_closing_twice_changes_nothing()
    {
        using var game = NewGame();
        var player = game.Get<PlayerInfoController>();
        var configs = game.Get<ConfigsManager>();
        var window = Find<LevelUpWindowHandler>(game);
        var sources = new List<(int, string)>();
        // Records payments with their source, so that a second payment would show up as an extra
        // entry.
        player.OnHardCurrencyRecieved += (amount, source) => sources.Add((amount, source));
        var closed = 0;
        window.OnWindowClosed += () => closed++;
        var entry = configs.GetPlayerLevelsInfoForLevel(9);
        Assert.True(entry.HardCurrencyReward > 0, "the shipped table gives hard currency at level 9");

        player.PlayerLevel = 8;
        // Cloned because Add changes a BigInt in place; without a copy, the amount noted here
        // could move along with the player's money.
        var money = player.GetCurrentMoney().Clone();
        var hard = player.HardCurrency;
        // Exactly the experience level 8 needs, so the player reaches level 9 and the window opens
        // by itself.
        player.AddExperience(configs.GetPlayerExpRequiredForLevelUp(8));

        Assert.True(window.GameObject.ActiveSelf);
        Assert.Equal(9, window.CurrentLevel);
        Assert.Equal("9", window.LevelText.Value);
        var expected = money.Clone();
        expected.Add(new BigInt(entry.MoneyReward));
        Assert.Equal(expected, player.GetCurrentMoney());
        Assert.Equal(hard + entry.HardCurrencyReward, player.HardCurrency);
        // One entry only: the amount came in a single payment, marked as coming from the level-up.
        Assert.Equal([(entry.HardCurrencyReward, "level_up")], sources);
        Assert.Equal("+" + new BigInt(entry.MoneyReward), window.RewardText.Value);
        Assert.Equal("+" + entry.HardCurrencyReward, window.RewardHardCurrencyText.Value);

        window.CloseWindow();
        window.CloseWindow();
        // Reopening shows the same level again but must not pay a second time.
        window.OpenWindow();
        window.CloseWindow();

        Assert.False(window.GameObject.ActiveSelf);
        // Three closings were asked for, but the second hit a closed window, so the event was
        // raised twice.
        Assert.Equal(2, closed);
        Assert.Equal(expected, player.GetCurrentMoney());
        Assert.Equal(hard + entry.HardCurrencyReward, player.HardCurrency);
    }

    [Fact]
    public void Level_up_money_is_paid_as_configured_while_an_income_boost_runs_and_a_level_without_money_hides_its_badge()
    {
        using var game = NewGame();
        var player = game.Get<PlayerInfoController>();
        var configs = game.Get<ConfigsManager>();
        var window = Find<LevelUpWindowHandler>(game);
        player.AddIncomeBoostTime(60);
        // Makes sure the boost is really running: if it applied to the reward, level 9 would pay 5
        // × 33,000 = 165,000.
        Assert.Equal(5f, player.GetFullIncomeMultiplier());

        // The shipped table pays 33,000 at level 9, boost or not.
        player.PlayerLevel = 8;
        var expected = player.GetCurrentMoney().Clone();
        expected.Add(new BigInt(33000));
        player.AddExperience(configs.GetPlayerExpRequiredForLevelUp(8));
        Assert.Equal(expected, player.GetCurrentMoney());
        Assert.True(window.RewardMoney.ActiveSelf);
        window.CloseWindow();

        // Level 1 pays no money: no money badge.
        player.PlayerLevel = 1;
        window.OpenWindow();
        Assert.False(window.RewardMoney.ActiveSelf);
        // Still the level 9 total, since opening the window at another level pays nothing.
        Assert.Equal(expected, player.GetCurrentMoney());
    }

    [Theory]
    [InlineData(9, true, true)]
    [InlineData(10, true, false)]
    [InlineData(11, false, false)]
    public void The_platform_and_slot_badges_follow_the_level(int level, bool platform, bool slot)
    {
        using var game = NewGame();
        var player = game.Get<PlayerInfoController>();
        var window = Find<LevelUpWindowHandler>(game);

        player.PlayerLevel = level;
        // The badges are worked out from the level at opening, so no experience has to be earned.
        window.OpenWindow();

        Assert.Equal(platform, window.RewardPlatform.ActiveSelf);
        Assert.Equal(slot, window.RewardFlyingSlot.ActiveSelf);
    }

    [Fact]
    public void The_bar_shows_the_bracket_of_the_level_and_fills_towards_its_end()
    {
        using var game = NewGame();
        var player = game.Get<PlayerInfoController>();
        var window = Find<LevelUpWindowHandler>(game);
        var rewards = game.Get<ConfigsManager>().GetLevelsWithRewards();

        // Reward levels 3, 6, 9, 12, … : level 14 lies between the fourth and seventh.
        player.PlayerLevel = 14;
        window.OpenWindow();
        // The bar fills over time, so it gets a second to settle before its value is read.
        game.Host.StepSeconds(1);

        Assert.True(window.ProgressBarPanel.GameObject.ActiveSelf);
        // The bracket is four neighbouring reward levels, here indexes 3 to 6, which are 12, 15,
        // 18 and 21 when the steps of three go on.
        Assert.Equal(
            [rewards[3].Level.ToString(), rewards[4].Level.ToString(), rewards[5].Level.ToString(), rewards[6].Level.ToString()],
            window.ProgressTexts.Select(t => t.Parameters["LEVEL"]));
        var (l0, l3) = (rewards[3].Level, rewards[6].Level);
        // Level 14 in a bracket from 12 to 21 gives (14 - 12) / 9 = 0.222. The two inner icons use
        // the same scale, at 3 / 9 and 6 / 9.
        Assert.Equal((14f - l0) / (l3 - l0), window.LevelProgressSlider.Value, 3);
        Assert.Equal((rewards[4].Level - l0) / (float)(l3 - l0), window.ProgressIcon2.AnchorMin.X, 3);
        Assert.Equal((rewards[5].Level - l0) / (float)(l3 - l0), window.ProgressIcon3.AnchorMax.X, 3);

        // The reached milestones are ticked, the ones to come are not.
        Assert.Equal(
            [.. new[] { rewards[3].Level, rewards[4].Level, rewards[5].Level, rewards[6].Level }.Select(l => (l <= 14 ? "✓ Level " : "Level ") + l)],
            window.ProgressTexts.Select(t => t.Target?.Value ?? t.GameObject.GetComponent<Korrins.Runtime.UI.Text>()!.Value));
    }

    /// <summary>
    /// A bracket covers four rewards, and the next starts on the last reward of the one before:
    /// indexes 0 to 3 are levels 5 to 20, and 3 to 6 are 20 to 35. The shared level 20 belongs to
    /// the earlier bracket, so 21 is the first to give 3. Level 36 is past the last bracket and
    /// gives -1.
    /// </summary>
    [Theory]
    [InlineData(12, 0)]
    [InlineData(5, 0)]
    [InlineData(20, 0)]
    [InlineData(21, 3)]
    [InlineData(35, 3)]
    [InlineData(36, -1)]
    public void Brackets_of_four_reward_levels(int level, int start)
    {
        var rewards = new[] { 5, 10, 15, 20, 25, 30, 35 }.Select(l => new UserLevelsInfoEntryDto { Level = l, HardCurrencyReward = 5 }).ToList();

        Assert.Equal(start, LevelUpWindowHandler.FindBracketStart(rewards, level));
    }

    [Fact]
    public void Beyond_the_last_bracket_the_bar_is_hidden_with_a_warning()
    {
        using var game = NewGame();
        using var log = LogCapture.Begin();
        var player = game.Get<PlayerInfoController>();
        var window = Find<LevelUpWindowHandler>(game);

        // The highest level lies past the last full bracket, so there is nothing for the bar to
        // show.
        player.PlayerLevel = game.Get<ConfigsManager>().GetPlayerMaxLevel();
        window.OpenWindow();

        Assert.False(window.ProgressBarPanel.GameObject.ActiveSelf);
        Assert.True(log.Contains(LogLevel.Warning, "Can't figure out the experience bracket for rewards. _currentLevel: " + player.PlayerLevel));
    }

    [Theory]
    [InlineData(2)]
    [InlineData(7)]
    [InlineData(0)] // 0: the highest configured level
    public void A_new_highest_level_plays_the_merge_and_shows_the_creature(int level)
    {
        using var game = NewGame();
        var player = game.Get<PlayerInfoController>();
        var items = game.Get<ConfigsManager>().GetGameItemsDto().GameItems;
        level = level == 0 ? items.Count : level;
        var window = Find<NewMaxLevelGameItemReachedWindowHandler>(game);
        var tutorialClosed = 0;
        game.Get<TutorialManager>().OnNewGameItemMergedWindowClosed += () => tutorialClosed++;
        // One below the tested level, so that the update is a real rise and opens the window.
        player.MaxGameItemLevelReached = level - 1;

        player.UpdateMaxGameItemLevelReached(level);

        Assert.True(window.GameObject.ActiveSelf);
        Assert.Equal(level, window.GameItemLevelOpened);
        Assert.True(window.RootGameItem1.ActiveSelf && window.RootGameItem2.ActiveSelf);
        Assert.False(window.RootGameItemResult.ActiveSelf || window.StatsPanelRoot.ActiveSelf || window.CloseButton1.ActiveSelf);
        // Two creatures of the level below merge into the new one.
        Assert.NotNull(window.GameItem1View.Data);
        // Both merging creatures share one data object, while the result has another.
        Assert.Same(window.GameItem1View.Data, window.GameItem2View.Data);
        Assert.NotSame(window.GameItem1View.Data, window.GameItemResultView.Data);
        Assert.True(window.GameItem1View.IsPlaying && window.GameItemResultView.IsPlaying);

        // The two creatures slide together for 0.72 s; the new one pops in with the flashes over 0.6 s, then the
        // statistics over 0.6 s, and then the buttons pop in over 0.6 s: shown at 1.92 s, settled by 2.52 s.
        game.Host.StepSeconds(0.70);
        // The steps add up to 0.70, 0.75, 1.30, 1.35, 1.90 and 1.95 s, one check just before and
        // one just after the switches at 0.72, 1.32 and 1.92 s. Changing a duration in the window
        // means moving these steps too.
        Assert.True(window.RootGameItem1.ActiveSelf && !window.RootGameItemResult.ActiveSelf);
        game.Host.StepSeconds(0.05);
        Assert.True(!window.RootGameItem1.ActiveSelf && window.RootGameItemResult.ActiveSelf);
        game.Host.StepSeconds(0.55);
        Assert.False(window.StatsPanelRoot.ActiveSelf);
        game.Host.StepSeconds(0.05);
        Assert.True(window.StatsPanelRoot.ActiveSelf);
        game.Host.StepSeconds(0.55);
        Assert.False(window.CloseButton1.ActiveSelf);
        game.Host.StepSeconds(0.05);
        Assert.True(window.CloseButton1.ActiveSelf);
        game.Host.StepSeconds(0.6);

        Assert.False(window.RootGameItem1.ActiveSelf || window.RootGameItem2.ActiveSelf);
        Assert.True(window.RootGameItemResult.ActiveSelf && window.StatsPanelRoot.ActiveSelf);
        Assert.True(window.CloseButton1.ActiveSelf && window.CloseButton2.ActiveSelf);
        Assert.True(window.ShareButton.ActiveSelf, "the game has a social network, so the share button shows");
        // The highest creature has no successor, so its window must hide the preview of the next
        // one.
        Assert.Equal(level < items.Count, window.RootGameItemNext.ActiveSelf);
        // Levels count from 1 and the list from 0, so level 2 is found at index 1.
        Assert.Equal(items[level - 1].Name, window.NameText.Value);
        Assert.Equal((float)level / items.Count, window.EarningsSlider.Value, 3);
        Assert.False(window.GameItemNextView.IsPlaying);

        window.CloseWindow();
        window.CloseWindow();
        Assert.False(window.GameObject.ActiveSelf);
        // Of the two closings only the first reaches the tutorial; a repeated one must not be
        // reported again.
        Assert.Equal(1, tutorialClosed);
    }

    [Fact]
    public void The_same_highest_level_again_opens_nothing()
    {
        using var game = NewGame();
        var player = game.Get<PlayerInfoController>();
        var window = Find<NewMaxLevelGameItemReachedWindowHandler>(game);
        player.MaxGameItemLevelReached = 7;

        // Equal to the stored level and so no new record: the window must stay closed.
        player.UpdateMaxGameItemLevelReached(7);

        Assert.False(window.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Includes inactive objects because the windows start hidden, and throws with the type's name,
    /// which says more than a later null reference.
    /// </summary>
    internal static T Find<T>(GameFixture game)
        where T : class => game.Host.Scene.FindComponent<T>(includeInactive: true) ?? throw new InvalidOperationException(typeof(T).Name + " is not built");

    /// <summary>
    /// Writes the save before loading, so the player starts with the given highest creature level
    /// and 900,000,000 money. The caller disposes the game.
    /// </summary>
    internal static GameFixture NewGame(HouseAdAvailability ads = HouseAdAvailability.Always, int maxLevel = 1)
    {
        var game = new GameFixture(folder =>
        {
            var save = new GameSaveDto { SaveDataVersion = SaveManager.SaveDataVersion, SaveTime = new DateTimeOffset(2026, 12, 23, 10, 0, 0, TimeSpan.Zero) };
            save.PlayerInfoSaveEntryDto.Money = "900000000";
            save.PlayerInfoSaveEntryDto.MaxGameItemLevelReached = maxLevel;
            Directory.CreateDirectory(Path.Combine(folder, SaveManager.SaveFileLocalFolderName));
            File.WriteAllText(Path.Combine(folder, SaveManager.SaveFileLocalFolderName, SaveManager.SaveFileName), JsonSerializerQuorv.SerializeNoFormatting(save));
        }, ads);
        game.StepUntilLoaded();
        return game;
    }
}
