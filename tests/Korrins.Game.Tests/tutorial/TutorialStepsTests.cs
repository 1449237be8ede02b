/*
 * Checks how the tutorial behaves when a game is loaded part-way through it, and what it reports
 * to the analytics. Most tests call Resumed, which writes a save with a chosen number of finished
 * steps, loads a game from it and returns it running; they then look at the current step handler,
 * the dark panel with its hole and the talking person. The save has to be on disk, and the
 * analytics attached, before the game loads, because steps can start, end or log during loading.
 * The full journey and the unreadable save build their own GameFixture instead.
 */
using System.Numerics;
using Korrins.Game.Board;
using Korrins.Game.Config;
using Korrins.Game.Economy;
using Korrins.Game.Save;
using Korrins.Game.Services;
using Korrins.Game.Shop;
using Korrins.Game.Tests.Core;
using Korrins.Game.Tutorial;
using Korrins.Game.Tutorialsteps;
using Korrins.Game.Ui;
using Korrins.Runtime.Logging;
using Korrins.Runtime.UI;

namespace Korrins.Game.Tests.Tutorial;

/// <summary>Records what the tutorial tells the analytics.</summary>
internal sealed class RecordingTutorialAnalytics : ITutorialAnalytics
{
    /// <summary>
    /// Kept in the order of the calls and with duplicates, so a step reported twice or out of turn
    /// breaks a sequence comparison.
    /// </summary>
    public List<TutorialSteps> Steps { get; } = [];

    /// <summary>
    /// A count and not a flag, so that a second report of the end shows up.
    /// </summary>
    public int FullCompletions { get; private set; }

    public void SendTutorialStepCopleted(TutorialSteps tutorialStep) => Steps.Add(tutorialStep);

    public void SendTutorialFullCompletion() => FullCompletions++;
}

/// <summary>
/// The number of finished steps given to Resumed means positions 1 to that number, so the step
/// under test is normally the next position: 8 finished resumes at position 9.
/// </summary>
public class TutorialStepsTests
{
    /// <summary>
    /// Serves as the save time and as the base of the next daily reward, so both stay fixed
    /// relative to each other.
    /// </summary>
    private static readonly DateTimeOffset Start = new(2026, 12, 23, 10, 0, 0, TimeSpan.Zero);

    /// <summary>A game whose save has finished the first <paramref name="finishedPositions"/> steps, with creatures parked.</summary>
    internal static GameFixture Resumed(int finishedPositions, int[]? parkedLevels = null, bool flying = false, int version = SaveManager.SaveDataVersion,
        int hardCurrency = 0, int playerLevel = 1, Action<GameSaveDto>? edit = null, ITutorialAnalytics? analytics = null)
    {
        // The callback receives the game's data folder and puts the save there, where loading will
        // find it.
        var game = new GameFixture(folder =>
        {
            var save = new GameSaveDto { SaveDataVersion = version, SaveTime = Start };
            save.PlayerInfoSaveEntryDto.Money = "1000";
            save.PlayerInfoSaveEntryDto.Level = playerLevel;
            save.PlayerInfoSaveEntryDto.HardCurrency = hardCurrency;
            // The highest parked level, but at least 1: null and an empty array both give 1, and
            // [1, 1, 2, 2] gives 2. The ranking test relies on this, since [6] leaves the player
            // one level short of 7.
            save.PlayerInfoSaveEntryDto.MaxGameItemLevelReached = Math.Max(1, parkedLevels?.DefaultIfEmpty(1).Max() ?? 1);
            // A day after the save time, so the daily reward is not yet due when the save is made.
            save.PlayerInfoSaveEntryDto.NextDailyRewardAvailableTime = Start.AddDays(1);
            // The list is in order of position, not of enum value. Taking 23 therefore leaves
            // RankingAppear1 as the next step, although its value is 33; taking 0 gives an
            // untouched tutorial and 34 a finished one.
            save.TutorialV2StepsList = [.. new TutorialManager().GetCompletelyFinishedTutorialList().Take(finishedPositions)];
            foreach (var level in parkedLevels ?? [])
            {
                // One platform entry per level, in the order given; the flying flag applies to all
                // of them alike.
                save.PlatformInfoDtos.Add(new ParkingPlatformSaveEntryDto { ParkedItem = new GameItemSaveEntryDto { Level = level, IsFlying = flying } });
            }

            // Runs after the defaults and before the file is written, so a test can override
            // anything set above.
            edit?.Invoke(save);
            var saves = Path.Combine(folder, SaveManager.SaveFileLocalFolderName);
            Directory.CreateDirectory(saves);
            File.WriteAllText(Path.Combine(saves, SaveManager.SaveFileName), JsonSerializerQuorv.SerializeNoFormatting(save));
        });
        // Attached before loading, so that reports made while the save is being resumed are caught
        // as well. Without an argument this sets null.
        game.Get<TutorialManager>().AnalyticsManager = analytics;
        game.StepUntilLoaded();
        // Lets work left for the end of a frame happen, such as the upgrade step finding its panel
        // and setting the focus.
        game.Host.Step(2);
        // The caller owns the running game and has to dispose it, which the tests do with a using
        // declaration.
        return game;
    }

