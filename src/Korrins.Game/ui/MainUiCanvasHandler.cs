using System.Numerics;
using Korrins.Game.Board;
using Korrins.Game.Economy;
using Korrins.Game.Lifecycle;
using Korrins.Game.Numbers;
using Korrins.Runtime.Localization;
using Korrins.Runtime.Input;
using Korrins.Runtime.Logging;
using Korrins.Runtime.Scenes;
using Korrins.Runtime.UI;
using RewardType = Korrins.Game.Ui.BonusEffectSplashScreenWindowHandler.RewardType;

namespace Korrins.Game.Ui;

/// <summary>
/// The heads-up display over the board: the counters, the badges that say something is waiting, the warning text,
/// the flying-currency animations, the bonus splash and the registry of popup windows. While a money-on-top window
/// is open the top-left block shows the money instead of the level, and coins fly there instead of to the board.
/// </summary>
public sealed class MainUiCanvasHandler : Component, IPopupWindowsState
{
    /// <summary>Seconds of game time between two readings of the tournament place.</summary>
    public const float RankUpdateInterval = 15.0f;

    private readonly HashSet<IGameWindow> _windowsOpened = [];
    private readonly List<IGameWindow> _windowsScratch = [];
    private PlayerInfoController _playerInfoController = null!;
    private BonusEffectSplashScreenWindowHandler _bonusEffectSplashScreenWindowHandler = null!;
    private bool _isSpeedBoostActive;
    private float _lastRankUpdate = -10000f;
    private int _shownPlace = int.MinValue;
    private bool _countersSubscribed;
    private int _shownBoostSeconds = -1;

    // Scene references, in the order the scene sets them.
    public required Text MoneyText { get; init; }

    public required Text IncomeText { get; init; }

    public required Text PlayerLevelText { get; init; }

    public required Slider PlayerExperience { get; init; }

    /// <summary>The top bar's chips, one for each currency that has one, each following its currency.</summary>
    public required IReadOnlyList<CurrencyChipView> CurrencyChips { get; init; }

    public Text Tier2CurrencyText => ChipOf(_playerInfoController.Tokens).Text;

    public Text HardCurrencyText => ChipOf(_playerInfoController.Gems).Text;

    /// <summary>The money icon of the top-left block (screen space).</summary>
    public required RectTransform SoftCurrencyIconLeftTop { get; init; }

    /// <summary>The money icon over the board; its place is handed on as a world point.</summary>
    public required RectTransform SoftCurrencyIconOnField { get; init; }

    public RectTransform HardCurrencyIcon => ChipOf(_playerInfoController.Gems).Icon.RectTransform;

    public required Text IncomeMultiplierText { get; init; }

    public required Text SpeedMultiplierText { get; init; }

    public required Text SpeedBoostTimerText { get; init; }

    /// <summary>Shown on the speed-boost button while no boost runs.</summary>
    public required GameObject SpeedBoostButtonIcon { get; init; }

    public required GameObject PlayerLevelRoot { get; init; }

    public required GameObject PlayerMoneyRoot { get; init; }

    public required Text PlayerMoneyTopText { get; init; }

    public required GameObject IncomeBoostParticlesObject { get; init; }

    public required WarningPopupHandler WarningPopupHandler { get; init; }

    public required GameObject NewQuestRewardClaimableIndicator { get; init; }

    public required GameObject FreeSpinAvailableIndicator { get; init; }

    public required GameObject FreeGameItemForAdsAvailableIndicator { get; init; }

    public required Text PlayerTourneyRankText { get; init; }

    public required GameObject PopupWindowsParent { get; init; }

    public required MovingSpritesEmitter MovingSpritesEmitterForSoftCurrency { get; init; }

    public required MovingSpritesEmitter MovingSpritesEmitterForHardCurrency { get; init; }

    /// <summary>Where the tournament button's place comes from.</summary>
    public ITournamentPlace TournamentPlace { get; set; } = null!;

