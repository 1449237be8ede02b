using System.Collections;
using Korrins.Game.Economy;
using Korrins.Game.Save;
using Korrins.Game.Shop;
using Korrins.Game.Tutorial;
using Korrins.Game.Ui;
using Korrins.Runtime.Logging;
using Korrins.Runtime.Routines;
using Korrins.Runtime.Scenes;
using Korrins.Runtime.Tweens;
using Korrins.Runtime.UI;

namespace Korrins.Game.Tutorialsteps;

/// <summary>
/// What the steps about the HUD and the windows share: the HUD (to close other windows), opening a window alone,
/// and pointing at a button (the tutorial listens after the button's own action, so a window it opens is already
/// open when the step ends).
/// </summary>
internal abstract class TutorialUiStepHandler : TutorialFocusStepHandler
{
    protected MainUiCanvasHandler? _mainUiCanvasHandler;

    public void Construct(TutorialManager tutorialManager, MainUiCanvasHandler? mainUiCanvasHandler, TweenEngine tweens)
    {
        _mainUiCanvasHandler = mainUiCanvasHandler;
        ConstructBase(tutorialManager, tweens);
    }

    /// <summary>Attaches the click, focuses on the button's image and taps on it.</summary>
    protected void PointAtButton(Button button, Image image)
    {
        button.OnClick.RemoveListener(CompleteStep);
        button.OnClick.AddListener(CompleteStep);
        FocusOnUiTarget(image.GameObject);
        ShowTapHint(UiScreenPoint(image.GameObject));
    }

    /// <summary>Opens the window unless shown, then closes every other window.</summary>
    protected void OpenAlone(IGameWindow window, GameObject windowObject)
    {
        if (!windowObject.ActiveSelf)
        {
            window.OpenWindow();
        }

        _mainUiCanvasHandler?.CloseAllPopupWindowsExcept(windowObject);
    }
}

/// <summary>
/// The common form of a step that points at one button known when the tutorial is built: focus on its image, tap
/// hint, and the step ends when the button is clicked.
/// </summary>
internal abstract class TutorialButtonStepHandler : TutorialUiStepHandler
{
    public required Image TargetButtonImage { get; init; }

    public required Button TargetButton { get; init; }

    /// <summary>Attaches the click, focuses on the button and taps on it.</summary>
    protected void PointAtButton() => PointAtButton(TargetButton, TargetButtonImage);

    protected override void DetachListeners() => TargetButton.OnClick.RemoveListener(CompleteStep);
}

/// <summary>A step that points at a HUD button with every window closed; such steps differ only in the button.</summary>
internal abstract class TutorialHudButtonStepHandler : TutorialButtonStepHandler
{
    public override void StartStep()
    {
        Activate();
        _mainUiCanvasHandler?.CloseAllPopupWindowsIfAnyOpened();
        PointAtButton();
    }
}

/// <summary>
/// A step that opens one window alone and points at a button in it; such steps differ in the window, the button
/// and what they prepare in the window before pointing.
/// </summary>
internal abstract class TutorialWindowButtonStepHandler : TutorialButtonStepHandler
{
    protected override GameObject? OwnWindow => Window.GameObject;

    /// <summary>The window the button is in.</summary>
    protected abstract PopupWindow Window { get; }

    public override void StartStep()
    {
        Activate();
        OpenAlone(Window, Window.GameObject);
        WindowOpened();

        // Pointed at once the window is open and prepared, so the hole and the cursor fit its button.
        PointAtButton();
    }

    /// <summary>Prepares the open window before the button is pointed at.</summary>
    protected virtual void WindowOpened()
    {
    }
}

/// <summary>Points at the main buy button; ends when any creature is bought.</summary>
internal sealed class TutorialBuyGameItemStepHandler : TutorialFocusStepHandler
{
    private TutorialSteps _tutorialStep;
    private PlayerInfoController _playerInfoController = null!;

    /// <summary>The main buy button's image.</summary>
    public required Image BuyButton { get; init; }

    public override TutorialSteps TutorialStep => _tutorialStep;

