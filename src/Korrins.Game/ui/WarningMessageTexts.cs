using Korrins.Game.Board;
using Korrins.Game.Economy;
using Korrins.Runtime.Logging;

namespace Korrins.Game.Ui;

/// <summary>The localisation term behind each warning over the board.</summary>
internal static class WarningMessageTexts
{
    public const string NoFlyingSlots = "No room on the skyway";
    public const string NoFreePlatforms = "Not enough space";
    public const string NotEnoughMoney = "Not enough money";
    public const string ComingSoon = "Coming soon";
    public const string LootBoxesQueued = "The boxes land when a cloud is free";

    /// <summary>
    /// The term to show, or false when the warning shows nothing (a hard-currency purchase is simply refused).
    /// <see cref="WarningMessages.Custom"/> brings its own term in <paramref name="param"/>; unknown values warn
    /// and show an empty text.
    /// </summary>
    public static bool TryGetText(WarningMessages warningMessage, string? param, out string text)
    {
        switch (warningMessage)
        {
            case WarningMessages.NoFlyingSlots:
                text = NoFlyingSlots;
                return true;
            case WarningMessages.NoFreePlatforms:
                text = NoFreePlatforms;
                return true;
            case WarningMessages.NotEnoughMoney:
                text = NotEnoughMoney;
                return true;
            case WarningMessages.ComingSoon:
                text = ComingSoon;
                return true;
            case WarningMessages.LootBoxesQueued:
                text = LootBoxesQueued;
                return true;
            case WarningMessages.NotEnoughHardCurrency:
                text = "";
                return false;
            case WarningMessages.Custom:
                text = param ?? "";
                return true;
            default:
                Log.Warning("Trying to show user Unknown warning message.");
                text = "";
                return true;
        }
    }

    /// <summary>The economy raises its refusals in its own terms; the HUD shows them as these warnings.</summary>
    public static WarningMessages FromEconomy(EconomyWarning warning) => warning switch
    {
        EconomyWarning.NotEnoughMoney => WarningMessages.NotEnoughMoney,
        EconomyWarning.NoFreePlatforms => WarningMessages.NoFreePlatforms,
        EconomyWarning.NotEnoughHardCurrency => WarningMessages.NotEnoughHardCurrency,
        _ => WarningMessages.Unknown,
    };
}
