/*
 * Builds one card of the shop list and repaints it to match a creature level's data and purchase
 * state. Create makes the card and its child views once, with the constructor filling the
 * read-only references. The owner then sets the value properties and calls Init, which copies them
 * into the views and picks the button to show. Setting a property alone changes nothing on screen
 * until the next Init. Init can run again on the same card, because it resets whatever an earlier
 * state changed.
 */
using System.Globalization;
using System.Numerics;
using Korrins.Game.Board;
using Korrins.Game.Numbers;
using Korrins.Game.Ui;
using Korrins.Runtime.Animation;
using Korrins.Runtime.Atlases;
using Korrins.Runtime.Localization;
using Korrins.Runtime.Logging;
using Korrins.Runtime.Rendering;
using Korrins.Runtime.Scenes;
using Korrins.Runtime.UI;

namespace Korrins.Game.Shop;

/// <summary>One creature level in the shop: its picture, name, level, bars and the one purchase it offers.</summary>
internal sealed class GameItemShopPanelHandler : Component
{
    /// <summary>
    /// Passed to NameLocalize as a term, in the same way as a real name, so the hidden title also
    /// goes through the Localize component rather than being written to the Name text.
    /// </summary>
    public const string HiddenName = "??????";

    // Values the window fills before Init.
    public string NameValue { get; set; } = "";

    public int LevelValue { get; set; }

    /// <summary>
    /// Already formatted text, copied to the label as it stands. UpdatePrice does not write back to
    /// it.
    /// </summary>
    public string PriceValue { get; set; } = "";

    public string PriceHardCurrencyValue { get; set; } = "";

    public float SpeedSliderValue { get; set; }

    public float EarningsSliderValue { get; set; }

    public SkeletonData? CreatureAnimationData { get; set; }

    public TextureAtlas? CreatureAtlas { get; set; }

    public string CreatureAtlasPath { get; set; } = "";

    /// <summary>
    /// Handed to ShopRules.GetDiscountLabelText, which decides both the badge's wording and, by
    /// returning null, that there is no badge.
    /// </summary>
    public float ShopDiscountUpgradeMultiplier { get; set; } = 1f;

    // Scene references.
    public Text Name { get; }

    /// <summary>The creature's name is a localisation term.</summary>
    public Localize NameLocalize { get; }

    public Text Price { get; }

    public Text PriceHardCurrency { get; }

    public Text ShopDiscountText { get; }

    /// <summary>Receives the parameter "LEVEL".</summary>
    public Localize LevelText { get; }

    public Slider SpeedSlider { get; }

    public Slider EarningsSlider { get; }

    public UiCreatureView CreatureView { get; }

    public GameObject UnavailableTabObjects { get; }

    /// <summary>
    /// After Init exactly one of the four buy buttons is active; the hidden and locked states share
    /// BuyUnavailableButton.
    /// </summary>
    public Button BuyButton { get; }

    public Button BuyHardCurrencyButton { get; }

    public Button BuyUnavailableButton { get; }

    public Button BuyFreeAdsButton { get; }

    /// <summary>
    /// Holds the argument of the last Init, even when that value is not a known state and the card
    /// falls back to the money button.
    /// </summary>
    public GameItemShopPanelState CurrentGameItemShopPanelState { get; private set; }

    /// <summary>Builds a panel under <paramref name="parent"/> (the shop list's content).</summary>
    public static GameItemShopPanelHandler Create(GameObject parent, ResourcesManager resources)
    {
        var card = UiFactory.Panel(parent, "GameItemPanel", UiStyle.CardColor, UiStyle.CardRadius, shadow: true).Height(ShopBuilder.GameItemPanelHeight);
        card.OutlineColor = UiStyle.PanelOutline;
        card.OutlineWidth = 2f;
        var go = card.GameObject;
        // The constructor hangs the children on the same object the component is then added to, so
        // every view reference is set before the caller receives the panel.
        return go.AddComponent(new GameItemShopPanelHandler(go, resources));
    }

