/*
 * Plays drags, taps, flights and deletions on a real board and checks what they leave on the
 * platforms, in the flying slots and in the player's state. A test first loads a save record,
 * whose tuples hold a creature's level and whether it flies, with null for a free platform. It
 * then acts through the fixture's simulated pointer or calls the item itself, and reads the result
 * back by platform index. No state is shared, as each test builds and disposes its own board.
 */
using Korrins.Game.Board;
using Korrins.Game.Numbers;
using Korrins.Runtime.Logging;

namespace Korrins.Game.Tests.Board;

public class GameItemTests
{
    [Fact]
    public void Dropping_on_a_twin_merges_onto_the_target_platform_with_experience_and_a_new_maximum()
    {
        using var f = new BoardFixture();
        f.Load(f.Record(1, false, (1, false), null, null, (1, false)));
        // Both events write to one list, so the order of its entries also proves that the tutorial
        // hears of a merge before the player's listeners do.
        var heard = new List<(string Who, GameItem Item)>();
        f.Tutorial.OnGameItemMerged += item => heard.Add(("tutorial", item));
        f.Player.OnGameItemMerged += item => heard.Add(("quests", (GameItem)item));
        var target = f.ItemAt(3)!;
        f.Drag(f.ItemAt(0)!, f.CentreOf(target.GameObject));
        // The merge's experience may level the player up, which adds platforms at the end.
        Assert.Equal([null, null, null, 2, null, null], f.Levels().Take(6));
        Assert.All(f.Levels().Skip(6), l => Assert.Null(l));
        // A merge does not raise the target's level in place: the target is destroyed and a new
        // item stands on its platform. A reference taken before the drop is therefore stale, and
        // platform 3 has to be read again.
        Assert.True(target.IsDestroyed);
        var merged = f.ItemAt(3)!;
        Assert.True(merged.IsLootBoxOpened);
        Assert.Equal(["tutorial", "quests"], heard.Select(h => h.Who));
        Assert.All(heard, h => Assert.Same(merged, h.Item));
        // Level 1 needs exactly the merge's experience: the player levels up with nothing left over.
        Assert.Equal(f.Configs.GetGameItemConfigByLevel(2)!.ExperienceForMerging, f.Configs.GetPlayerExpRequiredForLevelUp(1));
        Assert.Equal((2, 0), (f.Player.PlayerLevel, f.Player.PlayerExperience));
        Assert.Equal(2, f.Player.MaxGameItemLevelReached);
        Assert.Contains(f.Effects, e => e.Contains("Merge", StringComparison.Ordinal));
        f.Seconds(2);
        Assert.Null(merged.MergeAnimationParent);
    }

    [Fact]
    public void Different_levels_and_two_top_creatures_swap_and_free_platforms_take_a_move()
    {
        var top = 30;
        using var f = new BoardFixture();
        f.Load(f.Record(1, false, (1, false), (2, false), (top, false), (top, false), null));
        // The board goes from 1, 2, 30, 30, free to 2, 1, 30, 30, free with the first drag. The
        // second swaps equal levels and so shows no change, while a merge would have emptied
        // platform 2. The third moves level 2 from platform 0 to platform 4.
        f.Drag(f.ItemAt(0)!, f.CentreOf(f.ItemAt(1)!.GameObject));
        f.Drag(f.ItemAt(2)!, f.CentreOf(f.ItemAt(3)!.GameObject));
        f.Drag(f.ItemAt(0)!, f.CentreOf(f.Grid.ParkingPlatforms[4].GameObject));
        Assert.Equal([null, 1, top, top, 2, null], f.Levels());
        // Platform and item point at each other, and a swap or move has to update both sides.
        Assert.All(f.Grid.ParkingPlatforms, p => Assert.True(p.ParkedItem == null || p.ParkedItem.CurrentParkingPlatform == p));
    }

    [Fact]
    public void Selling_adds_one_percent_of_the_price_times_the_income_multiplier()
    {
        using var f = new BoardFixture();
        var record = f.Record(1, false, (3, false));
        // The upgrade has to be in the record before it is loaded. It lifts the multiplier away
        // from 1, without which a sale that ignored the multiplier would still pass.
        record.PlayerInfoSaveEntryDto.IncomeUpgradeLevel = 2;
        f.Load(record);
        var expected = BigInt.MultiplyBigInt(BigInt.MultiplyBigInt(f.Player.GetCurrentGameItemPriceForLevel(3), 0.01f), f.Player.GetFullIncomeMultiplier());
        Assert.NotEqual(1f, f.Player.GetFullIncomeMultiplier());
        f.Drag(f.ItemAt(0)!, f.CentreOf(f.Board.TrashCanHandler.GameObject));
        Assert.Equal(expected, f.Player.GetCurrentMoney());
        Assert.Null(f.ItemAt(0));
        Assert.Contains("ClickBasic", f.Effects.Last());
    }