    public void Construct(PlayerInfoController playerInfoController, BonusEffectSplashScreenWindowHandler bonusEffectSplashScreenWindowHandler,
        ITournamentPlace tournament)
    {
        TournamentPlace = tournament;
        _playerInfoController = playerInfoController;
        _bonusEffectSplashScreenWindowHandler = bonusEffectSplashScreenWindowHandler;
        var p = playerInfoController;
        p.OnIncomeUpgradeChanged += UpdateIncomeMultiplier;
        UpdateIncomeMultiplier(1f);
        p.OnShopDiscountUpgradeChanged += ShopDiscountUpgradeChanged;
        foreach (var chip in CurrencyChips)
        {
            FollowCurrency(chip);
        }

        p.OnSpeedBoostStatusChanged += UpdateSpeedBoostButton;
        p.OnIncomeBoostStatusChanged += UpdateIncomeMultiplier;
        p.OnSpeedBoostStatusChanged += ShowSpeedBoostSplash;
        p.OnIncomeBoostStatusChanged += ShowIncomeBoostSplash;
        p.OnWarningMessageRequested += ShowEconomyWarning;
        UpdateSpeedBoostButton(p.GetFullSpeedMultiplier(), p.IsSpeedBoostActive());
        // The quests' badge is fed by the composition root from QuestsManager (IsAnyRewardClaimable and
        // OnClaimableRewardAvailableChanged → _questsManager_OnNewClaimableRewardAvailable).
        NewQuestRewardClaimableIndicator.SetActive(false);
        FreeSpinAvailableIndicator.SetActive(p.SpinAttemptsAvailable > 0);
        SubscribeCounters();
    }

    protected override void OnEnable() => SubscribeCounters();

    protected override void OnDisable()
    {
        if (!_countersSubscribed)
        {
            return;
        }

        _countersSubscribed = false;
        _playerInfoController.OnIncomeChanged -= UpdateIncome;
        _playerInfoController.OnMoneyChanged -= UpdateMoney;
        _playerInfoController.OnExperienceChanged -= UpdatePlayerExperience;
    }

    /// <summary>Money, income and experience follow only while the canvas is shown; each shows at once.</summary>
    private void SubscribeCounters()
    {
        if (_countersSubscribed || _playerInfoController == null || !IsActiveAndEnabled)
        {
            return;
        }

        _countersSubscribed = true;
        var p = _playerInfoController;
        p.OnIncomeChanged += UpdateIncome;
        UpdateIncome(p.GetCurrentIncome());
        p.OnMoneyChanged += UpdateMoney;
        UpdateMoney(p.GetCurrentMoney());
        p.OnExperienceChanged += UpdatePlayerExperience;
        UpdatePlayerExperience();
    }

    // ---- Counters ----

    public void UpdateMoney(BigInt money)
    {
        var text = HudFormats.Money(money);
        MoneyText.Value = text;
        PlayerMoneyTopText.Value = text;
    }

    /// <summary>"1,234K/sec": the amount in its display form, the unit in the player's language.</summary>
    public void UpdateIncome(BigInt income)
    {
        if (IncomeText.GameObject.GetComponent<Localize>() is { } localize)
        {
            localize.SetParameterValue(HudFormats.IncomeAmountParameter, income.ToString());
        }
        else
        {
            IncomeText.Value = HudFormats.Income(income);
        }
    }

    public void UpdatePlayerExperience()
    {
        PlayerLevelText.Value = _playerInfoController.PlayerLevel.ToString(System.Globalization.CultureInfo.InvariantCulture);
        PlayerExperience.SetValueWithoutNotify(Math.Clamp(_playerInfoController.GetExpProgress(), 0f, 1f));
    }

    public void UpdateTier2Currency(BigInt tier2Currency) => Tier2CurrencyText.Value = HudFormats.Money(tier2Currency);

    public void UpdateHardCurrency(int hardCurrency) => HardCurrencyText.Value = HudFormats.Gems(hardCurrency);

    private CurrencyChipView ChipOf(ICurrency currency) => CurrencyChips.First(chip => chip.Currency == currency);

    /// <summary>A chip shows each new amount: a big amount as the coins are written, a count in the gems' short form.</summary>
    private static void FollowCurrency(CurrencyChipView chip)
    {
        switch (chip.Currency)
        {
            case Currency<BigInt> big:
                big.Changed += amount => chip.Text.Value = HudFormats.Money(amount);
                break;
            case Currency<int> count:
                count.Changed += amount => chip.Text.Value = HudFormats.Gems(amount);
                break;
        }
    }

