using System.Diagnostics;
using System.Globalization;
using Raylib_cs;

// Time to the first frame on screen and to the first frame the player can act in, cold (a new data folder) and
// warm (its save and tournament file made by the run before): the game's Release build against a bare Raylib-cs
// window of the same size, started alternately as separate processes. Run under a display (xvfb-run -a works):
//   dotnet run -c Release --project bench/Korrins.StartupBench -- [runs]
// The game is looked for in its Release output; build it first (dotnet build -c Release src/Korrins.Desktop).
if (args is ["--bare-window", var timesFile])
{
    Raylib.SetTraceLogLevel(TraceLogLevel.Error);
    // The game's window flags.
    Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow);
    Raylib.InitWindow(540, 960, "Bare");
    Raylib.SetTargetFPS(60);
    Raylib.BeginDrawing();
    Raylib.ClearBackground(Color.DarkBlue);
    Raylib.DrawText("bare", 20, 20, 40, Color.White);
    Raylib.EndDrawing();
    File.WriteAllText(timesFile, (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds.ToString("0.000", CultureInfo.InvariantCulture) + "\n");
    Raylib.CloseWindow();
    return 0;
}

var runs = args.Length > 0 && int.TryParse(args[0], out var n) && n > 0 ? n : 7;
var game = Korrins.Bench.ReleaseBuild.FindGame();
if (game == null)
{
    Console.Error.WriteLine("The game's Release build was not found: dotnet build -c Release src/Korrins.Desktop");
    return 1;
}

var self = Environment.ProcessPath!;
var selfArgs = self.EndsWith("dotnet", StringComparison.Ordinal) ? typeof(Program).Assembly.Location + " " : "";
var bare = new List<double>();
var coldFirst = new List<double>();
var coldPlayable = new List<double>();
var warmFirst = new List<double>();
var warmPlayable = new List<double>();
for (var i = 0; i < runs; i++)
{
    bare.Add(FrameTimes(self, selfArgs + "--bare-window {0}").First);
    var data = Directory.CreateTempSubdirectory("korrins-startup-");

    // The first start makes the save and the tournament file; the second, the usual one, reads them.
    var cold = FrameTimes(game, "--data-dir " + data.FullName + " --frames 120 --frame-times {0}");
    var warm = FrameTimes(game, "--data-dir " + data.FullName + " --frames 120 --frame-times {0}");
    coldFirst.Add(cold.First);
    coldPlayable.Add(cold.Playable);
    warmFirst.Add(warm.First);
    warmPlayable.Add(warm.Playable);
    data.Delete(recursive: true);
}

double Median(List<double> values) => values.Where(v => !double.IsNaN(v)).Order().ElementAtOrDefault(values.Count(v => !double.IsNaN(v)) / 2);
string Line(string name, List<double> values) =>
    FormattableString.Invariant($"{name,-30} {Median(values),6:0} ms  {Median(values) / Median(bare),5:0.00}× (median of {runs}: {string.Join(", ", values.Select(v => v.ToString("0", CultureInfo.InvariantCulture)))})");
Console.WriteLine(Line("bare window: first frame", bare));
Console.WriteLine(Line("game, cold: first frame", coldFirst));
Console.WriteLine(Line("game, cold: playable", coldPlayable));
Console.WriteLine(Line("game, warm: first frame", warmFirst));
Console.WriteLine(Line("game, warm: playable", warmPlayable));
return 0;

// The first line of a frame-times file: the first frame's end and the first playable frame's, from the process start.
static (double First, double Playable) FrameTimes(string program, string arguments)
{
    var times = Path.GetTempFileName();
    var info = new ProcessStartInfo(program, string.Format(CultureInfo.InvariantCulture, arguments, times))
    {
        RedirectStandardOutput = true,
        RedirectStandardError = true,
    };
    using var process = Process.Start(info)!;
    process.OutputDataReceived += (_, _) => { };
    process.ErrorDataReceived += (_, _) => { };
    process.BeginOutputReadLine();
    process.BeginErrorReadLine();
    process.WaitForExit();
    var first = (File.ReadLines(times).FirstOrDefault() ?? "NaN").Split(' ');
    File.Delete(times);
    var firstFrame = double.Parse(first[0], CultureInfo.InvariantCulture);
    return (firstFrame, first.Length > 1 ? double.Parse(first[1], CultureInfo.InvariantCulture) : firstFrame);
}

