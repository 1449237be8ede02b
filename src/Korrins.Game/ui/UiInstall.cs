using Korrins.Game.Board;
using Korrins.Game.Economy;
using Korrins.Game.Lifecycle;
using Korrins.Game.Presentation;
using Korrins.Game.Save;
using Korrins.Game.Services;
using Korrins.Runtime.Tweens;
using Korrins.Runtime.Input;

namespace Korrins.Game.Ui;

/// <summary>What the HUD's own windows and helpers need.</summary>
internal sealed record UiDependencies(
    Korrins.Runtime.Scenes.Scene Scene,
    HudObjects Hud,
    BoardObjects Board,
    TweenEngine Tweens,
    PlayerInfoController PlayerInfoController,
    AudioManager AudioManager,
    SaveManager SaveManager,
    ITutorialProgress TutorialManager,
    ITutorialGuide TutorialGuide,
    IGameSession GameManager,
    AdsManager AdsManager,
    BuildSettings BuildSettings,
    IExternalUrlOpener UrlOpener,
    WarningChannel Warnings,
    Random Random,
    IRuntimeAnalyticsService RuntimeAnalytics,
    LanguageSettings Language);

/// <summary>The HUD's own windows and helpers.</summary>
internal sealed record UiParts(
    CurrencyExchangeWindowHandler CurrencyExchangeWindowHandler,
    SettingsWindowHandler SettingsWindow,
    RateUsWindowHandler RateUsWindow,
    LuckySpinWindow LuckySpinWindow,
    UiTipsHandler UiTips);

/// <summary>
/// Installs the windows the HUD opens itself (exchange, settings, lucky spin), the rate-us request, the unlock of
/// the HUD buttons and the idle tips; the info message shows what the save set aside and a save that failed.
/// </summary>
internal static class UiInstall
{
    public static UiParts Install(UiDependencies d)
    {
        var hud = d.Hud.MainUiCanvasHandler;
        var windows = hud.PopupWindowsParent;
        d.Warnings.OnWarning += warning => hud.ShowWarningMessage(warning, "");
        d.Board.GridController.BonusEffectSplash = d.Hud.BonusEffectSplashScreenWindowHandler;

        var exchange = CurrencyExchangeWindowHandler.Create(windows, d.Board.ResourcesManager);
        exchange.Construct(d.PlayerInfoController, d.AudioManager, hud);
        d.Hud.ExchangeButton.OnClick.AddListener(exchange.OpenWindow);
        exchange.OnWindowOpened += () => AnalyticsManager.ReportStoreOpened(d.RuntimeAnalytics, StoreType.Soft);

        d.SaveManager.OnSaveSetAside += notice => d.Hud.InfoMessageWindow.ShowMessage(notice.Term, (SaveManager.KeptFilesParameter, notice.KeptFiles));
        d.SaveManager.OnSaveFailed += d.Hud.InfoMessageWindow.ShowMessage;

        var settings = SettingsWindowHandler.Create(windows);
        settings.Construct(d.AudioManager, d.Language);
        d.Hud.SettingsButton.OnClick.AddListener(settings.OpenWindow);

        var rateUs = RateUsWindowHandler.Create(windows);
        rateUs.Construct(d.PlayerInfoController, d.AudioManager, d.UrlOpener, d.BuildSettings);

        var luckySpin = LuckySpinWindow.Create(windows, d.Board.ResourcesManager);
        luckySpin.Construct(new LuckySpinWindow.Collaborators(d.PlayerInfoController, d.AudioManager, hud, d.AdsManager, d.Hud.InfoMessageWindow, d.Board.GridController,
            d.Tweens, d.Random, d.TutorialGuide));
        d.Hud.SpinButton.OnClick.AddListener(luckySpin.OpenWindow);

        // The HUD buttons join as the tutorial introduces them; the exchange also waits for a few levels of creatures.
        HudButtonGatesInstall.Install(d.Scene, d.Hud, d.PlayerInfoController, d.GameManager, d.TutorialManager);

        var shortcuts = d.Scene.CreateObject("KeyboardShortcuts").AddComponent<KeyboardShortcuts>();
        shortcuts.Construct(hud, d.TutorialManager, d.Hud.MainScreenBuyGameItemButtonHandler.ThisButton, d.Hud.ShopButton);

        // Idle tips: the hand cursor over everything but the windows.
        var tips = d.Scene.CreateObject("UiTips").AddComponent(new UiTipsHandler
        {
            FlyStarterPlatformCollider = d.Board.FlyStarterPlatform.GameObject.GetComponent<BoxCollider2D>()!,
            BuyGameItemButton = d.Hud.MainScreenBuyGameItemButtonHandler.ThisButton,
        });
        tips.Init(new UiTipsHandler.Collaborators(d.TutorialManager, d.Board.GridController, d.GameManager, d.Board.FlyingSlotsHandler, d.Tweens,
            UiTipsHandler.CreateSwipeCursor(d.Hud.HudCanvas.GameObject)));

        return new UiParts(exchange, settings, rateUs, luckySpin, tips);
    }
}
