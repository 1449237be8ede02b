using System.Numerics;
using Korrins.Game.Board;
using Korrins.Game.Config;
using Korrins.Game.Debugging;
using Korrins.Game.Economy;
using Korrins.Game.Lifecycle;
using Korrins.Game.Notifications;
using Korrins.Game.Presentation;
using Korrins.Game.Progression;
using Korrins.Game.Save;
using Korrins.Game.Services;
using Korrins.Game.Shop;
using Korrins.Game.Tutorial;
using Korrins.Game.Tutorialsteps;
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
/// <param name="SettingsFolder">Where the player's settings are kept, when not in the data folder.</param>
public sealed record GameEnvironment(FrameLoop Loop, ResourceLoader Resources, string DataFolder, IAudioBackend AudioBackend, PlatformServices Services,
    bool DebugTools = false, string? SettingsFolder = null)
{
    public TimeProvider TimeProvider => Loop.Clock.TimeProvider;

    /// <summary>The folder of the player's settings (the language).</summary>
    public string ConfigFolder => SettingsFolder ?? DataFolder;

    /// <summary>The system's locale name ("de_DE.UTF-8"), which picks the language on the first start; null for none.</summary>
    public string? SystemLocale { get; init; }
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
    IScreenCapture? ScreenCapture = null) : IServicesPlatform;

/// <summary>
/// The composition root: the plain classes (the container, one shared instance each), then each subsystem's
/// <c>Install</c> in the order they depend on each other, then the game manager with what it drives. The one list
/// of frame systems is here too. Constructing it loads the configuration, so a broken configuration stops start-up
/// here with a <see cref="ConfigLoadException"/>.
/// </summary>
public sealed class GameInstaller
{
    private GameInstaller(ServiceProvider services, GameParts parts)
    {
        Services = services;
        _parts = parts;
    }

    private readonly GameParts _parts;

    public ServiceProvider Services { get; }

    /// <summary>The heads-up display: its canvases, counters and buttons.</summary>
    public HudObjects Hud => _parts.Hud;

    internal BoardObjects Board => _parts.Board;

    /// <summary>The adverts and their spinner.</summary>
    internal ServicesParts Ads => _parts.Ads;

    /// <summary>The HUD's own windows (exchange, settings, rate us, lucky spin) and the idle tips.</summary>
    internal UiParts Ui => _parts.Ui;

    internal ShopParts Shop => _parts.Shop;

    internal EconomyParts Economy => _parts.Economy;

    internal ProgressionParts Progression => _parts.Progression;

    /// <summary>The bonus ship, its band and its window.</summary>
    internal BonusShipObjects BonusShip => _parts.BonusShip;

    /// <summary>The reminder.</summary>
    internal NotificationManager Notifications => _parts.Notifications;

    /// <summary>The debug panel and frame counter; null unless the game was built with its debug tools.</summary>
    internal DebugTools? DebugTools => _parts.DebugTools;

    /// <summary>What the game manager drives; a build adds its optional services here before the first frame.</summary>
    internal GameSubsystems Subsystems => _parts.Subsystems;

    public GameManager GameManager => Services.GetRequiredService<GameManager>();

    public T Get<T>()
        where T : notnull => Services.GetRequiredService<T>();

    /// <summary>Builds the whole game into the environment's scene in one go; the first frame starts the start-up sequence.</summary>
    public static GameInstaller InstallBindings(GameEnvironment environment)
    {
        var build = BeginInstall(environment);
        while (!build.Step())
        {
        }

        return build.Installer!;
    }

    /// <summary>
    /// The same build in steps, for a host that shows a frame after each one: the first step puts up the loading
    /// screen, each further step installs a few subsystems (none takes long), and the last one hands over the
    /// installer. Nothing may step the frame loop before the build is done.
    /// </summary>
    public static GameBuild BeginInstall(GameEnvironment environment)
    {
        PreloadResources(environment.Resources);
        return new GameBuild(InstallSteps(environment));
    }

    /// <summary>
    /// Starts, on the thread pool, the work that needs no scene and takes long (decoding the atlas pages, the JSON
    /// reader's first use, drawing the lucky wheel), so the build finds it done. A host calls it as early as it
    /// can, before its window opens; calling it again does nothing.
    /// </summary>
    public static void PreloadResources(ResourceLoader resources)
    {
        ResourcesManager.PreloadAtlasPages(resources);
        ConfigsManager.WarmUpReader(resources);
        if (Interlocked.Exchange(ref _picturesPreloaded, 1) == 0)
        {
            LuckyWheelViews.Preload();
            LanguageSettings.PreloadReader();
        }
    }

    private static int _picturesPreloaded;

