/*
 * Runs the whole game up to a moment when a window still owes the player something, ends it, and
 * checks what reached the disk. A quit is Loop.Shutdown, which settles the open window and saves.
 * A kill is imitated by copying the data folder after an autosave, without using anything a later
 * shutdown writes. The results are read from the save file itself or from a second game started on
 * the copied folder.
 */
using Korrins.Game.Config;
using Korrins.Game.Economy;
using Korrins.Game.Numbers;
using Korrins.Game.Save;
using Korrins.Game.Shop;
using Korrins.Game.Board;
using Korrins.Game.Ui;
using Korrins.Game.Tests.Economy;

namespace Korrins.Game.Tests.Core;

/// <summary>Quitting never loses what an open window still holds for the player.</summary>
public sealed class QuitSettlementTests
{
    [Fact]
    public void Quitting_with_the_offline_earnings_window_open_saves_the_money_as_collected()
    {
        // Three hours away makes the prepared save include a flying creature and a finished
        // tutorial, which loading needs to offer offline earnings.
        using var game = BoostWindowsTestGame.Load(hardCurrency: 0, awayFor: TimeSpan.FromHours(3));
        var window = game.Window<OfflineEarningsWindow>();
        Assert.True(window.GameObject.ActiveSelf);
        // Add changes the number in place, so the expected sum is built on a clone and leaves the
        // player's own money alone.
        var expected = game.Player().GetCurrentMoney().Clone();
        expected.Add(window.CurrentMoneyToAdd);

        // No frame is stepped between reading the money and shutting down, so no further income
        // can slip into the comparison.
        game.Host.Loop.Shutdown();

        Assert.Equal(expected.ToString(), Saved(game).PlayerInfoSaveEntryDto.Money);
    }

    [Fact]
    public void Quitting_with_an_upgrade_offer_unanswered_saves_the_bought_creature()
    {
        using var game = new GameFixture();
        game.StepUntilLoaded();
        var player = game.Get<PlayerInfoController>();
        var offer = game.Host.Scene.FindComponent<FreeGameItemUpgradeWindowHandler>(includeInactive: true)!;
        // Offers level 5 for a level 4 creature with the player's real handlers, so whatever
        // settles the offer goes through the same code as a click.
        offer.OpenWidow(4, 5, player.GameItemUpgradeSuccessCallbackHandler, player.GameItemUpgradeFailCallbackHandler);
        game.Host.Step();

        game.Host.Loop.Shutdown();

        // Level 4 is the creature that was bought; the unanswered upgrade to level 5 must not be
        // granted.
        Assert.Contains(Saved(game).PlatformInfoDtos, p => p.ParkedItem?.Level == 4);
    }

    [Fact]
    public void Quitting_while_the_wheel_turns_pays_the_drawn_prize()
    {
        using var game = BoostWindowsTestGame.Load(hardCurrency: 50, awayFor: TimeSpan.FromSeconds(30));
        var player = game.Player();
        var grid = game.Host.Scene.FindComponent<GridController>(includeInactive: true)!;
        var wheel = game.Window<LuckySpinWindow>();
        wheel.OpenWindow();
        // Platforms and queue are counted together, because a won creature can land in either. The
        // count after the quit is made the same way from the save.
        var creaturesBefore = grid.ParkingPlatforms.Count(p => p.ParkedItem != null) + grid.QueuedLootBoxesCount;
        var moneyBefore = player.GetCurrentMoney().Clone();
        wheel.BuyForHardCurrency();
        game.Host.Step(30);
        // Proves the wheel is still turning at the quit; without this the prize might already have
        // been paid in the normal way.
        Assert.False(wheel.CanSpinNow());

        game.Host.Loop.Shutdown();

        var saved = Saved(game);
        var player0 = saved.PlayerInfoSaveEntryDto;
        var now = game.Host.Time.GetUtcNow();
        var creaturesAfter = saved.PlatformInfoDtos.Count(p => p.ParkedItem != null) + saved.QueuedLootBoxes.Count;
        // The draw is random, so the check follows the prize that the wheel reports.
        switch (wheel.LastRewardItem)
        {
            case 0 or 4:
                Assert.True(new BigInt(player0.Money) > moneyBefore, "the time warp was not paid");
                break;
            case 1:
                Assert.Equal(creaturesBefore + 4, creaturesAfter);
                break;
            case 2:
                // Starts with 50, pays 5 for the spin and wins 20, which leaves 65.
                Assert.Equal(50 - 5 + 20, player0.HardCurrency);
                break;
            case 3:
                Assert.True(player0.IncomeTimedBonusFinishTime > now, "the income boost was not given");
                break;
            case 5:
                Assert.True(player0.SpeedTimedBonusFinishTime > now, "the speed boost was not given");
                break;
        }
    }

