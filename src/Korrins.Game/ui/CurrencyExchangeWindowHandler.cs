using System.Numerics;
using Korrins.Game.Board;
using Korrins.Game.Economy;
using Korrins.Game.Numbers;
using Korrins.Game.Presentation;
using Korrins.Runtime.Localization;
using Korrins.Runtime.Logging;
using Korrins.Runtime.Rendering;
using Korrins.Runtime.Scenes;
using Korrins.Runtime.UI;

namespace Korrins.Game.Ui;

/// <summary>
/// Buys tier-2 currency with money at a fixed rate. The amount comes from the field or the four buttons, the
/// total price is shown live, and buying is possible only for a non-zero amount the player can pay.
/// </summary>
public sealed class CurrencyExchangeWindowHandler : PopupWindow
{
    private PlayerInfoController _playerInfoController = null!;
    private AudioManager _audioManager = null!;
    private BigInt _currentAmountTier2ToBuy = new(0);
    private BigInt _totalPriceMoney = new(0);
    private bool _subscribed;

    /// <summary>The most digits the amount field takes: more than any amount of the game has.</summary>
    public const int MaxAmountDigits = 2100;

    /// <summary>Money per one unit of tier-2 currency.</summary>
    public int Rate { get; set; } = 10000;

    public InputField InputAmount { get; }

    public Text TotalPrice { get; }

    public Button BuyButton { get; }

    /// <summary>Says how much tier-2 currency the amount buys, in the display form.</summary>
    public Text AmountToBuyText { get; }

    public BigInt CurrentAmountTier2ToBuy => _currentAmountTier2ToBuy;

    public BigInt TotalPriceMoney => _totalPriceMoney;

    /// <summary>Builds the window, hidden, under <paramref name="popupWindowsParent"/>.</summary>
    public static CurrencyExchangeWindowHandler Create(GameObject popupWindowsParent, ResourcesManager resources)
    {
        var root = UiFactory.Element(popupWindowsParent, "CurrencyExchangeWindow");
        root.GameObject.SetActive(false);
        return root.GameObject.AddComponent(new CurrencyExchangeWindowHandler(root, resources));
    }

    private CurrencyExchangeWindowHandler(RectTransform root, ResourcesManager resources)
    {
        UiFactory.Backdrop(root.GameObject);
        var (window, title) = UiFactory.Window(root.GameObject, "Window", "Exchange_Title", new Vector2(470f, 610f));
        PopupViews.Localized(title, "Exchange_Title");
        var w = window.GameObject;
        PopupViews.CloseButton(w, CloseWindow);

        var description = UiFactory.Label(w, "Description", "", 24f, UiStyle.TextMuted).TopBand(92f, 34f, 20f, 20f);
        PopupViews.Localized(description, "Exchange_Description");
        var rate = UiFactory.IconLabel(w, "Rate", "Icon_Tier2Currency", "", 24f, UiStyle.TextDark, HorizontalAlignment.Center).TopBand(130f, 40f, 20f, 20f);
        PopupViews.Localized(rate, "Exchange_Rate{RATE}").SetParameterValue("RATE", Rate.ToString("N0", System.Globalization.CultureInfo.InvariantCulture));

        var amountCaption = UiFactory.Label(w, "AmountCaption", "", 24f, UiStyle.TextDark, HorizontalAlignment.Left).TopBand(186f, 30f, 30f, 30f);
        PopupViews.Localized(amountCaption, "Exchange_Amount");
        var row = UiFactory.Element(w, "AmountRow").TopBand(222f, 70f, 24f, 24f);
        var minus = UiFactory.Button(row.GameObject, "MinusOne", "-1", UiStyle.ButtonOrange, 30f, OnMinusOneButtonPressed)
            .At(new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(80f, 64f));
        _ = minus;
        var field = UiFactory.InputField(row.GameObject, "InputAmount", "0", InputContentType.Digits, 32f).Fill(92f, 3f, 92f, 3f);
        // Room for any amount the game can hold (it counts up to about 2,000 digits), so Max with a late game's
        // money puts the whole amount in the field and typing into it reads that amount. A long one shrinks to a
        // size still easy to read, and past that the field shows its end.
        field.CharacterLimit = MaxAmountDigits;
        field.TextComponent!.AutoSizeMin = 16f;
        UiFactory.Button(row.GameObject, "PlusOne", "+1", UiStyle.ButtonOrange, 30f, OnPlusOneButtonPressed)
            .At(new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(80f, 64f));

        var minMax = UiFactory.Element(w, "MinMaxRow").TopBand(304f, 60f, 24f, 24f);
        PopupViews.Localized(UiFactory.LabelOf(UiFactory.Button(minMax.GameObject, "Min", "", UiStyle.ButtonBlue, 26f, OnMinButtonPressed)
            .At(new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(200f, 56f)))!, "Exchange_Min");
        PopupViews.Localized(UiFactory.LabelOf(UiFactory.Button(minMax.GameObject, "Max", "", UiStyle.ButtonBlue, 26f, OnMaxButtonPressed)
            .At(new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(200f, 56f)))!, "Exchange_Max");

        var totalCaption = UiFactory.Label(w, "TotalCaption", "", 24f, UiStyle.TextDark, HorizontalAlignment.Left).TopBand(384f, 40f, 30f, 200f);
        PopupViews.Localized(totalCaption, "Exchange_TotalPrice");
        var totalBox = UiFactory.Panel(w, "TotalBox", UiStyle.TrackColor, 14f).TopBand(380f, 48f, 220f, 30f);
        totalBox.RaycastTarget = false;
        UiFactory.Icon(totalBox.GameObject, "MoneyIcon", resources.GetSpriteForUi("Icon_Money")).At(new Vector2(0f, 0.5f), new Vector2(4f, 0f), new Vector2(40f, 40f));
        var total = UiFactory.Label(totalBox.GameObject, "TotalPrice", "0", 28f, UiStyle.TextDark, style: FontStyle.Bold).Fill(46f, 2f, 8f, 2f);

        // What the amount buys, in the form the HUD shows the tokens.
        var getCaption = UiFactory.Label(w, "AmountToBuyCaption", "", 24f, UiStyle.TextDark, HorizontalAlignment.Left).TopBand(440f, 40f, 30f, 200f);
        PopupViews.Localized(getCaption, "Exchange_YouGet");
        var getBox = UiFactory.Panel(w, "AmountToBuyBox", UiStyle.TrackColor, 14f).TopBand(436f, 48f, 220f, 30f);
        getBox.RaycastTarget = false;
        UiFactory.Icon(getBox.GameObject, "Tier2Icon", resources.GetSpriteForUi("Icon_Tier2Currency")).At(new Vector2(0f, 0.5f), new Vector2(4f, 0f), new Vector2(40f, 40f));
        AmountToBuyText = UiFactory.Label(getBox.GameObject, "AmountToBuy", "0", 28f, UiStyle.TextDark, style: FontStyle.Bold).Fill(46f, 2f, 8f, 2f);

        var buyButton = UiFactory.Button(w, "BuyButton", "", UiStyle.ButtonGreen, 30f, OnBuyButtonPressed).BottomBand(24f, 70f, 60f, 60f);
        PopupViews.Localized(UiFactory.LabelOf(buyButton)!, "Exchange_Buy");

        InputAmount = field;
        TotalPrice = total;
        BuyButton = buyButton;
    }

