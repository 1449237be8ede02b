using Korrins.Game.Core;
using Korrins.Game.Save;
using Korrins.Game.Services;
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
    /// <param name="start">The wall clock at start (UTC unless <paramref name="localTimeZone"/> says otherwise).</param>
    /// <param name="dataFolder">An existing data folder to start from (a restart); a new one otherwise.</param>
    public GameFixture(Action<string>? prepareDataFolder = null, HouseAdAvailability adsAvailability = HouseAdAvailability.Always, IAudioBackend? audioBackend = null,
        DateTimeOffset? start = null, TimeZoneInfo? localTimeZone = null, bool debugTools = false, string? dataFolder = null)
    {
        DataFolder = dataFolder ?? Path.Combine(Path.GetTempPath(), "korrins-game-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataFolder);
        prepareDataFolder?.Invoke(DataFolder);
        // The fake clock keeps the offset it is given, and its local time assumes UTC.
        Host = new HeadlessHost(start: start?.ToUniversalTime() ?? new DateTimeOffset(2026, 12, 23, 10, 0, 0, TimeSpan.Zero));
        if (localTimeZone != null)
        {
            Host.Time.SetLocalTimeZone(localTimeZone);
        }

        AdService = new HouseAdService(new HouseAdSettings { Availability = adsAvailability }, Host.Loop.Random);
        Host.Loop.AddSystem(AdService);
        Installer = GameInstaller.InstallBindings(new GameEnvironment(Host.Loop, ResourceLoader.Default, DataFolder, audioBackend ?? new NullAudioBackend(),
            new PlatformServices(AdService, UrlOpener, Notifications, Analytics, Analytics, Social, ScreenSleep, ScreenCapture), debugTools));
    }

    /// <summary>The device's notification service, in memory.</summary>
    public RecordingNotificationService Notifications { get; } = new();

    /// <summary>Events the game sent.</summary>
    public RecordingAnalytics Analytics { get; } = new();

    public RecordingSocialService Social { get; } = new();

    public RecordingScreenSleep ScreenSleep { get; } = new();

    public RecordingScreenCapture ScreenCapture { get; } = new();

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
