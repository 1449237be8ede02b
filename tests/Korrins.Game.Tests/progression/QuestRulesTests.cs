/*
 * Drives quest claiming, reopening and listing at their exact limits, in a fresh game for each
 * case. A test gets a loaded game from Loaded, puts quest entries, config records or the fake
 * clock into the state it needs, and then opens the window found by Window. That order matters,
 * because the window picks what to show from the state at hand. Results are read from the quest
 * entries, the window's items and the player's money.
 */
using Korrins.Game.Config;
using Korrins.Game.Economy;
using Korrins.Game.Numbers;
using Korrins.Game.Progression;
using Korrins.Game.Tests.Core;

namespace Korrins.Game.Tests.Progression;

/// <summary>
/// The boundaries of the quest rules, through the whole game. Where the shipped quests lack a case, a test edits
/// the loaded quest records of its own game before using them.
/// </summary>
public sealed class QuestRulesTests
{
    private static readonly TimeSpan Plus3 = TimeSpan.FromHours(3);

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void A_claimed_daily_quest_opens_again_exactly_at_the_next_local_midnight(int questId)
    {
        using var game = Loaded();
        game.Host.Time.SetLocalTimeZone(TimeZoneInfo.CreateCustomTimeZone("Test+03", Plus3, "Test+03", "Test+03"));
        // 23:59:30 on the 23rd, local time.
        game.Host.Time.SetUtcNow(new DateTimeOffset(2026, 12, 23, 23, 59, 30, Plus3).ToUniversalTime());
        var quests = game.Get<QuestsManager>();
        // Twenty-five rounds are enough for both daily quests, 25 merges and 3 adverts, so one
        // setup serves both rows.
        for (var i = 0; i < 25; i++)
        {
            quests.IncrementActiveUserQuestsProgressWithType(LogicCriteriaType.GameItemsMerged, 0);
            quests.WatchedRewardedAd();
        }

        var window = Window(game);
        window.OpenWindow();
        (questId == 1 ? window.DailyQuest1 : window.DailyQuest2).OnClaimButtonPressed();
        var entry = quests.GetActiveQuest(questId)!;
        // The claim falls at 20:59:30 UTC and this midnight is 21:00 UTC, 30 seconds later. A
        // midnight taken in UTC would come three hours too late. DateTimeOffset values compare by
        // instant, so the stored offset does not matter.
        var midnight = new DateTimeOffset(2026, 12, 24, 0, 0, 0, Plus3);
        Assert.Equal((true, midnight), (entry.QuestRewardClaimed, entry.NextQuestAvailableTime));

        game.Host.Time.SetUtcNow(midnight.AddTicks(-1).ToUniversalTime());
        quests.Update();
        Assert.True(entry.QuestRewardClaimed, "a tick before midnight it is still closed");

        game.Host.Time.SetUtcNow(midnight.ToUniversalTime());
        // Update is called directly, so the clock stands on the exact tick: the quest opens when
        // now equals the stored time, not one tick after.
        quests.Update();
        Assert.False(entry.QuestRewardClaimed, "at midnight itself it counts again");
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void A_claimed_daily_quest_without_a_next_time_opens_again_at_once(int questId)
    {
        using var game = Loaded();
        var quests = game.Get<QuestsManager>();
        var entry = quests.GetActiveQuest(questId)!;
        entry.QuestRewardClaimed = true;
        // A claimed quest with no time has nothing to wait for, so a single Update must clear the
        // claim instead of leaving it closed for good.
        entry.NextQuestAvailableTime = null;

        quests.Update();

        Assert.False(entry.QuestRewardClaimed);
    }

    [Theory]
    [InlineData(0, true)] // the reopening time itself still shows the timer
    [InlineData(-1, false)]
    public void The_daily_timer_shows_up_to_and_including_the_reopening_time(long ticksUntilOpen, bool timerShown)
    {
        using var game = Loaded();
        var entry = game.Get<QuestsManager>().GetActiveQuest(1)!;
        entry.QuestRewardClaimed = true;
        // With 0 the stored time equals now and the label is visible; with -1 it lies one tick in
        // the past and the label is hidden.
        entry.NextQuestAvailableTime = game.Host.Time.GetUtcNow().AddTicks(ticksUntilOpen);
        var window = Window(game);

        window.OpenWindow();

        Assert.Equal(timerShown, window.DailyQuest1.NextQuestAvailabilityTimerLabel.GameObject.ActiveInHierarchy);
    }

    // The merge chain (key 100) holds 101 with target 10 and then 102 with target 50.
    [Theory]
    [InlineData(10, false, 101)] // a tie keeps the first in list order
    [InlineData(9, false, 102)] // a strictly lower target takes its place
    [InlineData(50, true, 102)] // a step that has a next time is not listed
    public void Each_achievement_chain_shows_its_lowest_unclaimed_target(int secondTarget, bool firstHasNextTime, int shown)
    {
        using var game = Loaded();
        // The target is changed before the window opens, so the list is built from it: 10 against
        // 10 keeps 101, while 9 against 10 brings up 102.
        game.Get<ConfigsManager>().GetQuestInfoById(102)!.CompleteCriteria.CriteriaValue = secondTarget;
        if (firstHasNextTime)
        {
            // Having a next time at all takes 101 out of the choice, even one equal to now, so 102
            // is shown although its target of 50 is higher than 10.
            game.Get<QuestsManager>().GetActiveQuest(101)!.NextQuestAvailableTime = game.Host.Time.GetUtcNow();
        }

        var window = Window(game);
        window.OpenWindow();

        // Single also proves that the chain takes up just one visible row; a second step of key
        // 100 on show would fail here.
        var chain = window.ParentForAchievementsList.Children.Where(c => c.ActiveSelf).Select(c => c.GetComponent<QuestListItemWindowHandler>()!)
            .Single(item => item.QuestInfo!.CompleteCriteria.AdditionalCriteriaValue == 100);
        Assert.Equal(shown, chain.QuestInfo!.Id);
    }

    [Fact]
    public void A_money_reward_is_paid_as_it_stands_even_while_an_income_boost_runs()
    {
        using var game = Loaded();
        var player = game.Get<PlayerInfoController>();
        var reward = game.Get<ConfigsManager>().GetQuestInfoById(201)!.QuestReward; // one advert watched
        reward.GameRewardType = GameRewardType.SoftCurrency;
        reward.GameRewardValue = 700;
        player.AddIncomeBoostTime(60);
        // This proves the boost is running. Without it the test would pass even if rewards were
        // multiplied; with it, a boosted payment would be 3500 instead of 700.
        Assert.Equal(5f, player.GetFullIncomeMultiplier()); // 1 + (5 − 1)
        game.Get<QuestsManager>().WatchedRewardedAd();
        var window = Window(game);
        window.OpenWindow();
        var item = window.ParentForAchievementsList.Children.Select(c => c.GetComponent<QuestListItemWindowHandler>()!)
            .Single(i => i.GameObject.ActiveSelf && i.QuestInfo!.Id == 201);
        // Add changes the number it is called on, so the expected sum is built on a clone, taken
        // before the claim.
        var expected = player.GetCurrentMoney().Clone();
        expected.Add(new BigInt(700));

        item.OnClaimButtonPressed();

        Assert.Equal(expected, player.GetCurrentMoney());
        Assert.True(game.Installer.Hud.MainUiCanvasHandler.MovingSpritesEmitterForSoftCurrency.IsAnimationActive, "the coins fly to their counter");
    }

    /// <summary>
    /// The window is inactive until it is opened, so the search has to include inactive objects.
    /// </summary>
    private static AchievementsWindowHandler Window(GameFixture game) =>
        game.Host.Scene.FindComponent<AchievementsWindowHandler>(includeInactive: true)!;

    /// <summary>
    /// The caller owns the returned game and must dispose it.
    /// </summary>
    private static GameFixture Loaded()
    {
        var game = new GameFixture();
        game.StepUntilLoaded();
        return game;
    }
}
