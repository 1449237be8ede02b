using Korrins.Game.Numbers;

namespace Korrins.Game.Tests.Progression;

/// <summary>
/// The tournament's first recalculation, kept as it was written: every bot's money summed day by day with a new
/// number for each step, then a comparison sort. The sorter must give the same amounts at every place.
/// </summary>
internal static class RankingReference
{
    public static BigInt Money(BigInt earningsPerSecond, BigInt earningsGrowthPerDay, DateTimeOffset startingTime, DateTimeOffset nowTime)
    {
        if (nowTime < startingTime)
        {
            return new BigInt(0);
        }

        var span = nowTime - startingTime;
        var days = span.Days;
        var total = new BigInt(0);
        var rate = earningsPerSecond;
        for (var day = 1; day <= days; day++)
        {
            rate = RateOfDay(earningsPerSecond, earningsGrowthPerDay, day);
            var perDay = BigInt.MultiplyBigInt(BigInt.MultiplyBigInt(BigInt.MultiplyBigInt(rate, 60), 60), 24);
            perDay.Multiply((float)days);
            total.Add(perDay);
        }

        if (span.Minutes > 0)
        {
            total.Add(BigInt.MultiplyBigInt(BigInt.MultiplyBigInt(rate, 60), span.Minutes));
        }

        if (span.Hours > 0)
        {
            total.Add(BigInt.MultiplyBigInt(BigInt.MultiplyBigInt(BigInt.MultiplyBigInt(rate, 60), 60), span.Hours));
        }

        return total;
    }

    /// <summary>The amounts of all bots, highest first.</summary>
    public static List<BigInt> SortedAmounts(IEnumerable<(BigInt Rate, BigInt Growth)> bots, DateTimeOffset startingTime, DateTimeOffset nowTime)
    {
        var amounts = bots.Select(b => Money(b.Rate, b.Growth, startingTime, nowTime)).ToList();
        amounts.Sort(static (a, b) => b.CompareTo(a));
        return amounts;
    }

    private static BigInt RateOfDay(BigInt earningsPerSecond, BigInt earningsGrowthPerDay, int day)
    {
        var rate = earningsPerSecond.Clone();
        rate.Add(BigInt.MultiplyBigInt(earningsGrowthPerDay, Math.Max(1, day)));
        return rate;
    }
}
