using Korrins.Game.Services;
using Korrins.Game.Core;
using Korrins.Game.Economy;
using Korrins.Game.Presentation;
using Korrins.Runtime.Logging;
using Korrins.Runtime.Scene;
using Korrins.Runtime.UI;

namespace Korrins.Game.Ui;

/// <summary>
/// Buys tier-2 currency with money at a fixed rate. The amount comes from the field or the four buttons, the
/// total price is shown live, and buying is possible only for a non-zero amount the player can pay.
/// </summary>
public sealed class CurrencyExchangeWindowHandler : Component, IGameWindow
{
    private PlayerInfoController _playerInfoController = null!;
    private AudioManager _audioManager = null!;
    private MainUiCanvasHandler _mainUiCanvasHandler = null!;
    private BigInt _currentAmountTier2ToBuy = new(0);
    private BigInt _totalPriceMoney = new(0);
    private bool _subscribed;

    /// <summary>Money per one unit of tier-2 currency.</summary>
    private IRuntimeAnalyticsService _runtimeAnalytics = new NoAnalyticsService();

    public int Rate { get; set; } = 10000;

    public InputField InputAmount { get; set; } = null!;

    public Text TotalPrice { get; set; } = null!;

    public Button BuyButton { get; set; } = null!;

    public BigInt CurrentAmountTier2ToBuy => _currentAmountTier2ToBuy;

    public BigInt TotalPriceMoney => _totalPriceMoney;

    public void Construct(PlayerInfoController playerInfoController, AudioManager audioManager, MainUiCanvasHandler mainUiCanvasHandler)
    {
        _playerInfoController = playerInfoController;
        _audioManager = audioManager;
        _mainUiCanvasHandler = mainUiCanvasHandler;
        InputAmount.OnValueChanged.AddListener(_ => OnInputAmountChanged());
        if (IsActiveAndEnabled)
        {
            OnEnable();
        }
    }

    /// <summary>The runtime's analytics service, told each time the window opens.</summary>
    public void ConnectAnalytics(IRuntimeAnalyticsService runtimeAnalytics) => _runtimeAnalytics = runtimeAnalytics;

    public void OpenWindow()
    {
        _audioManager.PlaySound(SoundId.ClickBasic);
        GameObject.SetActive(true);
        _mainUiCanvasHandler.SetMoneyVisible(true, this);
        try
        {
            _runtimeAnalytics.StoreOpened(StoreType.Soft);
        }
        catch (Exception e)
        {
            AnalyticsManager.LogException(e);
        }
    }

    public void CloseWindow()
    {
        _audioManager.PlaySound(SoundId.ClickCloseWindow);
        GameObject.SetActive(false);
        _mainUiCanvasHandler.SetMoneyVisible(false, this);
    }

    protected override void OnEnable()
    {
        if (_subscribed || _playerInfoController == null)
        {
            return;
        }

        _subscribed = true;
        _playerInfoController.OnMoneyChanged += PlayerMoneyChanged;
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

    /// <summary>The field's text changed: read it as a number the way amounts are always read.</summary>
    public void OnInputAmountChanged()
    {
        _currentAmountTier2ToBuy = new BigInt(InputAmount.Text);
        UpdateTotalPrice(false);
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
        if (_currentAmountTier2ToBuy.Value.Count == 0)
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

    private void ResetAmountTier2ToBuy()
    {
        _currentAmountTier2ToBuy = new BigInt(1);
        UpdateTotalPrice(true);
    }

    private void UpdateTotalPrice(bool updateTextItself)
    {
        if (updateTextItself)
        {
            InputAmount.SetTextWithoutNotify(_currentAmountTier2ToBuy.ToString());
        }

        _totalPriceMoney = GetTotalPrice(_currentAmountTier2ToBuy, Rate);
        TotalPrice.Value = _totalPriceMoney.ToString();
        UpdateBuyButtonState();
    }

    private void UpdateBuyButtonState() =>
        BuyButton.Interactable = _currentAmountTier2ToBuy.Value.Count != 0 && _playerInfoController.GetCurrentMoney() >= _totalPriceMoney;

    public BigInt GetMaxTier2CurrencyCanBuy() => GetMaxTier2CurrencyCanBuy(_playerInfoController.GetCurrentMoney(), Rate);

    /// <summary>amount × rate.</summary>
    internal static BigInt GetTotalPrice(BigInt amount, int rate) => BigInt.MultiplyBigInt(amount, rate);

    /// <summary>
    /// Money × 1 / (rate / 100), then × 0.01: with the default rate, money / 10000 with the fraction dropped.
    /// </summary>
    internal static BigInt GetMaxTier2CurrencyCanBuy(BigInt money, int rate)
    {
        var max = BigInt.MultiplyBigInt(money, 1f / (rate / 100f));
        max.Multiply(0.01f);
        return max;
    }
}
