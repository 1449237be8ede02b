/*
 * Checks what the game reports to its analytics service, using a recording service that the tests
 * can read or make fail. Most tests load a game, forget the events of its start, cause one thing
 * and compare the recorded events by name, order or parameters. The others look at the set-up
 * calls, the opened stores and the flush that comes with a save.
 */
using Korrins.Game.Economy;
using Korrins.Game.Save;
using Korrins.Game.Services;
using Korrins.Game.Tests.Core;
using Korrins.Game.Tutorial;
using Korrins.Runtime.Logging;

namespace Korrins.Game.Tests.Services;

public sealed class AnalyticsTests
{
    /// <summary>
    /// Only the event list is cleared after loading. Set-up calls, opened stores and flushes keep
    /// what the start recorded, so a test that counts those must compare with an earlier value.
    /// </summary>
    private static GameFixture Game()
    {
        var game = new GameFixture();
        game.StepUntilLoaded();
        game.Analytics.Events.Clear();
        return game;
    }

    [Fact]
    public void The_service_is_set_up_with_the_developer_key_debug_off_and_the_application_id()
    {
        // No frame is stepped here, so the set-up must be complete once the game is constructed.
        // The list comparison also fixes its order, with the init call last.
        using var game = new GameFixture();

        Assert.Equal(["key Tr7kPzLmNq4WbXe9HsVdYc", "debug False", "app com.korrins.idlemerge", "init Tr7kPzLmNq4WbXe9HsVdYc AnalyticsManager"], game.Analytics.Setup);
    }

    /// <summary>
    /// An empty array means the moment must send nothing. Many sending rows have a silent
    /// neighbour: reaching level 3 sends an event but level 4 does not, and GameItemStartFly2
    /// counts as step 1 while GameItemStartFly1 sends none.
    /// </summary>
    public static TheoryData<string, string[]> Moments => new()
    {
        { "level 2 to 3", ["level_3"] },
        { "level 3 to 4", [] },
        { "hard currency without a label", [] },
        { "hard currency from a quest", ["hard_recieved_quest_reward"] },
        { "hard currency spent on a speed boost", ["hard_spend_speed_boost"] },
        { "hard currency spent without a label", [] },
        { "new highest creature level 5", ["max_item_level_achieved_5"] },
        { "the same highest level again", [] },
        { "tutorial GameItemStartFly1", [] },
        { "tutorial GameItemStartFly2", ["tutorial_step_complete_1"] },
        { "tutorial SpeedBoostClose1", ["tutorial_step_complete_2"] },
        { "tutorial UfoWindowFreeButtonTap1", ["tutorial_step_complete_3"] },
        { "tutorial ShopWindowClose", ["tutorial_step_complete_4"] },
        { "tutorial completed", [] },
        { "session start", [] },
    };

    [Theory]
    [MemberData(nameof(Moments))]
    public void Each_moment_sends_its_event_or_none(string moment, string[] expected)
    {
        using var game = Game();
        var player = game.Get<PlayerInfoController>();
        var analytics = game.Installer.Ads.AnalyticsManager;
        // The spending cases need a balance to pay 5 from. The empty label keeps this grant from
        // sending an event that would spoil the comparison below.
        player.AddHardCurrency(50, "");
        switch (moment)
        {
            case "level 2 to 3":
            case "level 3 to 4":
                // The level is set directly, then one large grant of experience raises it by
                // exactly one, from 2 to 3 or from 3 to 4, as the assertion confirms.
                player.PlayerLevel = moment == "level 2 to 3" ? 2 : 3;
                player.AddExperience(1_000_000);
                Assert.Equal(moment == "level 2 to 3" ? 3 : 4, player.PlayerLevel);
                // Hard currency events that arrive along with the new level are dropped, so the
                // row is judged by its level event alone.
                game.Analytics.Events.RemoveAll(e => e.Name.StartsWith("hard_", StringComparison.Ordinal));
                break;
            case "hard currency without a label":
                player.AddHardCurrency(5, "");
                break;
            case "hard currency from a quest":
                player.AddHardCurrency(5, "quest_reward");
                break;
            case "hard currency spent on a speed boost":
                Assert.True(player.TryRemoveHardCurrency(5, "speed_boost"));
                break;
            case "hard currency spent without a label":
                Assert.True(player.TryRemoveHardCurrency(5, ""));
                break;
            case "new highest creature level 5":
                player.UpdateMaxGameItemLevelReached(5);
                break;
            case "the same highest level again":
                player.UpdateMaxGameItemLevelReached(player.MaxGameItemLevelReached);
                break;
            case "tutorial completed":
                analytics.SendTutorialFullCompletion();
                break;
            case "session start":
                analytics.SendSessionStartAnalytics();
                break;
            default:
                // The text after the prefix is the enum name, so "tutorial ShopWindowClose" is
                // parsed as ShopWindowClose. A new row without its own case also lands here and
                // fails unless it names a step.
                analytics.SendTutorialStepCopleted(Enum.Parse<TutorialSteps>(moment["tutorial ".Length..]));
                break;
        }

        Assert.Equal(expected, game.Analytics.Names);
        Assert.All(game.Analytics.Events, e => Assert.True(e.Parameters == null || e.Parameters.Count == 0, e.Name + " has no parameters"));
    }

