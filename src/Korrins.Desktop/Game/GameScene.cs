using System.Collections;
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
public sealed class GameScene : IDesktopAudio, IBoardLayoutSource
{
    /// <summary>Points of the flight route reported in the layout, evenly spread over one lap.</summary>
    public const int RouteSamples = 96;

    private readonly RaylibAudioBackend _audio = new(Korrins.Runtime.Resources.ResourceLoader.Default);
    private readonly List<IDisposable> _services = [];

    public GameInstaller? Installer { get; private set; }

    /// <summary>
    /// Builds the game a step at a time (see <see cref="SteppedSceneBuilder"/>): the first step puts up the loading
    /// screen; the installer is there once the last step has run.
    /// </summary>
    public IEnumerator Build(SceneSetup setup)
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
        // The share message is written in the language the game speaks at the time of the share.
        var social = new DesktopSocialService(Raylib.SetClipboardText, urlOpener, buildSettings.SharePageAddress, buildSettings.SocialApplicationId,
            () => Korrins.Runtime.Localization.LocalizationManager.For(loop.Scene));

        // Disposed in reverse: the analytics are written out, the screen may sleep, notifications are let go, the bus closes.
        _services.AddRange([bus, notifications, screenSaver, analytics]);

        var build = GameInstaller.BeginInstall(new GameEnvironment(loop, setup.Resources, setup.DataDirectory, _audio,
            new PlatformServices(adverts, urlOpener, notifications, analytics, analytics, social, screenSaver, setup.ScreenCapture),
            setup.Options.Debug, setup.SettingsDirectory));
        while (!build.Step())
        {
            yield return null;
        }

        Installer = build.Installer;
        loop.Scene.CreateObject("ScreenSaverFocusWatcher").AddComponent(screenSaver.CreateFocusWatcher());
    }

    /// <summary>
    /// The board's pieces on the screen: each platform with what stands on it ("Platform") and the place of its
    /// creature's gift box ("LootBox"), the launch pad, the
    /// bin, the slot counter, every creature in flight ("Flyer"), every payment text ("PayText"), and the route as
    /// boxes as big as the largest flyer round points of one lap ("Route"): where a flyer may be at any moment.
    /// </summary>
    public IEnumerable<(string Path, string Kind, Korrins.Runtime.Rect Screen)> BoardLayout(Func<Korrins.Runtime.Scenes.GameObject, bool, Korrins.Runtime.Rect?> screenBoundsOf)
    {
        if (Installer == null)
        {
            yield break;
        }

        var scene = Installer.GameManager.Scene;
        if (scene.FindComponent<Korrins.Game.Board.GridController>() is { } grid)
        {
            var index = 0;
            foreach (var platform in grid.ParkingPlatforms)
            {
                if (screenBoundsOf(platform.GameObject, false) is { } r)
                {
                    yield return ("Platform" + index.ToString(System.Globalization.CultureInfo.InvariantCulture), "Platform", r);
                }

                // Where the platform's gift box is drawn while it waits to be opened, shown now or not.
                if (platform.ParkedItem?.LootBoxSprite is { } box && screenBoundsOf(box.GameObject, true) is { } b)
                {
                    yield return ("Platform" + index.ToString(System.Globalization.CultureInfo.InvariantCulture) + "/LootBox", "LootBox", b);
                }

                index++;
            }
        }

        foreach (var (component, kind) in new (Korrins.Runtime.Scenes.Component?, string)[]
                 {
                     (scene.FindComponent<Korrins.Game.Board.FlyStarterPlatform>(), "LaunchPad"),
                     (scene.FindComponent<Korrins.Game.Board.TrashCanHandler>(), "Bin"),
                     (scene.FindComponent<Korrins.Game.Board.FlyingSlotsHandler>(), "SlotCounter"),
                 })
        {
            if (component != null && screenBoundsOf(component.GameObject, false) is { } r)
            {
                yield return (component.GameObject.Name, kind, r);
            }
        }

        var flyer = System.Numerics.Vector2.Zero;
        foreach (var walker in scene.FindComponents<Korrins.Game.Board.SplineWalker>())
        {
            if (screenBoundsOf(walker.GameObject, false) is { } r)
            {
                flyer = System.Numerics.Vector2.Max(flyer, new System.Numerics.Vector2(r.Width, r.Height));
                yield return (walker.GameObject.Name, "Flyer", r);
            }
        }

        foreach (var pay in scene.FindComponents<Korrins.Game.Board.IncomeTextWithImageHandler>())
        {
            if (screenBoundsOf(pay.GameObject, false) is { } r)
            {
                yield return (pay.GameObject.Name, "PayText", r);
            }
        }

        if (flyer != System.Numerics.Vector2.Zero && scene.MainCamera is { } camera && scene.FindComponent<Korrins.Game.Board.BezierSpline>() is { } route)
        {
            for (var i = 0; i < RouteSamples; i++)
            {
                var at = camera.WorldToScreen(route.GetPoint(i / (float)RouteSamples));
                yield return ("Route" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), "Route",
                    new Korrins.Runtime.Rect(at.X - (flyer.X / 2f), at.Y - (flyer.Y / 2f), flyer.X, flyer.Y));
            }
        }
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
