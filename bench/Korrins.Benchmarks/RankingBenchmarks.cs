using System.Numerics;
using BenchmarkDotNet.Attributes;
using Korrins.Game.Economy;
using Korrins.Game.Numbers;
using Korrins.Game.Progression;
using Korrins.Runtime.Hosting;

namespace Korrins.Benchmarks;

/// <summary>
/// The weekly tournament of 9999 bots in the whole game built headless: generating a tournament (with writing its
/// file), loading it at start-up, recalculating and sorting every bot (start-up, and the leaderboard at most every
/// 120 s), and the place lookup the HUD makes every 15 s. The bots are 2 days 10 hours into their week.
/// <see cref="RecalculateAndSortPlainBigInteger"/> is the yardstick: the day-by-day sum and a comparison sort over
/// the runtime's own arbitrary-size integers, on the same bots.
/// </summary>
[MemoryDiagnoser]
public class RankingBenchmarks
{
    private string _dataFolder = "";
    private HeadlessHost _host = null!;
    private RankingTableManager _ranking = null!;
    private DateTimeOffset _now;
    private TournamentWindowHandler _leaderboard = null!;
    private BigInteger[] _plainRates = [];
    private BigInteger[] _plainGrowths = [];
    private BigInteger[] _plainMoney = [];
    private int[] _plainOrder = [];

    [GlobalSetup]
    public void Setup()
    {
        _dataFolder = HeadlessGame.NewDataFolder();
        _host = new HeadlessHost(start: HeadlessGame.Start);
        var installer = HeadlessGame.Build(_host, _dataFolder);

        _ranking = installer.Get<RankingTableManager>();
        _leaderboard = _host.Scene.FindComponent<TournamentWindowHandler>(includeInactive: true)!;
        _now = _host.Time.GetUtcNow();
        // A player in the middle of the field.
        var player = installer.Get<PlayerInfoController>();
        player.MoneyEarnedAllTime = _ranking.MoneyEarnedAtTheStartOfTourney.Clone();
        player.MoneyEarnedAllTime.Add(_ranking.RankingTable[5000].LastCalculatedMoney);

        var bots = _ranking.RankingTable;
        _plainRates = [.. bots.Select(b => Plain(b.EarningsPerSecond))];
        _plainGrowths = [.. bots.Select(b => Plain(b.EarningsGrowthPerDay))];
        _plainMoney = new BigInteger[bots.Count];
        _plainOrder = new int[bots.Count];
        // Warm the recalculation's buffers.
        RecalculateAndSort();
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

    /// <summary>
    /// What the frame that opens the leaderboard does besides drawing: the bots recalculated and sorted (as at an
    /// opening more than 120 s after the last), the 100 rows filled in and the frame's step that lays them out.
    /// </summary>
    [Benchmark]
    public int OpenLeaderboard()
    {
        _ranking.UpdateRankingPositions(_now, forced: true);
        _leaderboard.Init();
        _leaderboard.GameObject.SetActive(true);
        _host.Step();
        _leaderboard.GameObject.SetActive(false);
        return _leaderboard.ParentForPlayersList.Children.Count;
    }

    /// <summary>Day by day and a comparison sort, with BigInteger in place of the game's number type.</summary>
    [Benchmark]
    public int RecalculateAndSortPlainBigInteger()
    {
        var span = _now - _ranking.TourneyStartTime;
        var days = span.Days;
        for (var i = 0; i < _plainMoney.Length; i++)
        {
            var total = BigInteger.Zero;
            var rate = _plainRates[i];
            for (var day = 1; day <= days; day++)
            {
                rate = _plainRates[i] + (_plainGrowths[i] * day);
                total += rate * 60 * 60 * 24 * days;
            }

            if (span.Minutes > 0)
            {
                total += rate * 60 * span.Minutes;
            }

            if (span.Hours > 0)
            {
                total += rate * 60 * 60 * span.Hours;
            }

            _plainMoney[i] = total;
            _plainOrder[i] = i;
        }

        var money = _plainMoney;
        Array.Sort(_plainOrder, (a, b) => money[b].CompareTo(money[a]));
        return _plainOrder[0];
    }

    private static BigInteger Plain(BigInt value)
    {
        var result = BigInteger.Zero;
        for (var i = value.Value.Count - 1; i >= 0; i--)
        {
            result = (result * 1000) + value.Value[i];
        }

        return result;
    }
}
