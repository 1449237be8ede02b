/*
 * Pins the shop's rules as plain input and result pairs. ShopRules is called directly, with no
 * game, window or save, so the cases share no state and can run in any order. The tables favour
 * the values on either side of a change, which makes them the place to look before moving a
 * threshold.
 */
using Korrins.Game.Shop;
using static Korrins.Game.Shop.GameItemShopPanelState;

namespace Korrins.Game.Tests.Shop;

public sealed class ShopRulesTests
{
    /// <summary>
    /// The gap is not constant: it is 4 at level 6 (offers 2), 5 at level 8 (offers 3) and 7 at
    /// level 14 (offers 7). Up to level 5 the result stays at 1.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 1)]
    [InlineData(3, 1)]
    [InlineData(4, 1)]
    [InlineData(5, 1)]
    [InlineData(6, 2)]
    [InlineData(7, 3)]
    [InlineData(8, 3)]
    [InlineData(9, 4)]
    [InlineData(10, 4)]
    [InlineData(11, 5)]
    [InlineData(12, 5)]
    [InlineData(13, 6)]
    [InlineData(14, 7)]
    public void The_main_button_trails_the_highest_level(int maxLevel, int offered) =>
        Assert.Equal(offered, ShopRules.GetMainButtonGameItemLevel(maxLevel));

    /// <summary>
    /// The first array element is level 1. For a highest level of 10, levels 1 to 6 are Default, 7
    /// and 8 need hard currency, 9 and 10 are locked and the rest hidden. A due advert takes the
    /// level five below the highest: 5 for 10, 7 for 12, and none for 5, as that would be level 0.
    /// </summary>
    public static TheoryData<int, bool, GameItemShopPanelState[]> PanelStates => new()
    {
        // Levels 1 to 14 of a shop, for a highest level and whether an advert item is due.
        { 1, false, [Default, OnlyForHardCurrency, OnlyForHardCurrency, Hidden, Hidden, Hidden, Hidden, Hidden, Hidden, Hidden, Hidden, Hidden, Hidden, Hidden] },
        { 5, true, [Default, OnlyForHardCurrency, OnlyForHardCurrency, OpenedButLocked, OpenedButLocked, Hidden, Hidden, Hidden, Hidden, Hidden, Hidden, Hidden, Hidden, Hidden] },
        { 10, false, [Default, Default, Default, Default, Default, Default, OnlyForHardCurrency, OnlyForHardCurrency, OpenedButLocked, OpenedButLocked, Hidden, Hidden, Hidden, Hidden] },
        { 10, true, [Default, Default, Default, Default, OnlyForWatchingAds, Default, OnlyForHardCurrency, OnlyForHardCurrency, OpenedButLocked, OpenedButLocked, Hidden, Hidden, Hidden, Hidden] },
        { 12, true, [Default, Default, Default, Default, Default, Default, OnlyForWatchingAds, Default, OnlyForHardCurrency, OnlyForHardCurrency, OpenedButLocked, OpenedButLocked, Hidden, Hidden] },
    };

    [Theory]
    [MemberData(nameof(PanelStates))]
    public void Panel_states_follow_the_highest_level(int maxLevel, bool adsAvailable, GameItemShopPanelState[] expected)
    {
        var states = Enumerable.Range(1, expected.Length).Select(level => ShopRules.GetGameItemPanelState(level, maxLevel, adsAvailable));
        Assert.Equal(expected, states);
    }

    /// <summary>
    /// The label starts below 0.99: 0.989 is 1.1 percent off and shows as 1, while 0.99 itself
    /// shows nothing. Zero and negative multipliers also give null, not a discount of 100 percent
    /// or more.
    /// </summary>
    [Theory]
    [InlineData(0.85f, "-15%")]
    [InlineData(0.5f, "-50%")]
    [InlineData(0.989f, "-1%")]
    [InlineData(0.99f, null)]
    [InlineData(1f, null)]
    [InlineData(0f, null)]
    [InlineData(-0.5f, null)]
    public void The_discount_label_shows_only_a_real_discount(float multiplier, string? expected) =>
        Assert.Equal(expected, ShopRules.GetDiscountLabelText(multiplier));

    /// <summary>
    /// The result stays between 0 and 1: a level beyond the list gives 0, and an empty list gives
    /// 1.
    /// </summary>
    [Theory]
    [InlineData(1, 30, 1f)]
    [InlineData(3, 30, 1f)]
    [InlineData(18, 30, 0.5f)]
    [InlineData(40, 30, 0f)]
    [InlineData(5, 0, 1f)]
    public void The_first_opening_scrolls_to_the_current_levels(int maxLevel, int items, float expected) =>
        Assert.Equal(expected, ShopRules.GetFirstOpeningScrollPosition(maxLevel, items), 4);

    /// <summary>
    /// With two upgrades bought, 1 and 2 are owned, 3 is for sale and 4 is locked until its turn.
    /// The tab itself opens at level 10.
    /// </summary>
    [Fact]
    public void Upgrade_states_own_the_bought_levels_offer_the_next_and_lock_the_rest()
    {
        var states = Enumerable.Range(1, 4).Select(k => ShopRules.GetUpgradePanelState(k, 2));
        Assert.Equal([UpgradeItemShopPanelState.Owned, UpgradeItemShopPanelState.Owned, UpgradeItemShopPanelState.Default, UpgradeItemShopPanelState.Locked], states);
        Assert.False(ShopRules.IsUpgradesTabEnabled(9));
        Assert.True(ShopRules.IsUpgradesTabEnabled(10));
    }

    /// <summary>
    /// Income counts the part above 1 and discount the part missing from 1. As a float, 1 - 0.85
    /// falls just under 0.15, so cutting off the fraction would give 14 instead of 15.
    /// </summary>
    [Theory]
    [InlineData(1.1f, 0.85f, "10", "15")]
    [InlineData(2f, 0.5f, "100", "50")]
    public void Upgrade_descriptions_get_whole_percents(float income, float discount, string incomePercent, string discountPercent)
    {
        Assert.Equal(incomePercent, ShopRules.GetIncomeUpgradePercent(income));
        Assert.Equal(discountPercent, ShopRules.GetDiscountUpgradePercent(discount));
    }

    [Fact]
    public void Equal_speeds_give_full_speed_bars_rather_than_no_number()
    {
        // Equal limits would make the fraction 0 / 0, which is NaN for floats, so the bar is full
        // instead. The ordinary case below is (2 - 1) / (5 - 1) = 0.25.
        Assert.Equal(1f, ShopRules.GetSpeedSliderValue(2f, 2f, 2f));
        Assert.Equal(0.25f, ShopRules.GetSpeedSliderValue(2f, 1f, 5f));
    }
}
