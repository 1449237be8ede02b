using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Korrins.Game.Config;
using Korrins.Game.Save;
using Korrins.Game.Tutorial;
using Raylib_cs;

// What a frame costs: the game's Release build and a bare Raylib-cs window of the same size, flags and frame cap,
// both running at once, scene by scene. A frame's cost is the process's CPU time over a few seconds divided by the
// frames it drew then (far steadier under load than wall time); the resident memory is read at the end of that
// window. Each figure is the median of interleaved rounds. Run under a display big enough for the tallest window:
//   xvfb-run -a -s "-screen 0 1200x2000x24" dotnet run -c Release --project bench/Korrins.FrameBench -- [rounds] [seconds]
// The game is looked for in its Release output; build it first (dotnet build -c Release src/Korrins.Desktop).
if (args is ["--bare-window", var bareWidth, var bareHeight, var timesFile, .. var bareFlags])
{
    return BareWindow(int.Parse(bareWidth, CultureInfo.InvariantCulture), int.Parse(bareHeight, CultureInfo.InvariantCulture), timesFile, bareFlags.Contains("--bare-msaa"));
}

// --save DIR parked|flying|late writes a scene's save into a data folder, to look at it by hand.
if (args is ["--save", var saveFolder, var boardName])
{
    WriteSave(saveFolder, Enum.Parse<Board>(boardName, ignoreCase: true));
    return 0;
}

// --compare BEFORE AFTER [OUT X Y W H] counts the pixels that differ between two screenshots, and writes OUT: the
// two crops side by side, four times magnified, to look at the edges.
if (args.Length >= 3 && args[0] == "--compare")
{
    return Compare(args[1], args[2], args.Length >= 8 ? args[3] : null, [.. args.Skip(4).Take(4).Select(a => int.Parse(a, CultureInfo.InvariantCulture))]);
}

// Options: --game PROGRAM (another build), --shots DIR (each scene's last frame as a PNG), --only TEXT (the scenes
// whose name has it), --bare-msaa (the bare window with four samples a pixel); then the rounds and the seconds.
string? Option(string name)
{
    var at = Array.IndexOf(args, name);
    return at >= 0 && at + 1 < args.Length ? args[at + 1] : null;
}

string[] valued = ["--game", "--shots", "--only"];
var plain = args.Where((a, i) => !a.StartsWith("--", StringComparison.Ordinal) && (i == 0 || !valued.Contains(args[i - 1]))).ToArray();
var rounds = plain.Length > 0 && int.TryParse(plain[0], out var n) && n > 0 ? n : 3;
var seconds = plain.Length > 1 && double.TryParse(plain[1], CultureInfo.InvariantCulture, out var s) && s > 0 ? s : 5.0;
var only = Option("--only");
var shots = Option("--shots");
var game = Option("--game") ?? Korrins.Bench.ReleaseBuild.FindGame();
var bareMsaa = args.Contains("--bare-msaa");
if (game == null)
{
    Console.Error.WriteLine("The game's Release build was not found: dotnet build -c Release src/Korrins.Desktop");
    return 1;
}

var work = Directory.CreateTempSubdirectory("korrins-framebench-");
try
{
    // Where the buttons are, in the script's 540×960 design space: one probe run's layout.
    var buttons = Probe(game, work.FullName);
    var scenes = new Scene[]
    {
        new("main screen, 15 parked", Board.Parked, ""),
        new("full board, 12 flying", Board.Flying, ""),
        new("late board, 10 flying", Board.Late, ""),
        new("settings window", Board.Flying, Tap(buttons["SettingsButton"])),
        new("leaderboard", Board.Flying, Tap(buttons["TournamentButton"])),
        new("shop", Board.Flying, Tap(buttons["ShopButton"])),
    };
    (int W, int H)[] sizes = [(540, 960), (1080, 1920)];
    var results = new Dictionary<(int, int, string), List<Sample>>();
    for (var round = 0; round < rounds; round++)
    {
        foreach (var size in sizes)
        {
            foreach (var scene in scenes.Where(x => only == null || x.Name.Contains(only, StringComparison.Ordinal)))
            {
                var shot = shots == null || round > 0 ? null : Path.GetFullPath(Path.Combine(shots, FormattableString.Invariant($"{size.W}x{size.H}-{string.Join('-', scene.Name.Split(' ', ',').Take(2))}.png")));
                var sample = Measure(game, work.FullName, scene, size.W, size.H, seconds, shot, bareMsaa);
                Console.Error.WriteLine(FormattableString.Invariant($"round {round + 1} {size.W}x{size.H} {scene.Name}: game {sample.GameMs:0.0} ms {sample.GameBytesPerFrame:0} B {sample.GameRss:0} MiB, bare {sample.BareMs:0.0} ms {sample.BareRss:0} MiB"));
                var key = (size.W, size.H, scene.Name);
                if (!results.TryGetValue(key, out var list))
                {
                    results[key] = list = [];
                }

                list.Add(sample);
            }
        }
    }

    Console.WriteLine($"| Scene | Size | Game CPU ms/frame | Bare | Ratio | Game fps | Game B/frame | Game RSS MiB | Bare RSS MiB | RSS ratio |");
    Console.WriteLine("|---|---|---|---|---|---|---|---|---|---|");
    foreach (var ((w, h, name), list) in results)
    {
        var game1 = Median(list.Select(x => x.GameMs));
        var bare1 = Median(list.Select(x => x.BareMs));
        var grss = Median(list.Select(x => x.GameRss));
        var brss = Median(list.Select(x => x.BareRss));
        Console.WriteLine(FormattableString.Invariant(
            $"| {name} | {w}×{h} | {game1:0.0} | {bare1:0.0} | {game1 / bare1:0.00}× | {Median(list.Select(x => x.GameFps)):0.0} | {Median(list.Select(x => x.GameBytesPerFrame)):0} | {grss:0} | {brss:0} | {grss / brss:0.00}× |"));
    }

    return 0;
}
finally
{
    work.Delete(recursive: true);
}

