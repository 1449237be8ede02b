using Korrins.Game.Core;
using Korrins.Game.Save;
using Korrins.Game.Services;
using Korrins.Game.Tutorial;
using Korrins.Runtime.Audio;
using Korrins.Runtime.Hosting;
using Korrins.Runtime.Resources;
using Microsoft.Extensions.Time.Testing;

namespace Korrins.Game.Tests.Core;

/// <summary>
/// The whole game built headless through its composition root: the shipped resources, a throw-away data folder,
/// a fake clock stepping 60 frames a second and a seeded chance.
/// </summary>
public sealed class GameFixture : IDisposable
{
    private readonly bool _keepDataFolder;

    /// <param name="keepDataFolder">Leaves the data folder on disposal, for a second start from it.</param>
    /// <param name="dataFolder">An existing data folder to start from (a later session); it is kept on disposal.</param>
    /// <param name="start">The wall-clock time of the start (UTC unless <paramref name="localTimeZone"/> says otherwise).</param>
    /// <param name="tutorialFinished">Starts a new player whose tutorial is behind them (the talking person would otherwise
    /// take the first taps), unless <paramref name="prepareDataFolder"/> wrote a save of its own.</param>
    /// <param name="localTimeZone">The player's time zone; UTC when not given.</param>
    /// <param name="debugTools">Builds the debug panel, the frame counter and the debug keys, as --debug does.</param>
    /// <param name="systemLocale">The system's locale the game sees ("de_DE.UTF-8"); none when not given.</param>
    public GameFixture(Action<string>? prepareDataFolder = null, HouseAdAvailability adsAvailability = HouseAdAvailability.Always, IAudioBackend? audioBackend = null,
        bool keepDataFolder = false, string? dataFolder = null, DateTimeOffset? start = null, Func<FakeTimeProvider, TimeProvider>? wallClock = null,
        BackgroundWork? background = null, bool tutorialFinished = false, TimeZoneInfo? localTimeZone = null, bool debugTools = false,
        string? systemLocale = null)
    {
        _keepDataFolder = keepDataFolder || dataFolder != null;
        DataFolder = dataFolder ?? Path.Combine(Path.GetTempPath(), "korrins-game-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataFolder);
        prepareDataFolder?.Invoke(DataFolder);
        // The fake clock keeps the offset it is given, and its local time assumes UTC.
        Host = new HeadlessHost(start: start?.ToUniversalTime() ?? DefaultStart, wallClock: wallClock);
        if (localTimeZone != null)
        {
            Host.Time.SetLocalTimeZone(localTimeZone);
        }

        Host.Loop.Background = background ?? BackgroundWork.Inline;
        AdService = new HouseAdService(new HouseAdSettings { Availability = adsAvailability }, Host.Loop.Random);
        Host.Loop.AddSystem(AdService);
        Installer = GameInstaller.InstallBindings(new GameEnvironment(Host.Loop, ResourceLoader.Default, DataFolder, audioBackend ?? new NullAudioBackend(),
            new PlatformServices(AdService, UrlOpener, Notifications, Analytics, Analytics, Social, ScreenSleep, ScreenCapture), debugTools) { SystemLocale = systemLocale });
        if (tutorialFinished && !File.Exists(SavePath))
        {
            var saveManager = Get<SaveManager>();
            var save = saveManager.GenerateDefaultSaveFile();
            save.TutorialV2StepsList = Get<TutorialManager>().GetCompletelyFinishedTutorialList();
            Directory.CreateDirectory(Path.GetDirectoryName(SavePath)!);
            Assert.True(saveManager.SaveToStorageAsJson(save), "the fixture could not write its save");
        }
    }

    /// <summary>The device's notification service, in memory.</summary>
    public RecordingNotificationService Notifications { get; } = new();

    /// <summary>Events the game sent.</summary>
    public RecordingAnalytics Analytics { get; } = new();

    public RecordingSocialService Social { get; } = new();

    public RecordingScreenSleep ScreenSleep { get; } = new();

    public RecordingScreenCapture ScreenCapture { get; } = new();

    public static readonly DateTimeOffset DefaultStart = new(2026, 12, 23, 10, 0, 0, TimeSpan.Zero);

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
        if (_keepDataFolder)
        {
            return;
        }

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

/// <summary>
/// A wall clock over the fake one that can also be set back, as a player can set a device's clock. Frame
/// timing still follows the fake clock, which only goes forward.
/// </summary>
public sealed class MovableWallClock(FakeTimeProvider inner) : TimeProvider
{
    /// <summary>How far this clock stands from the fake one; negative is behind.</summary>
    public TimeSpan Skew { get; set; }

    public TimeZoneInfo Zone { get; set; } = TimeZoneInfo.Utc;

    public override DateTimeOffset GetUtcNow() => inner.GetUtcNow() + Skew;

    public override TimeZoneInfo LocalTimeZone => Zone;

    public override long GetTimestamp() => inner.GetTimestamp();

    public override long TimestampFrequency => inner.TimestampFrequency;
}
