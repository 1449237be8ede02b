namespace Korrins.Game.Save;

/// <summary>
/// The first-run tutorial's steps. Saves store them by name. The values are not the play order past 23 (the
/// ranking steps were added later and play before the tokens' part): the rows of <c>TutorialScript.Steps</c> are.
/// </summary>
public enum TutorialSteps
{
    /// <summary>Also stands for no step.</summary>
    Unknown = 0,
    TalkingPerson1 = 1,
    TalkingPerson2 = 2,
    GameItemBuy1 = 3,
    LootBoxTap1 = 4,
    GameItemBuy2 = 5,
    LootBoxTap2 = 6,
    TalkingPerson3 = 7,
    GameItemMerge1 = 8,
    CloseNewGameItemMergedWindow1 = 9,
    TalkingPerson4 = 10,
    GameItemStartFly1 = 11,
    FreeLootBoxDropAndTap1 = 12,
    TalkingPerson5 = 13,
    GameItemStopFly1 = 14,
    GameItemMerge2 = 15,
    CloseNewGameItemMergedWindow2 = 16,
    GameItemStartFly2 = 17,
    TalkingPerson6 = 18,
    SpeedBoostOpen1 = 19,
    SpeedBoostBuy1 = 20,
    SpeedBoostClose1 = 21,
    TalkingPersonUfoAppear1 = 22,
    UfoWindowFreeButtonTap1 = 23,
    TalkingPerson7 = 24,
    Tier2CurrencyBuyButton = 25,
    Tier2CurrencyBuyButton2 = 26,
    Tier2CurrencyClose = 27,
    OpenShopWindow = 28,
    OpenShopWindowOthersTab = 29,
    ShopWindowBuyUpgrade = 30,
    ShopWindowClose = 31,
    TalkingPerson8 = 32,
    RankingAppear1 = 33,
    TalkingPersonRankingWindowOpen = 34,
}
