namespace Korrins.Game.Board;

/// <summary>The short warnings shown over the board.</summary>
public enum WarningMessages
{
    Unknown = 0,
    NoFlyingSlots = 1,
    NoFreePlatforms = 2,
    NotEnoughMoney = 3,
    ComingSoon = 4,
    NotEnoughHardCurrency = 5,
    LootBoxesQueued = 6,
    Custom = 100,
}
