using System.Numerics;
using Korrins.Game.Board;
using Korrins.Game.Ui;
using Korrins.Runtime.Localization;
using Korrins.Runtime.Rendering;
using Korrins.Runtime.Scenes;
using Korrins.Runtime.UI;

namespace Korrins.Game.Shop;

/// <summary>The shop's panels: a creature panel and an upgrade panel, built on demand by the window's two lists.</summary>
internal static class ShopBuilder
{
    public const float GameItemPanelHeight = 156f;
    public const float UpgradePanelHeight = 132f;

    internal static readonly Color SpeedColor = Color.FromHex("#3E8EF0");
    internal static readonly Color EarningsColor = Color.FromHex("#F5A623");
    internal static readonly Color LockedColor = Color.FromHex("#9C93AE");
    internal static readonly Color TabOffColor = Color.FromHex("#A497C9");

    internal static Text TabLabel(Toggle tab) => tab.GameObject.Children.First(c => c.Name == "Label").GetComponent<Text>()!;

    internal static GameObject BuildGameItemPanel(GameObject parent, ResourcesManager resources)
    {
        return GameItemShopPanelHandler.Create(parent, resources).GameObject;
}

    internal static Slider Bar(GameObject parent, string name, string term, Color color, float y)
    {
        var caption = UiFactory.Label(parent, name + "Caption", "", 17f, UiStyle.TextMuted, HorizontalAlignment.Left).At(new Vector2(0f, 1f), new Vector2(142f, y), new Vector2(76f, 24f));
        PopupViews.Localized(caption, term);
        // Starts clear of the caption's longest word (German "Einnahmen") and ends short of the price button.
        return UiFactory.ProgressBar(parent, name + "Slider", color).At(new Vector2(0f, 1f), new Vector2(228f, y - 4f), new Vector2(84f, 16f));
    }

    internal static Button PriceButton(GameObject parent, string name, Color color, Sprite? icon, out Text price)
    {
        var button = UiFactory.Button(parent, name, "", color, 22f).At(new Vector2(1f, 0.5f), new Vector2(-12f, 0f), new Vector2(130f, 62f));
        var label = UiFactory.LabelOf(button)!;
        label.RectTransform.Stretch(40f, 4f, 8f, 4f);
        var currency = UiFactory.Icon(button.GameObject, "Icon", icon).At(new Vector2(0f, 0.5f), new Vector2(6f, 0f), new Vector2(34f, 34f));
        // The currency greys with the price while the money is short.
        button.ExtraTintTargets.Add(currency);
        price = label;
        return button;
    }

    internal static Button TermButton(GameObject parent, string name, Color color, string term)
    {
        var button = UiFactory.Button(parent, name, "", color, 24f).At(new Vector2(1f, 0.5f), new Vector2(-12f, 0f), new Vector2(130f, 62f));
        PopupViews.Localized(UiFactory.LabelOf(button)!, term);
        return button;
    }

    /// <summary>A state shown as a button that never takes a tap ("Locked", "Owned"): drawn flat and readable
    /// rather than faded like a button waiting for money.</summary>
    internal static Button StateButton(GameObject parent, string name, string term)
    {
        var button = TermButton(parent, name, LockedColor, term);
        button.DisabledColor = Color.White;
        button.DisabledFillColor = null;
        button.GameObject.GetComponent<Image>()!.ShadowColor = Color.Clear;
        return button;
    }

    internal static GameObject BuildUpgradePanel(GameObject parent, Sprite? tier2Icon)
    {
        return UpgradeItemShopPanelHandler.Create(parent, tier2Icon).GameObject;
}
}