    [Fact]
    public void The_journey_reports_every_step_to_the_analytics_and_the_end_once()
    {
        using var game = new GameFixture();
        var analytics = new RecordingTutorialAnalytics();
        game.Get<TutorialManager>().AnalyticsManager = analytics;
        game.StepUntilLoaded();
        // Plays from a new game with taps and drags. The limit is 3600 seconds of game time, not
        // real time; when it runs out, the player's assertion names the step it is stuck at.
        new TutorialPlayer(game).PlayUntil(() => game.Get<TutorialManager>().AllTutorialsFinished, 3600);

        // Position order is also the order of play, so the reports must match this list one for
        // one.
        Assert.Equal(new TutorialManager().GetCompletelyFinishedTutorialList().Select(r => r.TutorialStep), analytics.Steps);
        Assert.Equal(1, analytics.FullCompletions);
    }

    [Fact]
    public void A_save_finished_up_to_8_resumes_at_the_new_korrin_window_which_is_not_open_so_the_next_speech_shows()
    {
        using var game = Resumed(8, [2]);
        var tutorial = game.Get<TutorialManager>();

        Assert.True(tutorial.IsStepFinished(TutorialSteps.CloseNewGameItemMergedWindow1), "the window of position 9 is not open: the step ends at once");
        Assert.True(tutorial.TalkingPersonHandler.IsShown);
        Assert.Equal("Tutorial_TalkingPerson4", tutorial.TalkingPersonHandler.MainTextLocalize.Term);
        // Eight from the save plus the one that ended during loading; the speech at position 10 is
        // still showing and does not count yet.
        Assert.Equal(9, tutorial.TutorialStepsFinishedList.Count);
    }

    [Fact]
    public void A_save_finished_up_to_23_resumes_at_the_ranking_step_which_waits_for_a_level_7_korrin()
    {
        using var game = Resumed(23, [6]);
        var tutorial = game.Get<TutorialManager>();
        // Position 24 is the ranking step. It is active while it waits, so IsActive alone does not
        // mean that a focus is on the screen.
        var ranking = Assert.IsType<TutorialRankingAppear1StepHandler>(tutorial.CurrentStepHandler);
        Assert.True(ranking.IsActive);
        Assert.False(tutorial.DarkPanel.GameObject.ActiveSelf, "nothing is shown before a level 7 korrin");
        Assert.False(tutorial.TalkingPersonHandler.IsShown);

        // A merge to level 7 and the new-korrin window closing bring the step on.
        game.Get<PlayerInfoController>().UpdateMaxGameItemLevelReached(7);
        // The test makes both calls itself, without merging korrins or opening the window. The
        // level has to be raised first, because the closing is what makes the step look at it.
        tutorial.NewGameItemMergedWindowClosed();
        Assert.True(tutorial.DarkPanel.GameObject.ActiveSelf);
        var button = game.Installer.Hud.TournamentButton.GameObject.GetComponent<RectTransform>()!.ScreenRect;
        Assert.True(tutorial.DarkPanel.HoleScreenRect.Contains(button.Center), "the hole frames the tournament button");
    }

