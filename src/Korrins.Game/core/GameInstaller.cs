using System.Numerics;
using Korrins.Game.Board;
using Korrins.Game.Config;
using Korrins.Game.Economy;
using Korrins.Game.Notifications;
using Korrins.Game.Presentation;
using Korrins.Game.Progression;
using Korrins.Game.Save;
using Korrins.Game.Services;
using Korrins.Game.Tutorial;
using Korrins.Game.Util;
using Korrins.Game.Ui;
using Korrins.Runtime.Localization;
using Korrins.Runtime.Audio;
using Korrins.Runtime.Cameras;
using Korrins.Runtime.Hosting;
using Korrins.Runtime.Input;
using Korrins.Runtime.Logging;
using Korrins.Runtime.Rendering;
using Korrins.Runtime.Resources;
using Korrins.Runtime.Tweens;
using Korrins.Runtime.UI;
using Microsoft.Extensions.DependencyInjection;

namespace Korrins.Game.Core;

/// <summary>What the host hands the game: the frame loop it steps, the shipped resources, the persistent data
/// folder and the platform's services.</summary>
/// <param name="DebugTools">The debug panel, the frame counter and the debug keys (the --debug option).</param>
public sealed record GameEnvironment(FrameLoop Loop, ResourceLoader Resources, string DataFolder, IAudioBackend AudioBackend, PlatformServices Services,
    bool DebugTools = false)
{
    public TimeProvider TimeProvider => Loop.Clock.TimeProvider;
}

/// <summary>
/// The platform's services the game talks to: the rewarded-advert service and opening a web address, and those a
/// platform may lack (null: the game goes on without it): the notification service, analytics, the social network,
/// the screen's sleep control and screenshots.
/// </summary>
public sealed record PlatformServices(
    IRewardedAdService AdService,
    IExternalUrlOpener UrlOpener,
    ILocalNotificationService? Notifications = null,
    IAttributionAnalyticsService? Analytics = null,
    IRuntimeAnalyticsService? RuntimeAnalytics = null,
    ISocialService? Social = null,
    IScreenSleepControl? ScreenSleep = null,
    IScreenCapture? ScreenCapture = null);

/// <summary>The popups and services the composition root makes in code, for callers that need one.</summary>
public sealed class GameServicesHolder
{
    public InfoMessageWindowHandler InfoMessageWindow { get; private set; } = null!;

    public SettingsWindowHandler SettingsWindow { get; private set; } = null!;

    public RateUsWindowHandler RateUsWindow { get; private set; } = null!;

    public SpinnerPopupHandler Spinner { get; private set; } = null!;

    public AdsManager AdsManager { get; private set; } = null!;

    internal void Set(InfoMessageWindowHandler info, SettingsWindowHandler settings, RateUsWindowHandler rateUs, SpinnerPopupHandler spinner, AdsManager ads)
    {
        InfoMessageWindow = info;
        SettingsWindow = settings;
        RateUsWindow = rateUs;
        Spinner = spinner;
        AdsManager = ads;
    }
}

/// <summary>
/// The composition root. Builds the scene in code, binds every manager, scene component and window as one shared
/// instance, and hands each its collaborators: plain classes through their constructor (the container), scene
/// components through <c>Construct</c>. Constructing it loads the configuration, so a broken configuration stops
/// start-up here with a <see cref="ConfigLoadException"/>.
/// </summary>
public sealed class GameInstaller
{
    /// <summary>Half the view height in world units: 9.6 units tall, 100 px per unit in a 960 px window.</summary>
    public const float CameraOrthographicSize = 4.8f;

    /// <summary>The highest creature level from which the exchange button shows.</summary>
    public const int ExchangeButtonVisibleAfterLevel = 3;

    private GameInstaller(ServiceProvider services)
    {
        Services = services;
    }

    public ServiceProvider Services { get; }

    /// <summary>The heads-up display and its windows.</summary>
    public HudSceneObjects Hud => _hud ?? throw new InvalidOperationException("The HUD is not built yet");

    private HudSceneObjects? _hud;

    /// <summary>Analytics and sharing.</summary>
    public ServicesObjects AnalyticsAndSharing { get; private set; } = null!;

    /// <summary>The debug panel and frame counter; null unless the game was built with its debug tools.</summary>
    public DebugTools? DebugTools { get; private set; }