static double Median(IEnumerable<double> values)
{
    var sorted = values.Where(v => !double.IsNaN(v)).Order().ToList();
    return sorted.Count == 0 ? double.NaN : sorted[sorted.Count / 2];
}

static string Tap((float X, float Y) at) => FormattableString.Invariant($"tap {at.X:0} {at.Y:0}\n");

// Runs the game and the bare window side by side; the scene is set up, left to settle, then measured.
static Sample Measure(string game, string work, Scene scene, int width, int height, double seconds, string? screenshot, bool bareMsaa)
{
    const double SettleSeconds = 6.0;
    var data = Path.Combine(work, Guid.NewGuid().ToString("N"));
    WriteSave(data, scene.Board);
    File.WriteAllText(Path.Combine(data, "window.json"), FormattableString.Invariant($"{{\"X\":0,\"Y\":0,\"Width\":{width},\"Height\":{height}}}"));
    var script = Path.Combine(data, "script.txt");
    var shot = screenshot == null ? "" : $"screenshot {screenshot}\n";
    File.WriteAllText(script, FormattableString.Invariant($"wait 2\n{scene.Script}wait {SettleSeconds + seconds + 3}\n{shot}quit\n"));
    var gameTimes = Path.Combine(data, "game-times.txt");
    var bareTimes = Path.Combine(data, "bare-times.txt");
    using var gameProcess = Start(game, ["--data-dir", data, "--script", script, "--frame-times", gameTimes]);
    using var bareProcess = Start(Environment.ProcessPath!, [.. SelfArguments(), "--bare-window", width.ToString(CultureInfo.InvariantCulture), height.ToString(CultureInfo.InvariantCulture), bareTimes, .. (bareMsaa ? ["--bare-msaa"] : Array.Empty<string>())]);
    var gameStart = gameProcess.StartTime;
    var bareStart = bareProcess.StartTime;
    try
    {
        Thread.Sleep(TimeSpan.FromSeconds(2 + SettleSeconds));
        var gameFrom = (Cpu(gameProcess.Id), DateTime.Now);
        var bareFrom = (Cpu(bareProcess.Id), DateTime.Now);
        Thread.Sleep(TimeSpan.FromSeconds(seconds));
        var gameTo = (Cpu(gameProcess.Id), DateTime.Now);
        var bareTo = (Cpu(bareProcess.Id), DateTime.Now);
        var gameRss = ResidentMiB(gameProcess.Id);
        var bareRss = ResidentMiB(bareProcess.Id);
        // The game's script quits it a little later (it writes its frame times as it quits).
        Stop(bareProcess);
        if (!gameProcess.WaitForExit(TimeSpan.FromSeconds(60)))
        {
            throw new TimeoutException("the game did not quit at the end of its script");
        }

        var (gameFrames, gameBytes) = FramesAndBytesBetween(gameTimes, gameStart, gameFrom.Item2, gameTo.Item2);
        var bareFrames = FramesBetween(bareTimes, bareStart, bareFrom.Item2, bareTo.Item2);
        return new Sample(
            (gameTo.Item1 - gameFrom.Item1) / gameFrames,
            (bareTo.Item1 - bareFrom.Item1) / bareFrames,
            gameFrames / (gameTo.Item2 - gameFrom.Item2).TotalSeconds,
            gameRss,
            bareRss,
            gameBytes / gameFrames);
    }
    finally
    {
        foreach (var p in new[] { gameProcess, bareProcess })
        {
            if (!p.HasExited)
            {
                p.Kill();
                p.WaitForExit();
            }
        }
    }
}