    [Fact]
    public void A_save_finished_up_to_34_starts_nothing_and_says_so()
    {
        // Capturing starts before the game is built, since the message is logged while it loads.
        using var log = LogCapture.Begin();
        var analytics = new RecordingTutorialAnalytics();
        using var game = Resumed(34, analytics: analytics);
        var tutorial = game.Get<TutorialManager>();

        Assert.True(tutorial.AllTutorialsFinished);
        Assert.Contains(log.Entries, e => e.Message == "All tutorial steps are finished. latestFinishedStep: 34");
        Assert.False(tutorial.TalkingPersonHandler.IsShown);
        Assert.False(tutorial.DarkPanel.GameObject.ActiveSelf);
        // The end is reported when it is reached in play, as the journey test shows, and not again
        // when a finished save is loaded.
        Assert.Equal(0, analytics.FullCompletions);
    }

    [Theory]
    [InlineData(6)]
    [InlineData(8)]
    public void An_old_save_keeps_its_tutorial_finished(int version)
    {
        // The save lists no finished steps at all, so the finished state has to come from its
        // version.
        using var game = Resumed(0, [3], version: version);
        var tutorial = game.Get<TutorialManager>();

        Assert.True(tutorial.AllTutorialsFinished, "a player from before the tutorial is not taken through it");
        // The list is filled with all 34 steps, not merely marked as finished.
        Assert.Equal(34, tutorial.TutorialStepsFinishedList.Count);
        Assert.False(tutorial.TalkingPersonHandler.IsShown);
    }

    /// <summary>
    /// Each finished count is one less than the position of the step, so that step starts during
    /// loading. Where completes is false, the board lacks korrins and the step stays current; where
    /// it is true, the step is marked done so the tutorial can go on. Messages are compared whole
    /// and must match the logged text exactly.
    /// </summary>
    public static TheoryData<int, TutorialSteps, int[], bool, string, bool> FailurePaths => new()
    {
        // finished, step, parked, flying, message, completes
        { 7, TutorialSteps.GameItemMerge1, [1], false, "Error during tutrial step GameItemMerge1. There are not enough GameItems to merge. Should be at least 2.", false },
        { 10, TutorialSteps.GameItemStartFly1, [], false, "Error during tutrial step GameItemStartFly1. There are not enough GameItems to start flying. Should be at least 1.", false },
        // The first purchase's box after a restart: its creature is on the board, which is no fault.
        { 3, TutorialSteps.LootBoxTap1, [1], false, "Tutorial step LootBoxTap1: the loot box came back as its creature after a restart; the step is done.", true },
        { 11, TutorialSteps.FreeLootBoxDropAndTap1, [1, 1, 1, 1, 1, 1], false, "Error during tutrial step FreeLootBoxDropAndTap1. There are no LootBoxes to open. Should be at least 1.", true },
        { 13, TutorialSteps.GameItemStopFly1, [2], false, "Error during tutrial step GameItemStopFly1. There are no flying GameItems. Should be at least 1.", true },
    };

    [Theory]
    [MemberData(nameof(FailurePaths))]
    public void A_board_step_without_what_it_needs_logs_and_waits_or_moves_on(int finished, TutorialSteps step, int[] parked, bool flying, string message,
        bool completes)
    {
        using var log = LogCapture.Begin();
        using var game = Resumed(finished, parked, flying);
        var tutorial = game.Get<TutorialManager>();

        // The expected level follows from the text: messages starting with "Error" are errors,
        // while the LootBoxTap1 message describes a normal restart and is logged as information.
        var level = message.StartsWith("Error", StringComparison.Ordinal) ? LogLevel.Error : LogLevel.Information;
        Assert.Contains(log.Entries, e => e.Level == level && e.Message == message);
        Assert.Equal(completes, tutorial.IsStepFinished(step));
        if (!completes)
        {
            Assert.Equal(step, tutorial.CurrentStepHandler!.TutorialStep);
            Assert.False(tutorial.DarkPanel.GameObject.ActiveSelf, "a step that cannot start shows no focus");
        }

        if (step == TutorialSteps.FreeLootBoxDropAndTap1)
        {
            // The step may only end with no closed box left on the board. An empty platform does
            // not match the pattern and is ignored.
            Assert.DoesNotContain(game.Host.Scene.FindComponent<GridController>()!.ParkingPlatforms, p => p.ParkedItem is { IsLootBoxOpened: false });
        }
    }

