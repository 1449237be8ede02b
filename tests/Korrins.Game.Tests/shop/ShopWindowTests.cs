/*
 * Checks the shop window and the main buy button against the player's state in a loaded game. The
 * test framework creates a new instance for each test, so the constructor loads a fresh game,
 * Dispose ends it, and no purchase carries over. Tests change the player or press a button, then
 * compare panel states, texts and prices with ShopRules or the player. Colours are taken from the
 * draw list, so they show what reaches the screen.
 */
using Korrins.Game.Economy;
using Korrins.Game.Numbers;
using Korrins.Game.Shop;
using Korrins.Game.Tests.Core;

namespace Korrins.Game.Tests.Shop;

/// <summary>The shop and the main button of the whole game built headless.</summary>
public sealed class ShopWindowTests : IDisposable
{
    private readonly GameFixture _game = new();

    public ShopWindowTests() => _game.StepUntilLoaded();

    private ShopWindowHandler Shop => _game.Installer.Shop.ShopWindowHandler;

    private PlayerInfoController Player => _game.Get<PlayerInfoController>();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Builds the scene's draw list and takes the first command issued for the graphic, so a tint
    /// applied while drawing is included. It throws if the graphic is not drawn at all, for example
    /// while its window is closed.
    /// </summary>
    private Runtime.Rendering.Color DrawnColour(Runtime.UI.Graphic graphic)
    {
        var commands = new List<Runtime.UI.UiDrawCommand>();
        Runtime.UI.UiSystem.For(_game.Host.Scene).BuildDrawList(commands);
        return commands.First(c => c.Graphic == graphic).Color;
    }

    [Fact]
    public void The_start_up_warm_up_builds_the_panels_and_leaves_the_shop_closed()
    {
        // The flag is already cleared although the player has opened nothing, because the warm-up
        // counts as the first opening.
        Assert.False(Shop.WindowNeverOpenedBefore);
        Assert.False(Shop.GameObject.ActiveSelf);
        // Panels are indexed from 0 and levels from 1, so index 4 is the level 5 panel.
        Assert.Equal(GameItemShopPanelState.Default, Shop.GameItemPanel(0)!.CurrentGameItemShopPanelState);
        Assert.Equal(GameItemShopPanelState.OnlyForHardCurrency, Shop.GameItemPanel(1)!.CurrentGameItemShopPanelState);
        Assert.Equal(GameItemShopPanelState.Hidden, Shop.GameItemPanel(4)!.CurrentGameItemShopPanelState);
        // A hidden panel masks the creature's name as well.
        Assert.Equal("??????", Shop.GameItemPanel(4)!.Name.Value);
    }

    /// <summary>
    /// The button's level trails the highest one: 5 still gives 1, 10 gives 4 and 12 gives 5. The
    /// upgrades tab is locked at 5 and open at 10.
    /// </summary>
    [Theory]
    [InlineData(1, 1, false)]
    [InlineData(5, 1, false)]
    [InlineData(10, 4, true)]
    [InlineData(12, 5, true)]
    public void Opening_rebuilds_panels_for_the_highest_level_and_the_button_follows(int maxLevel, int buttonLevel, bool upgradesTab)
    {
        // The level is raised before the window opens, because opening is what rebuilds the
        // panels.
        Player.UpdateMaxGameItemLevelReached(maxLevel);
        Shop.OpenWindow();
        for (var level = 1; level <= 20; level++)
        {
            // The expected state comes from ShopRules, so this checks that the panels follow the
            // rule, not that the rule itself is right.
            var expected = ShopRules.GetGameItemPanelState(level, maxLevel, Player.IsFreeGameItemForAdsAvailable);
            Assert.Equal(expected, Shop.GameItemPanel(level - 1)!.CurrentGameItemShopPanelState);
        }

        Assert.Equal(upgradesTab, Shop.OthersToggle.Interactable);

        // A locked tab is drawn grey like a disabled button; an open one keeps its light purple (0.64, 0.59, 0.79).
        _game.Host.Step();
        var tab = DrawnColour(Shop.OthersToggle.TargetGraphic!);
        // The open tab's purple has 0.79 - 0.64 = 0.15 more blue than red, well over the limit of
        // 0.08. In a grey the two are nearly equal.
        Assert.Equal(!upgradesTab, tab.B - tab.R < 0.08f);
        Assert.Equal(buttonLevel, _game.Installer.Hud.MainScreenBuyGameItemButtonHandler.GetCurrentGameItemLevel());
    }

    [Fact]
    public void A_discount_shows_on_every_panel_and_lowers_the_prices()
    {
        // The upgrade is paid for in this currency, so it must be added before the click.
        Player.AddTier2Currency(new BigInt(1000));
        Shop.OpenWindow();
        Shop.BuyShopDiscountUpgradeClicked(1);
        var multiplier = Player.ShopDiscountUpgradeMultiplier;
        var panel = Shop.GameItemPanel(0)!;
        Assert.Equal(ShopRules.GetDiscountLabelText(multiplier), panel.ShopDiscountText.Value);
        // The label's parent is what gets shown or hidden, so the right text alone would not prove
        // that the discount is visible.
        Assert.True(panel.ShopDiscountText.GameObject.Parent!.ActiveSelf);
        Assert.Equal(Player.GetCurrentGameItemPriceForLevel(1).ToString(), panel.Price.Value);
    }

