using Korrins.Desktop.Audio;
using Korrins.Desktop.Hosting;
using Korrins.Game.Core;

namespace Korrins.Desktop.Game;

/// <summary>The window's scene: the whole game, built by its composition root, with the desktop's sound.</summary>
public sealed class GameScene : IDesktopAudio
{
    private readonly RaylibAudioBackend _audio = new(Korrins.Runtime.Resources.ResourceLoader.Default);

    public GameInstaller? Installer { get; private set; }

    public void Build(SceneSetup setup) =>
        Installer = GameInstaller.InstallBindings(new GameEnvironment(setup.Loop, setup.Resources, setup.DataDirectory, _audio));

    void IDesktopAudio.Init(bool deviceReady) => _audio.AttachToOpenDevice(deviceReady);

    void IDesktopAudio.Update() => _audio.Update();

    void IDesktopAudio.Shutdown() => _audio.Shutdown();
}