    [Fact]
    public void The_upgrade_step_points_at_the_upgrade_that_costs_one_token()
    {
        // Position 32 is the upgrade step. The save holds one token, exactly the price of the
        // upgrade it should point at.
        using var game = Resumed(31, [10], edit: save => save.PlayerInfoSaveEntryDto.Tier2Currency = "1");
        var tutorial = game.Get<TutorialManager>();
        var handler = Assert.IsType<TutorialShopWindowBuyUpgradeStepHandler>(tutorial.CurrentStepHandler);
        Assert.True(handler.IsActive, "the panel was found and the focus set at the end of the frame");
        // Checks the price through the panel around the button, so the test does not depend on
        // where the upgrade stands in the shop.
        Assert.Equal("1", FindPanel(handler.TargetButton!)!.Price.Value);
        var button = handler.TargetButton!.GameObject.GetComponent<RectTransform>()!.ScreenRect.Center;
        Assert.True(tutorial.DarkPanel.HoleScreenRect.Contains(button));

        // A tap at a screen point, not a direct call, so the button has to be reachable through
        // the hole.
        game.Host.Tap(button);
        Assert.True(tutorial.IsStepFinished(TutorialSteps.ShopWindowBuyUpgrade));
        Assert.Equal(TutorialSteps.ShopWindowClose, tutorial.CurrentStepHandler!.TutorialStep);
    }

    [Fact]
    public void Without_an_upgrade_priced_one_the_step_waits_for_the_shop_then_skips()
    {
        using var log = LogCapture.Begin();
        using var game = Resumed(30, [10]);
        var tutorial = game.Get<TutorialManager>();
        // Looked up in the scene, inactive objects included, because the game resumes one step
        // earlier, at the tab, and this handler is not the current one yet.
        var handler = game.Host.Scene.FindComponent<TutorialShopWindowBuyUpgradeStepHandler>(includeInactive: true)!;

        // A balance in which no upgrade costs one token: the shop's panels are rebuilt with it.
        game.Get<ConfigsManager>().GetBalanceConfigDto().IncomeUpgradeMultipliersByLevel[1].Price = "2";
        // This rebuild comes before the upgrade step starts, so it only changes the prices; the
        // one further down is what the waiting step reacts to.
        game.Installer.Shop.ShopWindowHandler.GenerateUpgradeItemPanels();
        Assert.DoesNotContain(handler.ParentOfShopPanels.Children, c => c.GetComponent<UpgradeItemShopPanelHandler>() is { Price.Value: "1" });
        var tab = game.Installer.Shop.ShopWindowHandler.OthersToggle;
        // Choosing the tab ends position 31 and starts the upgrade step, which finds no panel
        // priced "1".
        game.Host.Tap(tab.GameObject.GetComponent<RectTransform>()!.ScreenRect.Center);
        Assert.True(tutorial.IsStepFinished(TutorialSteps.OpenShopWindowOthersTab));

        Assert.True(handler.IsActive, "the first start only waits for the shop");
        Assert.False(tutorial.IsStepFinished(TutorialSteps.ShopWindowBuyUpgrade));
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.StartsWith("ShopWindowHandler: ", StringComparison.Ordinal));

        // The second rebuild makes the waiting step search again. It still finds nothing, so it
        // logs the error and completes itself instead of blocking the tutorial.
        game.Installer.Shop.ShopWindowHandler.GenerateUpgradeItemPanels();
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message == "Could not find a buy upgrade button in tutorial. Skipping.");
        Assert.True(tutorial.IsStepFinished(TutorialSteps.ShopWindowBuyUpgrade));
        Assert.Equal(TutorialSteps.ShopWindowClose, tutorial.CurrentStepHandler!.TutorialStep);
    }

    /// <summary>
    /// Climbs from the button's parent towards the root and returns the nearest panel. The button's
    /// own object is not checked, and null means that no ancestor carries a panel.
    /// </summary>
    private static UpgradeItemShopPanelHandler? FindPanel(Button button)
    {
        for (var o = button.GameObject.Parent; o != null; o = o.Parent)
        {
            if (o.GetComponent<UpgradeItemShopPanelHandler>() is { } panel)
            {
                return panel;
            }
        }

        return null;
    }
}

