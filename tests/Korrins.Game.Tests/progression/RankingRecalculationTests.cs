/*
 * Compares the amounts that UpdateRankingPositions leaves on the bots with those RankingReference
 * sums day by day. The first test takes a full table, freshly generated or read back from its
 * file, through a list of time spans; the second edits the rates of a shortened table between
 * checks. Each recalculation is forced, so the time since the last one cannot hold it back.
 */
using Korrins.Game.Config;
using Korrins.Game.Economy;
using Korrins.Game.Numbers;
using Korrins.Game.Progression;
using Korrins.Game.Tests.Core;
using Korrins.Runtime.Timing;
using Microsoft.Extensions.Time.Testing;

namespace Korrins.Game.Tests.Progression;

/// <summary>The fast recalculation against the day-by-day one it replaced, bot by bot and place by place.</summary>
public sealed class RankingRecalculationTests
{
    /// <summary>
    /// Spans around the edges of a minute, a day and the seven-day week. Leftover seconds earn
    /// nothing: 59 seconds give zero, and 2 days 3:30:59 give both full days, each counted twice,
    /// then 3 hours and 30 minutes at the second day's rate.
    /// </summary>
    private static readonly TimeSpan[] Spans =
    [
        TimeSpan.Zero, TimeSpan.FromSeconds(59), new(0, 5, 1, 0), new(1, 0, 0, 0), new(2, 3, 30, 59), new(4, 17, 0, 0),
        new(6, 23, 59, 59), new(7, 0, 0, 0), new(7, 0, 1, 0), new(9, 12, 0, 0),
    ];

    [Theory]
    [InlineData(2026, 12, 21, 3, false)] // a Monday start, generated rates
    [InlineData(2026, 12, 21, 11, true)] // the same start, rates read back from the file (two groups each)
    [InlineData(2026, 12, 27, 5, false)] // a Sunday start
    [InlineData(2026, 12, 27, 8, true)]
    public void Every_bot_and_every_place_match_the_day_by_day_sum(int year, int month, int day, int seed, bool reloaded)
    {
        using var game = new GameFixture();
        game.StepUntilLoaded();
        var start = new DateTimeOffset(year, month, day, 0, 0, 1, TimeSpan.Zero);
        // One hour into the tournament, so a reload finds it still running and does not replace
        // it.
        var time = new FakeTimeProvider(start.AddHours(1));
        var player = game.Get<PlayerInfoController>();
        player.MaxGameItemLevelReached = 18;
        var folder = Path.Combine(game.DataFolder, "t" + seed);
        RankingTableManager Manager() => new(player, game.Get<ConfigsManager>(), time, new Random(seed), new GameClock(time), folder);
        var ranking = Manager();
        ranking.GenerateNewTourneyWithRankingBots(start);
        if (reloaded)
        {
            // The second manager shares the folder and so reads the file that generating has just
            // written.
            ranking = Manager();
            ranking.LoadGameData();
        }

        Assert.Equal(start, ranking.TourneyStartTime);
        Assert.Equal(9999, ranking.RankingTable.Count);
        // Cloned before the first recalculation and keyed by bot, so the expected amounts depend
        // neither on the table's order nor on later changes to the numbers.
        var rates = ranking.RankingTable.ToDictionary(b => b, b => (Rate: b.EarningsPerSecond.Clone(), Growth: b.EarningsGrowthPerDay.Clone()));
        foreach (var span in Spans)
        {
            var now = start + span;
            ranking.UpdateRankingPositions(now, forced: true);
            var expected = RankingReference.SortedAmounts(rates.Values, start, now);
            var table = ranking.RankingTable;
            for (var place = 0; place < table.Count; place++)
            {
                var bot = table[place];
                Assert.True(expected[place].Equals(bot.LastCalculatedMoney), $"{span}: place {place + 1} has {bot.LastCalculatedMoney}, not {expected[place]}");
            }

            // And each bot has its own amount, not just some bot's.
            foreach (var bot in table.Where((_, i) => i % 97 == 0 || i < 20))
            {
                // The first 20 places and each 97th index, 123 bots per span.
                Assert.Equal(RankingReference.Money(rates[bot].Rate, rates[bot].Growth, start, now), bot.LastCalculatedMoney);
            }
        }
    }

    [Fact]
    public void Rates_beyond_64_bits_a_changed_rate_a_clock_gone_back_and_spans_of_decades_agree_too()
    {
        using var game = new GameFixture();
        game.StepUntilLoaded();
        var ranking = game.Get<RankingTableManager>();
        var start = ranking.TourneyStartTime;
        var table = ranking.RankingTable;
        // The table is edited in place, so the manager ranks just these 40. The reference walks
        // through each day: the 20,000-day check below already costs it 1.6 million day steps.
        table.RemoveRange(40, table.Count - 40);
        table[3].EarningsPerSecond = new BigInt("1,000aa");
        table[7].EarningsGrowthPerDay = new BigInt("999,999ab");

        void Check(DateTimeOffset now)
        {
            // Worked out from the rates as they stand at this call, before the manager reorders
            // the table.
            var expected = RankingReference.SortedAmounts(table.Select(b => (b.EarningsPerSecond, b.EarningsGrowthPerDay)), start, now);
            ranking.UpdateRankingPositions(now, forced: true);
            // Text and number of parts must match as well, so the two agree on how an amount is
            // stored and not just on equality.
            Assert.Equal(expected.Select(x => x.ToString() + x.Value.Count), table.Select(b => b.LastCalculatedMoney.ToString() + b.LastCalculatedMoney.Value.Count));
            Assert.Equal(expected, table.Select(b => b.LastCalculatedMoney));
            foreach (var bot in table)
            {
                Assert.Equal(RankingReference.Money(bot.EarningsPerSecond, bot.EarningsGrowthPerDay, start, now), bot.LastCalculatedMoney);
            }
        }

        Check(start.AddDays(3.5));
        // Back within 64 bits, then one rate changed in place after it was read.
        table[3].EarningsPerSecond = new BigInt(5);
        table[7].EarningsGrowthPerDay = new BigInt(3);
        Check(start.AddDays(2.25));
        table[11].EarningsPerSecond.Add(new BigInt("5,000M"));
        // Same moment as the check before, so only the changed rate can move the amounts; a rate
        // remembered from the last call would show here.
        Check(start.AddDays(2.25));
        Check(start.AddDays(20000.3));
        // Before the start the reference gives every bot zero.
        Check(start.AddMinutes(-5));
    }
}
