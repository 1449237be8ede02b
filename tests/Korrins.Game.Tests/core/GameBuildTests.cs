using Korrins.Game.Core;
using Korrins.Game.Services;
using Korrins.Runtime.Audio;
using Korrins.Runtime.Hosting;
using Korrins.Runtime.Resources;
using Korrins.Runtime.Scenes;

namespace Korrins.Game.Tests.Core;

/// <summary>The window builds the game a step per frame behind the loading screen; the tests build it in one go.</summary>
public sealed class GameBuildTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("korrins-build-").FullName;

    public void Dispose() => Directory.Delete(_data, recursive: true);

    private GameEnvironment Environment(HeadlessHost host) =>
        new(host.Loop, ResourceLoader.Default, _data, new NullAudioBackend(),
            new PlatformServices(new HouseAdService(new HouseAdSettings(), host.Loop.Random), new RecordingUrlOpener()));

    [Fact]
    public void TheFirstStepPutsUpTheLoadingScreenAlone_AndTheLastGivesTheSameGameAsOneGo()
    {
        var stepped = new HeadlessHost();
        var build = GameInstaller.BeginInstall(Environment(stepped));

        Assert.False(build.Step(), "the whole game was built in the first step");
        var splash = stepped.Scene.FindComponent<LoadingScreenSplashHandler>();
        Assert.NotNull(splash);
        Assert.Equal(1f, splash.Alpha);
        Assert.Null(build.Installer);
        // The camera (its sky colour fills the window), the game manager and the loading screen; nothing else yet.
        Assert.Equal(["Main Camera", "GameManager", "LoadingScreenSplash"], stepped.Scene.RootObjects.Select(o => o.Name));

        var steps = 1;
        while (!build.Step())
        {
            steps++;
            Assert.True(steps < 20, "the build does not end");
        }

        Assert.True(steps >= 4, $"the build took only {steps} steps: its big parts share a frame");
        Assert.True(build.Step(), "a finished build stays finished");

        var oneGo = new HeadlessHost();
        GameInstaller.InstallBindings(Environment(oneGo));
        Assert.Equal(Names(oneGo.Scene), Names(stepped.Scene));

        // Then it starts as always: loaded after a few frames, the loading screen fades away.
        for (var i = 0; i < 600 && !build.Installer!.GameManager.IsGameLoaded; i++)
        {
            stepped.Step();
        }

        Assert.True(build.Installer!.GameManager.IsGameLoaded, "the stepped build never finished loading");
        stepped.StepSeconds(LoadingScreenSplashHandler.FadeDurationSeconds + 0.1);
        Assert.Equal(0f, splash.Alpha);
        stepped.Loop.Shutdown();
        oneGo.Loop.Shutdown();
    }

    /// <summary>Every object of the scene, depth first in sibling order, with its path.</summary>
    private static List<string> Names(Scene scene)
    {
        var names = new List<string>();
        void Walk(GameObject o, string path)
        {
            path += "/" + o.Name;
            names.Add(path);
            foreach (var child in o.Children)
            {
                Walk(child, path);
            }
        }

        foreach (var root in scene.RootObjects)
        {
            Walk(root, "");
        }

        return names;
    }
}
