/*
 * Checks that quest texts use the singular for a count of one and the plural otherwise, in English
 * and German. Card builds a quest card on a canvas of its own in a loaded game, and the tests read
 * its label. One test changes the language while the card exists, the other before it is made, so
 * both later and first translation are covered.
 */
using Korrins.Game.Config;
using Korrins.Game.Progression;
using Korrins.Game.Tests.Core;
using Korrins.Game.Ui;
using Korrins.Runtime.Localization;
using Korrins.Runtime.UI;

namespace Korrins.Game.Tests.Progression;

public sealed class QuestTextTests
{
    /// <summary>A quest card of the game's own look, showing a quest that asks for <paramref name="count"/>.</summary>
    private static QuestListItemWindowHandler Card(GameFixture game, string term, int count, int additional = 0)
    {
        var canvas = UiFactory.Canvas(game.Host.Scene, "TestCards", 50);
        var card = QuestListItemWindowHandler.Create(canvas.GameObject, "Card", UiStyle.ButtonGreen, null, null);
        // The criterion type is the same for all terms, merge quests included: the wording follows
        // Text, the number CriteriaValue and the level AdditionalCriteriaValue.
        card.Init(new QuestInfoEntryDto
        {
            Id = 1,
            Text = term,
            QuestType = QuestType.Achievement,
            CompleteCriteria = new LogicCriteria { CriteriaType = LogicCriteriaType.RewardedAdsWatched, CriteriaValue = count, AdditionalCriteriaValue = additional },
            QuestReward = new GameReward { GameRewardType = GameRewardType.HardCurrency, GameRewardValue = 5 },
        }, 0, (_, _, _) => { }, null);
        return card;
    }

    [Theory]
    [InlineData("English", 1, "Watch 1 advert in total")]
    [InlineData("English", 2, "Watch 2 adverts in total")]
    [InlineData("English", 10, "Watch 10 adverts in total")]
    [InlineData("German", 1, "Sieh dir insgesamt 1 Werbevideo an")]
    [InlineData("German", 2, "Sieh dir insgesamt 2 Werbevideos an")]
    [InlineData("German", 10, "Sieh dir insgesamt 10 Werbevideos an")]
    public void The_advert_achievement_counts_one_advert_in_the_singular(string language, int count, string expected)
    {
        using var game = new GameFixture(tutorialFinished: true);
        game.StepUntilLoaded();
        // Created before the language is set, so the label must be translated again from its term
        // and still remember the count.
        var card = Card(game, "QuestAchievementWatchAds", count);
        Assert.Equal("QuestAchievementWatchAds", card.MainLabelLocalize.Term);

        // A language chosen while the card shows: the card translates again, keeping its number's form.
        game.Get<LocalizationManager>().CurrentLanguage = language;
        // For a count of 1 in German this needs "Werbevideo", not "Werbevideos"; a refresh that
        // lost the count could not choose.
        Assert.Equal(expected, card.MainLabel.Value);
    }

    /// <summary>
    /// The German collect case decides the rule: 10 korrins of level 1 take the plural "Korrins",
    /// so the 1 of the level has no say.
    /// </summary>
    [Theory]
    [InlineData("English", "QuestDailyWatchAds", 1, "Watch 1 advert")]
    [InlineData("English", "QuestDailyMerge", 1, "Merge 1 korrin")]
    [InlineData("English", "QuestAchievementMerge", 2, "Merge 2 korrins in total")]
    [InlineData("English", "QuestAchievementCollectLevel", 1, "Collect 1 korrin of level 1")]
    [InlineData("German", "QuestDailyWatchAds", 1, "Sieh dir 1 Werbevideo an")]
    [InlineData("German", "QuestAchievementMerge", 1, "Kombiniere insgesamt 1 Korrin")]
    [InlineData("German", "QuestAchievementCollectLevel", 10, "Sammle 10 Korrins der Stufe 1")]
    public void Every_quest_text_takes_the_singular_only_for_one(string language, string term, int count, string expected)
    {
        // The level of a collect quest is 1 here: it is the target count, not the level, that decides the form.
        using var game = new GameFixture(tutorialFinished: true);
        game.StepUntilLoaded();
        // Set before the card is made, so its first translation is already in the tested language.
        game.Get<LocalizationManager>().CurrentLanguage = language;
        Assert.Equal(expected, Card(game, term, count, additional: 1).MainLabel.Value);
    }
}
