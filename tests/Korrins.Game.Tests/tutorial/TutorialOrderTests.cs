/*
 * Pins the tutorial's step numbering and the handler of each step to one hand-written table, so a
 * renumbered value, a moved step or a swapped handler fails a test. The first test needs only a
 * bare TutorialManager and checks the list it builds and the entries it adds to a save. The second
 * builds a game and reads the manager's handler list. Both sort the table by position where the
 * manager's own order is expected.
 */
using Korrins.Game.Save;
using Korrins.Game.Tests.Core;
using Korrins.Game.Tutorial;

namespace Korrins.Game.Tests.Tutorial;

/// <summary>
/// The numbers saves are made of: each step's value (written by name, but kept stable), the position it is saved
/// at as <c>StepOrder</c>, and the handler that plays it. Written out from the design table, not from the code.
/// </summary>
public class TutorialOrderTests
{
    /// <summary>
    /// Rows run by value, not by position. The two agree up to 23; then RankingAppear1 and
    /// TalkingPersonRankingWindowOpen, values 33 and 34, take positions 24 and 25, and values 24 to
    /// 32 move two places on, so TalkingPerson7 has value 24 and position 26.
    /// </summary>
    private static readonly (TutorialSteps Step, int Value, int Position, string Handler)[] Table =
    [
        (TutorialSteps.TalkingPerson1, 1, 1, "TutorialTalkingPersonStepHandler"),
        (TutorialSteps.TalkingPerson2, 2, 2, "TutorialTalkingPersonStepHandler"),
        (TutorialSteps.GameItemBuy1, 3, 3, "TutorialBuyGameItemStepHandler"),
        (TutorialSteps.LootBoxTap1, 4, 4, "TutorialTapLootBoxStepHandler"),
        (TutorialSteps.GameItemBuy2, 5, 5, "TutorialBuyGameItemStepHandler"),
        (TutorialSteps.LootBoxTap2, 6, 6, "TutorialTapLootBoxStepHandler"),
        (TutorialSteps.TalkingPerson3, 7, 7, "TutorialTalkingPersonStepHandler"),
        (TutorialSteps.GameItemMerge1, 8, 8, "TutorialGameItemMergeStepHandler"),
        (TutorialSteps.CloseNewGameItemMergedWindow1, 9, 9, "TutorialCloseNewGameItemMergedWindowStepHandler"),
        (TutorialSteps.TalkingPerson4, 10, 10, "TutorialTalkingPersonStepHandler"),
        (TutorialSteps.GameItemStartFly1, 11, 11, "TutorialGameItemStartFlyStepHandler"),
        (TutorialSteps.FreeLootBoxDropAndTap1, 12, 12, "TutorialFreeLootBoxDropAndTapStepHandler"),
        (TutorialSteps.TalkingPerson5, 13, 13, "TutorialTalkingPersonStepHandler"),
        (TutorialSteps.GameItemStopFly1, 14, 14, "TutorialGameItemStopFlyStepHandler"),
        (TutorialSteps.GameItemMerge2, 15, 15, "TutorialGameItemMergeStepHandler"),
        (TutorialSteps.CloseNewGameItemMergedWindow2, 16, 16, "TutorialCloseNewGameItemMergedWindowStepHandler"),
        (TutorialSteps.GameItemStartFly2, 17, 17, "TutorialGameItemStartFlyStepHandler"),
        (TutorialSteps.TalkingPerson6, 18, 18, "TutorialTalkingPersonStepHandler"),
        (TutorialSteps.SpeedBoostOpen1, 19, 19, "TutorialSpeedBoostOpenStepHandler"),
        (TutorialSteps.SpeedBoostBuy1, 20, 20, "TutorialSpeedBoostBuyStepHandler"),
        (TutorialSteps.SpeedBoostClose1, 21, 21, "TutorialSpeedBoostCloseStepHandler"),
        (TutorialSteps.TalkingPersonUfoAppear1, 22, 22, "TutorialTalkingPersonUfoAppearStepHandler"),
        (TutorialSteps.UfoWindowFreeButtonTap1, 23, 23, "TutorialFlyingBonusUfoBuyStepHandler"),
        (TutorialSteps.TalkingPerson7, 24, 26, "TutorialTalkingPersonStepHandler"),
        (TutorialSteps.Tier2CurrencyBuyButton, 25, 27, "TutorialTier2CurrencyBuyStepHandler"),
        (TutorialSteps.Tier2CurrencyBuyButton2, 26, 28, "TutorialTier2CurrencyBuy2StepHandler"),
        (TutorialSteps.Tier2CurrencyClose, 27, 29, "TutorialTier2CurrencyCloseStepHandler"),
        (TutorialSteps.OpenShopWindow, 28, 30, "TutorialOpenShopWindowStepHandler"),
        (TutorialSteps.OpenShopWindowOthersTab, 29, 31, "TutorialOpenShopWindowOthersTabStepHandler"),
        (TutorialSteps.ShopWindowBuyUpgrade, 30, 32, "TutorialShopWindowBuyUpgradeStepHandler"),
        (TutorialSteps.ShopWindowClose, 31, 33, "TutorialShopWindowCloseStepHandler"),
        (TutorialSteps.TalkingPerson8, 32, 34, "TutorialTalkingPersonStepHandler"),
        (TutorialSteps.RankingAppear1, 33, 24, "TutorialRankingAppear1StepHandler"),
        (TutorialSteps.TalkingPersonRankingWindowOpen, 34, 25, "TutorialTalkingPersonStepHandler"),
    ];

    [Fact]
    public void Every_step_keeps_its_value_and_is_saved_at_its_position()
    {
        var tutorial = new TutorialManager();

        // Sequence equality checks the length too, so a step missing from either side fails here.
        Assert.Equal(Table.OrderBy(r => r.Position).Select(r => (r.Position, r.Step)),
            tutorial.GetCompletelyFinishedTutorialList().Select(e => (e.StepOrder, e.TutorialStep)));
        // The comparison above matches enum members, which stay equal after a renumbering, so the
        // integers need their own check.
        Assert.All(Table, r => Assert.Equal(r.Value, (int)r.Step));

        // A step finished in play is written with the same position, whatever was finished before it.
        var save = new GameSaveDto();
        // The manager must add finished steps to this same object: the last assertion reads its
        // list without a separate save call.
        tutorial.LoadGameData(save);
        foreach (var row in Table)
        {
            // TalkingPerson7 is the 24th step completed here and must still be written at 26.
            tutorial.StepCompleted(row.Step);
        }

        // The table is not sorted here: entries stay in order of completion, so the positions read
        // 1 to 23, 26 to 34, then 24 and 25.
        Assert.Equal(Table.Select(r => (r.Position, r.Step)), save.TutorialV2StepsList.Select(e => (e.StepOrder, e.TutorialStep)));
    }

    [Fact]
    public void Every_step_is_played_by_its_own_kind_of_handler()
    {
        using var game = new GameFixture();

        var handlers = game.Get<TutorialManager>().HandlersList;

        // GetType gives the concrete class, so a handler derived from the expected one does not
        // pass.
        Assert.Equal(Table.OrderBy(r => r.Position).Select(r => (r.Step, r.Handler)),
            handlers.Select(h => (h.TutorialStep, h.TutorialStepHandler!.GetType().Name)));
    }
}
