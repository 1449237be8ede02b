/*
 * Checks how the grid turns a player level and a save record into platforms, and how creatures
 * reach them by spawning, queueing, free boxes and loading. Loading a record builds the platforms
 * and fills them in the record's order, and the level sets how many there should be. Later
 * changes, such as filling a freed platform or removing a surplus one, are checked after the
 * fixture has run some frames or seconds. Every test works on boards of its own, and some use
 * several to compare starting conditions or to carry a save across.
 */
using System.Numerics;
using Korrins.Game.Board;
using Korrins.Game.Save;
using Korrins.Runtime.Logging;

namespace Korrins.Game.Tests.Board;

public class GridTests
{
    /// <summary>
    /// The count is the level plus 5, held to 15: level 2 gives 7, and level 12 gives 15 rather
    /// than 17. Rows are centred around zero, so two rows sit at 1.025 and -1.025. A last row with
    /// a single platform is centred too, which puts the seventh at x 0.
    /// </summary>
    [Theory]
    [InlineData(1, 6, new[] { 1.025f, 1.025f, 1.025f, -1.025f, -1.025f, -1.025f }, new[] { -2.05f, 0f, 2.05f, -2.05f, 0f, 2.05f })]
    [InlineData(2, 7, new[] { 2.05f, 2.05f, 2.05f, 0f, 0f, 0f, -2.05f }, new[] { -2.05f, 0f, 2.05f, -2.05f, 0f, 2.05f, 0f })]
    [InlineData(12, 15, new[] { 4.1f, 4.1f, 4.1f, 2.05f, 2.05f, 2.05f, 0f, 0f, 0f, -2.05f, -2.05f, -2.05f, -4.1f, -4.1f, -4.1f },
        new[] { -2.05f, 0f, 2.05f, -2.05f, 0f, 2.05f, -2.05f, 0f, 2.05f, -2.05f, 0f, 2.05f, -2.05f, 0f, 2.05f })]
    public void The_level_decides_the_count_and_three_columns_centre_the_block(int level, int count, float[] ys, float[] xs)
    {
        using var f = new BoardFixture();
        // Spacing and offset must be set before the load, because that is when the platforms are
        // placed.
        f.Grid.GridSpacingX = f.Grid.GridSpacingY = 2.05f;
        f.Grid.GridOffsetY = 0f;
        f.Load(f.Record(level));
        Assert.Equal(count, f.Grid.ParkingPlatforms.Count);
        for (var i = 0; i < count; i++)
        {
            var p = f.Grid.ParkingPlatforms[i].Transform.LocalPosition;
            Assert.True(Vector2.Distance(new Vector2(xs[i], ys[i]), p) < 1e-4f, $"platform {i} at {p}, expected ({xs[i]}, {ys[i]})");
            Assert.Equal("ParkingPlatform_" + i, f.Grid.ParkingPlatforms[i].GameObject.Name);
        }
    }

    [Fact]
    public void New_creatures_land_on_free_platforms_then_wait_in_the_queue_oldest_first()
    {
        using var f = new BoardFixture();
        f.Load(f.Record(1, false, (1, false), (1, false), (1, false), (1, false), (1, false)));
        // Five of the six platforms are taken, so this spawn fills the last one.
        Assert.NotNull(f.Grid.SpawnNewGameItemByLevel(2, LootBoxTier.Tier2, addToQueueIfNoFreeSpace: false));
        Assert.False(f.Grid.HasFreeSpace());

        Assert.Null(f.Grid.SpawnNewGameItemByLevel(3, LootBoxTier.Tier2, addToQueueIfNoFreeSpace: false));
        Assert.Equal([WarningMessages.NoFreePlatforms], f.Warnings);
        // Null is returned for a queued creature as well, so it only means that nothing was placed
        // now. Queueing adds no warning, which is why the list still holds one entry below.
        Assert.Null(f.Grid.SpawnNewGameItemByLevel(4, LootBoxTier.Tier3, addToQueueIfNoFreeSpace: true));
        Assert.Null(f.Grid.SpawnNewGameItemByLevel(5, LootBoxTier.Tier3, addToQueueIfNoFreeSpace: true));
        Assert.Equal(2, f.Grid.QueuedLootBoxesCount);
        Assert.Single(f.Warnings);

        GameItem.DeleteGameItem(f.ItemAt(0)!);
        // The freed platform is refilled within one frame. Level 4 was queued before level 5 and
        // so comes first.
        f.Frames(1);
        Assert.Equal(4, f.ItemAt(0)!.Level);
        Assert.False(f.ItemAt(0)!.IsLootBoxOpened);
        Assert.Equal(1, f.Grid.QueuedLootBoxesCount);
    }