    [Fact]
    public void Upgrade_panels_read_level_by_level_and_follow_the_currency()
    {
        Shop.OpenWindow();
        var panels = Shop.UpgradePanels.ToList();
        Assert.Equal("Discount(lvl.{LEVEL})", panels[0].NameText.Term);
        Assert.Equal("Airline(lvl.{LEVEL})", panels[1].NameText.Term);
        // The first level of each upgrade is on offer and the levels after it are locked.
        Assert.All(panels.Take(2), p => Assert.Equal(UpgradeItemShopPanelState.Default, p.CurrentUpgradeItemShopPanelState));
        Assert.All(panels.Skip(2), p => Assert.Equal(UpgradeItemShopPanelState.Locked, p.CurrentUpgradeItemShopPanelState));
        // The state and the button are separate: Default marks the next level to buy, while the
        // button also needs enough currency. Adding 1 below enables it without a purchase.
        Assert.False(panels[1].BuyButton.Interactable);

        Player.AddTier2Currency(new BigInt(1));
        Assert.True(Shop.UpgradePanels.ElementAt(1).BuyButton.Interactable);
        Shop.BuyIncomeUpgradeClicked(1);
        Assert.Equal(1, Player.GetCurrentIncomeUpgradeLevel());

        // The owned level stays where it was, above the one it leads to: a discount and a skyway level each,
        // from level 1 to 36, then the skyway's level 37 (the shipped tables hold 36 discount and 37 skyway levels).
        string Row(UpgradeItemShopPanelHandler p) =>
            $"{(p.NameText.Term.StartsWith("Airline", StringComparison.Ordinal) ? "skyway" : "discount")} {p.Level} {p.CurrentUpgradeItemShopPanelState}";
        var rows = Shop.UpgradePanels.Select(Row).ToList();
        // Buying skyway 1 marks it Owned and moves skyway 2 from Locked to Default. The discount
        // rows do not move, since each upgrade advances on its own.
        Assert.Equal(
            ["discount 1 Default", "skyway 1 Owned", "discount 2 Locked", "skyway 2 Default", "discount 3 Locked", "skyway 3 Locked"],
            rows.Take(6));
        Assert.Equal(73, rows.Count);
        Assert.Equal(["discount 36 Locked", "skyway 36 Locked", "skyway 37 Locked"], rows.TakeLast(3));

        // The icons with a level badge are drawn for ten levels: the later levels show the upgrade's plain icon,
        // not the tenth's badge, and no icon is missing.
        var eleventh = Shop.UpgradePanels.First(p => p.Level == 11);
        // The term holds the placeholder {LEVEL} and not a number, so it is the same for every
        // level of one upgrade. Matching on it keeps the tenth level of the other upgrade out of
        // the comparison.
        var tenth = Shop.UpgradePanels.First(p => p.Level == 10 && p.NameText.Term == eleventh.NameText.Term);
        Assert.NotNull(eleventh.Image.Sprite);
        Assert.NotSame(tenth.Image.Sprite, eleventh.Image.Sprite);
        Assert.All(Shop.UpgradePanels.Where(p => p.Level > 10), p => Assert.Contains(p.Image.Sprite!.Name, new[] { "Icon_IncomeUpgrade", "Icon_ShopDiscount" }));
    }

    [Fact]
    public void Buying_from_a_panel_and_the_main_button_charges_and_updates_prices()
    {
        Shop.OpenWindow();
        var panel = Shop.GameItemPanel(0)!;
        var price = Player.GetCurrentGameItemPriceForLevel(1);
        // Cloned so that the purchase cannot change the amount it is compared with.
        var money = Player.GetCurrentMoney().Clone();
        Assert.True(panel.BuyButton.Interactable);
        panel.BuyButton.OnClick.Invoke();
        // The charge is the price from before the purchase, while the panel must already show the
        // price of the next one.
        Assert.Equal(money.TrySubstract(price), Player.GetCurrentMoney());
        Assert.Equal(Player.GetCurrentGameItemPriceForLevel(1).ToString(), panel.Price.Value);

        var button = _game.Installer.Hud.MainScreenBuyGameItemButtonHandler;
        // The main button sells the same level as this panel here, so both must show the same new
        // price although the purchase went through the panel.
        Assert.Equal(panel.Price.Value, button.PriceText.Value);
        var before = Player.GetCurrentMoney().Clone();
        button.ThisButton.OnClick.Invoke();
        Assert.True(Player.GetCurrentMoney() < before);

        // Takes 100 at a time until a removal is refused, which leaves too little for either
        // button.
        while (Player.TryRemoveMoney(new BigInt(100)))
        {
        }

        Assert.False(button.ThisButton.Interactable);
        Assert.False(panel.BuyButton.Interactable);
        // The buttons stop being interactable at once, but the drawn colours are given 0.3 s to
        // settle before they are read.
        _game.Host.StepSeconds(0.3);

        // Both look out of reach: a light grey with no colour left in it (the green one was 0.24, 0.75, 0.38), and
        // the panel's price a dark grey instead of white.
        foreach (var unaffordable in new[] { button.ThisButton, panel.BuyButton })
        {
            var fill = DrawnColour(unaffordable.TargetGraphic!);
            // The gap between the strongest and weakest channel measures how much colour is left.
            // The green had 0.75 - 0.24 = 0.51, while a grey stays under 0.08.
            Assert.True(MathF.Max(fill.R, MathF.Max(fill.G, fill.B)) - MathF.Min(fill.R, MathF.Min(fill.G, fill.B)) < 0.08f, $"{unaffordable.GameObject.Name} is drawn in {fill}");
            Assert.InRange(fill.G, 0.7f, 0.9f);
        }

        Assert.InRange(DrawnColour(panel.Price).G, 0f, 0.5f);

        // The creature on a disabled button stands still on its first frame, not wherever its
        // animation happened to stop.
        Assert.False(button.CreatureView.IsPlaying);
        Assert.Equal(0f, button.CreatureView.AnimationTime);
    }
}