    public GameManager GameManager => Services.GetRequiredService<GameManager>();

    public T Get<T>()
        where T : notnull => Services.GetRequiredService<T>();

    /// <summary>Builds the whole game into the environment's scene; the first frame starts the start-up sequence.</summary>
    public static GameInstaller InstallBindings(GameEnvironment environment)
    {
        var scene = environment.Loop.Scene;
        var services = new ServiceCollection();

        // Platform and host.
        services.AddSingleton(environment);
        services.AddSingleton(environment.TimeProvider);
        services.AddSingleton(environment.Loop.Random);
        services.AddSingleton(environment.Resources);
        services.AddSingleton(environment.Loop.AddTweenEngine());

        // Scene objects, created in code and bound as single instances.
        var camera = scene.CreateObject("Main Camera").AddComponent<OrthographicCamera>();
        camera.OrthographicSize = CameraOrthographicSize;
        camera.BackgroundColor = Color.FromHex("#8FD3FF");
        scene.MainCamera = camera;
        services.AddSingleton(camera);

        var gameManager = scene.CreateObject("GameManager").AddComponent<GameManager>();
        services.AddSingleton(gameManager);

        var splash = LoadingScreenSplashHandler.Create(scene);
        services.AddSingleton(splash);

        // Plain classes, created by the container as single instances.
        services.AddSingleton(sp => new ConfigsManager(sp.GetRequiredService<ResourceLoader>()));
        services.AddSingleton<TutorialManager>();
        services.AddSingleton(sp => new SaveManager(
            sp.GetRequiredService<ConfigsManager>(), sp.GetRequiredService<TutorialManager>(), environment.DataFolder, environment.TimeProvider));
        services.AddSingleton<PlayerInfoController>();
        services.AddSingleton<QuestsManager>();
        services.AddSingleton(sp => new RankingTableManager(sp.GetRequiredService<PlayerInfoController>(), sp.GetRequiredService<ConfigsManager>(),
            environment.TimeProvider, environment.Loop.Random, environment.Loop.Clock, environment.DataFolder));
        services.AddSingleton(sp => new AudioManager(new AudioMixer(environment.AudioBackend), AudioListItem.CreateDefaultList()));
        services.AddSingleton<GameServicesHolder>();
        services.AddSingleton(_ => BuildSettings.Load(environment.Resources));
        services.AddSingleton(sp => new AnalyticsManager(sp.GetRequiredService<PlayerInfoController>(), environment.Services.Analytics ?? new NoAnalyticsService(),
            sp.GetRequiredService<BuildSettings>()));

        var provider = services.BuildServiceProvider(new ServiceProviderOptions { ValidateOnBuild = true });
        var installer = new GameInstaller(provider);
        installer.Construct(environment);
        return installer;
    }