// Asks the bare window to end (SIGTERM: it writes its frame times as it quits) and waits for it.
static void Stop(Process process)
{
    if (!process.HasExited)
    {
        Process.Start("kill", ["-TERM", process.Id.ToString(CultureInfo.InvariantCulture)])!.WaitForExit();
    }

    if (!process.WaitForExit(TimeSpan.FromSeconds(30)))
    {
        process.Kill();
        process.WaitForExit();
    }
}

// The frames whose end falls between two moments, from a frame-times file (the first line is the time from the
// process start to the first frame's end, each further line one frame's time).
static double FramesBetween(string file, DateTime processStart, DateTime from, DateTime to) =>
    FramesAndBytesBetween(file, processStart, from, to).Frames;

// The same, and the bytes the game's frame loop allocated in them (the second number of each line).
static (double Frames, double Bytes) FramesAndBytesBetween(string file, DateTime processStart, DateTime from, DateTime to)
{
    if (!File.Exists(file))
    {
        return (double.NaN, double.NaN);
    }

    var at = 0.0;
    var count = 0;
    var bytes = 0L;
    var fromMs = (from - processStart).TotalMilliseconds;
    var toMs = (to - processStart).TotalMilliseconds;
    var first = true;
    foreach (var line in File.ReadLines(file))
    {
        // The first line has the time to the first playable frame, the others a frame's bytes.
        var fields = line.Split(' ');
        at += double.Parse(fields[0], CultureInfo.InvariantCulture);
        if (at > fromMs && at <= toMs)
        {
            count++;
            bytes += fields.Length > 1 && !first ? long.Parse(fields[1], CultureInfo.InvariantCulture) : 0;
        }

        first = false;
    }

    return count == 0 ? (double.NaN, double.NaN) : (count, bytes);
}

// The process's user and system CPU time so far, in milliseconds.
static double Cpu(int pid)
{
    var stat = File.ReadAllText($"/proc/{pid}/stat");
    var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
    var ticks = long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture);
    return ticks * 1000.0 / 100.0;
}

static double ResidentMiB(int pid)
{
    foreach (var line in File.ReadLines($"/proc/{pid}/status"))
    {
        if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
        {
            return long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture) / 1024.0;
        }
    }

    return double.NaN;
}

static Process Start(string program, IEnumerable<string> arguments)
{
    var info = new ProcessStartInfo(program, arguments) { RedirectStandardOutput = true, RedirectStandardError = true };
    var process = Process.Start(info)!;
    process.OutputDataReceived += (_, _) => { };
    process.ErrorDataReceived += (_, _) => { };
    process.BeginOutputReadLine();
    process.BeginErrorReadLine();
    return process;
}

static string[] SelfArguments() =>
    Environment.ProcessPath!.EndsWith("dotnet", StringComparison.Ordinal) ? [typeof(Scene).Assembly.Location] : [];

// The HUD buttons' centres on the full board, from the layout the game writes at its last frame.
static Dictionary<string, (float X, float Y)> Probe(string game, string work)
{
    var data = Path.Combine(work, "probe");
    WriteSave(data, Board.Flying);
    var layout = Path.Combine(data, "layout.jsonl");
    using (var process = Start(game, ["--data-dir", data, "--frames", "240", "--layout", layout]))
    {
        process.WaitForExit();
    }

    var found = new Dictionary<string, (float, float)>();
    foreach (var line in File.ReadLines(layout))
    {
        using var entry = JsonDocument.Parse(line);
        var root = entry.RootElement;
        var path = root.GetProperty("Path").GetString()!;
        foreach (var name in new[] { "SettingsButton", "TournamentButton", "ShopButton" })
        {
            if (path.EndsWith("/" + name, StringComparison.Ordinal) && !found.ContainsKey(name) && root.GetProperty("Kind").GetString() == "Image")
            {
                found[name] = (root.GetProperty("X").GetSingle() + (root.GetProperty("Width").GetSingle() / 2f),
                    root.GetProperty("Y").GetSingle() + (root.GetProperty("Height").GetSingle() / 2f));
            }
        }
    }

    return found;
}

