using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Korrins.Runtime.Logging;

namespace Korrins.Game.Progression;

/// <summary>
/// Recalculates and sorts the tournament's bots. Every bot's money over the same span is rate × a + growth × b with
/// factors a and b all bots share, so one multiply-add per bot gives an exact 128-bit key; the keys are sorted by
/// radix on their top bits and the rare equal tops settled on the full key. The amounts themselves are written out
/// only for the bots somebody reads. The buffers are kept, so a recalculation allocates nothing once they exist.
/// </summary>
internal sealed class RankingSorter
{
    private const int DigitBits = 11;
    private const int Passes = 3;
    private const int Buckets = 1 << DigitBits;

    // The sort key is the top 33 bits of the amount: three radix passes; entries that agree in them are settled on
    // the whole amount afterwards.
    private const int KeyBits = DigitBits * Passes;

    private UInt128[] _keys = [];
    private ulong[] _packed = [];
    private ulong[] _scratch = [];

    // The bots in the order they were first seen (for a loaded or generated table, the order they were made in,
    // which is also their order in memory), and the table as the last sort left it.
    private RankingTableManager.RankingBot[] _bots = [];
    private RankingTableManager.RankingBot[] _sorted = [];
    private int _count = -1;
    private readonly int[] _counts = new int[Buckets * Passes];

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void RecalculateAndSort(List<RankingTableManager.RankingBot> table, DateTimeOffset startingTime, DateTimeOffset nowTime)
    {
        var bots = CollectionsMarshal.AsSpan(table);
        if (nowTime < startingTime)
        {
            // The device clock went back: nobody has earned anything yet (the owner says so once).
            foreach (var bot in bots)
            {
                bot.SetPendingMoney(0, 0);
            }

            return;
        }

        var span = nowTime - startingTime;
        if (!RankingTableManager.MoneyFactors.TryFor(span, out var factors))
        {
            SortDayByDay(table, span);
            return;
        }

        var known = Remember(bots);
        var keys = _keys.AsSpan(0, known.Length);
        UInt128 all = 0;
        for (var i = 0; i < known.Length; i++)
        {
            var bot = known[i];
            bot.SetPendingMoney(factors.Rate, factors.Growth);
            if (!bot.TryGetRates(out var rate, out var growth))
            {
                // Rates of 2^63 or more: the amounts themselves are the keys.
                SortByAmounts(table, factors);
                _count = -1;
                return;
            }

            var key = ((UInt128)(ulong)rate * (ulong)factors.Rate) + ((UInt128)(ulong)growth * (ulong)factors.Growth);
            keys[i] = key;
            all |= key;
        }

        SortByKeys(known, keys, all, bots);
    }

