namespace Korrins.Game.Presentation;

/// <summary>Every sound the game plays; the numbers are fixed because scene data refers to them.</summary>
public enum SoundId
{
    Unknown = 0,
    MainTheme = 1,
    SpeedBoostTheme = 2,
    CoinsFinishCashOut = 3,
    ClickCloseWindow = 4,
    ClickBasic = 5,
    GameItemStartFlying = 6,
    LootBoxOpen = 7,
    Merge = 8,
    BonusSpawned = 9,
    Bonus5xStart = 10,
    LevelUp = 11,
    HardCurrencyGained = 12,
    GameItemBuyInShop = 13,
    SpeedBoostStart = 14,
    GoldForTier2Exchange = 15,
    NewGameItemMaxLevelReached = 16,
}
