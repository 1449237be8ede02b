using Korrins.Game.Core;
using Korrins.Game.Save;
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
    public GameFixture(Action<string>? prepareDataFolder = null)
    {
        DataFolder = Path.Combine(Path.GetTempPath(), "korrins-game-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataFolder);
        prepareDataFolder?.Invoke(DataFolder);
        Host = new HeadlessHost(start: new DateTimeOffset(2026, 12, 23, 10, 0, 0, TimeSpan.Zero));
        Installer = GameInstaller.InstallBindings(new GameEnvironment(Host.Loop, ResourceLoader.Default, DataFolder, new NullAudioBackend()));
    }

    public HeadlessHost Host { get; }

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