    public void Construct(PlayerInfoController playerInfoController, AudioManager audioManager, MainUiCanvasHandler mainUiCanvasHandler)
    {
        ConstructWindow(audioManager, mainUiCanvasHandler);
        _playerInfoController = playerInfoController;
        _audioManager = audioManager;
        // Only whole amounts can be bought: letters, signs and decimal points never reach the field, typed or pasted.
        InputAmount.ContentType = InputContentType.Digits;
        InputAmount.SelectAllOnFocus = true;
        InputAmount.OnValueChanged.AddListener(_ => OnInputAmountChanged());
        // Leaving the field shows the amount as it was read ("007" becomes "7", an emptied field "0").
        InputAmount.OnEndEdit.AddListener(_ =>
        {
            if (IsActiveAndEnabled)
            {
                UpdateTotalPrice(true);
            }
        });
        if (IsActiveAndEnabled)
        {
            OnEnable();
        }
    }

    protected override HiddenCloseRule WhenClosedHidden => HiddenCloseRule.CloseAnyway;

    protected override void OnEnable()
    {
        if (_subscribed || _playerInfoController == null)
        {
            return;
        }

        _subscribed = true;
        _playerInfoController.OnMoneyChanged += PlayerMoneyChanged;

        // Opened with nothing chosen (the first time, or after the field was cleared), it offers one token, so
        // its button reads as something to press.
        if (_currentAmountTier2ToBuy.IsZero)
        {
            _currentAmountTier2ToBuy = new BigInt(1);
        }

        UpdateTotalPrice(true);
    }

    protected override void OnDisable()
    {
        if (_subscribed)
        {
            _subscribed = false;
            _playerInfoController.OnMoneyChanged -= PlayerMoneyChanged;
        }
    }

    /// <summary>The field's text changed: read its digits as the amount, however many there are.</summary>
    public void OnInputAmountChanged()
    {
        _currentAmountTier2ToBuy = FromDigits(InputAmount.Text);
        UpdateTotalPrice(false);
    }

