using BenchmarkDotNet.Attributes;
using Korrins.Game.Board;
using Korrins.Game.Core;
using Korrins.Game.Numbers;
using Korrins.Runtime.Hosting;
using Korrins.Runtime.Resources;

namespace Korrins.Benchmarks;

/// <summary>
/// One frame of the whole game built headless through its composition root: the full board (15 platforms with a
/// creature each, 12 of them flying), the HUD, audio, tips, the bonus ship and the tournament, tutorial done. The
/// walkers are slowed so none reaches its pay point: a quiet frame should allocate nothing. A lap payment is
/// measured with the frame it happens in, so its effects play out and the run finishes.
/// </summary>
[MemoryDiagnoser]
public class GameFrameBenchmarks
{
    private static readonly DateTimeOffset Start = HeadlessGame.Start;

    private string _dataFolder = "";
    private HeadlessHost _host = null!;
    private GridController _grid = null!;
    private GameManager _game = null!;
    private BigInt _earnings = null!;

    [GlobalSetup]
    public void Setup()
    {
        _dataFolder = HeadlessGame.NewDataFolder();
        var resources = HeadlessGame.Resources();
        HeadlessGame.WriteFullBoardSave(_dataFolder, resources);
        _host = new HeadlessHost(start: Start);
        _host.Scene.RethrowExceptions = false;
        var installer = HeadlessGame.Build(_host, _dataFolder, resources);

        _grid = _host.Scene.FindComponent<GridController>()!;
        _game = installer.GameManager;
        foreach (var walker in _host.Scene.FindComponents<SplineWalker>())
        {
            walker.ForceSetProgress(0f);
            walker.Speed = 1e-7f;
        }

        if (_host.Scene.FindComponents<SplineWalker>().Count != 12)
        {
            throw new InvalidOperationException("expected 12 creatures in flight");
        }

        _earnings = new BigInt(1250);
        // Past the fade-in, the first trail points and a first payment: pooled texts and bursts exist.
        for (var i = 0; i < 600; i++)
        {
            QuietFrame();
        }

        LapPayment();
        for (var i = 0; i < 300; i++)
        {
            QuietFrame();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => HeadlessGame.Shutdown(_host, _dataFolder);

    /// <summary>A frame with nothing paid; the autosave (every 30 s, measured on its own) is kept out.</summary>
    [Benchmark]
    public void QuietFrame()
    {
        _game.PostponeAutosave();
        _host.Step();
    }

    /// <summary>A creature's lap pays, and the frame it pays in runs.</summary>
    [Benchmark]
    public void LapPayment()
    {
        _game.PostponeAutosave();
        _grid.CashOut(_earnings);
        _host.Step();
    }
}