/// <summary>
/// Covers steps that wait for crystals, a level or a closing window, what a step pays when it ends,
/// and how focus and speeches share the screen with other windows.
/// </summary>
public class TutorialWaitsAndRewardsTests
{
    [Fact]
    public void The_speed_boost_buy_waits_for_three_crystals_and_level_three()
    {
        // Position 20 is the purchase. Level 3 is already met, so the missing crystal is the only
        // thing holding the step back.
        using var game = TutorialStepsTests.Resumed(19, [3], hardCurrency: 2, playerLevel: 3);
        var tutorial = game.Get<TutorialManager>();
        var handler = Assert.IsType<TutorialSpeedBoostBuyStepHandler>(tutorial.CurrentStepHandler);
        Assert.True(handler.IsActive);
        Assert.False(tutorial.DarkPanel.GameObject.ActiveSelf, "two crystals are not enough");

        game.Get<PlayerInfoController>().AddHardCurrency(1, "test");
        var window = game.Host.Scene.FindComponent<SpeedBoostWindowHandler>(includeInactive: true)!;
        Assert.True(window.GameObject.ActiveSelf, "the third crystal opens the window");
        // Gives the window time to finish popping up, so the button and the hole are compared
        // where they come to rest.
        game.Host.Step(40);
        var buy = window.HardCurrencyButton.GameObject.GetComponent<RectTransform>()!.ScreenRect.Center;
        Assert.True(tutorial.DarkPanel.HoleScreenRect.Contains(buy), "the hole follows the popping window to its crystal button");
    }

    [Fact]
    public void The_speed_boost_close_step_with_the_window_gone_ends_at_once_and_still_pays_three_crystals()
    {
        using var game = TutorialStepsTests.Resumed(20, [3], hardCurrency: 4, playerLevel: 3);
        var tutorial = game.Get<TutorialManager>();

        Assert.True(tutorial.IsStepFinished(TutorialSteps.SpeedBoostClose1));
        // The save's four crystals plus the three the step pays, although its window was never
        // open in this game.
        Assert.Equal(7, game.Get<PlayerInfoController>().HardCurrency);
    }

    [Fact]
    public void A_speech_whose_requirements_fail_shows_nothing_until_a_level_up_window_closes()
    {
        using var game = TutorialStepsTests.Resumed(17, [3], hardCurrency: 0, playerLevel: 2);
        var tutorial = game.Get<TutorialManager>();
        Assert.Equal(TutorialSteps.TalkingPerson6, tutorial.CurrentStepHandler!.TutorialStep);
        Assert.False(tutorial.TalkingPersonHandler.IsShown, "level 3 and three crystals first");

        var player = game.Get<PlayerInfoController>();
        player.PlayerLevel = 3;
        // Both requirements are now met, three crystals on top of none and level 3, yet nothing
        // has told the speech to check them.
        player.AddHardCurrency(3, "test");
        Assert.False(tutorial.TalkingPersonHandler.IsShown, "the speech is checked again only when a window closes");
        var levelUp = game.Host.Scene.FindComponent<LevelUpWindowHandler>(includeInactive: true)!;
        levelUp.OpenWindow();
        // Closing the window is the trigger; the level-up window is opened just so that it can be
        // closed.
        levelUp.CloseWindow();
        Assert.True(tutorial.TalkingPersonHandler.IsShown);
        Assert.Equal("Tutorial_TalkingPerson6", tutorial.TalkingPersonHandler.MainTextLocalize.Term);
    }

