using Korrins.Game.Save;

namespace Korrins.Game.Tutorial;

/// <summary>The kinds of step handler, one per way a step is played.</summary>
internal enum TutorialStepKind
{
    TalkingPerson,
    BuyGameItem,
    TapLootBox,
    GameItemMerge,
    CloseNewGameItemMergedWindow,
    GameItemStartFly,
    FreeLootBoxDropAndTap,
    GameItemStopFly,
    SpeedBoostOpen,
    SpeedBoostBuy,
    SpeedBoostClose,
    TalkingPersonUfoAppear,
    FlyingBonusUfoBuy,
    RankingAppear,
    Tier2CurrencyBuy,
    Tier2CurrencyBuy2,
    Tier2CurrencyClose,
    OpenShopWindow,
    OpenShopWindowOthersTab,
    ShopWindowBuyUpgrade,
    ShopWindowClose,
}

/// <summary>One scripted step: who plays it, what the talking person says and what she waits for.</summary>
internal sealed record TutorialStepScript(
    TutorialSteps Step,
    TutorialStepKind Kind,
    string Term = "",
    int PlayerLevelRequired = 0,
    int HardCurrencyRequired = 0,
    int GameItemLevelRequired = 0);

/// <summary>
/// The first-run tutorial as game data, in play order: which handler plays each step, each speech's term (the
/// texts are in the localisation table) and the requirements a speech waits for. A row's place is the step's
/// position in the play order and the <c>StepOrder</c> saves record for it, so moving a row changes what old saves mean.
/// </summary>
internal static class TutorialScript
{
    /// <summary>The creature level at which the bonus ship is introduced.</summary>
    public const int UfoAppearGameItemLevel = 5;

    /// <summary>The creature level at which the tournament is introduced.</summary>
    public const int RankingAppearGameItemLevel = 7;

    /// <summary>The creature level at which the shop's upgrades open, and with them the tokens' part.</summary>
    public const int UpgradesGameItemLevel = Shop.ShopRules.UpgradesTabMinExclusiveMaxLevel + 1;

    public static IReadOnlyList<TutorialStepScript> Steps { get; } =
    [
        new(TutorialSteps.TalkingPerson1, TutorialStepKind.TalkingPerson, "Tutorial_TalkingPerson1"),
        new(TutorialSteps.TalkingPerson2, TutorialStepKind.TalkingPerson, "Tutorial_TalkingPerson2"),
        new(TutorialSteps.GameItemBuy1, TutorialStepKind.BuyGameItem),
        new(TutorialSteps.LootBoxTap1, TutorialStepKind.TapLootBox),
        new(TutorialSteps.GameItemBuy2, TutorialStepKind.BuyGameItem),
        new(TutorialSteps.LootBoxTap2, TutorialStepKind.TapLootBox),
        new(TutorialSteps.TalkingPerson3, TutorialStepKind.TalkingPerson, "Tutorial_TalkingPerson3"),
        new(TutorialSteps.GameItemMerge1, TutorialStepKind.GameItemMerge),
        new(TutorialSteps.CloseNewGameItemMergedWindow1, TutorialStepKind.CloseNewGameItemMergedWindow),
        new(TutorialSteps.TalkingPerson4, TutorialStepKind.TalkingPerson, "Tutorial_TalkingPerson4"),
        new(TutorialSteps.GameItemStartFly1, TutorialStepKind.GameItemStartFly),
        new(TutorialSteps.FreeLootBoxDropAndTap1, TutorialStepKind.FreeLootBoxDropAndTap),
        new(TutorialSteps.TalkingPerson5, TutorialStepKind.TalkingPerson, "Tutorial_TalkingPerson5"),
        new(TutorialSteps.GameItemStopFly1, TutorialStepKind.GameItemStopFly),
        new(TutorialSteps.GameItemMerge2, TutorialStepKind.GameItemMerge),
        new(TutorialSteps.CloseNewGameItemMergedWindow2, TutorialStepKind.CloseNewGameItemMergedWindow),
        new(TutorialSteps.GameItemStartFly2, TutorialStepKind.GameItemStartFly),

        // The speed boost is shown once the player can pay for it: level 3 brings the crystals.
        new(TutorialSteps.TalkingPerson6, TutorialStepKind.TalkingPerson, "Tutorial_TalkingPerson6", PlayerLevelRequired: 3, HardCurrencyRequired: 3),
        new(TutorialSteps.SpeedBoostOpen1, TutorialStepKind.SpeedBoostOpen),
        new(TutorialSteps.SpeedBoostBuy1, TutorialStepKind.SpeedBoostBuy),
        new(TutorialSteps.SpeedBoostClose1, TutorialStepKind.SpeedBoostClose),
        new(TutorialSteps.TalkingPersonUfoAppear1, TutorialStepKind.TalkingPersonUfoAppear, "Tutorial_TalkingPersonUfoAppear1", GameItemLevelRequired: UfoAppearGameItemLevel),
        new(TutorialSteps.UfoWindowFreeButtonTap1, TutorialStepKind.FlyingBonusUfoBuy),
        new(TutorialSteps.RankingAppear1, TutorialStepKind.RankingAppear, GameItemLevelRequired: RankingAppearGameItemLevel),
        new(TutorialSteps.TalkingPersonRankingWindowOpen, TutorialStepKind.TalkingPerson, "Tutorial_TalkingPersonRankingWindowOpen"),

        // Tokens are worth having once the upgrades tab opens.
        new(TutorialSteps.TalkingPerson7, TutorialStepKind.TalkingPerson, "Tutorial_TalkingPerson7", GameItemLevelRequired: UpgradesGameItemLevel),
        new(TutorialSteps.Tier2CurrencyBuyButton, TutorialStepKind.Tier2CurrencyBuy),
        new(TutorialSteps.Tier2CurrencyBuyButton2, TutorialStepKind.Tier2CurrencyBuy2),
        new(TutorialSteps.Tier2CurrencyClose, TutorialStepKind.Tier2CurrencyClose),
        new(TutorialSteps.OpenShopWindow, TutorialStepKind.OpenShopWindow),
        new(TutorialSteps.OpenShopWindowOthersTab, TutorialStepKind.OpenShopWindowOthersTab),
        new(TutorialSteps.ShopWindowBuyUpgrade, TutorialStepKind.ShopWindowBuyUpgrade),
        new(TutorialSteps.ShopWindowClose, TutorialStepKind.ShopWindowClose),
        new(TutorialSteps.TalkingPerson8, TutorialStepKind.TalkingPerson, "Tutorial_TalkingPerson8"),
    ];
}
