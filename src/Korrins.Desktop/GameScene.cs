using Korrins.Desktop.Audio;
using Korrins.Desktop.Hosting;
using Korrins.Game.Core;

namespace Korrins.Desktop;

/// <summary>Builds the game itself into the window's scene through the composition root, with raylib sound.</summary>
public static class GameScene
{
    public static int Run(string[] args)
    {
        RaylibAudioBackend? backend = null;
        var audio = new DeviceAudio(() => backend);
        return DesktopApp.Run(args, setup =>
        {
            backend = new RaylibAudioBackend(setup.Resources);
            backend.Init();
            GameInstaller.InstallBindings(new GameEnvironment(setup.Loop, setup.Resources, setup.DataDirectory, backend));
        }, audio);
    }

    /// <summary>The host opens the device before the scene is built; the backend takes it over once it exists.</summary>
    private sealed class DeviceAudio(Func<RaylibAudioBackend?> backend) : IDesktopAudio
    {
        public void Init(bool deviceReady)
        {
        }

        public void Update() => backend()?.Update();

        public void Shutdown() => backend()?.Shutdown();
    }
}
