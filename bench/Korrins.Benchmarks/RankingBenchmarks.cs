using BenchmarkDotNet.Attributes;
using Korrins.Game.Core;
using Korrins.Game.Economy;
using Korrins.Game.Progression;
using Korrins.Game.Services;
using Korrins.Runtime.Audio;
using Korrins.Runtime.Hosting;
using Korrins.Runtime.Resources;

namespace Korrins.Benchmarks;

/// <summary>
/// The weekly tournament of 9999 bots in the whole game built headless: generating a tournament (with writing its
/// file), loading it at start-up, recalculating and sorting every bot (start-up, and the leaderboard at most every
/// 120 s), and the place lookup the HUD makes every 15 s. The bots are 2 days 10 hours into their week.
/// </summary>
[MemoryDiagnoser]
public class RankingBenchmarks
{
    private string _dataFolder = "";
    private HeadlessHost _host = null!;
    private RankingTableManager _ranking = null!;
    private DateTimeOffset _now;

    [GlobalSetup]
    public void Setup()
    {
        _dataFolder = Path.Combine(Path.GetTempPath(), "korrins-bench-" + Guid.NewGuid().ToString("N"));
        _host = new HeadlessHost(start: new DateTimeOffset(2026, 12, 23, 10, 0, 0, TimeSpan.Zero));
        var ads = new HouseAdService(new HouseAdSettings(), _host.Loop.Random);
        var installer = GameInstaller.InstallBindings(new GameEnvironment(_host.Loop, new ResourceLoader(Path.Combine(AppContext.BaseDirectory, "resources")),
            _dataFolder, new NullAudioBackend(), new PlatformServices(ads, new NoUrlOpener())));
        for (var i = 0; i < 120 && !installer.GameManager.IsGameLoaded; i++)
        {
            _host.Step();
        }

        _ranking = installer.Get<RankingTableManager>();
        _now = _host.Time.GetUtcNow();
        // A player in the middle of the field.
        var player = installer.Get<PlayerInfoController>();
        player.MoneyEarnedAllTime = _ranking.MoneyEarnedAtTheStartOfTourney.Clone();
        player.MoneyEarnedAllTime.Add(_ranking.RankingTable[5000].LastCalculatedMoney);
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_dataFolder, recursive: true);

    [Benchmark]
    public int GenerateAndSave()
    {
        _ranking.GenerateNewTourneyWithRankingBots(null);
        return _ranking.RankingTable.Count;
    }

    [Benchmark]
    public int LoadAtStartUp()
    {
        _ranking.LoadGameData();
        return _ranking.RankingTable.Count;
    }

    [Benchmark]
    public int RecalculateAndSort()
    {
        _ranking.UpdateRankingPositions(_now, forced: true);
        return _ranking.RankingTable.Count;
    }

    [Benchmark]
    public int UserPlace() => _ranking.GetUserPlace();

    private sealed class NoUrlOpener : IExternalUrlOpener
    {
        public void OpenUrl(string url)
        {
        }
    }
}
