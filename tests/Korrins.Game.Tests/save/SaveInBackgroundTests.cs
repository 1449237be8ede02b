using Korrins.Game.Config;
using Korrins.Game.Economy;
using Korrins.Game.Numbers;
using Korrins.Game.Save;
using Korrins.Game.Tests.Core;
using Korrins.Runtime.Hosting;

namespace Korrins.Game.Tests.Save;

/// <summary>Saving with the file written in the background, as in the window.</summary>
public sealed class SaveInBackgroundTests
{
    [Fact]
    public void The_record_is_taken_on_the_frame_one_write_runs_at_a_time_and_the_newest_waiting_record_follows()
    {
        var work = new HeldWork();
        using var game = new GameFixture(background: work);
        // The start-up's own file work (the new tournament) let through as it comes.
        for (var i = 0; i < 300 && (!game.GameManager.IsGameLoaded || work.Waiting > 0); i++)
        {
            work.RunAll();
            game.Host.Step();
        }

        Assert.True(game.GameManager.IsGameLoaded);

        var save = game.Get<SaveManager>();
        var player = game.Get<PlayerInfoController>();
        string? Money() => File.Exists(game.SavePath)
            ? JsonSerializerQuorv.Deserialize<GameSaveDto>(File.ReadAllText(game.SavePath))!.PlayerInfoSaveEntryDto.Money
            : null;

        player.AddMoneyNoMultipliers(new BigInt(111));
        Assert.True(save.SaveNow());
        Assert.Equal(1, work.Waiting);
        var before = Money();

        // Two more records while the first is being written: one write at a time, and only the newest waits.
        player.AddMoneyNoMultipliers(new BigInt(222));
        save.SaveNow();
        player.AddMoneyNoMultipliers(new BigInt(333));
        save.SaveNow();
        Assert.Equal(1, work.Waiting);
        Assert.Equal(before, Money());

        work.RunAll();
        var first = Money();
        Assert.NotEqual(before, first);
        game.Host.Step(); // the frame notices the write is done and starts the waiting one
        Assert.Equal(1, work.Waiting);
        work.RunAll();
        game.Host.Step();
        Assert.Equal(0, work.Waiting);
        Assert.Equal(player.GetCurrentMoney().ToString(), Money());
        Assert.NotEqual(first, Money());
    }

    [Fact]
    public void Quitting_waits_for_the_last_save_on_the_thread_pool()
    {
        using var game = new GameFixture(background: BackgroundWork.ThreadPool);
        // The loading's file work runs on real threads here: on a busy machine it can take seconds.
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (!game.GameManager.IsGameLoaded && waited.Elapsed < TimeSpan.FromSeconds(60))
        {
            game.Host.Step();
            Thread.Sleep(1);
        }

        Assert.True(game.GameManager.IsGameLoaded);
        var player = game.Get<PlayerInfoController>();
        player.AddMoneyNoMultipliers(new BigInt(123_456_000));
        game.Host.StepSeconds(4); // past the 3 seconds that keep two saves apart
        game.Host.Loop.Shutdown();

        var record = JsonSerializerQuorv.Deserialize<GameSaveDto>(File.ReadAllText(game.SavePath))!;
        Assert.Equal(player.GetCurrentMoney().ToString(), record.PlayerInfoSaveEntryDto.Money);
        Assert.False(File.Exists(game.SavePath + FileManager.TempFileSuffix));
    }
}
