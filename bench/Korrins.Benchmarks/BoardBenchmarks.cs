/*
 * Measures the board's own frame work and its lap payment, with the board wired by hand from its
 * services instead of through the game's installer. Setup fills a save record in memory, loads it
 * into the tutorial, the player and the grid, then slows the walkers and runs warm-up frames. Both
 * benchmarks use that one prepared board, so what a call changes carries over to the next call.
 */
using BenchmarkDotNet.Attributes;
using Korrins.Game.Board;
using Korrins.Game.Config;
using Korrins.Game.Core;
using Korrins.Game.Economy;
using Korrins.Game.Presentation;
using Korrins.Game.Progression;
using Korrins.Game.Save;
using Korrins.Game.Tutorial;
using Korrins.Runtime.Audio;
using Korrins.Runtime.Hosting;
using Korrins.Runtime.Resources;
using Korrins.Runtime.Tweens;

namespace Korrins.Benchmarks;

/// <summary>
/// The full board: 15 platforms with a creature each, 12 of them flying. One frame of game logic between lap
/// payments (the walkers are slowed so none reaches its pay point), and one lap payment on its own. The frame
/// should allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class BoardBenchmarks
{
    private HeadlessHost _host = null!;
    private BoardObjects _board = null!;
    private BigInt _earnings = null!;
    private string _dataFolder = null!;

    [GlobalSetup]
    public void Setup()
    {
        _dataFolder = Path.Combine(Path.GetTempPath(), "korrins-bench-" + Guid.NewGuid().ToString("N"));
        var resources = new ResourceLoader(Path.Combine(AppContext.BaseDirectory, "resources"));
        _host = new HeadlessHost();
        _host.Scene.RethrowExceptions = false;
        _host.AddCamera(4.8f);
        var tweens = _host.Loop.AddTweenEngine();
        var configs = new ConfigsManager(resources);
        var tutorial = new TutorialManager();
        var save = new SaveManager(configs, tutorial, _dataFolder, _host.Time);
        var audio = new AudioManager(new AudioMixer(new NullAudioBackend()), AudioListItem.CreateDefaultList());
        var player = new PlayerInfoController(save, configs, audio, tutorial, _host.Time, new Random(1));
        _board = BoardInstall.Install(_host.Scene, new BoardDependencies(tweens, configs, player, save, audio, tutorial, resources,
            _host.Loop.Random, _host.Time, _ => { }, new QuestsManager(player, configs, _host.Time)));

        var record = new GameSaveDto { SaveTime = _host.Time.GetUtcNow() };
        var e = record.PlayerInfoSaveEntryDto;
        e.Level = 10;
        e.Money = e.Tier2Currency = e.MoneyEarnedAllTime = "0";
        // Both timed bonuses finish at the host's current time, so neither has time left when the
        // board starts.
        e.IncomeTimedBonusFinishTime = e.SpeedTimedBonusFinishTime = _host.Time.GetUtcNow();
        e.CurrentGameItemsPrices = [.. configs.GetGameItemsDto().GameItems.Select(item => item.Price)];
        for (var i = 0; i < 15; i++)
        {
            // Levels cycle through 1 to 8: platform 0 gets level 1, platform 7 level 8, platform 8
            // level 1 again and platform 14 level 7. Indices 0 to 11 fly; 12 to 14 do not.
            record.PlatformInfoDtos.Add(new ParkingPlatformSaveEntryDto { ParkedItem = new GameItemSaveEntryDto { Level = 1 + (i % 8), IsFlying = i < 12 } });
        }

        tutorial.LoadGameData(record);
        player.LoadGameData(record);
        _board.FlyingSlotsHandler.Init();
        _board.GridController.LoadGameData(record);
        // Runs after the grid has loaded, because the search finds just the walkers that are in
        // the scene at that moment.
        foreach (var walker in _host.Scene.FindComponents<SplineWalker>())
        {
            walker.ForceSetProgress(0f);
            walker.Speed = 1e-7f;
        }

        _earnings = new BigInt(1250);
        // Past the drop-in, merge flashes and first trail points; warm the pooled text and the burst.
        for (var i = 0; i < 300; i++)
        {
            Frame();
        }

        _board.GridController.CashOut(_earnings);
        for (var i = 0; i < 120; i++)
        {
            Frame();
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Loop.Shutdown();
        // Setup only composes this path and does not create the folder itself, so a missing folder
        // counts as already removed.
        try
        {
            Directory.Delete(_dataFolder, recursive: true);
        }
        catch (DirectoryNotFoundException)
        {
        }
    }

    [Benchmark]
    public void Frame()
    {
        _host.Step();
        _board.GridController.InternalUpdate();
    }

    /// <summary>
    /// Times the payment call without a host step; the frames that follow a payment are not in the
    /// figure.
    /// </summary>
    [Benchmark]
    public void LapPayment() => _board.GridController.CashOut(_earnings);
}