    /// <summary>The bots in first-seen order; taken afresh when the table is not as the last sort left it.</summary>
    private ReadOnlySpan<RankingTableManager.RankingBot> Remember(ReadOnlySpan<RankingTableManager.RankingBot> bots)
    {
        var n = bots.Length;
        if (n == _count && bots.SequenceEqual(_sorted.AsSpan(0, n)))
        {
            return _bots.AsSpan(0, n);
        }

        if (_keys.Length < n)
        {
            _keys = new UInt128[n];
            _packed = new ulong[n];
            _scratch = new ulong[n];
            _bots = new RankingTableManager.RankingBot[n];
            _sorted = new RankingTableManager.RankingBot[n];
        }

        Array.Clear(_bots);
        Array.Clear(_sorted);
        bots.CopyTo(_bots);
        _count = n;
        return _bots.AsSpan(0, n);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void SortByKeys(ReadOnlySpan<RankingTableManager.RankingBot> known, Span<UInt128> keys, UInt128 all, Span<RankingTableManager.RankingBot> table)
    {
        var n = known.Length;
        // Each packed entry is (top key bits, complemented for highest first) above the bot's index.
        var indexBits = Math.Max(1, 32 - BitOperations.LeadingZeroCount((uint)n));
        var usedBits = 128 - (int)UInt128.LeadingZeroCount(all);
        var shift = Math.Max(0, usedBits - KeyBits);
        const ulong keyMask = (1UL << KeyBits) - 1;
        var packed = _packed.AsSpan(0, n);
        var counts = _counts.AsSpan();
        counts.Clear();
        const ulong digitMask = Buckets - 1;
        for (var i = 0; i < n; i++)
        {
            var top = keyMask - (ulong)(keys[i] >> shift);
            packed[i] = (top << indexBits) | (uint)i;
            counts[(int)(top & digitMask)]++;
            counts[Buckets + (int)((top >> DigitBits) & digitMask)]++;
            counts[(2 * Buckets) + (int)(top >> (2 * DigitBits))]++;
        }

        // Least significant digit first; each pass is stable, so equal tops keep the first-seen order.
        var scratch = _scratch.AsSpan(0, n);
        for (var pass = 0; pass < Passes; pass++)
        {
            var passCounts = counts.Slice(pass * Buckets, Buckets);
            if (!ToOffsets(passCounts, n))
            {
                continue;
            }

            var low = indexBits + (pass * DigitBits);
            foreach (var value in packed)
            {
                scratch[passCounts[(int)((value >> low) & digitMask)]++] = value;
            }

            var swap = packed;
            packed = scratch;
            scratch = swap;
        }

        // Equal tops are amounts that agree in their leading bits: order them on the whole amount.
        var indexMask = (1UL << indexBits) - 1;
        for (var start = 0; start < n;)
        {
            var end = start + 1;
            var top = packed[start] >> indexBits;
            while (end < n && packed[end] >> indexBits == top)
            {
                end++;
            }

            if (end - start > 1)
            {
                InsertionSortOnKeys(packed[start..end], keys, indexMask);
            }

            start = end;
        }

        var sorted = _sorted.AsSpan(0, n);
        for (var i = 0; i < n; i++)
        {
            sorted[i] = known[(int)(packed[i] & indexMask)];
        }

        sorted.CopyTo(table);
    }

    /// <summary>Turns a pass's digit counts into start offsets; false when every entry has the same digit (nothing to move).</summary>
    private static bool ToOffsets(Span<int> counts, int n)
    {
        var total = 0;
        for (var d = 0; d < counts.Length; d++)
        {
            var count = counts[d];
            if (count == n)
            {
                return false;
            }

            counts[d] = total;
            total += count;
        }

        return true;
    }

    private static void InsertionSortOnKeys(Span<ulong> run, Span<UInt128> keys, ulong indexMask)
    {
        for (var i = 1; i < run.Length; i++)
        {
            var entry = run[i];
            var key = keys[(int)(entry & indexMask)];
            var j = i - 1;
            while (j >= 0 && keys[(int)(run[j] & indexMask)] < key)
            {
                run[j + 1] = run[j];
                j--;
            }

            run[j + 1] = entry;
        }
    }

    /// <summary>The way for rates beyond 64 bits: every amount written out, then compared.</summary>
    private static void SortByAmounts(List<RankingTableManager.RankingBot> table, RankingTableManager.MoneyFactors factors)
    {
        foreach (var bot in table)
        {
            bot.SetPendingMoney(factors.Rate, factors.Growth);
            _ = bot.LastCalculatedMoney;
        }

        table.Sort(static (a, b) => b.LastCalculatedMoney.CompareTo(a.LastCalculatedMoney));
    }

    /// <summary>The way for spans of many years, where single-precision steps start to round: the sum day by day.</summary>
    private static void SortDayByDay(List<RankingTableManager.RankingBot> table, TimeSpan span)
    {
        foreach (var bot in table)
        {
            bot.LastCalculatedMoney = bot.CalculateMoneyDayByDay(span);
        }

        table.Sort(static (a, b) => b.LastCalculatedMoney.CompareTo(a.LastCalculatedMoney));
    }
}
