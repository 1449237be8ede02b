namespace Korrins.Game.Util;

/// <summary>Small general helpers shared across the game.</summary>
internal static partial class QuorvStaticHelpers
{
    /// <summary>
    /// An index drawn with a chance proportional to its weight. Zero weights are never drawn (unless every
    /// weight is zero, which gives 0).
    /// </summary>
    public static int GetRandomWeightedIndex(int[] weights, Random random)
    {
        var sum = 0L;
        foreach (var weight in weights)
        {
            sum += weight;
        }

        var roll = sum > 0 ? random.NextInt64(sum) : 0;
        var running = 0L;
        for (var i = 0; i < weights.Length; i++)
        {
            running += weights[i];
            if (running > roll)
            {
                return i;
            }
        }

        return 0;
    }

    /// <summary>The value under the key, or the type's default (0, null) when the key is absent.</summary>
    public static TValue? GetValueOrDefault<TKey, TValue>(IReadOnlyDictionary<TKey, TValue> dictionary, TKey key)
        where TKey : notnull =>
        dictionary.TryGetValue(key, out var value) ? value : default;
}
