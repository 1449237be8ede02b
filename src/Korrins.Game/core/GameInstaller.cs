using System.Numerics;
using Korrins.Game.Board;
using Korrins.Game.Config;
using Korrins.Game.Economy;
using Korrins.Game.Presentation;
using Korrins.Game.Save;
using Korrins.Game.Tutorial;
using Korrins.Game.Ui;
using Korrins.Runtime.Localization;
using Korrins.Runtime.Audio;
using Korrins.Runtime.Cameras;
using Korrins.Runtime.Hosting;
using Korrins.Runtime.Logging;
using Korrins.Runtime.Rendering;
using Korrins.Runtime.Resources;
using Korrins.Runtime.Tweens;
using Microsoft.Extensions.DependencyInjection;

namespace Korrins.Game.Core;

/// <summary>What the host hands the game: the frame loop it steps, the shipped resources, the persistent data
/// folder and the platform's services.</summary>
public sealed record GameEnvironment(FrameLoop Loop, ResourceLoader Resources, string DataFolder, IAudioBackend AudioBackend)
{
    public TimeProvider TimeProvider => Loop.Clock.TimeProvider;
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

    private GameInstaller(ServiceProvider services)
    {
        Services = services;
    }

    public ServiceProvider Services { get; }

    /// <summary>The heads-up display and its windows.</summary>
    public HudSceneObjects Hud => _hud ?? throw new InvalidOperationException("The HUD is not built yet");

    private HudSceneObjects? _hud;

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

        var splash = LoadingScreenSplashHandler.Create(scene, new Vector2(CameraOrthographicSize * 2f * environment.Loop.Screen.Aspect, CameraOrthographicSize * 2f));
        services.AddSingleton(splash);

        // Plain classes, created by the container as single instances.
        services.AddSingleton(sp => new ConfigsManager(sp.GetRequiredService<ResourceLoader>()));
        services.AddSingleton<TutorialManager>();
        services.AddSingleton(sp => new SaveManager(
            sp.GetRequiredService<ConfigsManager>(), sp.GetRequiredService<TutorialManager>(), environment.DataFolder, environment.TimeProvider));
        services.AddSingleton<PlayerInfoController>();
        services.AddSingleton(sp => new AudioManager(new AudioMixer(environment.AudioBackend), AudioListItem.CreateDefaultList()));

        var provider = services.BuildServiceProvider(new ServiceProviderOptions { ValidateOnBuild = true });
        var installer = new GameInstaller(provider);
        installer.Construct(environment);
        return installer;
    }

    /// <summary>Hands every scene component its collaborators, in dependency order.</summary>
    private void Construct(GameEnvironment environment)
    {
        var configs = Get<ConfigsManager>();
        var saveManager = Get<SaveManager>();
        var tutorial = Get<TutorialManager>();
        var player = Get<PlayerInfoController>();
        var audio = Get<AudioManager>();
        var gameManager = GameManager;

        tutorial.Construct(saveManager);
        audio.Construct(saveManager, () => gameManager.IsGameLoaded);
        player.AllTutorialsFinished = () => tutorial.AllTutorialsFinished;
        environment.Loop.AddSystem(new AudioFrameSystem(audio));

        var hooks = new GameManagerHooks();
        MainUiCanvasHandler? hudHandler = null;
        var board = BoardScene.Build(environment.Loop.Scene, new BoardDependencies(Get<TweenEngine>(), configs, player, saveManager, audio,
            tutorial, Get<ResourceLoader>(), Get<Random>(), environment.TimeProvider, warning => hudHandler?.ShowWarningMessage(warning, "")));
        board.ConnectTo(hooks, player);
        var hud = HudScene.Build(environment.Loop.Scene, new HudDependencies(Get<TweenEngine>(), player, configs, audio, board.ResourcesManager,
            Get<ResourceLoader>(), new LocalizationManager(Get<ResourceLoader>()), () => gameManager.IsGameLoaded));
        hudHandler = hud.MainUiCanvasHandler;
        hooks.ShopWindow = hud.ShopWindowHandler;
        hooks.IsAnyPopupWindowsActive = hud.MainUiCanvasHandler.IsAnyPopupWindowsActive;
        _hud = hud;
        gameManager.Construct(configs, saveManager, player, tutorial, audio, environment.TimeProvider, board.MainFlightSpline, hooks);
        Get<LoadingScreenSplashHandler>().Init(gameManager);
    }

    /// <summary>Volume fades run on real time, so they go on while the game clock is scaled or stopped.</summary>
    private sealed class AudioFrameSystem(AudioManager audio) : IFrameSystem
    {
        public void Step(float scaledDeltaSeconds, float unscaledDeltaSeconds) => audio.Update(unscaledDeltaSeconds);
    }
}
