using System.Globalization;
using Korrins.Game.Ui;

namespace Korrins.Game.Shop;

/// <summary>What an item panel of the shop offers.</summary>
public enum GameItemShopPanelState
{
    /// <summary>Buy for money.</summary>
    Default = 0,
    OnlyForHardCurrency = 1,
    OpenedButLocked = 2,
    Hidden = 3,
    OnlyForWatchingAds = 4,
}

public enum UpgradeItemShopPanelState
{
    /// <summary>The next upgrade, buyable.</summary>
    Default = 0,
    Owned = 1,
    Locked = 2,
}

/// <summary>The shop's rules that follow from the highest creature level the player has reached.</summary>
public static class ShopRules
{
    /// <summary>Levels at and below this keep the upgrades tab closed.</summary>
    public const int UpgradesTabMinExclusiveMaxLevel = 9;

    /// <summary>The level the main buy button offers (the button's own rule).</summary>
    public static int GetMainButtonGameItemLevel(int maxGameItemLevelReached) =>
        MainScreenBuyGameItemButtonHandler.GetMainButtonGameItemLevel(maxGameItemLevelReached);

    /// <summary>
    /// Money for the older levels (one of them, five below the highest, for an advert when one is due), hard
    /// currency for the next two, the highest two shown but locked, the rest hidden. Below level 5 the shop
    /// counts as if level 5 were reached, so a new player sees levels 2 and 3 for hard currency.
    /// </summary>
    public static GameItemShopPanelState GetGameItemPanelState(int level, int maxGameItemLevelReached, bool isFreeGameItemForAdsAvailable)
    {
        var m = maxGameItemLevelReached;
        var a = Math.Max(m, 5);
        if (level < a - 3)
        {
            return level == m - 5 && isFreeGameItemForAdsAvailable
                ? GameItemShopPanelState.OnlyForWatchingAds
                : GameItemShopPanelState.Default;
        }

        if (level == a - 3 || level == a - 2)
        {
            return GameItemShopPanelState.OnlyForHardCurrency;
        }

        return level == m - 1 || level == m ? GameItemShopPanelState.OpenedButLocked : GameItemShopPanelState.Hidden;
    }

    public static UpgradeItemShopPanelState GetUpgradePanelState(int upgradeLevel, int currentUpgradeLevel)
    {
        if (upgradeLevel <= currentUpgradeLevel)
        {
            return UpgradeItemShopPanelState.Owned;
        }

        return upgradeLevel == currentUpgradeLevel + 1 ? UpgradeItemShopPanelState.Default : UpgradeItemShopPanelState.Locked;
    }

    public static bool IsUpgradesTabEnabled(int maxGameItemLevelReached) => maxGameItemLevelReached > UpgradesTabMinExclusiveMaxLevel;

    /// <summary>"-15%" for a multiplier of 0.85; null (label hidden) unless 0 &lt; multiplier &lt; 0.99.</summary>
    public static string? GetDiscountLabelText(float shopDiscountUpgradeMultiplier)
    {
        if (shopDiscountUpgradeMultiplier is > 0f and < 0.99f)
        {
            return "-" + (100f - (shopDiscountUpgradeMultiplier * 100f)).ToString("0", CultureInfo.InvariantCulture) + "%";
        }

        return null;
    }

    /// <summary>The first opening scrolls the item list so the player's current levels are in view (1 is the top).</summary>
    public static float GetFirstOpeningScrollPosition(int maxGameItemLevelReached, int configuredItemsCount)
    {
        if (configuredItemsCount <= 0)
        {
            return 1f;
        }

        return Math.Clamp(1f - ((maxGameItemLevelReached - 3f) / configuredItemsCount), 0f, 1f);
    }

    /// <summary>The "PERCENT" of an income upgrade's description: 1.5 → "50".</summary>
    public static string GetIncomeUpgradePercent(float multiplier) =>
        ((multiplier * 100f) - 100f).ToString("0", CultureInfo.InvariantCulture);

    /// <summary>The "PERCENT" of a discount upgrade's description: 0.85 → "15".</summary>
    public static string GetDiscountUpgradePercent(float multiplier) =>
        ((1f - multiplier) * 100f).ToString("0", CultureInfo.InvariantCulture);

    /// <summary>The speed bar of a panel: 0 for the slowest configured creature, 1 for the fastest.</summary>
    public static float GetSpeedSliderValue(float speed, float minSpeed, float maxSpeed) =>
        maxSpeed > minSpeed ? (speed - minSpeed) / (maxSpeed - minSpeed) : 1f;
}
