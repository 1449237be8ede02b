using BenchmarkDotNet.Attributes;
using Korrins.Game.Config;
using Korrins.Game.Economy;
using Korrins.Game.Progression;
using Korrins.Runtime.Hosting;
using Korrins.Runtime.Timing;

namespace Korrins.Benchmarks;

/// <summary>
/// Starting a new tournament at start-up (no tournament file, or the week ended): <see cref="FrameStep"/> is what
/// the frame does itself (the brackets and the random draws for every bot's name and growth share); the bots, the
/// file and the first ranking are made by the background work, measured whole in <see cref="BackgroundStep"/>.
/// </summary>
[MemoryDiagnoser]
public class NewTourneyBenchmarks
{
    private string _dataFolder = "";
    private RankingTableManager _ranking = null!;
    private readonly HeldWork _held = new();

    [GlobalSetup]
    public void Setup()
    {
        _dataFolder = HeadlessGame.NewDataFolder();
        var host = new HeadlessHost(start: HeadlessGame.Start);
        var installer = HeadlessGame.Build(host, _dataFolder);

        var player = installer.Get<PlayerInfoController>();
        player.MaxGameItemLevelReached = 18;
        // A tournament of its own in a folder without a file: every start-up load begins a new one.
        _ranking = new RankingTableManager(player, installer.Get<ConfigsManager>(), host.Time, new Random(7), new GameClock(host.Time), Path.Combine(_dataFolder, "fresh"))
        {
            Background = _held,
        };
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_dataFolder, recursive: true);

    /// <summary>The start-up load's steps on the frame up to the new tournament's background work (left unrun).</summary>
    [Benchmark]
    public bool FrameStep()
    {
        _held.Drop();
        _ranking.BeginLoadGameData();
        _held.RunFirst();
        return _ranking.ContinueLoadGameData();
    }

    /// <summary>Everything, the background work included, as the headless host runs it.</summary>
    [Benchmark]
    public int BackgroundStep()
    {
        _held.Drop();
        _ranking.BeginLoadGameData();
        while (!_ranking.ContinueLoadGameData())
        {
            _held.RunFirst();
        }

        File.Delete(_ranking.GetRankingSaveFilePath());
        return _ranking.RankingTable.Count;
    }

    /// <summary>
    /// The same data built as plain arrays, for scale: the same number of draws from a random source, names as
    /// strings, the rates as 64-bit integers interpolated in floating point, and a file of the same shape written
    /// and synced the same way. A new tournament aims at twice this at most.
    /// </summary>
    [Benchmark(Baseline = true)]
    public long PlainArrays()
    {
        const int count = RankingTableManager.RankingTableLength;
        const string symbols = "ABCDEFGHIJKLMNOPQRSTUVWXYZ0123456789";
        var random = new Random(7);
        var names = new string[count];
        var rates = new long[count];
        var growths = new long[count];
        Span<char> name = stackalloc char[10];
        const long min = 1_000, max = 2_000_000;
        for (var i = 0; i < count; i++)
        {
            for (var c = 0; c < name.Length; c++)
            {
                name[c] = symbols[random.Next(symbols.Length)];
            }

            names[i] = new string(name);
            var share = 0.01 + (random.Next(int.MaxValue) / (double)(int.MaxValue - 1) * 0.29);
            rates[i] = min + (long)((max - min) * ((count - i) / (double)count));
            growths[i] = (long)(max * share);
        }

        var path = Path.Combine(_dataFolder, "plain.json");
        using (var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None))
        using (var writer = new StreamWriter(stream))
        {
            writer.Write("{\"TourneyStartDate\":\"2027-01-04T00:00:01+00:00\",\"RankingTableDtos\":[");
            for (var i = 0; i < count; i++)
            {
                writer.Write(i == 0 ? "{\"Name\":\"" : ",{\"Name\":\"");
                writer.Write(names[i]);
                writer.Write("\",\"EarningsPerSecond\":\"");
                writer.Write(rates[i]);
                writer.Write("\",\"EarningsGrowthPerDay\":\"");
                writer.Write(growths[i]);
                writer.Write("\"}");
            }

            writer.Write("]}");
            writer.Flush();
            stream.Flush(flushToDisk: true);
        }

        return new FileInfo(path).Length;
    }

    /// <summary>Background work kept until the benchmark runs it (the file read), or never (the new tournament).</summary>
    private sealed class HeldWork : BackgroundWork
    {
        private readonly Queue<Action> _held = [];

        public override Task<T> Run<T>(Func<T> work)
        {
            var done = new TaskCompletionSource<T>();
            _held.Enqueue(() => done.SetResult(work()));
            return done.Task;
        }

        public void RunFirst() => _held.Dequeue()();

        public void Drop() => _held.Clear();
    }
}