    [Fact]
    public void Twelve_bonus_boxes_are_ten_of_one_level_in_tier_three()
    {
        using var f = new BoardFixture();
        using var log = LogCapture.Begin();
        f.Load(f.Record(1));
        f.Grid.SpawnBonusLootBoxes(12);
        Assert.True(log.Contains(LogLevel.Error, "Trying to spawn more than 10 bonus lootboxes. It must be an error."));
        var levels = f.Levels();
        Assert.All(levels, l => Assert.Equal(levels[0], l));
        // Twelve are cut to ten. Six fill the level 1 board and four wait.
        Assert.Equal(4, f.Grid.QueuedLootBoxesCount);
        Assert.Equal(f.Board.ResourcesManager.GetSpriteForGameItem("LootBox_Tier3"), f.ItemAt(0)!.LootBoxSprite.Sprite);
    }

    [Fact]
    public void An_oversized_save_loses_free_platforms_from_the_end_and_never_a_creature()
    {
        using var f = new BoardFixture();
        using var log = LogCapture.Begin();
        // Nine entries for a level that allows six; only one of them free.
        f.Load(f.Record(1, false, (1, false), (2, false), (3, false), (4, false), null, (5, false), (6, false), (7, false), (8, false)));
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains('9') && e.Message.Contains('6'));
        // Only the free platform can go, so eight remain although the level allows six. Keeping
        // the creatures outranks the limit.
        Assert.Equal([1, 2, 3, 4, 5, 6, 7, 8], f.Levels());