    [Fact]
    public void The_tutorial_reports_its_steps_to_the_analytics()
    {
        using var game = Game();

        Assert.Same(game.Installer.Ads.AnalyticsManager, game.Get<TutorialManager>().AnalyticsManager);
    }

    [Fact]
    public void Each_closed_rewarded_advert_sends_ad_view_with_the_level_the_count_and_the_reward()
    {
        using var game = Game();
        var ads = game.Installer.Ads.AdsManager;
        game.Get<PlayerInfoController>().PlayerLevel = 4;
        ads.ShowAdWithRewardCallback(_ => { }, "lucky_spin");
        // The closed event is raised by hand, so no advert has to play out. The counter follows
        // the closes: 1 for the first and 2 for the second, while the level stays 4.
        ads.RewardedVideoAdClosedEvent();
        ads.ShowAdWithRewardCallback(_ => { }, "SpeedBoost");
        ads.RewardedVideoAdClosedEvent();

        var views = game.Analytics.Events.Where(e => e.Name == "ad_view").ToList();
        Assert.Equal(2, views.Count);
        Assert.Equal(new Dictionary<string, string> { ["af_level"] = "4", ["counter"] = "1", ["item_received"] = "lucky_spin", ["ad_type"] = "rewarded" },
            views[0].Parameters);
        Assert.Equal(new Dictionary<string, string> { ["af_level"] = "4", ["counter"] = "2", ["item_received"] = "SpeedBoost", ["ad_type"] = "rewarded" },
            views[1].Parameters);
    }

    [Fact]
    public void A_failing_service_is_logged_with_the_isolation_text_and_the_game_goes_on()
    {
        using var game = Game();
        var player = game.Get<PlayerInfoController>();
        var failure = new InvalidOperationException("service down");
        // Set only after loading, so the start runs undisturbed and the failure first meets the
        // currency grant below.
        game.Analytics.Failure = failure;
        var before = player.HardCurrency;
        using var log = LogCapture.Begin();

        player.AddHardCurrency(7, "quest_reward");
        game.Host.Step(10);

        // The expected text is put together after the failure has happened, because an exception's
        // text gains its stack trace when it is thrown.
        Assert.True(log.Contains(LogLevel.Error,
            "Exception has occured while trying to send analytics info. Isolated and continue processing without it. Exception: " + failure),
            string.Join("\n", log.Entries));
        // The grant must count in full even though reporting it failed.
        Assert.Equal(before + 7, player.HardCurrency);
    }

    [Fact]
    public void Opening_the_exchange_reports_the_soft_currency_store_and_a_save_flushes_the_buffer()
    {
        using var game = Game();

        game.Installer.Ui.CurrencyExchangeWindowHandler.OpenWindow();
        game.Installer.Ui.CurrencyExchangeWindowHandler.CloseWindow();
        game.Installer.Ui.CurrencyExchangeWindowHandler.OpenWindow();
        // Read after the windows have been used, so the difference of one belongs to the save
        // alone.
        var flushes = game.Analytics.Flushes;
        game.Get<Korrins.Game.Save.SaveManager>().SaveNow();

        // Two openings give two entries: each opening is reported, and the close between them adds
        // nothing.
        Assert.Equal([StoreType.Soft, StoreType.Soft], game.Analytics.StoresOpened);
        Assert.Equal(flushes + 1, game.Analytics.Flushes);
    }
}