    /// <summary>The argument is not used: the label shows the upgrade plus the running boost.</summary>
    public void UpdateIncomeMultiplier(float incomeMultiplier) =>
        IncomeMultiplierText.Value = HudFormats.Multiplier(_playerInfoController.IncomeUpgradeMultiplier + _playerInfoController.GetIncomeBoostMultiplier());

    public void UpdateIncomeMultiplier(bool isActive)
    {
        IncomeBoostParticlesObject.SetActive(isActive);
        UpdateIncomeMultiplier(1f);
    }

    private void ShopDiscountUpgradeChanged(float multiplier)
    {
        // The HUD shows no discount; the shop's panels do.
    }

    public void UpdateSpeedBoostButton(float speedBonusMultiplier, bool isActive)
    {
        SpeedBoostTimerText.GameObject.SetActive(isActive);
        SpeedBoostButtonIcon.SetActive(!isActive);
        _isSpeedBoostActive = isActive;
        _shownBoostSeconds = -1;
        SpeedMultiplierText.Value = HudFormats.Multiplier(speedBonusMultiplier);
        SpeedMultiplierText.GameObject.Parent?.SetActive(HudFormats.IsSpeedMultiplierBadgeShown(speedBonusMultiplier));
    }

    private void ShowSpeedBoostSplash(float speedBonusMultiplier, bool isActive)
    {
        if (isActive)
        {
            ShowSplashForBonusEffect(RewardType.FlySpeed);
        }
    }

    private void ShowIncomeBoostSplash(bool isActive)
    {
        if (isActive)
        {
            ShowSplashForBonusEffect(RewardType.Earnings);
        }
    }

    /// <summary>The quests' badge: raised by QuestsManager.OnClaimableRewardAvailableChanged.</summary>
    public void _questsManager_OnNewClaimableRewardAvailable(bool isAvailable) => NewQuestRewardClaimableIndicator.SetActive(isAvailable);

    protected override void Update()
    {
        var p = _playerInfoController;
        if (p == null)
        {
            return;
        }

        if (_isSpeedBoostActive)
        {
            var seconds = p.GetSpeedBoostSecondsLeft();
            if (seconds != _shownBoostSeconds)
            {
                _shownBoostSeconds = seconds;
                SpeedBoostTimerText.Value = HudFormats.BoostTimer(seconds);
            }
        }

        FreeSpinAvailableIndicator.SetActive(p.SpinAttemptsAvailable > 0);
        FreeGameItemForAdsAvailableIndicator.SetActive(p.IsFreeGameItemForAdsAvailable);

        if (UiSystem.For(Scene).WasGameKeyPressed(Key.Escape) && !Tutorial.IsFocusShown)
        {
            CloseTopmostPopupWindow();
        }

        var now = (float)Clock.Time;
        if (TournamentPlace.IsInitialized && now - _lastRankUpdate > RankUpdateInterval)
        {
            _lastRankUpdate = now;
            var place = TournamentPlace.GetUserPlace();
            if (place != _shownPlace)
            {
                _shownPlace = place;
                PlayerTourneyRankText.Value = HudFormats.TournamentPlace(place);
            }
        }
    }

    // ---- Warnings ----

    public void ShowWarningMessage(WarningMessages warningMessage, string param = "")
    {
        if (WarningMessageTexts.TryGetText(warningMessage, param, out var text))
        {
            WarningPopupHandler.ShowMessage(text);
        }
    }

    private void ShowEconomyWarning(EconomyWarning warning) => ShowWarningMessage(WarningMessageTexts.FromEconomy(warning), "");

    // ---- Window registry ----

    public void SetMoneyVisible(bool moneyVisible, IGameWindow window)
    {
        if (moneyVisible)
        {
            _windowsOpened.Add(window);
        }
        else if (!_windowsOpened.Remove(window))
        {
            Log.Error("Window is closed, but it was not opened: " + window);
        }

        var top = IsMoneyVisibleOnTopLeft();
        PlayerLevelRoot.SetActive(!top);
        PlayerMoneyRoot.SetActive(top);

        // The board's own counter would peek out above the window, saying the same as the top bar.
        MoneyText.GameObject.Parent?.SetActive(!top);
        if (top)
        {
            GoldPositionInUiChanged(SoftCurrencyIconLeftTop.ScreenPosition, isWorldCoords: false);
        }
        else
        {
            GoldPositionInUiChanged(SoftCurrencyOnFieldWorldPosition(), isWorldCoords: true);
        }
    }

