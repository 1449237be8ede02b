/*
 * Plays quests from progress to reward in a running game: merges, collected creatures and adverts
 * advance the entries, claims pay crystals, and the state outlives a restart. Tests start from
 * Loaded, then act on the board, the adverts or QuestsManager directly, and go through OpenWindow
 * to reach the achievements window by its HUD button. Quest entries hold the progress and claim
 * state, while the window and the badge are checked as views of it. Achievement chains show one
 * step at a time, yet their hidden steps count progress too, and several expected numbers rest on
 * that.
 */
using Korrins.Game.Tutorial;
using Korrins.Game.Board;
using Korrins.Game.Config;
using Korrins.Game.Economy;
using Korrins.Game.Progression;
using Korrins.Game.Save;
using Korrins.Game.Tests.Core;
using Korrins.Runtime.UI;

namespace Korrins.Game.Tests.Progression;

/// <summary>Quests and the achievements window, through the whole game built headless.</summary>
public sealed class QuestsTests
{
    // The shipped quests these tests count on.
    private const int DailyMerge = 1;
    private const int DailyAdverts = 2;
    /// <summary>
    /// In the order the chain offers them; the first three targets are 10, 50 and 150.
    /// </summary>
    private static readonly int[] MergeChain = [101, 102, 103, 104, 105, 106, 107];
    /// <summary>
    /// The first target is 1 and the second is 5, which the capped counts in the first test rely
    /// on.
    /// </summary>
    private static readonly int[] AdvertChain = [201, 202, 203, 204, 205];
    /// <summary>
    /// These open once level 3 has been reached; until then GetActiveQuest has no entry for them to
    /// read.
    /// </summary>
    private static readonly int[] CollectLevel3 = [301, 302, 303];

    [Fact]
    public void Merges_adverts_and_new_creatures_advance_only_their_own_quests()
    {
        using var game = Loaded();
        var player = game.Get<PlayerInfoController>();
        var grid = game.Host.Scene.FindComponent<GridController>()!;
        // The collecting quests must be open before the spawn, or the creature would have no entry
        // to count in. Quest 301 is then present once, and 304 is still closed.
        player.UpdateMaxGameItemLevelReached(3);
        var quests = game.Get<QuestsManager>();
        Assert.Equal(1, player.QuestsProgress.Count(q => q.QuestId == 301));
        Assert.Null(quests.GetActiveQuest(304));

        // A level-3 creature lands on a random free platform: it is collected, nothing is merged.
        grid.SpawnNewGameItemByLevel(3, LootBoxTier.Tier1, addToQueueIfNoFreeSpace: false);
        Assert.All(CollectLevel3, id => Assert.Equal(1, Progress(game, id)));
        Assert.Equal(0, Progress(game, DailyMerge));

        // Two level-2 creatures merge into a level 3: one merge for every merge quest, one more level 3 collected.
        var a = grid.SpawnNewGameItemByLevel(2, LootBoxTier.Tier1, false)!;
        var b = grid.SpawnNewGameItemByLevel(2, LootBoxTier.Tier1, false)!;
        // The two level-2 creatures do not count for the level-3 quests themselves; only the
        // merged result does, which takes the count from 1 to 2.
        a.MergeWith(b);
        Assert.Equal(1, Progress(game, DailyMerge));
        Assert.All(MergeChain, id => Assert.Equal(1, Progress(game, id)));
        Assert.All(CollectLevel3, id => Assert.Equal(2, Progress(game, id)));
        Assert.All(AdvertChain.Append(DailyAdverts), id => Assert.Equal(0, Progress(game, id)));

        // An advert watched to the end counts once for every advert quest.
        var ads = game.Installer.Ads.AdsManager;
        // The reward callback does nothing, so the quest progress checked below cannot come from
        // it; it has to come from the advert flow itself.
        ads.ShowAdWithRewardCallback(_ => { }, "test");
        game.Host.StepSeconds(6);
        // The advert must have run long enough to earn its reward before it is closed; closing is
        // what lets the count go up.
        Assert.True(game.AdService.CanCloseWithReward);
        game.AdService.Close();
        game.Host.StepSeconds(0.5);
        Assert.All(AdvertChain.Append(DailyAdverts), id => Assert.Equal(1, Progress(game, id)));
        Assert.Equal(1, Progress(game, DailyMerge));

        // Progress stops at the target.
        for (var i = 0; i < 5; i++)
        {
            quests.WatchedRewardedAd();
        }

        // One advert shown plus five reported makes six: the daily quest stops at 3, quest 201 at
        // 1 and quest 202 at 5.
        Assert.Equal(3, Progress(game, DailyAdverts));
        Assert.Equal(1, Progress(game, 201));
        Assert.Equal(5, Progress(game, 202));
    }