        GameItem.DeleteGameItem(f.ItemAt(0)!);
        GameItem.DeleteGameItem(f.ItemAt(1)!);
        // Once two creatures are gone, their emptied platforms are removed as well, which brings
        // the board down to the six allowed.
        f.Frames(1);
        Assert.Equal([3, 4, 5, 6, 7, 8], f.Levels());
        // A removed platform has to leave the scene as well as the list.
        Assert.Equal(f.Grid.ParkingPlatforms.Count, f.Grid.GameObject.Children.Count);
    }

    [Fact]
    public void A_new_games_four_platforms_grow_to_the_levels_six_without_a_warning()
    {
        using var f = new BoardFixture();
        using var log = LogCapture.Begin();
        // A new game's record lists four free platforms; level 1 has six.
        f.Load(f.Record(1, false, null, null, null, null));
        Assert.Equal(6, f.Grid.ParkingPlatforms.Count);
        Assert.DoesNotContain(log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("platforms", StringComparison.Ordinal));
    }

    [Fact]
    public void Bad_save_entries_load_without_losing_a_creature_that_can_be_placed()
    {
        using var f = new BoardFixture();
        using var log = LogCapture.Begin();
        var top = f.Configs.GetGameItemsDto().GameItems.Count;
        // The entries with levels 0 and -4 give no creature, and the one five above the table is
        // lowered to the top level. The other six load as they are, so seven creatures remain.
        f.Load(f.Record(1, false, (0, false), (-4, true), (top + 5, false), (1, true), (1, true), (1, true), (1, true), (1, true), (2, false)));
        Assert.True(log.Contains(LogLevel.Error, "gameItem == null"));
        // The level above the table becomes the top creature; six flyers for four slots: two stay parked. The two
        // platforms left empty go, as the level allows only six.
        Assert.Equal([top, 1, 1, 1, 1, 1, 2], f.Levels());
        Assert.Equal(4, f.Slots.GetBusyFlyinigSlots());
        // Five level 1 creatures ask to fly and four slots exist, so the fifth stays parked with a
        // warning.
        Assert.Equal(4, f.Grid.ParkingPlatforms.Count(p => p.ParkedItem?.IsFlying() == true));
        Assert.Contains(WarningMessages.NoFlyingSlots, f.Warnings);
        f.Frames(2);
        Assert.Equal(7, f.Grid.ParkingPlatforms.Count(p => p.ParkedItem != null));
    }

    [Fact]
    public void Save_and_restore_keeps_places_flights_and_opens_boxes()
    {
        GameSaveDto saved;
        using (var f = new BoardFixture())
        {
            f.Load(f.Record(2, false, (3, false), null, (2, true)));
            // The new box is still closed when the board is saved. It is the only level 1
            // creature, so its place can be found by level afterwards.
            f.Grid.SpawnNewGameItemByLevel(1, LootBoxTier.Tier1, addToQueueIfNoFreeSpace: false);
            saved = f.Record(2);
            f.Grid.SaveGameData(saved);
        }

        Assert.Equal(7, saved.PlatformInfoDtos.Count);
        var boxAt = saved.PlatformInfoDtos.FindIndex(p => p.ParkedItem?.Level == 1);
        using var g = new BoardFixture();
        g.Load(saved);
        Assert.Equal([.. saved.PlatformInfoDtos.Select(p => p.ParkedItem?.Level)], g.Levels());
        Assert.True(g.ItemAt(2)!.IsFlying());
        // The closed state does not survive a save: the box comes back already opened.
        Assert.True(g.ItemAt(boxAt)!.IsLootBoxOpened);
        Assert.False(g.ItemAt(0)!.IsFlying());
    }

    [Fact]
    public void The_free_box_waits_for_the_tutorial_and_skips_a_full_board_silently()
    {
        using var before = new BoardFixture();
        before.Load(before.Record(1));
        before.Seconds(60);
        Assert.All(before.Levels(), l => Assert.Null(l));

        using var after = new BoardFixture();
        after.Load(after.Record(1, tutorialPastFirstFlights: true));
        after.Seconds(27.5);
        Assert.Single(after.Levels(), l => l != null);
        var box = after.Grid.ParkingPlatforms.First(p => p.ParkedItem != null).ParkedItem!;
        Assert.False(box.IsLootBoxOpened);
        // With the tutorial past its first flights, a box opens by itself within these ten
        // seconds, without a tap.
        after.Seconds(10);
        Assert.True(box.IsLootBoxOpened);
        Assert.Contains("LootBoxOpen", after.Effects.Last());

        using var full = new BoardFixture();
        full.Load(full.Record(1, true, (1, false), (1, false), (1, false), (1, false), (1, false), (1, false)));
        full.Seconds(60);
        // A free box that finds no room is dropped, neither queued nor announced. The timer goes
        // on, so a box arrives within 28 seconds of a platform coming free.
        Assert.Empty(full.Warnings);
        Assert.Equal(0, full.Grid.QueuedLootBoxesCount);
        GameItem.DeleteGameItem(full.ItemAt(0)!);
        full.Seconds(28);
        Assert.NotNull(full.ItemAt(0));
    }

    [Fact]
    public void A_box_without_the_tutorial_step_stays_closed_until_tapped()
    {
        using var f = new BoardFixture();
        f.Load(f.Record(1));
        var box = f.Grid.SpawnNewGameItemByLevel(1, LootBoxTier.Tier1, false)!;
        // Twelve seconds is longer than the ten in which a box opens itself once the tutorial step
        // is done, so a box still closed here is really waiting for the tap.
        f.Seconds(12);
        Assert.False(box.IsLootBoxOpened);
        f.Host.TapObject(box.GameObject);
        Assert.True(box.IsLootBoxOpened);
    }
}
