using BenchmarkDotNet.Attributes;
using Korrins.Game.Config;
using Korrins.Game.Core;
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
