using Korrins.Desktop.Audio;
using Korrins.Desktop.Hosting;
using Korrins.Desktop.Services;
using Korrins.Game.Core;
using Korrins.Game.Services;
using Korrins.Game.Ui;
using Korrins.Runtime.UI;

namespace Korrins.Desktop.Game;

/// <summary>
/// The window's scene: the whole game, built by its composition root, with the desktop's sound, its own short
/// rewarded advert (availability from --ads) and the user's browser for web addresses.
/// </summary>
public sealed class GameScene : IDesktopAudio
{
    private readonly RaylibAudioBackend _audio = new(Korrins.Runtime.Resources.ResourceLoader.Default);

    public GameInstaller? Installer { get; private set; }

    public void Build(SceneSetup setup)
    {
        // The advert's view is built before the game, in the game's palette.
        UiSystem.For(setup.Loop.Scene).Theme = UiStyle.Theme;
        var adverts = new HouseAdService(new HouseAdSettings { Availability = setup.Options.Ads }, setup.Loop.Random);
        setup.Loop.AddSystem(adverts);
        HouseAdView.Create(setup.Loop.Scene, adverts, setup.Resources);
        Installer = GameInstaller.InstallBindings(new GameEnvironment(setup.Loop, setup.Resources, setup.DataDirectory, _audio,
            new PlatformServices(adverts, new DesktopUrlOpener())));
    }

    void IDesktopAudio.Init(bool deviceReady) => _audio.AttachToOpenDevice(deviceReady);

    void IDesktopAudio.Update() => _audio.Update();

    void IDesktopAudio.Shutdown() => _audio.Shutdown();
}
