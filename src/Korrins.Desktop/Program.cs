using Korrins.Desktop.Hosting;

namespace Korrins.Desktop;

public static class Program
{
    // The scene builder is the one line to change when the game's own scene takes over from the first screen.
    public static int Main(string[] args) => GameScene.Run(args);
}
