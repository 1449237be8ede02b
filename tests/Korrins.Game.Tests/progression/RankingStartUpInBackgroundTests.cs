using Korrins.Game.Config;
using Korrins.Game.Progression;
using Korrins.Game.Tests.Core;
using Korrins.Runtime.Hosting;

namespace Korrins.Game.Tests.Progression;

/// <summary>The tournament's start-up with its file work in the background, as in the window.</summary>
public sealed class RankingStartUpInBackgroundTests
{
    [Fact]
    public void Frames_go_on_while_the_file_is_read_and_the_next_tournament_made_then_everything_happens_in_order()
    {
        // The fixture's clock stands on Wednesday 2026-12-23 10:00 UTC; this tournament ended a day ago.
        var file = new RankingInfoDto
        {
            TourneyStartDate = new DateTimeOffset(2026, 12, 15, 0, 0, 1, TimeSpan.Zero),
            TourneyStartGameItemLevel = 9,
            MoneyEarnedAtTheStartOfTourney = "0",
            RankingTableDtos = [new() { Name = "TOPBOT0001", EarningsPerSecond = "1,000", EarningsGrowthPerDay = "0" }],
        };
        var work = new HeldWork();
        using var game = new GameFixture(folder =>
        {
            Directory.CreateDirectory(Path.Combine(folder, "Data"));
            File.WriteAllText(Path.Combine(folder, "Data", "RankingInfo.bin"), JsonSerializerQuorv.SerializeNoFormatting(file));
        }, background: work);
        var ranking = game.Get<RankingTableManager>();
        var reward = game.Host.Scene.FindComponent<TournamentRewardWindowHandler>(includeInactive: true)!;

        void Frames(int count)
        {
            for (var i = 0; i < count; i++)
            {
                game.Host.Step();
            }
        }

        Frames(20);
        Assert.False(game.GameManager.IsGameLoaded);
        Assert.False(ranking.IsInitialized);
        Assert.Equal(1, work.Waiting);

        // Read: the finished tournament's reward opens and the next one is being made.
        work.RunAll();
        Frames(20);
        Assert.True(reward.GameObject.ActiveSelf);
        Assert.Equal("+1", reward.HardCurrencyRewardText.Value);
        Assert.False(game.GameManager.IsGameLoaded);
        Assert.Equal(1, work.Waiting);

        // Made and written: the new tournament is in place before the game counts as loaded.
        work.RunAll();
        game.StepUntilLoaded();
        Assert.True(ranking.IsInitialized);
        Assert.Equal(9999, ranking.RankingTable.Count);
        Assert.Equal(new DateTimeOffset(2026, 12, 21, 0, 0, 1, TimeSpan.Zero), ranking.TourneyStartTime);
        var written = JsonSerializerQuorv.Deserialize<RankingInfoDto>(File.ReadAllText(Path.Combine(game.DataFolder, "Data", "RankingInfo.bin")))!;
        Assert.Equal(ranking.TourneyStartTime, written.TourneyStartDate);
        Assert.Equal(9999, written.RankingTableDtos.Count);
        Assert.True(ranking.RankingTable[0].LastCalculatedMoney > ranking.RankingTable[^1].LastCalculatedMoney);
        Assert.Equal(0, written.PendingRewardPlace);

        // Collecting the reward rewrites the file in the background too: until that runs the reward stays in it.
        reward.CloseWindow();
        Assert.Equal(1, work.Waiting);
        Assert.Equal(0, ReadFile().PendingRewardPlace);
        work.RunAll();
        Assert.Null(ReadFile().PendingRewardPlace);
        Assert.Equal(9999, ReadFile().RankingTableDtos.Count);

        RankingInfoDto ReadFile() => JsonSerializerQuorv.Deserialize<RankingInfoDto>(File.ReadAllText(Path.Combine(game.DataFolder, "Data", "RankingInfo.bin")))!;
    }

    [Fact]
    public void The_file_is_read_while_the_game_is_built_and_the_start_up_takes_that_reading_up()
    {
        // This week's tournament, two and a half days old on the fixture's Wednesday 2026-12-23 10:00 UTC.
        var file = new RankingInfoDto
        {
            TourneyStartDate = new DateTimeOffset(2026, 12, 21, 0, 0, 1, TimeSpan.Zero),
            TourneyStartGameItemLevel = 9,
            MoneyEarnedAtTheStartOfTourney = "0",
            RankingTableDtos =
            [
                new() { Name = "SLOWBOT001", EarningsPerSecond = "1", EarningsGrowthPerDay = "0" },
                new() { Name = "FASTBOT001", EarningsPerSecond = "1,000", EarningsGrowthPerDay = "0" },
            ],
        };
        var work = new HeldWork();
        using var game = new GameFixture(folder =>
        {
            Directory.CreateDirectory(Path.Combine(folder, "Data"));
            File.WriteAllText(Path.Combine(folder, "Data", "RankingInfo.bin"), JsonSerializerQuorv.SerializeNoFormatting(file));
        }, background: work);
        var ranking = game.Get<RankingTableManager>();

        // Built, no frame run yet: the reading already waits.
        Assert.Equal(1, work.Waiting);
        work.RunAll();

        // The start-up uses that reading and queues no second one.
        game.StepUntilLoaded();
        Assert.Equal(0, work.Waiting);
        Assert.True(ranking.IsInitialized);
        Assert.Equal(file.TourneyStartDate, ranking.TourneyStartTime);
        // Ranked at once: 1,000 a second ahead of 1 a second, though the file lists it second.
        Assert.Equal(["FASTBOT001", "SLOWBOT001"], ranking.RankingTable.Select(b => b.Name));
    }
}
