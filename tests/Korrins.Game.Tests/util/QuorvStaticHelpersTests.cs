/*
 * Checks the weighted draw and the dictionary lookup of QuorvStaticHelpers. The draw is random, so
 * the tests repeat it with a seeded generator and judge the set of indices seen or their shares.
 * The lookup is tried with present and absent keys, for value and reference types.
 */
using Korrins.Game.Util;

namespace Korrins.Game.Tests.Util;

public sealed class QuorvStaticHelpersTests
{
    /// <summary>
    /// Positions with zero weight are never drawn, while an empty list or one that sums to zero
    /// yields index 0 instead of throwing.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 5, 5 }, new[] { 1, 2 })]
    [InlineData(new[] { 3 }, new[] { 0 })]
    [InlineData(new[] { 0, 0, 0 }, new[] { 0 })]
    [InlineData(new int[0], new[] { 0 })]
    [InlineData(new[] { 1, 0, 1 }, new[] { 0, 2 })]
    public void Weighted_index_draws_only_weighted_positions(int[] weights, int[] possible)
    {
        var random = new Random(7);
        var seen = new HashSet<int>();
        for (var i = 0; i < 500; i++)
        {
            seen.Add(QuorvStaticHelpers.GetRandomWeightedIndex(weights, random));
        }

        Assert.Equal(possible.ToHashSet(), seen);
    }

    [Fact]
    public void Weighted_index_follows_the_weights()
    {
        var random = new Random(11);
        var counts = new int[2];
        for (var i = 0; i < 10_000; i++)
        {
            counts[QuorvStaticHelpers.GetRandomWeightedIndex([1, 3], random)]++;
        }

        // The expected share is 3 / (1 + 3) = 0.75, with 0.03 of slack either way for chance.
        Assert.InRange(counts[1] / 10_000.0, 0.72, 0.78);
    }

    /// <summary>
    /// The two weights add up to 4,294,967,294, which would wrap to -2 in an int.
    /// </summary>
    [Fact]
    public void Weights_whose_sum_exceeds_an_int_still_draw_every_position()
    {
        var random = new Random(3);
        var seen = new HashSet<int>();
        for (var i = 0; i < 200; i++)
        {
            seen.Add(QuorvStaticHelpers.GetRandomWeightedIndex([int.MaxValue, int.MaxValue], random));
        }

        Assert.Equal([0, 1], seen.Order());
    }

    [Fact]
    public void Missing_keys_give_the_type_default()
    {
        var map = new Dictionary<string, int> { ["a"] = 4 };
        var names = new Dictionary<int, string> { [1] = "one" };

        Assert.Equal((4, 0), (QuorvStaticHelpers.GetValueOrDefault(map, "a"), QuorvStaticHelpers.GetValueOrDefault(map, "b")));
        Assert.Null(QuorvStaticHelpers.GetValueOrDefault(names, 2));
    }
}