    // Each yield is a point where a host may show a frame; the last item is the finished installer.
    private static IEnumerable<GameInstaller?> InstallSteps(GameEnvironment environment)
    {
        var scene = environment.Loop.Scene;
        UiSystem.For(scene).Theme = UiStyle.Theme;
        var services = new ServiceCollection();

        // Platform and host.
        services.AddSingleton(environment);
        services.AddSingleton(environment.TimeProvider);
        services.AddSingleton(environment.Loop.Random);
        services.AddSingleton(environment.Resources);
        services.AddSingleton(environment.Loop.AddTweenEngine());

        // Scene objects, created in code and bound as single instances.
        var camera = scene.CreateObject("Main Camera").AddComponent<OrthographicCamera>();
        camera.OrthographicSize = CameraSizeAdjuster.CameraOrthographicSize;
        camera.BackgroundColor = Color.FromHex("#8FD3FF");
        scene.MainCamera = camera;
        services.AddSingleton(camera);

        // First in the scene, so the start-up sequence steps before every other component in a frame.
        services.AddSingleton(scene.CreateObject("GameManager").AddComponent<GameManager>());

        // The player's language is read before the first text is built, so the loading screen speaks it too.
        var localization = new LocalizationManager(environment.Resources);
        localization.Attach(scene);
        services.AddSingleton(localization);
        services.AddSingleton(new LanguageSettings(localization, environment.ConfigFolder, environment.SystemLocale));

        services.AddSingleton(LoadingScreenSplashHandler.Create(scene));
        yield return null;

        // Plain classes, created by the container as single instances.
        services.AddSingleton(sp => new ConfigsManager(sp.GetRequiredService<ResourceLoader>()));
        services.AddSingleton<TutorialManager>();
        services.AddSingleton<ITutorialProgress>(sp => sp.GetRequiredService<TutorialManager>());
        services.AddSingleton<ITutorialState>(sp => sp.GetRequiredService<TutorialManager>());
        services.AddSingleton(sp => new SaveManager(
            sp.GetRequiredService<ConfigsManager>(), sp.GetRequiredService<TutorialManager>(), environment.DataFolder, environment.TimeProvider));
        services.AddSingleton<BoardPlatforms>();
        services.AddSingleton<IBoardSpace>(sp => sp.GetRequiredService<BoardPlatforms>());
        services.AddSingleton<PlayerInfoController>();
        services.AddSingleton<QuestsManager>();
        services.AddSingleton(sp => new RankingTableManager(sp.GetRequiredService<PlayerInfoController>(), sp.GetRequiredService<ConfigsManager>(),
            environment.TimeProvider, environment.Loop.Random, environment.Loop.Clock, environment.DataFolder));
        services.AddSingleton(sp => new AudioManager(new AudioMixer(environment.AudioBackend), AudioListItem.CreateDefaultList()));
        services.AddSingleton(_ => BuildSettings.Load(environment.Resources));
        services.AddSingleton(sp => new AnalyticsManager(sp.GetRequiredService<PlayerInfoController>(), environment.Services.Analytics ?? new NoAnalyticsService(),
            sp.GetRequiredService<BuildSettings>()));

        var provider = services.BuildServiceProvider(new ServiceProviderOptions { ValidateOnBuild = true });
        GameParts? parts = null;
        foreach (var step in Install(environment, provider))
        {
            if (step == null)
            {
                yield return null;
            }
            else
            {
                parts = step;
            }
        }

        yield return new GameInstaller(provider, parts!);
    }

