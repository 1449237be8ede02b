using System.Diagnostics;
using System.Globalization;
using Raylib_cs;

// Time to the first frame on screen: the game's Release build against a bare Raylib-cs window of the same size,
// started alternately as separate processes. Run under a display (xvfb-run -a works):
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
var game = FindGame();
if (game == null)
{
    Console.Error.WriteLine("The game's Release build was not found: dotnet build -c Release src/Korrins.Desktop");
    return 1;
}

var self = Environment.ProcessPath!;
var selfArgs = self.EndsWith("dotnet", StringComparison.Ordinal) ? typeof(Program).Assembly.Location + " " : "";
var bare = new List<double>();
var full = new List<double>();
for (var i = 0; i < runs; i++)
{
    bare.Add(FirstFrame(self, selfArgs + "--bare-window {0}"));
    var data = Directory.CreateTempSubdirectory("korrins-startup-");
    // The second start is the usual one: the tournament file and the save exist.
    FirstFrame(game, "--data-dir " + data.FullName + " --frames 120 --frame-times {0}");
    full.Add(FirstFrame(game, "--data-dir " + data.FullName + " --frames 1 --frame-times {0}"));
    data.Delete(recursive: true);
}

double Median(List<double> values) => values.Where(v => !double.IsNaN(v)).Order().ElementAtOrDefault(values.Count(v => !double.IsNaN(v)) / 2);
Console.WriteLine(FormattableString.Invariant($"bare Raylib-cs window: first frame {Median(bare):0} ms (median of {runs}: {string.Join(", ", bare.Select(v => v.ToString("0", CultureInfo.InvariantCulture)))})"));
Console.WriteLine(FormattableString.Invariant($"game (Release):        first frame {Median(full):0} ms (median of {runs}: {string.Join(", ", full.Select(v => v.ToString("0", CultureInfo.InvariantCulture)))})"));
Console.WriteLine(FormattableString.Invariant($"ratio: {Median(full) / Median(bare):0.00}"));
return 0;

static double FirstFrame(string program, string arguments)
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
    var first = File.ReadLines(times).FirstOrDefault();
    File.Delete(times);
    return double.Parse(first ?? "NaN", CultureInfo.InvariantCulture);
}

static string? FindGame()
{
    for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
    {
        var release = Path.Combine(dir.FullName, "src", "Korrins.Desktop", "bin", "Release");
        if (Directory.Exists(release))
        {
            // The newest build: the platform-specific folder of the precompiled build, or an older plain one.
            return Directory.EnumerateFiles(release, OperatingSystem.IsWindows() ? "Korrins.Desktop.exe" : "Korrins.Desktop", SearchOption.AllDirectories)
                .OrderByDescending(File.GetLastWriteTimeUtc)
                .FirstOrDefault();
        }
    }

    return null;
}
