using Korrins.Game.Config;
using Korrins.Game.Economy;
using Korrins.Game.Progression;
using Korrins.Game.Tests.Core;
using Korrins.Runtime.Timing;
using Microsoft.Extensions.Time.Testing;

namespace Korrins.Game.Tests.Progression;

/// <summary>A new tournament, made partly in the background, against the bots made all at once on the main thread.</summary>
public sealed class RankingGenerationTests
{
    public enum Way
    {
        /// <summary>The debug panel's way: everything at once.</summary>
        AtOnce,

        /// <summary>The first start: no file; the bots are made by background work that runs later.</summary>
        StartUpWithoutFile,

        /// <summary>A start after the week ended: the reward first, then the next tournament in the background.</summary>
        StartUpAfterTheWeek,
    }

    [Theory]
    [InlineData(1, Way.AtOnce)]
    [InlineData(7, Way.StartUpWithoutFile)]
    [InlineData(12345, Way.StartUpAfterTheWeek)]
    public void Every_bot_its_name_share_money_and_place_and_the_draws_after_it_are_as_made_on_the_main_thread(int seed, Way way)
    {
        using var game = new GameFixture();
        game.StepUntilLoaded();
        // Wednesday 10:00; the new tournament starts on Monday 00:00:01.
        var now = new DateTimeOffset(2026, 12, 23, 10, 0, 0, TimeSpan.Zero);
        var start = new DateTimeOffset(2026, 12, 21, 0, 0, 1, TimeSpan.Zero);
        var time = new FakeTimeProvider(now);
        var player = game.Get<PlayerInfoController>();
        var configs = game.Get<ConfigsManager>();
        player.MaxGameItemLevelReached = 15;
        var folder = Path.Combine(game.DataFolder, "t" + seed);
        if (way == Way.StartUpAfterTheWeek)
        {
            Directory.CreateDirectory(Path.Combine(folder, "Data"));
            File.WriteAllText(Path.Combine(folder, "Data", "RankingInfo.bin"), JsonSerializerQuorv.SerializeNoFormatting(new RankingInfoDto
            {
                TourneyStartDate = start.AddDays(-7),
                MoneyEarnedAtTheStartOfTourney = "0",
                RankingTableDtos = [new() { Name = "OLDBOT0001", EarningsPerSecond = "5", EarningsGrowthPerDay = "1" }],
            }));
        }

        var expectedRandom = new Random(seed);
        var expected = RankingGenerationReference.Bots(configs, player, expectedRandom);
        var expectedAfter = Enumerable.Range(0, 9).Select(_ => expectedRandom.Next()).ToArray();

        var random = new Random(seed);
        var work = new HeldWork();
        var ranking = new RankingTableManager(player, configs, time, random, new GameClock(time), folder) { Background = work };
        ranking.Construct(game.Host.Scene.FindComponent<TournamentRewardWindowHandler>(includeInactive: true)!);
        var after = new List<int>();
        if (way == Way.AtOnce)
        {
            ranking.GenerateNewTourneyWithRankingBots(null);
            after.AddRange(Enumerable.Range(0, 9).Select(_ => random.Next()));
        }
        else
        {
            ranking.BeginLoadGameData();
            work.RunAll();
            Assert.False(ranking.ContinueLoadGameData());
            Assert.Equal(1, work.Waiting);
            // The frame's step has drawn every number: what draws next (before the bots are even made) gets what it would have.
            after.AddRange(Enumerable.Range(0, 8).Select(_ => random.Next()));
            work.RunAll();
            Assert.True(ranking.ContinueLoadGameData());
            Assert.True(ranking.IsInitialized);
            // And the background work draws nothing.
            after.Add(random.Next());
        }

        Assert.Equal(expectedAfter, after);
        Assert.Equal(start, ranking.TourneyStartTime);
        ranking.UpdateRankingPositions(now, forced: true);

        // Highest first; equal amounts keep the order the bots were made in.
        var ranked = expected.Select(b => (b.Name, b.Rate, b.Growth, Money: RankingReference.Money(b.Rate, b.Growth, start, now)))
            .OrderByDescending(b => b.Money).ToList();
        var table = ranking.RankingTable;
        Assert.Equal(9999, table.Count);
        for (var place = 0; place < table.Count; place++)
        {
            var (name, rate, growth, money) = ranked[place];
            var bot = table[place];
            Assert.True(name == bot.Name && rate.Equals(bot.EarningsPerSecond) && growth.Equals(bot.EarningsGrowthPerDay) && money.Equals(bot.LastCalculatedMoney),
                $"place {place + 1}: {bot.Name} {bot.EarningsPerSecond} {bot.EarningsGrowthPerDay} {bot.LastCalculatedMoney}, not {name} {rate} {growth} {money}");
        }

        // The player's place among them is where the reference puts the score.
        player.MoneyEarnedAllTime = ranking.MoneyEarnedAtTheStartOfTourney.Clone();
        player.MoneyEarnedAllTime.Add(ranked[41].Money);
        Assert.Equal(43, ranking.GetUserPlace());
    }
}
