using Korrins.Desktop.Audio;
using Korrins.Desktop.Hosting;
using Korrins.Desktop.Services;
using Korrins.Game.Core;
using Korrins.Game.Services;
using Korrins.Game.Ui;
using Korrins.Runtime.UI;
using Raylib_cs;

namespace Korrins.Desktop.Game;

/// <summary>
/// The window's scene: the whole game, built by its composition root, with the desktop's services: sound, a short
/// rewarded advert of its own (availability from --ads), the user's browser for web addresses, reminders through
/// the desktop's notifications, analytics as JSON lines in the data folder, sharing through the clipboard and the
/// browser, the screen kept awake while the window has the focus, and screenshots for the debug panel (--debug).
/// </summary>
public sealed class GameScene : IDesktopAudio
{
    private readonly RaylibAudioBackend _audio = new(Korrins.Runtime.Resources.ResourceLoader.Default);
    private readonly List<IDisposable> _services = [];

    public GameInstaller? Installer { get; private set; }

    public void Build(SceneSetup setup)
    {
        var loop = setup.Loop;
        // The advert's view is built before the game, in the game's palette.
        UiSystem.For(loop.Scene).Theme = UiStyle.Theme;
        var adverts = new HouseAdService(new HouseAdSettings { Availability = setup.Options.Ads }, loop.Random);
        loop.AddSystem(adverts);
        HouseAdView.Create(loop.Scene, adverts, setup.Resources);

        var buildSettings = BuildSettings.Load(setup.Resources);
        var urlOpener = new DesktopUrlOpener();
        var bus = new SessionBus();
        var notifications = new DesktopNotificationService(bus, loop.Clock.TimeProvider, buildSettings.ProductName);
        loop.AddSystem(notifications);
        var analytics = new JsonLinesAnalyticsService(setup.DataDirectory, loop.Clock.TimeProvider);
        var screenSaver = new ScreenSaverInhibitor(bus, () => loop.IsFocused);
        var social = new DesktopSocialService(Raylib.SetClipboardText, urlOpener, buildSettings.SharePageAddress, buildSettings.SocialApplicationId);

        // Disposed in reverse: the analytics are written out, the screen may sleep, notifications are let go, the bus closes.
        _services.AddRange([bus, notifications, screenSaver, analytics]);

        Installer = GameInstaller.InstallBindings(new GameEnvironment(loop, setup.Resources, setup.DataDirectory, _audio,
            new PlatformServices(adverts, urlOpener, notifications, analytics, analytics, social, screenSaver, setup.ScreenCapture),
            setup.Options.Debug));
        loop.Scene.CreateObject("ScreenSaverFocusWatcher").AddComponent(screenSaver.CreateFocusWatcher());
    }

    void IDesktopAudio.Init(bool deviceReady) => _audio.AttachToOpenDevice(deviceReady);

    void IDesktopAudio.Update() => _audio.Update();

    void IDesktopAudio.Shutdown()
    {
        _audio.Shutdown();
        for (var i = _services.Count - 1; i >= 0; i--)
        {
            _services[i].Dispose();
        }

        _services.Clear();
    }
}
