using Korrins.Game.Core;
using Korrins.Game.Save;
using Korrins.Game.Services;
using Korrins.Game.Tutorial;
using Korrins.Runtime.Audio;
using Korrins.Runtime.Hosting;
using Korrins.Runtime.Resources;

namespace Korrins.Game.Tests.Core;

/// <summary>
/// The whole game built headless through its composition root: the shipped resources, a throw-away data folder,
/// a fake clock stepping 60 frames a second and a seeded chance.
/// </summary>
public sealed class GameFixture : IDisposable
{
    /// <param name="tutorialFinished">Starts a new player whose tutorial is behind them (the talking person would otherwise
    /// take the first taps), unless <paramref name="prepareDataFolder"/> wrote a save of its own.</param>
    public GameFixture(Action<string>? prepareDataFolder = null, HouseAdAvailability adsAvailability = HouseAdAvailability.Always,
        IAudioBackend? audioBackend = null, bool tutorialFinished = false)
    {
        DataFolder = Path.Combine(Path.GetTempPath(), "korrins-game-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataFolder);
        prepareDataFolder?.Invoke(DataFolder);
        Host = new HeadlessHost(start: new DateTimeOffset(2026, 12, 23, 10, 0, 0, TimeSpan.Zero));
        AdService = new HouseAdService(new HouseAdSettings { Availability = adsAvailability }, Host.Loop.Random);
        Host.Loop.AddSystem(AdService);
        Installer = GameInstaller.InstallBindings(new GameEnvironment(Host.Loop, ResourceLoader.Default, DataFolder, audioBackend ?? new NullAudioBackend(),
            new PlatformServices(AdService, UrlOpener)));
        if (tutorialFinished && !File.Exists(SavePath))
        {
            var saveManager = Get<SaveManager>();
            var save = saveManager.GenerateDefaultSaveFile();
            save.TutorialV2StepsList = Get<TutorialManager>().GetCompletelyFinishedTutorialList();
            Directory.CreateDirectory(Path.GetDirectoryName(SavePath)!);
            Assert.True(saveManager.SaveToStorageAsJson(save), "the fixture could not write its save");
        }
    }

    public HeadlessHost Host { get; }

    /// <summary>The game's own advert service, played out by the frame loop as in the window.</summary>
    public HouseAdService AdService { get; }

    /// <summary>Addresses the game asked to open.</summary>
    public RecordingUrlOpener UrlOpener { get; } = new();

    public GameInstaller Installer { get; }

    public GameManager GameManager => Installer.GameManager;

    public string DataFolder { get; }

    public string SavePath => Path.Combine(DataFolder, SaveManager.SaveFileLocalFolderName, SaveManager.SaveFileName);

    public T Get<T>()
        where T : notnull => Installer.Get<T>();

    /// <summary>Steps frames until the start-up sequence has ended.</summary>
    public void StepUntilLoaded(int maxFrames = 120)
    {
        for (var i = 0; i < maxFrames && !GameManager.IsGameLoaded; i++)
        {
            Host.Step();
        }

        Assert.True(GameManager.IsGameLoaded, "the game did not finish loading");
    }

    /// <summary>
    /// Plays the player past the whole tutorial, as a save that finished it would load: every HUD button the
    /// creature levels allow shows from the next frame.
    /// </summary>
    public void FinishTutorial()
    {
        var tutorial = Get<Korrins.Game.Tutorial.TutorialManager>();
        tutorial.LoadGameData(new GameSaveDto { TutorialV2StepsList = tutorial.GetCompletelyFinishedTutorialList() });

        // The first speech may already be up; the finished player never saw it.
        tutorial.TalkingPersonHandler.GameObject.SetActive(false);
        tutorial.DarkPanel.GameObject.SetActive(false);
        tutorial.SwipeCursor.GameObject.SetActive(false);
        Host.Step();
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(DataFolder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

/// <summary>Keeps the addresses instead of opening a browser.</summary>
public sealed class RecordingUrlOpener : IExternalUrlOpener
{
    public List<string> Opened { get; } = [];

    public void OpenUrl(string url) => Opened.Add(url);
}