    /// <summary>Hands every scene component its collaborators, in dependency order.</summary>
    private void Construct(GameEnvironment environment)
    {
        var scene = environment.Loop.Scene;
        var configs = Get<ConfigsManager>();
        var saveManager = Get<SaveManager>();
        var tutorial = Get<TutorialManager>();
        var player = Get<PlayerInfoController>();
        var audio = Get<AudioManager>();
        var tweens = Get<TweenEngine>();
        var resources = Get<ResourceLoader>();
        var gameManager = GameManager;
        var buildSettings = Get<BuildSettings>();

        tutorial.Construct(saveManager);
        audio.Construct(saveManager, () => gameManager.IsGameLoaded);
        environment.Loop.AddSystem(new AudioFrameSystem(audio));
        var coroutines = scene.CreateObject("CoroutinesHelper").AddComponent<CoroutinesHelper>();

        // The board: platforms, creatures, the route and its walkers.
        var hooks = new GameManagerHooks();
        MainUiCanvasHandler? hudHandler = null;
        var board = BoardScene.Build(scene, new BoardDependencies(tweens, configs, player, saveManager, audio, tutorial, resources,
            Get<Random>(), environment.TimeProvider, warning => hudHandler?.ShowWarningMessage(warning, ""), Get<QuestsManager>()));
        board.ConnectTo(hooks, player);

        // Adverts are created before the HUD (the shop sells a creature for one) and constructed once the spinner exists.
        var ads = scene.CreateObject("AdsManager").AddComponent<AdsManager>();
        var hud = HudScene.Build(scene, new HudDependencies(tweens, player, configs, audio, board.ResourcesManager, resources, new LocalizationManager(resources),
            () => gameManager.IsGameLoaded, ads));
        hudHandler = hud.MainUiCanvasHandler;
        board.GridController.BonusEffectSplash = hud.BonusEffectSplashScreenWindowHandler;
        _hud = hud;

        // The small popups live under the HUD's windows parent, so the registry finds and closes them.
        var windowsParent = hud.MainUiCanvasHandler.PopupWindowsParent;
        var info = InfoMessageWindowHandler.Create(windowsParent);
        info.Construct(audio);
        var settings = SettingsWindowHandler.Create(windowsParent);
        settings.Construct(audio);
        var rateUs = RateUsWindowHandler.Create(windowsParent);
        rateUs.Construct(player, audio, environment.Services.UrlOpener, buildSettings);
        var spinner = SpinnerPopupHandler.Create(hud.WindowsCanvas.GameObject);
        spinner.Construct(tweens);
        ads.Construct(audio, player, spinner, coroutines, environment.Services.AdService, buildSettings, Get<QuestsManager>());
        hud.ShopWindowHandler.ShowDefaultNoAdsMessage = info.ShowDefaultNoAdsMessage;
        hud.SettingsButton.OnClick.AddListener(settings.OpenWindow);
        saveManager.OnSaveSetAside += info.ShowMessage;

        // Quests and achievements
        {
            var quests = Get<QuestsManager>();
            var achievements = AchievementsWindowHandler.Create(windowsParent, board.ResourcesManager);
            achievements.Construct(player, quests, configs, audio, hud.MainUiCanvasHandler);
            hooks.QuestsUpdate = quests.Update;
            quests.OnClaimableRewardAvailableChanged += hud.MainUiCanvasHandler._questsManager_OnNewClaimableRewardAvailable;
            hud.MainUiCanvasHandler._questsManager_OnNewClaimableRewardAvailable(quests.IsAnyRewardClaimable());
            hud.QuestsButton.OnClick.AddListener(achievements.OpenWindow);
        }

        // Speed boost, time warp and offline earnings windows
        var speedBoostWindow = SpeedBoostWindowHandler.Create(windowsParent);
        speedBoostWindow.Construct(player, audio, hud.MainUiCanvasHandler, ads, info);
        var timewarpWindow = TimewarpBoostWindowHandler.Create(windowsParent);
        timewarpWindow.Construct(player, audio, hud.MainUiCanvasHandler);
        var offlineEarningsWindow = OfflineEarningsWindow.Create(windowsParent);
        offlineEarningsWindow.Construct(player, audio, hud.MainUiCanvasHandler, ads, info, coroutines, tweens);
        hud.SpeedBoostButton.OnClick.AddListener(speedBoostWindow.OpenWindow);
        hud.TimewarpButton.OnClick.AddListener(timewarpWindow.OpenWindow);
        hooks.SettleBeforeQuit.Add(offlineEarningsWindow.SettleOnQuit);

        // Level-up, new-item and upgrade-offer windows
        var levelUp = Shop.LevelUpWindowHandler.Create(windowsParent, board.ResourcesManager, tweens);
        levelUp.Construct(player, audio, hud.MainUiCanvasHandler, configs, tweens);
        var newMaxLevel = Shop.NewMaxLevelGameItemReachedWindowHandler.Create(windowsParent, board.ResourcesManager, tweens);
        newMaxLevel.Construct(configs, board.ResourcesManager, audio, tutorial, tweens);
        player.OnNewMaxLevelGameItemWindowRequested += newMaxLevel.OpenWidow;
        var upgradeOffer = Shop.FreeGameItemUpgradeWindowHandler.Create(windowsParent, tweens);
        upgradeOffer.Construct(player, configs, board.ResourcesManager, audio, hud.MainUiCanvasHandler, ads);
        upgradeOffer.ShowDefaultNoAdsMessage = () =>
        {
            // The message was built before the offer window and would open under it.
            info.GameObject.SetAsLastSibling();
            info.ShowDefaultNoAdsMessage();
        };
        player.OnGameItemUpgradeOfferRequested += upgradeOffer.OpenWidow;
        hooks.SettleBeforeQuit.Add(upgradeOffer.SettleOnQuit);

        // Lucky spin
        {
            var luckySpin = LuckySpinWindow.Create(windowsParent, board.ResourcesManager);
            luckySpin.Construct(player, audio, hud.MainUiCanvasHandler, ads, info, board.GridController, tweens, Get<Random>());
            hud.SpinButton.OnClick.AddListener(luckySpin.OpenWindow);
        }

        // Tournament
        {
            var ranking = Get<RankingTableManager>();
            var tournamentWindow = TournamentWindowHandler.Create(windowsParent, board.ResourcesManager);
            tournamentWindow.Construct(player, audio, ranking);
            var tournamentRewardWindow = TournamentRewardWindowHandler.Create(windowsParent, board.ResourcesManager);
            tournamentRewardWindow.Construct(player, audio, ranking, hud.MainUiCanvasHandler);
            ranking.Construct(tournamentRewardWindow);
            hooks.LoadRanking = _ => ranking.LoadGameData();
            hud.MainUiCanvasHandler.TournamentIsInitialized = () => ranking.IsInitialized;
            hud.MainUiCanvasHandler.TournamentGetUserPlace = ranking.GetUserPlace;
            hud.TournamentButton.OnClick.AddListener(tournamentWindow.OpenWindow);
        }

        // Reminders, analytics, sharing and the debug tools.
        var notificationManager = NotificationsInstall.Install(scene, environment.Services.Notifications, environment.DataFolder, player, saveManager, buildSettings);
        hooks.LoadNotifications = notificationManager.LoadGameDate;
        var services = AnalyticsAndSharing = ServicesInstall.Install(scene, environment.Services, buildSettings, Get<AnalyticsManager>(), saveManager, hud.CurrencyExchangeWindowHandler, newMaxLevel, ads,
            message =>
            {
                // The message was built before the new-creature window and would open under it.
                info.GameObject.SetAsLastSibling();
                info.ShowMessage(message);
            });
        hooks.SendSessionStartAnalytics = services.AnalyticsManager.SendSessionStartAnalytics;
        hooks.KeepScreenAwake = services.KeepScreenAwake;
        DebugTools = UtilInstall.Install(scene, environment.DebugTools, new DebugToolsDependencies(board.GridController, board.ResourcesManager, saveManager, player,
            hud.MainUiCanvasHandler, configs, Get<RankingTableManager>(), board.Root, environment.Services.ScreenCapture, environment.DataFolder,
            environment.Loop.RequestQuit));

        Services.GetRequiredService<GameServicesHolder>().Set(info, settings, rateUs, spinner, ads);

        // The exchange (tier-2 currency for the upgrades) joins the HUD once the player has a few levels of creatures.
        var exchangeUnlock = hud.ExchangeButton.GameObject.AddComponent<ShowOrHideBasedOnMaxGameItemLevel>();
        exchangeUnlock.VisibleAfterReachingLevel = ExchangeButtonVisibleAfterLevel;
        exchangeUnlock.Init(player, gameManager, tutorial);

        // Idle tips: the hand cursor over everything but the windows.
        var tips = scene.CreateObject("UiTips").AddComponent<UiTipsHandler>();
        tips.FlyStarterPlatformCollider = board.FlyStarterPlatform.GameObject.GetComponent<BoxCollider2D>()!;
        tips.BuyGameItemButton = hud.MainScreenBuyGameItemButtonHandler.GameObject.GetComponent<Button>();
        tips.Init(tutorial, board.GridController, gameManager, board.FlyingSlotsHandler, tweens, UiTipsHandler.CreateSwipeCursor(hud.HudCanvas.GameObject));

        hooks.ShopWindow = hud.ShopWindowHandler;
        hooks.IsAnyPopupWindowsActive = hud.MainUiCanvasHandler.IsAnyPopupWindowsActive;
        gameManager.Construct(configs, saveManager, player, tutorial, audio, environment.TimeProvider, board.MainFlightSpline, hooks);
        Get<LoadingScreenSplashHandler>().Init(gameManager, tweens);
    }

    /// <summary>Volume fades run on real time, so they go on while the game clock is scaled or stopped.</summary>
    private sealed class AudioFrameSystem(AudioManager audio) : IFrameSystem
    {
        public void Step(float scaledDeltaSeconds, float unscaledDeltaSeconds) => audio.Update(unscaledDeltaSeconds);
    }
}