    [Fact]
    public void Killed_with_the_offline_earnings_window_open_after_an_autosave_offers_the_amount_again()
    {
        string folder;
        BigInt onOffer;
        using (var game = BoostWindowsTestGame.Load(hardCurrency: 0, awayFor: TimeSpan.FromHours(3)))
        {
            var window = game.Window<OfflineEarningsWindow>();
            Assert.True(window.GameObject.ActiveSelf);
            onOffer = window.CurrentMoneyToAdd.Clone();
            // One second past the 30-second autosave interval, so the next step writes a save
            // while the window is still open.
            game.Host.Time.Advance(TimeSpan.FromSeconds(31));
            game.Host.Step();
            Assert.Equal(onOffer.ToString(), Saved(game).PlayerInfoSaveEntryDto.OfflineEarningsOnOffer);
            // Copied inside the block, before the first game is disposed, so the second game sees
            // only what the autosave had written.
            folder = CopyOfData(game);
        }

        // No quit: the process was killed. The next start, a minute later, offers the same amount again.
        using var next = new GameFixture(dataFolder: folder, start: BoostWindowsTestGame.Start.AddMinutes(1));
        next.StepUntilLoaded();
        // The advert check repeats each second and the first one finds no advert ready, so a
        // little over a second is needed before the window can open.
        next.Host.StepSeconds(1.05);
        var again = next.Window<OfflineEarningsWindow>();
        Assert.True(again.GameObject.ActiveSelf || again.IsWaitingForAdvert, "the window was not offered again");
        // More is accepted as well as the same amount, since time passes between the autosave and
        // the next start.
        Assert.True(again.CurrentMoneyToAdd >= onOffer, "less is offered than was on offer before");
    }

    [Fact]
    public void An_upgrade_offer_open_on_a_full_board_arrives_after_a_quit_and_is_offered_again_after_a_kill()
    {
        using var game = new GameFixture();
        game.StepUntilLoaded();
        var grid = game.Host.Scene.FindComponent<GridController>(includeInactive: true)!;
        // Fills each free platform with a level 1 creature. Nothing is queued on the way, so the
        // single queued box found later can only be the bought creature.
        while (grid.HasFreeSpace())
        {
            grid.SpawnNewGameItemByLevel(1, LootBoxTier.None, addToQueueIfNoFreeSpace: false);
        }

        var player = game.Get<PlayerInfoController>();
        var offer = game.Host.Scene.FindComponent<FreeGameItemUpgradeWindowHandler>(includeInactive: true)!;
        player.MaxGameItemLevelReached = 8;
        player.OfferUserUpgradedGameItem(4);
        game.Host.Step();
        Assert.True(offer.GameObject.ActiveSelf);

        // Killed: the autosave has the offer.
        game.Host.Time.Advance(TimeSpan.FromSeconds(31));
        game.Host.Step();
        // Must be taken before the shutdown below, which settles the offer and clears it from the
        // save.
        var killedFolder = CopyOfData(game);
        Assert.Equal(4, Saved(game).PlayerInfoSaveEntryDto.UpgradeOfferOnHold?.Level);

        // Quit: the bought creature waits for a free platform in the saved queue.
        game.Host.Time.Advance(TimeSpan.FromSeconds(4));
        game.Host.Loop.Shutdown();
        Assert.Contains(Saved(game).QueuedLootBoxes, box => box.Level == 4);
        // The creature is now in the queue, so an offer left in the save as well would hand it out
        // twice.
        Assert.Null(Saved(game).PlayerInfoSaveEntryDto.UpgradeOfferOnHold);

        // Runs on a copy because the first game is still alive and owns its own folder until the
        // test ends.
        using var afterQuit = new GameFixture(dataFolder: CopyOfData(game));
        afterQuit.StepUntilLoaded();
        Assert.Equal(1, afterQuit.Host.Scene.FindComponent<GridController>(includeInactive: true)!.QueuedLootBoxesCount);

        // The copy from before the quit still has the offer on hold, so this start must open the
        // window again instead of queueing a creature.
        using var afterKill = new GameFixture(dataFolder: killedFolder);
        afterKill.StepUntilLoaded();
        Assert.True(afterKill.Host.Scene.FindComponent<FreeGameItemUpgradeWindowHandler>(includeInactive: true)!.GameObject.ActiveSelf,
            "the offer was not made again");
    }

    /// <summary>
    /// Copies the data folder to a new temporary folder with its subfolders kept, since the game
    /// looks for the save by its relative path. The random name keeps targets from colliding, which
    /// matters because File.Copy throws when the target exists.
    /// </summary>
    private static string CopyOfData(GameFixture game)
    {
        var copy = Path.Combine(Path.GetTempPath(), "korrins-copy-" + Guid.NewGuid().ToString("N"));
        foreach (var file in Directory.GetFiles(game.DataFolder, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(copy, Path.GetRelativePath(game.DataFolder, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }

        return copy;
    }

    /// <summary>
    /// Reads the file from disk on each call, so a check sees what the next start would load and
    /// not the state in memory. It throws when no save has been written.
    /// </summary>
    private static GameSaveDto Saved(GameFixture game) =>
        JsonSerializerQuorv.Deserialize<GameSaveDto>(File.ReadAllText(game.SavePath))!;
}
