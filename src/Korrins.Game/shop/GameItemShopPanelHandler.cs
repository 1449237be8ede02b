using System.Globalization;
using Korrins.Game.Core;
using Korrins.Runtime.Animation;
using Korrins.Runtime.Atlases;
using Korrins.Runtime.Localization;
using Korrins.Runtime.Logging;
using Korrins.Runtime.Rendering;
using Korrins.Runtime.Scene;
using Korrins.Runtime.UI;

namespace Korrins.Game.Shop;

/// <summary>One creature level in the shop: its picture, name, level, bars and the one purchase it offers.</summary>
public sealed class GameItemShopPanelHandler : Component
{
    public const string HiddenName = "??????";

    // Values the window fills before Init.
    public string NameValue { get; set; } = "";

    public int LevelValue { get; set; }

    public string PriceValue { get; set; } = "";

    public string PriceHardCurrencyValue { get; set; } = "";

    public float SpeedSliderValue { get; set; }

    public float EarningsSliderValue { get; set; }

    public SkeletonData? CreatureAnimationData { get; set; }

    public TextureAtlas? CreatureAtlas { get; set; }

    public string CreatureAtlasPath { get; set; } = "";

    public float ShopDiscountUpgradeMultiplier { get; set; } = 1f;

    // Scene references.
    public Text Name { get; set; } = null!;

    /// <summary>The creature's name is a localisation term.</summary>
    public Localize NameLocalize { get; set; } = null!;

    public Text Price { get; set; } = null!;

    public Text PriceHardCurrency { get; set; } = null!;

    public Text ShopDiscountText { get; set; } = null!;

    /// <summary>Receives the parameter "LEVEL".</summary>
    public Localize LevelText { get; set; } = null!;

    public Slider SpeedSlider { get; set; } = null!;

    public Slider EarningsSlider { get; set; } = null!;

    public UiCreatureView CreatureView { get; set; } = null!;

    public GameObject UnavailableTabObjects { get; set; } = null!;

    public Button BuyButton { get; set; } = null!;

    public Button BuyHardCurrencyButton { get; set; } = null!;

    public Button BuyUnavailableButton { get; set; } = null!;

    public Button BuyFreeAdsButton { get; set; } = null!;

    public GameItemShopPanelState CurrentGameItemShopPanelState { get; private set; }

    public void Init(GameItemShopPanelState state)
    {
        CurrentGameItemShopPanelState = state;
        CreatureView.Tint = Color.White;
        CreatureView.SetCreature(CreatureAnimationData, "idle", CreatureAtlas, CreatureAtlasPath);
        NameLocalize.SetTerm(NameValue);
        LevelText.SetParameterValue("LEVEL", LevelValue.ToString(CultureInfo.InvariantCulture));
        Price.Value = PriceValue;
        PriceHardCurrency.Value = PriceHardCurrencyValue;
        SpeedSlider.SetValueWithoutNotify(SpeedSliderValue);
        EarningsSlider.SetValueWithoutNotify(EarningsSliderValue);

        var discount = ShopRules.GetDiscountLabelText(ShopDiscountUpgradeMultiplier);
        if (discount != null)
        {
            ShopDiscountText.Value = discount;
        }

        ShopDiscountText.GameObject.Parent?.SetActive(discount != null);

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
            case GameItemShopPanelState.Hidden:
                UnavailableTabObjects.SetActive(true);
                NameLocalize.SetTerm(HiddenName);
                CreatureView.Tint = Color.Black;
                CreatureView.StopAtStart();
                SpeedSlider.SetValueWithoutNotify(0f);
                EarningsSlider.SetValueWithoutNotify(0f);
                BuyUnavailableButton.GameObject.SetActive(true);
                break;
            case GameItemShopPanelState.OnlyForWatchingAds:
                BuyFreeAdsButton.GameObject.SetActive(true);
                break;
            default:
                Log.Error("Unknown GameItemShopPanelState: " + state);
                BuyButton.GameObject.SetActive(true);
                break;
        }
    }

    public void UpdatePrice(BigInt price) => Price.Value = price.ToString();
}