    /// <summary>
    /// Each subsystem's Install, in dependency order; then the game manager and the frame systems. A null between
    /// them is a point where a frame may be shown; the last item is what was installed.
    /// </summary>
    private static IEnumerable<GameParts?> Install(GameEnvironment environment, ServiceProvider sp)
    {
        T Get<T>()
            where T : notnull => sp.GetRequiredService<T>();
        var scene = environment.Loop.Scene;
        var configs = Get<ConfigsManager>();
        var saveManager = Get<SaveManager>();
        var player = Get<PlayerInfoController>();
        var audio = Get<AudioManager>();
        var tweens = Get<TweenEngine>();
        var random = Get<Random>();
        var quests = Get<QuestsManager>();
        var ranking = Get<RankingTableManager>();
        // The tournament file is read in the background while the rest is built.
        ranking.Background = environment.Loop.Background;
        ranking.ReadFileAhead();
        var gameManager = Get<GameManager>();
        var buildSettings = Get<BuildSettings>();

        var tutorial = TutorialInstall.Install(Get<TutorialManager>());
        var audioFrames = PresentationInstall.Install(audio, saveManager, () => gameManager.IsGameLoaded);
        var coroutines = scene.CreateObject("CoroutinesHelper").AddComponent<CoroutinesHelper>();
        yield return null;

        var warnings = new WarningChannel();
        var board = BoardInstall.Install(scene, new BoardDependencies(tweens, configs, player, saveManager, audio, tutorial, environment.Resources,
            random, environment.TimeProvider, warnings.Show, quests, Get<BoardPlatforms>()));
        yield return null;

        var hud = HudBuilder.Build(scene, new HudDependencies(tweens, player, configs, audio, board.ResourcesManager, environment.Resources,
            Get<LocalizationManager>(), () => gameManager.IsGameLoaded, ranking, tutorial));
        var ads = ServicesInstall.Install(new ServicesDependencies(scene, hud.WindowsCanvas, tweens, audio, player, coroutines,
            environment.Services.AdService, buildSettings, quests, environment.Services, Get<AnalyticsManager>(), saveManager, hud.InfoMessageWindow));
        yield return null;

        var shop = ShopInstall.Install(new ShopDependencies(hud, board.ResourcesManager, tweens, player, configs, audio, tutorial, ads.AdsManager,
            hud.InfoMessageWindow, ads.ShareWithFriends));
        yield return null;

        var ui = UiInstall.Install(new UiDependencies(scene, hud, board, tweens, player, audio, saveManager, tutorial, tutorial, gameManager, ads.AdsManager,
            buildSettings, environment.Services.UrlOpener, warnings, random, ads.RuntimeAnalytics, Get<LanguageSettings>()));
        yield return null;

        var economy = EconomyInstall.Install(new EconomyDependencies(hud, tweens, player, audio, ads.AdsManager, hud.InfoMessageWindow, coroutines, tutorial));
        var progression = ProgressionInstall.Install(new ProgressionDependencies(hud, board.ResourcesManager, player, configs, audio, quests, ranking, tutorial));
        var bonusShip = BonusShipInstall.Install(scene, hud, board.ResourcesManager, board.GridController, player, audio, ads.AdsManager, hud.InfoMessageWindow,
            tutorial, tweens, random);
        TutorialInstall.InstallSteps(new TutorialDependencies(scene, tweens, saveManager, gameManager, tutorial, player, board, hud, shop, ui, economy,
            progression, bonusShip, coroutines, Get<AnalyticsManager>()));
        var notifications = NotificationsInstall.Install(scene, environment.Services.Notifications, environment.DataFolder, player, saveManager, buildSettings,
            Get<LocalizationManager>());
        var debugTools = UtilInstall.Install(scene, environment.DebugTools, new DebugToolsDependencies(board.GridController, board.ResourcesManager, saveManager,
            player, hud.MainUiCanvasHandler, configs, ranking, board.Root, environment.Services.ScreenCapture, environment.DataFolder,
            environment.Loop.RequestQuit));

        var subsystems = new GameSubsystems
        {
            Board = board.Lifecycle,
            Grid = board.Lifecycle,
            Quests = quests,
            Ranking = ranking,
            ShopWindow = shop.ShopWindowHandler,
            Popups = hud.MainUiCanvasHandler,
        };
        saveManager.Background = environment.Loop.Background;
        subsystems.BackgroundLoads.Add(ranking);
        subsystems.WarmUps.Add(progression.TournamentWindow);
        subsystems.OnCreated.Add(ads.AnalyticsManager);
        subsystems.ScreenAwakeKeepers.Add(ads.ScreenAwakeKeeper);
        subsystems.NotificationLoaders.Add(notifications);
        subsystems.OnSessionStart.Add(ads.AnalyticsManager);
        subsystems.SettleBeforeQuit.Add(economy.OfflineEarningsWindow);
        subsystems.SettleBeforeQuit.Add(ranking);
        subsystems.SettleBeforeQuit.Add(shop.UpgradeOfferWindow);
        subsystems.SettleBeforeQuit.Add(ui.LuckySpinWindow);
        gameManager.Construct(new GameManager.Collaborators(configs, saveManager, player, tutorial, audio, environment.TimeProvider, board.MainFlightSpline, subsystems));
        Get<LoadingScreenSplashHandler>().Init(gameManager, tweens);

        // The frame systems, in the order they step (the tween engine was added with the container).
        environment.Loop.AddSystem(audioFrames);

        yield return new GameParts(hud, board, ads, ui, shop, economy, progression, bonusShip, notifications, debugTools, subsystems);
    }

    private sealed record GameParts(
        HudObjects Hud,
        BoardObjects Board,
        ServicesParts Ads,
        UiParts Ui,
        ShopParts Shop,
        EconomyParts Economy,
        ProgressionParts Progression,
        BonusShipObjects BonusShip,
        NotificationManager Notifications,
        DebugTools? DebugTools,
        GameSubsystems Subsystems);
}