    [Fact]
    public void Closed_boxes_flyers_and_the_own_place_refuse_a_drop_and_flyers_cannot_be_dragged()
    {
        using var f = new BoardFixture();
        f.Load(f.Record(1, false, (1, false), (1, true), (1, false)));
        var box = f.Grid.SpawnNewGameItemByLevel(1, LootBoxTier.Tier1, false)!;
        f.Frames(1);
        var boxAt = f.Grid.ParkingPlatforms.IndexOf(box.CurrentParkingPlatform!);
        // All creatures here are level 1, so any drop wrongly accepted as a merge would show up as
        // a changed list.
        var before = f.Levels();
        f.Drag(f.ItemAt(0)!, f.CentreOf(box.GameObject));
        f.Drag(f.ItemAt(0)!, f.CentreOf(f.ItemAt(1)!.GameObject));
        // The 0.3 offset makes this a real drag that still ends over the creature's own platform.
        f.Drag(f.ItemAt(0)!, f.CentreOf(f.ItemAt(0)!.GameObject) + new System.Numerics.Vector2(0.3f, 0f));
        f.Drag(f.ItemAt(1)!, f.CentreOf(f.Board.TrashCanHandler.GameObject));
        f.Drag(box, f.CentreOf(f.ItemAt(0)!.GameObject));
        Assert.Equal(before, f.Levels());
        Assert.False(f.ItemAt(boxAt)!.IsLootBoxOpened);
        Assert.True(f.ItemAt(1)!.IsFlying());
        Assert.Equal(f.ItemAt(0)!.GetComponentAnimationRest(), f.ItemAt(0)!.CreatureView.Transform.LocalPosition);
    }

    [Fact]
    public void A_tap_calls_a_flyer_back_and_the_launch_platform_sends_it_again()
    {
        using var f = new BoardFixture();
        f.Load(f.Record(1, false, (1, false)));
        var item = f.ItemAt(0)!;
        f.Drag(item, f.CentreOf(f.Board.FlyStarterPlatform.GameObject));
        Assert.True(item.IsFlying());
        Assert.Equal(0f, item.CreatureView.TimeScale);
        // One level 1 flyer brings an income of 3, since taking 1 away leaves 2.
        Assert.Equal(new BigInt(2), f.Player.GetCurrentIncome().TrySubstract(new BigInt(1)));
        f.Host.TapObject(item.GameObject);
        Assert.False(item.IsFlying());
        Assert.Equal(1f, item.CreatureView.TimeScale);
        Assert.Equal(0, f.Slots.GetBusyFlyinigSlots());
        Assert.Equal(new BigInt(0), f.Player.GetCurrentIncome());
    }

    [Fact]
    public void At_level_one_four_fly_and_a_fifth_is_refused()
    {
        using var f = new BoardFixture();
        f.Load(f.Record(1, false, (1, false), (1, false), (1, false), (1, false), (2, false)));
        for (var i = 0; i < 4; i++)
        {
            f.ItemAt(i)!.StartFlying(randomStart: false);
        }

        // The refused creature has a higher level than the four in the air, so a better creature
        // does not push out a flyer.
        f.ItemAt(4)!.StartFlying(randomStart: false);
        Assert.False(f.ItemAt(4)!.IsFlying());
        Assert.Equal([WarningMessages.NoFlyingSlots], f.Warnings);
        Assert.Equal("4/4", f.Slots.TextCounter!.Text);
        Assert.Equal(4, f.Slots.SlotImages.Count(s => s.GameObject.ActiveSelf));
        Assert.All(f.Slots.SlotImages.Where(s => s.GameObject.ActiveSelf), s => Assert.Equal(f.Slots.BusySprite, s.Sprite));
    }

    [Fact]
    public void Deleting_a_flyer_logs_and_releases_its_flight()
    {
        using var f = new BoardFixture();
        // The capture starts before the deletion, as it has to be listening when the error is
        // written.
        using var log = LogCapture.Begin();
        f.Load(f.Record(1, false, (1, true)));
        GameItem.DeleteGameItem(f.ItemAt(0)!);
        Assert.True(log.Contains(LogLevel.Error, "Deleting a GameItem that is Flying. Pipkin"));
        Assert.Equal(0, f.Slots.GetBusyFlyinigSlots());
        // Freeing the slot is not enough: the walker that carried the creature must leave the
        // scene too.
        Assert.Empty(f.Host.Scene.FindComponents<SplineWalker>());
    }
}

/// <summary>
/// The item argument is not read, because one offset serves for every creature. If the template
/// moves the view, this constant has to follow.
/// </summary>
internal static class GameItemTestExtensions
{
    /// <summary>Where the template puts the creature view on its item.</summary>
    public static System.Numerics.Vector2 GetComponentAnimationRest(this GameItem item) => new(0f, 0.02f);
}