    public void Construct(TutorialSteps tutorialStep, TutorialManager tutorialManager, PlayerInfoController playerInfoController, TweenEngine tweens)
    {
        _tutorialStep = tutorialStep;
        _playerInfoController = playerInfoController;
        ConstructBase(tutorialManager, tweens);
    }

    public override void StartStep()
    {
        Activate();
        _playerInfoController.OnNewGameItemBought += CompleteStep;
        FocusOnUiTarget(BuyButton.GameObject);
        ShowTapHint(UiScreenPoint(BuyButton.GameObject));
    }

    protected override void DetachListeners() => _playerInfoController.OnNewGameItemBought -= CompleteStep;
}

/// <summary>Frames the new-creature window; ends when it closes (at once when it is not shown).</summary>
internal sealed class TutorialCloseNewGameItemMergedWindowStepHandler : TutorialFocusStepHandler
{
    protected override GameObject? OwnWindow => MergeWindowPanel.GameObject.Parent;

    private TutorialSteps _tutorialStep;

    /// <summary>The panel of the new-creature window.</summary>
    public required Image MergeWindowPanel { get; init; }

    public override TutorialSteps TutorialStep => _tutorialStep;

    public void Construct(TutorialSteps tutorialStep, TutorialManager tutorialManager, TweenEngine tweens)
    {
        _tutorialStep = tutorialStep;
        ConstructBase(tutorialManager, tweens);
    }

    public override void StartStep()
    {
        Activate();
        _tutorialManager.OnNewGameItemMergedWindowClosed += CompleteStep;
        if (!MergeWindowPanel.GameObject.ActiveInHierarchy)
        {
            CompleteStep();
            return;
        }

        FocusOnUiTarget(MergeWindowPanel.GameObject);
    }

    protected override void DetachListeners() => _tutorialManager.OnNewGameItemMergedWindowClosed -= CompleteStep;
}

/// <summary>Points at the HUD speed-boost button.</summary>
internal sealed class TutorialSpeedBoostOpenStepHandler : TutorialHudButtonStepHandler
{
    public override TutorialSteps TutorialStep => TutorialSteps.SpeedBoostOpen1;
}

/// <summary>A step in the speed-boost window: it knows the window and the player.</summary>
internal abstract class TutorialSpeedBoostStepHandler : TutorialButtonStepHandler
{
    protected PlayerInfoController _playerInfoController = null!;

    protected override GameObject? OwnWindow => SpeedBoostWindowHandler.GameObject;

    public required SpeedBoostWindowHandler SpeedBoostWindowHandler { get; init; }

    public void Construct(TutorialManager tutorialManager, PlayerInfoController playerInfoController, MainUiCanvasHandler mainUiCanvasHandler, TweenEngine tweens)
    {
        _playerInfoController = playerInfoController;
        Construct(tutorialManager, mainUiCanvasHandler, tweens);
    }
}

/// <summary>Once the player has 3 hard currency and level 3, opens the speed-boost window and points at its buy button.</summary>
internal sealed class TutorialSpeedBoostBuyStepHandler : TutorialSpeedBoostStepHandler
{
    public const int HardCurrencyRequired = 3;
    public const int PlayerLevelRequired = 3;

    private bool _started;

    public override TutorialSteps TutorialStep => TutorialSteps.SpeedBoostBuy1;

    public override void StartStep()
    {
        Activate();
        _started = false;
        _playerInfoController.OnLevelUp += CheckIfCanStartTutorialStep;
        _playerInfoController.OnHardCurrencyChanged += CheckIfCanStartTutorialStep;
        CheckIfCanStartTutorialStep(0);
    }

    /// <summary>The argument is ignored: the check listens to integer events.</summary>
    public void CheckIfCanStartTutorialStep(int ignored)
    {
        if (IsActive && !_started && _playerInfoController.HardCurrency >= HardCurrencyRequired && _playerInfoController.PlayerLevel >= PlayerLevelRequired)
        {
            DoStartStep();
        }
    }