    public bool IsMoneyVisibleOnTopLeft() => _windowsOpened.Count > 0;

    public void GoldPositionInUiChanged(Vector2 position, bool isWorldCoords) =>
        MovingSpritesEmitterForSoftCurrency.UpdateEndPosition(position, isWorldCoords);

    /// <summary>Open windows under the windows parent (the parent included), depth first in hierarchy order.</summary>
    public List<IGameWindow> GetAllActivePopupWindows()
    {
        var result = new List<IGameWindow>();
        CollectWindows(PopupWindowsParent, result);
        return result;
    }

    public bool IsAnyPopupWindowsActive()
    {
        _windowsScratch.Clear();
        CollectWindows(PopupWindowsParent, _windowsScratch);
        return _windowsScratch.Count > 0;
    }

    public void CloseAllPopupWindowsIfAnyOpened() => CloseAll(null);

    /// <summary>The tutorial: while its focus is shown, Escape closes nothing.</summary>
    public required ITutorialGuide Tutorial { get; init; }

    /// <summary>
    /// Escape: closes the open window drawn on top (the last one in hierarchy order), as its close button would.
    /// With no window open it does nothing. Returns whether a window was closed.
    /// </summary>
    public bool CloseTopmostPopupWindow()
    {
        var windows = GetAllActivePopupWindows();
        for (var i = windows.Count - 1; i >= 0; i--)
        {
            if (windows[i] is Component { GameObject.ActiveInHierarchy: true })
            {
                windows[i].CloseWindow();
                return true;
            }
        }

        return false;
    }

    /// <summary>Closes every open window but the one on <paramref name="windowToLeftopen"/> (the tutorial opens it next).</summary>
    public void CloseAllPopupWindowsExcept(GameObject? windowToLeftopen) => CloseAll(windowToLeftopen);

    private void CloseAll(GameObject? windowToLeftopen)
    {
        foreach (var window in GetAllActivePopupWindows())
        {
            if (window is not Component component)
            {
                Log.Error(window + " carries the IGameWindow interface but is not a scene object. Can't close it.");
                continue;
            }

            if (component.GameObject != windowToLeftopen && component.GameObject.ActiveInHierarchy)
            {
                window.CloseWindow();
            }
        }
    }

    private static void CollectWindows(GameObject go, List<IGameWindow> into)
    {
        if (!go.ActiveInHierarchy)
        {
            return;
        }

        go.GetComponents(into);
        foreach (var child in go.Children)
        {
            CollectWindows(child, into);
        }
    }

    // ---- Currency animations ----

    public void AnimateFlyingSoftCurrency(Vector2 from, bool isWorldCoords)
    {
        if (IsMoneyVisibleOnTopLeft())
        {
            MovingSpritesEmitterForSoftCurrency.StartAnimationFromWorldPosition(from, isWorldCoords, SoftCurrencyIconLeftTop.ScreenPosition, false);
        }
        else
        {
            MovingSpritesEmitterForSoftCurrency.StartAnimationFromWorldPosition(from, isWorldCoords, SoftCurrencyOnFieldWorldPosition(), true);
        }
    }

    public void AnimateFlyingHardCurrency(Vector2 from, bool isWorldCoords) =>
        MovingSpritesEmitterForHardCurrency.StartAnimationFromWorldPosition(from, isWorldCoords, HardCurrencyIcon.ScreenPosition, false);

    public void ShowSplashForBonusEffect(RewardType rewardType) => _bonusEffectSplashScreenWindowHandler.Show(rewardType);

    /// <summary>The board's money icon as a world point (the screen point itself when there is no camera).</summary>
    private Vector2 SoftCurrencyOnFieldWorldPosition()
    {
        var screen = SoftCurrencyIconOnField.ScreenPosition;
        return Scene.MainCamera is { } camera ? camera.ScreenToWorld(screen) : screen;
    }
}

/// <summary>The player's tournament place, shown on the tournament button once the tournament is loaded.</summary>
public interface ITournamentPlace
{
    bool IsInitialized { get; }

    /// <summary>1 for the first place; 0 below every bot.</summary>
    int GetUserPlace();
}
