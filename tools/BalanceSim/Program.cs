using System.Globalization;
using Korrins.BalanceSim;
using Korrins.Game.Config;
using Korrins.Runtime.Resources;

// Plays the game's balance headless, on the real game code, as an attentive and a casual player:
//   BalanceSim [--hours N] [--seed N] [--game-items FILE] [--balance FILE] [--plot FILE.png] [--stall-hours N]
//              [--checkin-hours N] [--frame-seconds S]
// Prints the time to each creature and player level, money per second over time and where progress stalls.
// Exit 0, 1 when progress stalls or the configuration is refused, 2 on a bad command line.
var options = new SimOptions();
string? gameItems = null, balance = null, plot = null;
for (var i = 0; i < args.Length; i++)
{
    string Value() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]}: a value is missing");
    double Number()
    {
        var name = args[i];
        var text = Value();
        return double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && v > 0
            ? v
            : throw new ArgumentException($"{name}: expected a number above 0, got '{text}'");
    }

    try
    {
        switch (args[i])
        {
            case "--hours": options = options with { Hours = Number() }; break;
            case "--seed": options = options with { Seed = (int)Number() }; break;
            case "--stall-hours": options = options with { StallHours = Number() }; break;
            case "--checkin-hours": options = options with { CasualCheckInHours = Number() }; break;
            case "--frame-seconds": options = options with { FrameSeconds = (float)Number() }; break;
            case "--game-items": gameItems = Value(); break;
            case "--balance": balance = Value(); break;
            case "--plot": plot = Value(); break;
            case "--trace": options = options with { Trace = true }; break;
            case "-h" or "--help":
                Console.WriteLine("usage: BalanceSim [--hours N (72)] [--seed N (1)] [--game-items FILE] [--balance FILE] [--plot FILE.png]");
                Console.WriteLine("                  [--stall-hours N (6)] [--checkin-hours N (4)] [--frame-seconds S (0.25)]");
                return 0;
            default: throw new ArgumentException($"unknown option '{args[i]}'");
        }
    }
    catch (ArgumentException e)
    {
        Console.Error.WriteLine("BalanceSim: " + e.Message);
        return 2;
    }
}

foreach (var file in new[] { gameItems, balance })
{
    if (file != null && !File.Exists(file))
    {
        Console.Error.WriteLine($"BalanceSim: no such file '{file}'");
        return 2;
    }
}

using var resources = SimResources.Create(ResourceLoader.Default, gameItems, balance);
List<Recorder> players;
try
{
    players = [Simulation.Attentive(resources.Loader, options), Simulation.Casual(resources.Loader, options)];
}
catch (ConfigLoadException e)
{
    Console.WriteLine(e.Message);
    return 1;
}

Console.Write(Report.Table(players, options));
if (plot != null)
{
    Report.Plot(players, plot, options.Hours);
    Console.WriteLine("Plot written to " + Path.GetFullPath(plot));
}

return players.Any(p => p.Stalls(options.StallHours, options.Hours).Count > 0) ? 1 : 0;
