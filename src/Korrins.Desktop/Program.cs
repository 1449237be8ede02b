using Korrins.Desktop.Game;
using Korrins.Desktop.Hosting;

namespace Korrins.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        var game = new GameScene();
        return DesktopApp.Run(args, setup =>
        {
            if (setup.Options.Demo)
            {
                FirstScreen.FirstScreenBuilder.Build(setup);
            }
            else
            {
                game.Build(setup);
            }
        }, game, game);
    }
}
