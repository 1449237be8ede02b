using System.Globalization;
using Korrins.BalanceSim;
using Korrins.CommandLine;
using Korrins.Game.Config;
using Korrins.Runtime.Resources;

// Plays the game's balance headless, on the real game code, as an attentive and a casual player:
//   BalanceSim [--hours N] [--seed N] [--game-items FILE] [--balance FILE] [--plot FILE.png] [--stall-hours N]
//              [--checkin-hours N] [--frame-seconds S]
// Prints the time to each creature and player level, money per second over time and where progress stalls.
// Exit 0, 1 when progress stalls or the configuration is refused, 2 on a bad command line.
var line = new BalanceSimCommandLine();
var parser = new CommandLineParser<BalanceSimCommandLine>("BalanceSim",
    "Plays the balance headless as an attentive and a casual player and reports progress, income and stalls.",
[
    new("--hours", "N", "hours of play to simulate (72)", static (l, v) => l.Number("--hours", v, n => l.Options = l.Options with { Hours = n })),
    new("--seed", "N", "the random seed (1)", static (l, v) => l.Number("--seed", v, n => l.Options = l.Options with { Seed = (int)n })),
    new("--game-items", "FILE", "a GameItems document instead of the shipped one", static (l, v) => l.File(v, f => l.GameItems = f)),
    new("--balance", "FILE", "a Balance document instead of the shipped one", static (l, v) => l.File(v, f => l.Balance = f)),
    new("--plot", "FILE.png", "draw the progress and income curves into FILE.png", static (l, v) =>
    {
        l.Plot = v;
        return null;
    }),
    new("--stall-hours", "N", "report a stretch this long without progress as a stall (6)", static (l, v) => l.Number("--stall-hours", v, n => l.Options = l.Options with { StallHours = n })),
    new("--checkin-hours", "N", "hours between the casual player's visits (4)", static (l, v) => l.Number("--checkin-hours", v, n => l.Options = l.Options with { CasualCheckInHours = n })),
    new("--frame-seconds", "S", "game time per stepped frame (0.25)", static (l, v) => l.Number("--frame-seconds", v, n => l.Options = l.Options with { FrameSeconds = (float)n })),
    new("--trace", null, "print what the players do", static (l, _) =>
    {
        l.Options = l.Options with { Trace = true };
        return null;
    }),
]);
if (parser.Run(args, line, Console.Out, Console.Error) is { } exit)
{
    return exit;
}

var options = line.Options;
var (gameItems, balance, plot) = (line.GameItems, line.Balance, line.Plot);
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

/// <summary>What the command line asks of the simulator.</summary>
internal sealed class BalanceSimCommandLine
{
    public SimOptions Options { get; set; } = new();

    public string? GameItems { get; set; }

    public string? Balance { get; set; }

    public string? Plot { get; set; }

    public string? Number(string name, string text, Action<double> apply)
    {
        if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !(v > 0) || double.IsInfinity(v))
        {
            return $"{name}: expected a number above 0, got '{text}'";
        }

        apply(v);
        return null;
    }

    public string? File(string path, Action<string> apply)
    {
        if (!System.IO.File.Exists(path))
        {
            return $"no such file '{path}'";
        }

        apply(path);
        return null;
    }
}
