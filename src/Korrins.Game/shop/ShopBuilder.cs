using System.Numerics;
using Korrins.Game.Board;
using Korrins.Game.Ui;
using Korrins.Game.Util;
using Korrins.Runtime.Localization;
using Korrins.Runtime.Rendering;
using Korrins.Runtime.Scene;
using Korrins.Runtime.UI;

namespace Korrins.Game.Shop;

/// <summary>The shop's panels: a creature panel and an upgrade panel, built on demand by the window's two lists.</summary>
public static class ShopBuilder
{
    public const float GameItemPanelHeight = 156f;
    public const float UpgradePanelHeight = 132f;

    private static readonly Color SpeedColor = Color.FromHex("#3E8EF0");
    private static readonly Color EarningsColor = Color.FromHex("#F5A623");
    private static readonly Color LockedColor = Color.FromHex("#9C93AE");
    internal static readonly Color TabOffColor = Color.FromHex("#A497C9");

    internal static Text TabLabel(Toggle tab) => tab.GameObject.Children.First(c => c.Name == "Label").GetComponent<Text>()!;

    internal static GameObject BuildGameItemPanel(GameObject parent, ResourcesManager resources)
    {
        var card = UiFactory.Panel(parent, "GameItemPanel", UiStyle.CardColor, UiStyle.CardRadius, shadow: true).Height(GameItemPanelHeight);
        card.OutlineColor = UiStyle.PanelOutline;
        card.OutlineWidth = 2f;
        var go = card.GameObject;
        var panel = go.AddComponent<GameItemShopPanelHandler>();

        var picture = UiFactory.Panel(go, "CreatureBack", UiStyle.TrackColor, 16f).At(new Vector2(0f, 0.5f), new Vector2(10f, 0f), new Vector2(120f, 136f));
        picture.RaycastTarget = false;
        var creature = UiFactory.Element(picture.GameObject, "CreatureView");
        panel.CreatureView = creature.GameObject.AddComponent(new UiCreatureView { UnitsToCanvas = 62f, Origin = new Vector2(0f, -34f) });

        var name = UiFactory.Label(go, "Name", "", 27f, UiStyle.TextDark, HorizontalAlignment.Left, FontStyle.Bold).At(new Vector2(0f, 1f), new Vector2(142f, -12f), new Vector2(176f, 36f));
        panel.Name = name;
        panel.NameLocalize = name.GameObject.AddComponent<Localize>();
        var level = UiFactory.Label(go, "Level", "", 21f, UiStyle.TextMuted, HorizontalAlignment.Left).At(new Vector2(0f, 1f), new Vector2(142f, -48f), new Vector2(176f, 28f));
        panel.LevelText = PopupViews.Localized(level, "Shop_Level{LEVEL}");

        panel.SpeedSlider = Bar(go, "Speed", "Shop_Speed", SpeedColor, -82f);
        panel.EarningsSlider = Bar(go, "Earnings", "Shop_Earnings", EarningsColor, -114f);

        var discount = UiFactory.Panel(go, "Discount", Color.FromHex("#FF4D5E"), 12f).At(new Vector2(0f, 1f), new Vector2(6f, -6f), new Vector2(70f, 30f));
        discount.RaycastTarget = false;
        panel.ShopDiscountText = UiFactory.Label(discount.GameObject, "ShopDiscountText", "", 20f, UiStyle.TextLight, style: FontStyle.Bold);
        discount.GameObject.SetActive(false);

        var money = resources.GetSpriteForUi("Icon_Money");
        var gem = resources.GetSpriteForUi("Icon_HardCurrency");
        panel.BuyButton = PriceButton(go, "BuyButton", UiStyle.ButtonGreen, money, out var price);
        panel.Price = price;
        panel.BuyHardCurrencyButton = PriceButton(go, "BuyHardCurrencyButton", UiStyle.ButtonBlue, gem, out var hardPrice);
        panel.PriceHardCurrency = hardPrice;
        panel.BuyUnavailableButton = StateButton(go, "BuyUnavailableButton", "Shop_Locked");
        panel.BuyUnavailableButton.Interactable = false;
        panel.BuyFreeAdsButton = TermButton(go, "BuyFreeAdsButton", UiStyle.ButtonOrange, "Shop_Free");

        var hidden = UiFactory.Panel(go, "UnavailableTabObjects", new Color(0.23f, 0.18f, 0.31f, 0.35f), UiStyle.CardRadius);
        hidden.RaycastTarget = false;
        UiFactory.Label(hidden.GameObject, "Question", "?", 60f, UiStyle.TextLight, style: FontStyle.Bold).At(new Vector2(0f, 0.5f), new Vector2(10f, 0f), new Vector2(120f, 136f));
        panel.UnavailableTabObjects = hidden.GameObject;
        hidden.GameObject.SetActive(false);
        return go;
    }

