using Korrins.Game.Core;
using Korrins.Game.Services;
using Korrins.Runtime.Audio;
using Korrins.Runtime.Hosting;
using Korrins.Runtime.Resources;

namespace Korrins.Benchmarks;

/// <summary>The whole game built headless over a data folder of its own, as the benchmarks measure it.</summary>
internal static class HeadlessGame
{
    /// <summary>The clock's start for every benchmark: a Wednesday morning.</summary>
    public static readonly DateTimeOffset Start = new(2026, 12, 23, 10, 0, 0, TimeSpan.Zero);

    public static ResourceLoader Resources() => new(Path.Combine(AppContext.BaseDirectory, "resources"));

    /// <summary>A new data folder's path under the temporary folder (not created).</summary>
    public static string NewDataFolder() => Path.Combine(Path.GetTempPath(), "korrins-bench-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Installs the game on <paramref name="host"/> over <paramref name="dataFolder"/> with adverts always ready and
    /// steps it until it has loaded; throws when it does not load within <paramref name="maxFrames"/>.
    /// </summary>
    public static GameInstaller Build(HeadlessHost host, string dataFolder, ResourceLoader? resources = null, int maxFrames = 300)
    {
        var ads = new HouseAdService(new HouseAdSettings(), host.Loop.Random);
        host.Loop.AddSystem(ads);
        var installer = GameInstaller.InstallBindings(new GameEnvironment(host.Loop, resources ?? Resources(), dataFolder, new NullAudioBackend(),
            new PlatformServices(ads, new NoUrlOpener())));
        for (var i = 0; i < maxFrames && !installer.GameManager.IsGameLoaded; i++)
        {
            host.Step();
        }

        return installer.GameManager.IsGameLoaded ? installer : throw new InvalidOperationException("the game did not load");
    }

    /// <summary>Links go nowhere in a benchmark.</summary>
    private sealed class NoUrlOpener : IExternalUrlOpener
    {
        public void OpenUrl(string url)
        {
        }
    }
}
