/*
 * Lays out one upgrade card and switches it between its buyable, owned and locked looks. The
 * constructor creates all three buttons in advance, and Init later shows the one that matches the
 * state. The shop window fills in texts, icon, Level, PriceValue and the click listener first and
 * calls Init last, since Init is what copies level and price into the labels. Cards are reused, so
 * the same sequence runs again at each refresh.
 */
using System.Globalization;
using System.Numerics;
using Korrins.Game.Numbers;
using Korrins.Game.Ui;
using Korrins.Runtime.Localization;
using Korrins.Runtime.Rendering;
using Korrins.Runtime.Scenes;
using Korrins.Runtime.UI;

namespace Korrins.Game.Shop;

/// <summary>One income or discount upgrade in the shop, bought with tier-2 currency.</summary>
internal sealed class UpgradeItemShopPanelHandler : Component
{
    public Localize NameText { get; }

    public Localize DescriptionText { get; }

    /// <summary>
    /// Only stored here; the title shows a new value after the next Init.
    /// </summary>
    public int Level { get; set; }

    /// <summary>Builds a panel under <paramref name="parent"/> (the shop list's content).</summary>
    public static UpgradeItemShopPanelHandler Create(GameObject parent, Sprite? tier2Icon)
    {
        var card = UiFactory.Panel(parent, "UpgradeItemPanel", UiStyle.CardColor, UiStyle.CardRadius, shadow: true).Height(ShopBuilder.UpgradePanelHeight);
        card.OutlineColor = UiStyle.PanelOutline;
        card.OutlineWidth = 2f;
        var go = card.GameObject;
        return go.AddComponent(new UpgradeItemShopPanelHandler(go, tier2Icon));
    }

    private UpgradeItemShopPanelHandler(GameObject go, Sprite? tier2Icon)
    {
        var back = UiFactory.Panel(go, "ImageBack", UiStyle.TrackColor, 16f).At(new Vector2(0f, 0.5f), new Vector2(10f, 0f), new Vector2(108f, 108f));
        back.RaycastTarget = false;
        // Starts without a sprite; the shop window assigns the icon for the level when it fills
        // the card.
        Image = UiFactory.Icon(back.GameObject, "Image", null).Fill(6f, 6f, 6f, 6f);
        var name = UiFactory.Label(go, "Name", "", 26f, UiStyle.TextDark, HorizontalAlignment.Left, FontStyle.Bold).At(new Vector2(0f, 1f), new Vector2(130f, -10f), new Vector2(186f, 34f));
        NameText = name.GameObject.AddComponent<Localize>();
        var description = UiFactory.Label(go, "Description", "", 19f, UiStyle.TextMuted, HorizontalAlignment.Left).At(new Vector2(0f, 1f), new Vector2(130f, -46f), new Vector2(184f, 76f));
        description.Wrap = true;
        description.VerticalAlignment = VerticalAlignment.Top;
        DescriptionText = description.GameObject.AddComponent<Localize>();
        BuyButton = ShopBuilder.PriceButton(go, "BuyButton", UiStyle.ButtonGreen, tier2Icon, out var price);
        Price = price;
        BuyOwnedButton = ShopBuilder.StateButton(go, "BuyOwnedButton", "Shop_Owned");
        // This button and the locked one below only display a state, so they are never pressable
        // and get no listener.
        BuyOwnedButton.Interactable = false;
        BuyLockedButton = ShopBuilder.StateButton(go, "BuyLockedButton", "Shop_Locked");
        BuyLockedButton.Interactable = false;
    }

    /// <summary>
    /// Changing it does not redraw the button. Until it is set, Init would print 0.
    /// </summary>
    public BigInt PriceValue { get; set; } = new(0);

    public Text Price { get; }

    public Image Image { get; }

    public Button BuyButton { get; }

    public Button BuyOwnedButton { get; }

    public Button BuyLockedButton { get; }

    public UpgradeItemShopPanelState CurrentUpgradeItemShopPanelState { get; private set; }

    /// <summary>
    /// Level and PriceValue must be up to date before the call.
    /// </summary>
    public void Init(UpgradeItemShopPanelState state)
    {
        CurrentUpgradeItemShopPanelState = state;
        NameText.SetParameterValue("LEVEL", Level.ToString(CultureInfo.InvariantCulture));
        Price.Value = PriceValue.ToString();
        // The three tests compare against different states, so at most one button is visible.
        // Whether the buy button can be pressed is set separately by the shop window.
        BuyButton.GameObject.SetActive(state == UpgradeItemShopPanelState.Default);
        BuyOwnedButton.GameObject.SetActive(state == UpgradeItemShopPanelState.Owned);
        BuyLockedButton.GameObject.SetActive(state == UpgradeItemShopPanelState.Locked);
    }
}