    /// <summary>A whole number written in plain digits; anything else (never typed into the field) reads as the
    /// display form does.</summary>
    internal static BigInt FromDigits(string text)
    {
        if (text.Length == 0 || !text.All(char.IsAsciiDigit))
        {
            return new BigInt(text);
        }

        var result = new BigInt(0);
        var magnitude = 0;
        for (var end = text.Length; end > 0; end -= 3, magnitude++)
        {
            var start = Math.Max(0, end - 3);
            var group = int.Parse(text.AsSpan(start, end - start), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture);
            if (group > 0)
            {
                var part = new BigInt(0);
                part.SetupFromIntWithMagnitude(group, magnitude);
                result.Add(part);
            }
        }

        return result;
    }

    /// <summary>The amount in plain digits, as the field holds it (the display form has commas and suffixes).</summary>
    internal static string ToDigits(BigInt amount)
    {
        var groups = amount.Value;
        var top = groups.Count - 1;
        while (top > 0 && groups[top] == 0)
        {
            top--;
        }

        if (top < 0)
        {
            return "0";
        }

        var digits = new System.Text.StringBuilder();
        digits.Append(groups[top].ToString(System.Globalization.CultureInfo.InvariantCulture));
        for (var i = top - 1; i >= 0; i--)
        {
            digits.Append(groups[i].ToString("D3", System.Globalization.CultureInfo.InvariantCulture));
        }

        return digits.ToString();
    }

    public void OnMinButtonPressed()
    {
        ResetAmountTier2ToBuy();
        _audioManager.PlaySound(SoundId.ClickBasic);
    }

    public void OnMaxButtonPressed()
    {
        _currentAmountTier2ToBuy = GetMaxTier2CurrencyCanBuy();
        UpdateTotalPrice(true);
        _audioManager.PlaySound(SoundId.ClickBasic);
    }

    public void OnMinusOneButtonPressed()
    {
        var less = _currentAmountTier2ToBuy.TrySubstract(new BigInt(1));
        if (less != null)
        {
            _currentAmountTier2ToBuy = less;
            UpdateTotalPrice(true);
        }

        _audioManager.PlaySound(SoundId.ClickBasic);
    }

    public void OnPlusOneButtonPressed()
    {
        _currentAmountTier2ToBuy.Add(new BigInt(1));
        UpdateTotalPrice(true);
        _audioManager.PlaySound(SoundId.ClickBasic);
    }

    public void OnBuyButtonPressed()
    {
        // A disabled button cannot be pressed, but a call from code must not sell nothing with a purchase sound.
        if (_currentAmountTier2ToBuy.IsZero)
        {
            return;
        }

        if (_playerInfoController.TryRemoveMoney(_totalPriceMoney))
        {
            _audioManager.PlaySound(SoundId.GoldForTier2Exchange);
            _playerInfoController.AddTier2Currency(_currentAmountTier2ToBuy.Clone());
        }
        else
        {
            Log.Error($"Not enough money when trying to buy tier2 currency ({_currentAmountTier2ToBuy}) for ({_totalPriceMoney}), player has ({_playerInfoController.GetCurrentMoney()}).");
        }
    }

    private void PlayerMoneyChanged(BigInt newMoney) => UpdateBuyButtonState();

    public void ResetAmountTier2ToBuy()
    {
        _currentAmountTier2ToBuy = new BigInt(1);
        UpdateTotalPrice(true);
    }

    private void UpdateTotalPrice(bool updateTextItself)
    {
        if (updateTextItself)
        {
            InputAmount.SetTextWithoutNotify(ToDigits(_currentAmountTier2ToBuy));
        }

        AmountToBuyText.Value = _currentAmountTier2ToBuy.ToString();

        _totalPriceMoney = GetTotalPrice(_currentAmountTier2ToBuy, Rate);
        TotalPrice.Value = _totalPriceMoney.ToString();
        UpdateBuyButtonState();
    }

    private void UpdateBuyButtonState() =>
        BuyButton.Interactable = !_currentAmountTier2ToBuy.IsZero && _playerInfoController.GetCurrentMoney() >= _totalPriceMoney;

    public BigInt GetMaxTier2CurrencyCanBuy() => GetMaxTier2CurrencyCanBuy(_playerInfoController.GetCurrentMoney(), Rate);

    /// <summary>amount × rate.</summary>
    internal static BigInt GetTotalPrice(BigInt amount, int rate) => BigInt.MultiplyBigInt(amount, rate);

    /// <summary>
    /// Money / rate with the fraction dropped: the most the money pays for. Worked out by long division over the
    /// groups, because the number type's floating multiply loses a unit of a lower group now and then (120,000
    /// coins would buy 11 tokens, not 12).
    /// </summary>
    internal static BigInt GetMaxTier2CurrencyCanBuy(BigInt money, int rate)
    {
        var groups = money.Value;
        var quotient = new int[groups.Count];
        var remainder = 0L;
        for (var i = groups.Count - 1; i >= 0; i--)
        {
            remainder = (remainder * 1000) + groups[i];
            quotient[i] = (int)(remainder / rate);
            remainder %= rate;
        }

        var max = new BigInt(0);
        max.SetGroups(quotient);
        return max;
    }
}