    /// <summary>
    /// A focus step inside a window: Escape closing the window would leave a dark screen whose hole shows nothing
    /// (the HUD button that opens the window again is under the dark), so it closes nothing while the focus is up.
    /// A window that opens over the step (the focus steps aside) still closes with Escape.
    /// </summary>
    [Theory]
    [InlineData(19, TutorialSteps.SpeedBoostBuy1)]
    [InlineData(22, TutorialSteps.UfoWindowFreeButtonTap1)]
    [InlineData(30, TutorialSteps.OpenShopWindowOthersTab)]
    public void Escape_leaves_the_window_a_focus_step_points_into_open(int finished, TutorialSteps step)
    {
        // Five crystals and level 3 satisfy the speed boost purchase, the one step of the three
        // shown here to wait for them.
        using var game = TutorialStepsTests.Resumed(finished, [10], hardCurrency: 5, playerLevel: 3);
        var tutorial = game.Get<TutorialManager>();
        game.Host.Step(40);
        Assert.Equal(step, tutorial.CurrentStepHandler!.TutorialStep);
        var hud = game.Installer.Hud.MainUiCanvasHandler;
        // Single also returns the window, which is kept so that the later checks can tell it is
        // the same instance and not merely that some window is open.
        var window = Assert.Single(hud.GetAllActivePopupWindows());
        Assert.True(tutorial.DarkPanel.GameObject.ActiveInHierarchy);

        game.Host.PressKey(Korrins.Runtime.Input.Key.Escape);
        Assert.Same(window, Assert.Single(hud.GetAllActivePopupWindows()));
        Assert.True(tutorial.DarkPanel.GameObject.ActiveInHierarchy);
        Assert.False(tutorial.IsStepFinished(step));

        var levelUp = game.Host.Scene.FindComponent<LevelUpWindowHandler>(includeInactive: true)!;
        levelUp.OpenWindow();
        // One step of the host lets the focus step aside for the new window before Escape is
        // pressed.
        game.Host.Step();
        game.Host.PressKey(Korrins.Runtime.Input.Key.Escape);
        Assert.False(levelUp.GameObject.ActiveSelf, "a window over the stepped-aside focus closes as usual");
        // The key closes just the upper window; the one the step points into stays open beneath
        // it.
        Assert.Same(window, Assert.Single(hud.GetAllActivePopupWindows()));
    }

    [Fact]
    public void A_merge_of_any_two_korrins_ends_the_merge_step()
    {
        // Two pairs are parked, so that a merge other than the hinted one is possible.
        using var game = TutorialStepsTests.Resumed(7, [1, 1, 2, 2]);
        var tutorial = game.Get<TutorialManager>();
        var handler = Assert.IsType<TutorialGameItemMergeStepHandler>(tutorial.CurrentStepHandler);
        Assert.True(handler.IsActive);

        // The hint swipes from the second to the first; the level-2 pair merges instead.
        var grid = game.Host.Scene.FindComponent<GridController>()!;
        // On an empty platform the level is null, which does not equal 2, so such platforms drop
        // out before the item is read.
        var twos = grid.ParkingPlatforms.Where(p => p.ParkedItem?.Level == 2).Select(p => p.ParkedItem!).ToArray();
        twos[0].MergeWith(twos[1]);
        // The merge needs some frames to run before the step can be expected to have ended.
        game.Host.Step(30);
        Assert.True(tutorial.IsStepFinished(TutorialSteps.GameItemMerge1));
    }

    [Fact]
    public void A_save_kept_aside_at_a_new_start_is_told_before_the_first_speech_covers_it()
    {
        using var game = new GameFixture(data =>
        {
            var folder = Path.Combine(data, SaveManager.SaveFileLocalFolderName);
            Directory.CreateDirectory(folder);
            // Not valid JSON, so the file cannot be read as a save and the game begins anew with a
            // message about it.
            File.WriteAllText(Path.Combine(folder, SaveManager.SaveFileName), "{ this is not a save");
        });
        game.StepUntilLoaded();
        var tutorial = game.Get<TutorialManager>();
        var info = game.Installer.Hud.InfoMessageWindow;
        // Enough steps for the speech to have appeared if it did not wait, which gives the check
        // that it is hidden its meaning.
        game.Host.Step(30);

        Assert.True(info.GameObject.ActiveSelf);
        Assert.False(tutorial.TalkingPersonHandler.IsShown, "the speech waits for the message");

        game.Host.Tap(info.OkButton.GameObject.GetComponent<RectTransform>()!.ScreenRect.Center);
        Assert.False(info.GameObject.ActiveSelf);
        Assert.True(tutorial.TalkingPersonHandler.IsShown);
        // The first speech, so the tutorial starts from position 1 once the message is dismissed.
        Assert.Equal("Tutorial_TalkingPerson1", tutorial.TalkingPersonHandler.MainTextLocalize.Term);
    }
}