    [Fact]
    public void Claiming_pays_once_moves_the_chain_on_and_the_badge_follows()
    {
        using var game = Loaded();
        var player = game.Get<PlayerInfoController>();
        var quests = game.Get<QuestsManager>();
        var badge = game.Installer.Hud.MainUiCanvasHandler.NewQuestRewardClaimableIndicator;
        var received = new List<(int Amount, string Source)>();
        // Records each crystal payment with its source, so a second payment would show up as an
        // extra element and not just as a changed balance.
        player.OnHardCurrencyRecieved += (amount, source) => received.Add((amount, source));
        Assert.False(badge.ActiveSelf);

        // Ten merges complete the first merge achievement (target 10, reward 5).
        for (var i = 0; i < 10; i++)
        {
            quests.IncrementActiveUserQuestsProgressWithType(LogicCriteriaType.GameItemsMerged, 0);
        }

        Assert.True(badge.ActiveSelf, "a reward waits");
        var window = OpenWindow(game);
        var first = AchievementItem(window, MergeChain[0]);
        Assert.Equal("Merge 10 korrins in total", first.MainLabel.Value);
        Assert.Equal("(10/10)", first.ProgressLabel.Value);
        Assert.True(first.ClaimRewardButton.GameObject.ActiveSelf);
        Assert.False(AchievementItem(window, AdvertChain[0]).ClaimRewardButton.GameObject.ActiveSelf);

        var hardBefore = player.HardCurrency;
        game.Host.Tap(first.ClaimRewardButton.GameObject.GetComponent<RectTransform>()!.ScreenRect.Center);
        // Claims the same quest again, past the button, which has moved on to the next step by
        // now. The balance and the one recorded payment below show that the repeat pays nothing.
        window.OnQuestRewardClaimed(MergeChain[0], null, default);

        Assert.Equal(hardBefore + 5, player.HardCurrency);
        Assert.Equal([(5, AchievementsWindowHandler.QuestRewardSource)], received);
        // The text itself is pinned here, because the check above would follow any change to the
        // constant.
        Assert.Equal("quest_reward", AchievementsWindowHandler.QuestRewardSource);
        Assert.False(badge.ActiveSelf, "nothing waits any more");

        // The chain now shows its next target, in the same place, with the progress it has counted meanwhile.
        var next = AchievementItem(window, MergeChain[1]);
        // The row's handler is reused for the next step, so a reference to it shows a different
        // quest after a claim.
        Assert.Same(first, next);
        Assert.Equal("(10/50)", next.ProgressLabel.Value);
        Assert.False(next.ClaimRewardButton.GameObject.ActiveSelf);
        Assert.DoesNotContain(ShownAchievements(window), item => item.QuestInfo!.Id == MergeChain[0]);
        // One row for the merge chain and one for the advert chain, as before the claim.
        Assert.Equal(2, ShownAchievements(window).Count);
    }

