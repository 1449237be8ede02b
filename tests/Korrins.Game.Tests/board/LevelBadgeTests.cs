/*
 * Checks that the level badges of creatures can be read, do not cover one another, and are drawn
 * in the right order while a creature is parked or dragged. Sizes are compared in world units,
 * taken from the outline and its accumulated scale. The drag test works the pointer step by step
 * instead of using the fixture's whole drag, because it has to look at the drawing order before
 * the release.
 */
using System.Numerics;
using Korrins.Game.Board;
using Korrins.Runtime;

namespace Korrins.Game.Tests.Board;

public class LevelBadgeTests
{
    /// <summary>The world box of a badge's outline, the largest of its pieces.</summary>
    private static Rect WorldBox(LevelBadge badge)
    {
        // The outline's position is its centre, so half the scaled size is taken off to get the
        // corner that Rect expects.
        var size = badge.Outline.Size * badge.Outline.Transform.LossyScale;
        var centre = badge.Outline.Transform.Position;
        return new Rect(centre.X - (size.X / 2f), centre.Y - (size.Y / 2f), size.X, size.Y);
    }

    /// <summary>
    /// The comparisons are strict, so boxes that only share an edge do not count as overlapping.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) => a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    [Fact]
    public void Every_creature_on_a_full_board_shows_its_level_legibly_and_no_two_badges_touch()
    {
        using var f = new BoardFixture();
        (int, bool)?[] board = [.. Enumerable.Range(0, 15).Select(i => ((int, bool)?)((i * 7 % 30) + 1, i == 4))];
        // Multiplying by 7 modulo 30 gives fifteen different levels, starting 1, 8, 15, 22, 29, 6.
        // That mixes one and two digits on the board, and the creature on platform 4 is in flight.
        f.Load(f.Record(20, true, board));
        var items = f.Grid.ParkingPlatforms.Select(p => p.ParkedItem).OfType<GameItem>().ToList();
        Assert.Equal(15, items.Count);
        foreach (var item in items)
        {
            item.OpenLootBox(withAnimation: false, playSound: false, afterMerge: false);
        }

        f.Frames(1);
        var badges = items.Select(i => i.LevelBadge!).ToList();
        foreach (var (item, badge) in items.Zip(badges))
        {
            Assert.True(badge.GameObject.ActiveInHierarchy);
            Assert.Equal(item.Level.ToString(System.Globalization.CultureInfo.InvariantCulture), badge.Number.Text);
            // The smallest window is 640 px for the 9.6 world units of the view: the digits stand at least 14 px tall.
            Assert.True(badge.Number.FontSize * badge.Number.Transform.LossyScale.Y * 640f / 9.6f >= 14f, "the level is too small to read at 360×640");
            Assert.True(badge.Number.SortingOrder > item.CreatureView.SortingOrder);
        }

        // Starting b after a checks each pair once and never a badge against itself: 105 pairs for
        // 15 badges.
        for (var a = 0; a < badges.Count; a++)
        {
            for (var b = a + 1; b < badges.Count; b++)
            {
                Assert.False(Overlap(WorldBox(badges[a]), WorldBox(badges[b])), $"the badges of platforms {a} and {b} overlap");
            }
        }
    }

    [Fact]
    public void A_merge_shows_the_new_level_and_a_dragged_creature_keeps_its_badge_on_top()
    {
        using var f = new BoardFixture();
        f.Load(f.Record(1, true, (3, false), (3, false), (5, false)));
        foreach (var i in new[] { 0, 1, 2 })
        {
            f.ItemAt(i)!.OpenLootBox(withAnimation: false, playSound: false, afterMerge: false);
        }

        f.Drag(f.ItemAt(0)!, f.CentreOf(f.ItemAt(1)!.GameObject));
        Assert.Equal("4", f.ItemAt(1)!.LevelBadge!.Number.Text);

        var dragged = f.ItemAt(2)!;
        var from = f.Host.WorldToScreen(f.CentreOf(dragged.GameObject));
        f.Host.PointerDown(from);
        f.Frames(1);
        // Five moves of 12 pixels, with a frame after each, let the board follow the drag before
        // the order is read.
        for (var i = 1; i <= 5; i++)
        {
            f.Host.PointerMove(from + new Vector2(0f, -12f * i));
            f.Frames(1);
        }

        Assert.True(dragged.LevelBadge!.Outline.SortingOrder > dragged.CreatureView.SortingOrder, "the dragged creature hides its own level");
        Assert.True(dragged.LevelBadge.Outline.SortingOrder > f.ItemAt(1)!.CreatureView.SortingOrder);
        f.Host.PointerUp();
        f.Frames(2);
        Assert.True(dragged.LevelBadge.Outline.SortingOrder > dragged.CreatureView.SortingOrder);
        // Adding 1 allows an equal order, so the dropped badge may match a parked neighbour but
        // not stand above it.
        Assert.True(dragged.LevelBadge.Outline.SortingOrder < f.ItemAt(1)!.LevelBadge!.Outline.SortingOrder + 1, "a parked badge stays lifted");
    }
}
