using Korrins.Game.Board;
using Korrins.Game.Config;
using Korrins.Game.Core;
using Korrins.Game.Economy;
using Korrins.Game.Services;
using Korrins.Game.Tutorial;
using Korrins.Game.Ui;
using Korrins.Runtime.Audio;
using Korrins.Runtime.Hosting;
using Korrins.Runtime.Resources;

namespace Korrins.BalanceSim;

/// <summary>
/// One run of the real game without a window, on a clock that moves as fast as the frames are stepped. The player
/// acts through the same input the window feeds (taps and drags at the board's objects) and the same buttons.
/// </summary>
public sealed class SimGame
{
    private readonly GameInstaller _installer;

    public SimGame(ResourceLoader resources, string dataFolder, DateTimeOffset start, int seed, float frameSeconds)
    {
        Host = new HeadlessHost(fixedDelta: frameSeconds, seed: seed, start: start);
        var ads = new HouseAdService(new HouseAdSettings { Availability = HouseAdAvailability.Always }, Host.Loop.Random);
        Host.Loop.AddSystem(ads);
        _installer = GameInstaller.InstallBindings(new GameEnvironment(Host.Loop, resources, dataFolder, new NullAudioBackend(),
            new PlatformServices(ads, new NoBrowser())));
        Player = _installer.Get<PlayerInfoController>();
        Configs = _installer.Get<ConfigsManager>();
        Tutorial = _installer.Get<TutorialManager>();
        for (var i = 0; i < 600 && !_installer.GameManager.IsGameLoaded; i++)
        {
            Host.Step();
        }

        if (!_installer.GameManager.IsGameLoaded)
        {
            throw new InvalidOperationException("The game did not finish loading.");
        }

        var scene = Host.Scene;
        Grid = Find<GridController>();
        Slots = Find<FlyingSlotsHandler>();
        Launch = Find<FlyStarterPlatform>();
        BuyButton = Find<MainScreenBuyGameItemButtonHandler>();
        Hud = Find<MainUiCanvasHandler>();
        Trash = Find<TrashCanHandler>();
        Exchange = Find<CurrencyExchangeWindowHandler>();
        ShopButton = _installer.Hud.ShopButton;
        GatedButtons = [.. HudButtonGatesInstall.Gates(_installer.Hud).Select(g => g.Button)];

        T Find<T>()
            where T : Korrins.Runtime.Scenes.Component =>
            scene.FindComponent<T>(includeInactive: true) ?? throw new InvalidOperationException($"The game has no {typeof(T).Name}.");
    }

    public HeadlessHost Host { get; }

    public PlayerInfoController Player { get; }

    public ConfigsManager Configs { get; }

    public TutorialManager Tutorial { get; }

    public GridController Grid { get; }

    public FlyingSlotsHandler Slots { get; }

    public FlyStarterPlatform Launch { get; }

    public MainScreenBuyGameItemButtonHandler BuyButton { get; }

    public MainUiCanvasHandler Hud { get; }

    public TrashCanHandler Trash { get; }

    public CurrencyExchangeWindowHandler Exchange { get; }

    public Korrins.Runtime.UI.Button ShopButton { get; }

    /// <summary>The HUD buttons that appear as the game goes on: the features a new player is shown.</summary>
    public IReadOnlyList<Korrins.Runtime.UI.Button> GatedButtons { get; }

    public DateTimeOffset Now => Host.Time.GetUtcNow();

    /// <summary>Leaves the game as a player closing it does: the quit save is written.</summary>
    public void Quit() => Host.Loop.Shutdown();

    private sealed class NoBrowser : IExternalUrlOpener
    {
        public void OpenUrl(string url)
        {
        }
    }
}