// A save past the tutorial: an early board of 15 parked creatures, the same with 12 of them flying, or a late board
// (level 42, 10 flying).
static void WriteSave(string data, Board board)
{
    var folder = Path.Combine(data, SaveManager.SaveFileLocalFolderName);
    Directory.CreateDirectory(folder);
    var now = DateTimeOffset.UtcNow;
    var save = new GameSaveDto { SaveDataVersion = SaveManager.SaveDataVersion, SaveTime = now };
    var player = save.PlayerInfoSaveEntryDto;
    var late = board == Board.Late;
    player.Level = late ? 42 : 10;
    player.MaxGameItemLevelReached = late ? 30 : 12;
    player.Money = late ? "5,000Q" : "5,000K";
    player.MoneyEarnedAllTime = player.Money;
    player.HardCurrency = 50;
    player.NextDailyRewardAvailableTime = now.AddDays(1);
    save.TutorialV2StepsList = new TutorialManager().GetCompletelyFinishedTutorialList();
    for (var i = 0; i < 15; i++)
    {
        var level = late ? 30 - (i % 6) : 1 + (i % 8);
        var flying = board switch { Board.Flying => i < 12, Board.Late => i < 10, _ => false };
        save.PlatformInfoDtos.Add(new ParkingPlatformSaveEntryDto { ParkedItem = new GameItemSaveEntryDto { Level = level, IsFlying = flying } });
    }

    File.WriteAllText(Path.Combine(folder, SaveManager.SaveFileName), JsonSerializerQuorv.SerializeNoFormatting(save));
}

// A window of the same size, flags and frame cap as the game's, drawing almost nothing, until SIGTERM.
static int BareWindow(int width, int height, string timesFile, bool msaa)
{
    var stop = false;
    using var term = System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGTERM, c =>
    {
        c.Cancel = true;
        stop = true;
    });
    Raylib.SetTraceLogLevel(TraceLogLevel.Error);
    // The game's window flags (with --bare-msaa, four samples a pixel as well).
    Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow | (msaa ? ConfigFlags.Msaa4xHint : 0));
    Raylib.InitWindow(width, height, "Bare");
    Raylib.SetTargetFPS(60);
    var times = new List<double>(4096);
    var last = Stopwatch.GetTimestamp();
    while (!stop && !Raylib.WindowShouldClose())
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.DarkBlue);
        Raylib.DrawText("bare", 20, 20, 40, Color.White);
        Raylib.EndDrawing();
        var now = Stopwatch.GetTimestamp();
        times.Add(times.Count == 0 ? (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds : Stopwatch.GetElapsedTime(last, now).TotalMilliseconds);
        last = now;
    }

    File.WriteAllLines(timesFile, times.Select(t => t.ToString("0.000", CultureInfo.InvariantCulture)));
    Raylib.CloseWindow();
    return 0;
}

static unsafe int Compare(string before, string after, string? output, int[] crop)
{
    Raylib.SetTraceLogLevel(TraceLogLevel.Error);
    var a = Raylib.LoadImage(before);
    var b = Raylib.LoadImage(after);
    Raylib.ImageFormat(ref a, PixelFormat.UncompressedR8G8B8A8);
    Raylib.ImageFormat(ref b, PixelFormat.UncompressedR8G8B8A8);
    if (a.Width != b.Width || a.Height != b.Height)
    {
        Console.WriteLine($"sizes differ: {a.Width}x{a.Height} and {b.Width}x{b.Height}");
        return 1;
    }

    var pa = (byte*)a.Data;
    var pb = (byte*)b.Data;
    long differ = 0, far = 0;
    for (var i = 0; i < a.Width * a.Height; i++)
    {
        var d = 0;
        for (var k = 0; k < 3; k++)
        {
            d = Math.Max(d, Math.Abs(pa[(i * 4) + k] - pb[(i * 4) + k]));
        }

        differ += d > 8 ? 1 : 0;
        far += d > 64 ? 1 : 0;
    }

    Console.WriteLine(FormattableString.Invariant($"{differ} of {a.Width * a.Height} pixels differ by more than 8 levels ({100.0 * differ / (a.Width * a.Height):0.00}%), {far} by more than 64"));
    if (output != null && crop.Length == 4)
    {
        var rect = new Rectangle(crop[0], crop[1], crop[2], crop[3]);
        var ca = Raylib.ImageFromImage(a, rect);
        var cb = Raylib.ImageFromImage(b, rect);
        Raylib.ImageResizeNN(ref ca, crop[2] * 4, crop[3] * 4);
        Raylib.ImageResizeNN(ref cb, crop[2] * 4, crop[3] * 4);
        var pair = Raylib.GenImageColor((crop[2] * 8) + 8, crop[3] * 4, Color.Black);
        Raylib.ImageDraw(ref pair, ca, new Rectangle(0, 0, ca.Width, ca.Height), new Rectangle(0, 0, ca.Width, ca.Height), Color.White);
        Raylib.ImageDraw(ref pair, cb, new Rectangle(0, 0, cb.Width, cb.Height), new Rectangle(ca.Width + 8, 0, cb.Width, cb.Height), Color.White);
        Raylib.ExportImage(pair, output);
    }

    return 0;
}

internal enum Board
{
    Parked,
    Flying,
    Late,
}

internal sealed record Scene(string Name, Board Board, string Script);

internal sealed record Sample(double GameMs, double BareMs, double GameFps, double GameRss, double BareRss, double GameBytesPerFrame);