    [Fact]
    public void Claim_all_shows_while_two_rewards_wait_and_takes_every_one_in_a_tap()
    {
        using var game = Loaded();
        var player = game.Get<PlayerInfoController>();
        var quests = game.Get<QuestsManager>();
        var splash = game.Installer.Hud.BonusEffectSplashScreenWindowHandler;

        // One reward waiting: its own button is enough.
        quests.WatchedRewardedAd();
        var window = OpenWindow(game);
        Assert.True(AchievementItem(window, AdvertChain[0]).ClaimRewardButton.GameObject.ActiveSelf);
        // The claim-all button needs at least two waiting rewards.
        Assert.False(window.ClaimAllButton.GameObject.ActiveSelf);
        window.CloseWindow();
        game.Host.StepSeconds(1);

        // 50 merges complete the daily merge quest (25) and the merge chain's first two steps (10, 50); two more
        // adverts the daily advert quest (3). The chain's second step shows only once the first is claimed.
        for (var i = 0; i < 50; i++)
        {
            quests.IncrementActiveUserQuestsProgressWithType(LogicCriteriaType.GameItemsMerged, 0);
        }

        quests.WatchedRewardedAd();
        quests.WatchedRewardedAd();
        window = OpenWindow(game);
        Assert.True(window.ClaimAllButton.GameObject.ActiveSelf, "four rewards wait");
        Assert.Equal("Claim all", UiFactory.LabelOf(window.ClaimAllButton)!.Value);
        var hardBefore = player.HardCurrency;
        // Four rewards are listed at this moment, worth 5 each. Claiming 101 uncovers 102, already
        // at 50 of 50, and the same tap must take that too. Stopping at what was listed would pay
        // 20 instead of 30 and leave a reward waiting.
        game.Host.Tap(window.ClaimAllButton.GameObject.GetComponent<RectTransform>()!.ScreenRect.Center);

        // 5 + 5 for the daily quests, 5 + 10 for the merge chain, 5 for the first advert: 30 crystals in one tap.
        Assert.Equal(hardBefore + 30, player.HardCurrency);
        Assert.All([DailyMerge, DailyAdverts, MergeChain[0], MergeChain[1], AdvertChain[0]], id => Assert.True(quests.GetActiveQuest(id)!.QuestRewardClaimed, $"quest {id}"));
        Assert.False(quests.IsAnyRewardClaimable());
        Assert.False(window.ClaimAllButton.GameObject.ActiveSelf);
        // The chain halts at the first step that is not complete: the 50 merges counted there too,
        // but its target is 150.
        Assert.Equal("(50/150)", AchievementItem(window, MergeChain[2]).ProgressLabel.Value);

        // A claim is quick: the crystals fly to their counter, and no banner crosses the screen.
        Assert.True(game.Installer.Hud.MainUiCanvasHandler.MovingSpritesEmitterForHardCurrency.IsAnimationActive);
        Assert.False(splash.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_claimed_daily_quest_keeps_its_title_in_sight_above_the_timer()
    {
        using var game = Loaded();
        // Twenty-five merges reach the daily quest's target, so the claim below is accepted.
        for (var i = 0; i < 25; i++)
        {
            game.Get<QuestsManager>().IncrementActiveUserQuestsProgressWithType(LogicCriteriaType.GameItemsMerged, 0);
        }

        var window = OpenWindow(game);
        var card = window.DailyQuest1;
        card.OnClaimButtonPressed();
        // A step lets the card take on its claimed look before its rectangles are measured.
        game.Host.Step();

        var timer = card.NextQuestAvailabilityTimerLabel;
        Assert.True(timer.GameObject.ActiveInHierarchy);
        var title = card.MainLabel.RectTransform.ScreenRect;
        var pill = timer.GameObject.Parent!.GetComponent<RectTransform>()!.ScreenRect;
        // Y grows downwards on the screen, so the pill's top edge must lie at or below the title's
        // bottom edge.
        Assert.True(pill.Y >= title.Y + title.Height, $"the timer's pill {pill} covers the title {title}");
        var cardRect = card.GameObject.GetComponent<RectTransform>()!.ScreenRect;
        Assert.True(pill.Y + pill.Height <= cardRect.Y + cardRect.Height, "the pill stays on its card");
    }

    /// <summary>
    /// The seconds are what is left of the local day: 23:59:30 leaves 30, and 00:00:01 leaves 86400
    /// − 1 = 86399.
    /// </summary>
    [Theory]
    [InlineData(23, 59, 30, 30.0)]
    [InlineData(0, 0, 1, 86399.0)]
    public void A_claimed_daily_quest_opens_again_at_local_midnight(int hour, int minute, int second, double secondsUntilOpen)
    {
        using var game = Loaded();
        // A zone with a fixed offset and no daylight saving rules keeps each local day at 24
        // hours, which the expected seconds depend on.
        var zone = TimeZoneInfo.CreateCustomTimeZone("Test+03", TimeSpan.FromHours(3), "Test+03", "Test+03");
        game.Host.Time.SetLocalTimeZone(zone);
        var localNow = game.Host.Time.GetLocalNow();
        var claimAt = new DateTimeOffset(localNow.Year, localNow.Month, localNow.Day, hour, minute, second, TimeSpan.FromHours(3));
        // The claim time must lie ahead of the game's clock. If the local time is noon, 00:00:01
        // today has passed, so the same reading of the next day is used.
        if (claimAt <= game.Host.Time.GetUtcNow())
        {
            claimAt = claimAt.AddDays(1);
        }

        // The fake clock takes the given clock reading as UTC: hand it UTC.
        game.Host.Time.SetUtcNow(claimAt.ToUniversalTime());
        var quests = game.Get<QuestsManager>();
        var player = game.Get<PlayerInfoController>();
        for (var i = 0; i < 25; i++)
        {
            quests.IncrementActiveUserQuestsProgressWithType(LogicCriteriaType.GameItemsMerged, 0);
        }

        var window = OpenWindow(game);
        var hardBefore = player.HardCurrency;
        window.DailyQuest1.OnClaimButtonPressed();

        var entry = quests.GetActiveQuest(DailyMerge)!;
        var midnight = claimAt.AddSeconds(secondsUntilOpen);
        Assert.Equal(hardBefore + 5, player.HardCurrency);
        // Claiming also sets progress back to 0, so the next day starts from nothing.
        Assert.Equal((true, 0, midnight), (entry.QuestRewardClaimed, entry.QuestProgress, entry.NextQuestAvailableTime!.Value));
        // Checks the expected time itself: seen at +03 it must be exactly midnight, or the row's
        // numbers are wrong.
        Assert.Equal(TimeSpan.Zero, midnight.ToOffset(TimeSpan.FromHours(3)).TimeOfDay);
        Assert.True(window.DailyQuest1.NextQuestAvailabilityTimerLabel.GameObject.ActiveInHierarchy);
        game.Host.Step();
        // The time left is worked out after the step, so it matches the clock the label was last
        // refreshed with. The format drops fractions of a second: 29.9 seconds reads 00:00:29.
        var remaining = midnight - game.Host.Time.GetUtcNow();
        Assert.Equal("Available in " + remaining.ToString(@"hh\:mm\:ss", System.Globalization.CultureInfo.InvariantCulture),
            window.DailyQuest1.NextQuestAvailabilityTimerLabel.Value);

        // While claimed the quest counts nothing; just before midnight it is still closed.
        quests.IncrementActiveUserQuestsProgressWithType(LogicCriteriaType.GameItemsMerged, 0);
        game.Host.Time.SetUtcNow(midnight.AddSeconds(-1).ToUniversalTime());
        game.Host.Step();
        Assert.True(entry.QuestRewardClaimed);
        Assert.Equal(0, entry.QuestProgress);

        game.Host.Time.SetUtcNow(midnight.ToUniversalTime());
        // No direct Update call is made here, so this also proves that the running game reopens
        // the quest by itself.
        game.Host.Step();
        Assert.False(entry.QuestRewardClaimed, "the quest counts again from midnight");
        quests.IncrementActiveUserQuestsProgressWithType(LogicCriteriaType.GameItemsMerged, 0);
        Assert.Equal(1, entry.QuestProgress);
        Assert.False(window.DailyQuest1.NextQuestAvailabilityTimerLabel.GameObject.ActiveInHierarchy, "the timer hides once the time has passed");
    }

    [Fact]
    public void Progress_claims_and_the_badge_survive_a_restart()
    {
        // Declared outside the block so that the first game is fully disposed before the second
        // one starts, with only this text carried over.
        string savedRecord;
        using (var game = Loaded())
        {
            var quests = game.Get<QuestsManager>();
            var grid = game.Host.Scene.FindComponent<GridController>()!;
            game.Get<PlayerInfoController>().UpdateMaxGameItemLevelReached(3);
            game.Installer.Hud.MainUiCanvasHandler.CloseAllPopupWindowsIfAnyOpened(); // the new-creature window
            grid.SpawnNewGameItemByLevel(3, LootBoxTier.Tier1, false);
            grid.SpawnNewGameItemByLevel(3, LootBoxTier.Tier1, false);
            grid.SpawnNewGameItemByLevel(3, LootBoxTier.Tier1, false);
            for (var i = 0; i < 3; i++)
            {
                quests.WatchedRewardedAd();
            }

            // Three adverts complete the daily advert quest, which is claimed here. Quest 201 is
            // complete as well but stays unclaimed, so the badge has something to show after the
            // restart.
            OpenWindow(game).DailyQuest2.OnClaimButtonPressed();
            Assert.True(quests.IsAnyRewardClaimable(), "the collect and advert achievements still wait");
            game.Get<SaveManager>().SaveNow();
            savedRecord = File.ReadAllText(game.SavePath);
        }

        // The save is written into the new game's folder by this callback, ahead of
        // StepUntilLoaded, so that loading finds it under the expected folder and file name.
        using var restarted = new GameFixture(folder =>
        {
            Directory.CreateDirectory(Path.Combine(folder, SaveManager.SaveFileLocalFolderName));
            File.WriteAllText(Path.Combine(folder, SaveManager.SaveFileLocalFolderName, SaveManager.SaveFileName), savedRecord);
        });
        restarted.StepUntilLoaded();
        var again = restarted.Get<QuestsManager>();

        // Putting the saved creatures back on their platforms collects nothing new.
        Assert.Equal(3, again.GetActiveQuest(301)!.QuestProgress);
        Assert.Equal(3, again.GetActiveQuest(302)!.QuestProgress);
        var daily = again.GetActiveQuest(DailyAdverts)!;
        // The claim must be saved along with the progress; otherwise a restart would let the daily
        // reward be taken twice.
        Assert.Equal((true, 0), (daily.QuestRewardClaimed, daily.QuestProgress));
        Assert.NotNull(daily.NextQuestAvailableTime);
        Assert.Equal(3, again.GetActiveQuest(202)!.QuestProgress);
        Assert.True(restarted.Installer.Hud.MainUiCanvasHandler.NewQuestRewardClaimableIndicator.ActiveSelf, "the badge is back on");
    }

    /// <summary>
    /// The tutorial counts as finished from the start. The caller owns the game and must dispose
    /// it.
    /// </summary>
    private static GameFixture Loaded()
    {
        var game = new GameFixture(tutorialFinished: true);
        game.StepUntilLoaded();
        return game;
    }

    /// <summary>
    /// The quest must be open already: for a closed one GetActiveQuest gives null and this throws.
    /// </summary>
    private static int Progress(GameFixture game, int questId) => game.Get<QuestsManager>().GetActiveQuest(questId)!.QuestProgress;

    /// <summary>
    /// Opens the window as a player would, so the HUD button must be reachable and the window
    /// closed beforehand. The talking person is dismissed before returning, which leaves the
    /// caller's next tap to land on the window itself.
    /// </summary>
    private static AchievementsWindowHandler OpenWindow(GameFixture game)
    {
        var window = game.Host.Scene.FindComponent<AchievementsWindowHandler>(includeInactive: true)!;
        if (!game.Installer.Hud.QuestsButton.GameObject.ActiveSelf)
        {
            // The button joins the HUD when the tutorial is over.
            game.FinishTutorial();
        }

        game.Host.Tap(game.Installer.Hud.QuestsButton.GameObject.GetComponent<RectTransform>()!.ScreenRect.Center);
        Assert.True(window.GameObject.ActiveSelf, "the quests button opens the window");

        // The first opening is explained by the talking person; a tap anywhere sends her away.
        var talkingPerson = game.Host.Scene.FindComponent<TalkingPersonHandler>(includeInactive: true)!;
        if (talkingPerson.IsShown)
        {
            // Makes sure that the window's own explanation is showing, and not some other message
            // that the tap would hide.
            Assert.Equal(AchievementsWindowHandler.TalkingPersonAchievementsWindowOpenKey, talkingPerson.MainTextLocalize.Term);
            game.Host.Tap(new System.Numerics.Vector2(20f, 20f));
            Assert.False(talkingPerson.IsShown);
        }

        return window;
    }

    /// <summary>
    /// Rows that are switched off remain children of the list, so the active flag decides what the
    /// player sees.
    /// </summary>
    private static List<QuestListItemWindowHandler> ShownAchievements(AchievementsWindowHandler window) =>
        [.. window.ParentForAchievementsList.Children.Where(c => c.ActiveSelf).Select(c => c.GetComponent<QuestListItemWindowHandler>()!)];

    /// <summary>
    /// Fails when the quest has no visible row or more than one, so a lookup is also a check that
    /// the quest is on show.
    /// </summary>
    private static QuestListItemWindowHandler AchievementItem(AchievementsWindowHandler window, int questId) =>
        Assert.Single(ShownAchievements(window), item => item.QuestInfo!.Id == questId);
}
