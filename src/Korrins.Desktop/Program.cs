using Korrins.Desktop.Game;
using Korrins.Desktop.Hosting;
using Korrins.Game.Core;

namespace Korrins.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        var game = new GameScene();
        return DesktopApp.Run(args, setup => setup.Options.Demo ? DesktopApp.InOneStep(FirstScreen.FirstScreenBuilder.Build, setup) : game.Build(setup), game, game,
            preload: (options, resources) =>
            {
                if (!options.Demo)
                {
                    GameInstaller.PreloadResources(resources);
                }
            },
            // The game's own loading screen stays up, taking no input, until its start-up sequence has run.
            playable: () => game.Installer is not { } installer || installer.GameManager.IsGameLoaded);
    }
}