    private static Slider Bar(GameObject parent, string name, string term, Color color, float y)
    {
        var caption = UiFactory.Label(parent, name + "Caption", "", 17f, UiStyle.TextMuted, HorizontalAlignment.Left).At(new Vector2(0f, 1f), new Vector2(142f, y), new Vector2(76f, 24f));
        PopupViews.Localized(caption, term);
        // Ends short of the price button on the right.
        return UiFactory.ProgressBar(parent, name + "Slider", color).At(new Vector2(0f, 1f), new Vector2(220f, y - 4f), new Vector2(92f, 16f));
    }

    private static Button PriceButton(GameObject parent, string name, Color color, Sprite? icon, out Text price)
    {
        var button = UiFactory.Button(parent, name, "", color, 22f).At(new Vector2(1f, 0.5f), new Vector2(-12f, 0f), new Vector2(130f, 62f));
        var label = UiFactory.LabelOf(button)!;
        label.RectTransform.Stretch(40f, 4f, 8f, 4f);
        UiFactory.Icon(button.GameObject, "Icon", icon).At(new Vector2(0f, 0.5f), new Vector2(6f, 0f), new Vector2(34f, 34f));
        price = label;
        return button;
    }

    private static Button TermButton(GameObject parent, string name, Color color, string term)
    {
        var button = UiFactory.Button(parent, name, "", color, 24f).At(new Vector2(1f, 0.5f), new Vector2(-12f, 0f), new Vector2(130f, 62f));
        PopupViews.Localized(UiFactory.LabelOf(button)!, term);
        return button;
    }

    /// <summary>A state shown as a button that never takes a tap ("Locked", "Owned"): drawn flat and readable
    /// rather than faded like a button waiting for money.</summary>
    private static Button StateButton(GameObject parent, string name, string term)
    {
        var button = TermButton(parent, name, LockedColor, term);
        button.DisabledColor = Color.White;
        button.GameObject.GetComponent<Image>()!.ShadowColor = Color.Clear;
        return button;
    }

    internal static GameObject BuildUpgradePanel(GameObject parent, Sprite? tier2Icon)
    {
        var card = UiFactory.Panel(parent, "UpgradeItemPanel", UiStyle.CardColor, UiStyle.CardRadius, shadow: true).Height(UpgradePanelHeight);
        card.OutlineColor = UiStyle.PanelOutline;
        card.OutlineWidth = 2f;
        var go = card.GameObject;
        var panel = go.AddComponent<UpgradeItemShopPanelHandler>();
        var back = UiFactory.Panel(go, "ImageBack", UiStyle.TrackColor, 16f).At(new Vector2(0f, 0.5f), new Vector2(10f, 0f), new Vector2(108f, 108f));
        back.RaycastTarget = false;
        panel.Image = UiFactory.Icon(back.GameObject, "Image", null).Fill(6f, 6f, 6f, 6f);
        var name = UiFactory.Label(go, "Name", "", 26f, UiStyle.TextDark, HorizontalAlignment.Left, FontStyle.Bold).At(new Vector2(0f, 1f), new Vector2(130f, -10f), new Vector2(186f, 34f));
        panel.NameText = name.GameObject.AddComponent<Localize>();
        var description = UiFactory.Label(go, "Description", "", 19f, UiStyle.TextMuted, HorizontalAlignment.Left).At(new Vector2(0f, 1f), new Vector2(130f, -46f), new Vector2(184f, 76f));
        description.Wrap = true;
        description.VerticalAlignment = VerticalAlignment.Top;
        panel.DescriptionText = description.GameObject.AddComponent<Localize>();
        panel.BuyButton = PriceButton(go, "BuyButton", UiStyle.ButtonGreen, tier2Icon, out var price);
        panel.Price = price;
        panel.BuyOwnedButton = StateButton(go, "BuyOwnedButton", "Shop_Owned");
        panel.BuyOwnedButton.Interactable = false;
        panel.BuyLockedButton = StateButton(go, "BuyLockedButton", "Shop_Locked");
        panel.BuyLockedButton.Interactable = false;
        return go;
    }
}