    public void DoStartStep()
    {
        _started = true;
        OpenAlone(SpeedBoostWindowHandler, SpeedBoostWindowHandler.GameObject);
        PointAtButton();
    }

    protected override void DetachListeners()
    {
        base.DetachListeners();
        _playerInfoController.OnLevelUp -= CheckIfCanStartTutorialStep;
        _playerInfoController.OnHardCurrencyChanged -= CheckIfCanStartTutorialStep;
    }
}

/// <summary>Points at the speed-boost window's close button; ending it gives 3 hard currency.</summary>
internal sealed class TutorialSpeedBoostCloseStepHandler : TutorialSpeedBoostStepHandler
{
    public const int HardCurrencyReward = 3;
    public const string HardCurrencySource = "tutorial_step";

    public override TutorialSteps TutorialStep => TutorialSteps.SpeedBoostClose1;

    public override void StartStep()
    {
        Activate();
        TargetButton.OnClick.RemoveListener(CompleteStep);
        TargetButton.OnClick.AddListener(CompleteStep);
        if (!SpeedBoostWindowHandler.GameObject.ActiveSelf)
        {
            CompleteStep();
            return;
        }

        PointAtButton();
    }

    protected override void AfterDeactivated()
    {
        _playerInfoController.AddHardCurrency(HardCurrencyReward, HardCurrencySource);

        // The crystals fly from the close button to the counter.
        _mainUiCanvasHandler?.AnimateFlyingHardCurrency(TargetButtonImage.RectTransform.ScreenRect.Center, isWorldCoords: false);
    }
}

/// <summary>Points at the HUD exchange button; ending it closes every window.</summary>
internal sealed class TutorialTier2CurrencyBuyStepHandler : TutorialButtonStepHandler
{
    public override TutorialSteps TutorialStep => TutorialSteps.Tier2CurrencyBuyButton;

    public override void StartStep()
    {
        Activate();
        PointAtButton();
    }

    protected override void AfterDeactivated() => _mainUiCanvasHandler?.CloseAllPopupWindowsIfAnyOpened();
}

/// <summary>Opens the exchange window with its amount reset and points at its buy button.</summary>
internal sealed class TutorialTier2CurrencyBuy2StepHandler : TutorialWindowButtonStepHandler
{
    public required CurrencyExchangeWindowHandler CurrencyExchangeWindowHandler { get; init; }

    public override TutorialSteps TutorialStep => TutorialSteps.Tier2CurrencyBuyButton2;

    protected override PopupWindow Window => CurrencyExchangeWindowHandler;

    protected override void WindowOpened() => CurrencyExchangeWindowHandler.ResetAmountTier2ToBuy();
}

/// <summary>Opens the exchange window and points at its close button.</summary>
internal sealed class TutorialTier2CurrencyCloseStepHandler : TutorialWindowButtonStepHandler
{
    public required CurrencyExchangeWindowHandler CurrencyExchangeWindowHandler { get; init; }

    public override TutorialSteps TutorialStep => TutorialSteps.Tier2CurrencyClose;

    protected override PopupWindow Window => CurrencyExchangeWindowHandler;
}

/// <summary>Points at the HUD shop button.</summary>
internal sealed class TutorialOpenShopWindowStepHandler : TutorialHudButtonStepHandler
{
    public override TutorialSteps TutorialStep => TutorialSteps.OpenShopWindow;
}

/// <summary>Opens the shop and points at the upgrades tab; ends when the tab turns on.</summary>
internal sealed class TutorialOpenShopWindowOthersTabStepHandler : TutorialUiStepHandler
{
    protected override GameObject? OwnWindow => ShopWindowHandler.GameObject;

    public required ShopWindowHandler ShopWindowHandler { get; init; }

    /// <summary>The upgrades tab's image.</summary>
    public required Image TargetButtonImage { get; init; }

    /// <summary>The upgrades tab.</summary>
    public required Toggle TargetToggle { get; init; }

    public override TutorialSteps TutorialStep => TutorialSteps.OpenShopWindowOthersTab;