    private GameItemShopPanelHandler(GameObject go, ResourcesManager resources)
    {

        var picture = UiFactory.Panel(go, "CreatureBack", UiStyle.TrackColor, 16f).At(new Vector2(0f, 0.5f), new Vector2(10f, 0f), new Vector2(120f, 136f));
        picture.RaycastTarget = false;
        var creature = UiFactory.Element(picture.GameObject, "CreatureView");
        CreatureView = creature.GameObject.AddComponent(new UiCreatureView { UnitsToCanvas = 62f, Origin = new Vector2(0f, -34f) });

        var name = UiFactory.Label(go, "Name", "", 27f, UiStyle.TextDark, HorizontalAlignment.Left, FontStyle.Bold).At(new Vector2(0f, 1f), new Vector2(142f, -12f), new Vector2(176f, 36f));
        Name = name;
        NameLocalize = name.GameObject.AddComponent<Localize>();
        // Starts where the name ends: the name sits at -12 and is 36 high, which gives -48.
        var level = UiFactory.Label(go, "Level", "", 21f, UiStyle.TextMuted, HorizontalAlignment.Left).At(new Vector2(0f, 1f), new Vector2(142f, -48f), new Vector2(176f, 28f));
        LevelText = PopupViews.Localized(level, "Shop_Level{LEVEL}");

        SpeedSlider = ShopBuilder.Bar(go, "Speed", "Shop_Speed", ShopBuilder.SpeedColor, -82f);
        EarningsSlider = ShopBuilder.Bar(go, "Earnings", "Shop_Earnings", ShopBuilder.EarningsColor, -114f);

        var discount = UiFactory.Panel(go, "Discount", Color.FromHex("#FF4D5E"), 12f).At(new Vector2(0f, 1f), new Vector2(6f, -6f), new Vector2(70f, 30f));
        discount.RaycastTarget = false;
        ShopDiscountText = UiFactory.Label(discount.GameObject, "ShopDiscountText", "", 20f, UiStyle.TextLight, style: FontStyle.Bold);
        // Stays off until Init has a discount label to put in it.
        discount.GameObject.SetActive(false);

        var money = resources.GetSpriteForUi("Icon_Money");
        var gem = resources.GetSpriteForUi("Icon_HardCurrency");
        BuyButton = ShopBuilder.PriceButton(go, "BuyButton", UiStyle.ButtonGreen, money, out var price);
        Price = price;
        BuyHardCurrencyButton = ShopBuilder.PriceButton(go, "BuyHardCurrencyButton", UiStyle.ButtonBlue, gem, out var hardPrice);
        PriceHardCurrency = hardPrice;
        BuyUnavailableButton = ShopBuilder.StateButton(go, "BuyUnavailableButton", "Shop_Locked");
        // Serves as a label for the locked state, so it must not react to presses.
        BuyUnavailableButton.Interactable = false;
        // Orange here, where blue already means a price in gems; the words and the icon are every advert button's.
        BuyFreeAdsButton = AdvertButton.WithAdvertWords(UiFactory.Button(go, "BuyFreeAdsButton", "", UiStyle.ButtonOrange, 21f)
            .At(new Vector2(1f, 0.5f), new Vector2(-12f, 0f), new Vector2(130f, 62f)));

        var hidden = UiFactory.Panel(go, "UnavailableTabObjects", new Color(0.23f, 0.18f, 0.31f, 0.35f), UiStyle.CardRadius);
        hidden.RaycastTarget = false;
        // Uses the same anchor, offset and size as CreatureBack, so the question mark lies over
        // the creature's picture. Move or resize both together.
        UiFactory.Label(hidden.GameObject, "Question", "?", 60f, UiStyle.TextLight, style: FontStyle.Bold).At(new Vector2(0f, 0.5f), new Vector2(10f, 0f), new Vector2(120f, 136f));
        UnavailableTabObjects = hidden.GameObject;
        hidden.GameObject.SetActive(false);
    }

    public void Init(GameItemShopPanelState state)
    {
        CurrentGameItemShopPanelState = state;
        // Undoes the black tint left by an earlier Hidden state; without it a card that becomes
        // visible would keep its silhouette.
        CreatureView.Tint = Color.White;
        CreatureView.SetCreature(CreatureAnimationData, "idle", CreatureAtlas, CreatureAtlasPath);
        NameLocalize.SetTerm(NameValue);
        LevelText.SetParameterValue("LEVEL", LevelValue.ToString(CultureInfo.InvariantCulture));
        Price.Value = PriceValue;
        PriceHardCurrency.Value = PriceHardCurrencyValue;
        // Set without notifying, so filling the card does not look like a slider change to
        // listeners.
        SpeedSlider.SetValueWithoutNotify(SpeedSliderValue);
        EarningsSlider.SetValueWithoutNotify(EarningsSliderValue);

        var discount = ShopRules.GetDiscountLabelText(ShopDiscountUpgradeMultiplier);
        if (discount != null)
        {
            ShopDiscountText.Value = discount;
        }

        // The text's parent is the coloured Discount panel, so the whole badge is switched. When
        // there is no discount the old text remains, but is not seen.
        ShopDiscountText.GameObject.Parent?.SetActive(discount != null);

        // Everything optional goes off first, so each case below only turns on what it needs. A
        // card going from Hidden to Default, for example, loses the overlay and locked button here
        // and gains BuyButton below.
        BuyButton.GameObject.SetActive(false);
        BuyHardCurrencyButton.GameObject.SetActive(false);
        BuyUnavailableButton.GameObject.SetActive(false);
        BuyFreeAdsButton.GameObject.SetActive(false);
        UnavailableTabObjects.SetActive(false);

        switch (state)
        {
            case GameItemShopPanelState.Default:
                BuyButton.GameObject.SetActive(true);
                break;
            case GameItemShopPanelState.OnlyForHardCurrency:
                BuyHardCurrencyButton.GameObject.SetActive(true);
                break;
            case GameItemShopPanelState.OpenedButLocked:
                BuyUnavailableButton.GameObject.SetActive(true);
                break;
            // Overrides the name, tint and bars filled in above, so it has to run after them. The
            // value properties keep the real data, and a later Init with another state reveals it.
            // The level number stays visible.
            case GameItemShopPanelState.Hidden:
                UnavailableTabObjects.SetActive(true);
                NameLocalize.SetTerm(HiddenName);
                CreatureView.Tint = Color.Black;
                // Must follow SetCreature, which was given the "idle" animation; a hidden creature
                // is shown as a still silhouette.
                CreatureView.StopAtStart();
                SpeedSlider.SetValueWithoutNotify(0f);
                EarningsSlider.SetValueWithoutNotify(0f);
                BuyUnavailableButton.GameObject.SetActive(true);
                break;
            case GameItemShopPanelState.OnlyForWatchingAds:
                BuyFreeAdsButton.GameObject.SetActive(true);
                break;
            default:
                // An undefined value is logged and shown like Default, so the card still has a
                // button.
                Log.Error("Unknown GameItemShopPanelState: " + state);
                BuyButton.GameObject.SetActive(true);
                break;
        }
    }

    /// <summary>
    /// Changes only the label. PriceValue keeps its text, so a later Init shows that text again
    /// unless the caller updates the property too.
    /// </summary>
    public void UpdatePrice(BigInt price) => Price.Value = price.ToString();
}