    public override void StartStep()
    {
        Activate();
        OpenAlone(ShopWindowHandler, ShopWindowHandler.GameObject);
        TargetToggle.OnValueChanged.RemoveListener(ToggleValueChangedHandler);
        TargetToggle.OnValueChanged.AddListener(ToggleValueChangedHandler);
        FocusOnUiTarget(TargetButtonImage.GameObject);
        ShowTapHint(UiScreenPoint(TargetButtonImage.GameObject));
    }

    public void ToggleValueChangedHandler(bool isOn)
    {
        if (isOn)
        {
            CompleteStep();
        }
    }

    protected override void DetachListeners() => TargetToggle.OnValueChanged.RemoveListener(ToggleValueChangedHandler);
}

/// <summary>
/// Points at the buy button of the upgrade that costs one unit of tier-2 currency. The panels exist only once the
/// shop has built them, so a first start that finds none waits for the shop; a second that finds none skips.
/// </summary>
internal sealed class TutorialShopWindowBuyUpgradeStepHandler : TutorialUiStepHandler
{
    protected override GameObject? OwnWindow => ShopWindowHandler.GameObject;

    private bool _subscribed;
    private Button? _subscribedButton;

    public required GameObject ParentOfShopPanels { get; init; }

    public required Toggle OtherTabToggle { get; init; }

    public required ShopWindowHandler ShopWindowHandler { get; init; }

    /// <summary>The found upgrade's buy button; null until the shop's panels have one priced 1.</summary>
    public Button? TargetButton { get; private set; }

    public Image? BuyButtonImage { get; private set; }

    public override TutorialSteps TutorialStep => TutorialSteps.ShopWindowBuyUpgrade;

    public override void StartStep()
    {
        if (!ShopWindowHandler.GameObject.ActiveSelf)
        {
            ShopWindowHandler.OpenWindow();
            OtherTabToggle.IsOn = true;
        }

        _mainUiCanvasHandler?.CloseAllPopupWindowsExcept(ShopWindowHandler.GameObject);
        var panel = ParentOfShopPanels.Children
            .Where(c => c.ActiveSelf)
            .Select(c => c.GetComponent<UpgradeItemShopPanelHandler>())
            .FirstOrDefault(p => p != null && p.Price.Value == "1");
        if (panel != null)
        {
            TargetButton = panel.BuyButton;
            BuyButtonImage = panel.BuyButton.GameObject.GetComponent<Image>()!;
            GameObject.SetActive(true);
            StartRoutine(SetPositionsAfterEndOfFrame());
            return;
        }

        if (IsActive)
        {
            Log.Error("Could not find a buy upgrade button in tutorial. Skipping.");
            CompleteStep();
            return;
        }

        IsActive = true;
        if (!_subscribed)
        {
            _subscribed = true;
            Log.Error("ShopWindowHandler: " + ShopWindowHandler);
            ShopWindowHandler.ShopItemsInitialized += StartStep;
        }
    }

    /// <summary>Waits for the panel's layout to settle, then focuses on the found button.</summary>
    public IEnumerator SetPositionsAfterEndOfFrame()
    {
        yield return WaitForEndOfFrame.Instance;
        IsActive = true;
        _subscribedButton = TargetButton!;
        PointAtButton(_subscribedButton, BuyButtonImage!);
    }

    protected override void DetachListeners()
    {
        if (_subscribedButton != null)
        {
            _subscribedButton.OnClick.RemoveListener(CompleteStep);
            _subscribedButton = null;
        }

        if (_subscribed)
        {
            ShopWindowHandler.ShopItemsInitialized -= StartStep;
            _subscribed = false;
        }
    }
}

/// <summary>Opens the shop and points at its close button.</summary>
internal sealed class TutorialShopWindowCloseStepHandler : TutorialWindowButtonStepHandler
{
    public required ShopWindowHandler ShopWindowHandler { get; init; }

    public override TutorialSteps TutorialStep => TutorialSteps.ShopWindowClose;

    protected override PopupWindow Window => ShopWindowHandler;
}
