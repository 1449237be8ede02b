/*
 * Checks the text of the tournament file that RankingTableManager writes against
 * JsonSerializerQuorv.SerializeNoFormatting of an equal record. One test generates a tournament
 * and builds the record from RankingGenerationReference; the other loads a prepared record, saves
 * it again and expects the same text in ranked order. Both use the player and configs of a started
 * game, but NewRanking gives the manager its own clock, random source and folder.
 */
using Korrins.Game.Config;
using Korrins.Game.Economy;
using Korrins.Game.Progression;
using Korrins.Game.Tests.Core;
using Korrins.Runtime.Timing;
using Microsoft.Extensions.Time.Testing;

namespace Korrins.Game.Tests.Progression;

/// <summary>
/// The tournament file is streamed bot by bot; it must still be exactly the text the game's JSON facade writes
/// for the record, so files written before and after read the same.
/// </summary>
public sealed class RankingFileTests
{
    /// <summary>
    /// A Wednesday, so a tournament generated now starts on Monday 21 December at 00:00:01, the
    /// start date both records carry.
    /// </summary>
    private static readonly DateTimeOffset Now = new(2026, 12, 23, 10, 0, 0, TimeSpan.Zero);

    [Fact]
    public void A_new_tournaments_file_is_the_facades_text_of_its_record()
    {
        using var game = new GameFixture();
        game.StepUntilLoaded();
        var player = game.Get<PlayerInfoController>();
        var configs = game.Get<ConfigsManager>();
        player.MaxGameItemLevelReached = 15;
        var folder = Path.Combine(game.DataFolder, "new");
        // The reference reads the player's best level, so that has to be set first. It draws from
        // its own Random with the manager's seed: sharing one source would give the manager later
        // draws and other bots.
        var expected = RankingGenerationReference.Bots(configs, player, new Random(3));

        var ranking = NewRanking(game, folder, new Random(3));
        ranking.GenerateNewTourneyWithRankingBots(null);

        var record = new RankingInfoDto
        {
            TourneyStartDate = new DateTimeOffset(2026, 12, 21, 0, 0, 1, TimeSpan.Zero),
            TourneyStartGameItemLevel = 15,
            MoneyEarnedAtTheStartOfTourney = player.MoneyEarnedAllTime.ToString(),
            RankingTableDtos = [.. expected.Select(b => new RankingTableEntryDto
            {
                Name = b.Name, EarningsPerSecond = b.Rate.ToString(), EarningsGrowthPerDay = b.Growth.ToString(),
            })],
        };
        Assert.Equal(JsonSerializerQuorv.SerializeNoFormatting(record), File.ReadAllText(ranking.GetRankingSaveFilePath()));
    }

    [Fact]
    public void Loaded_names_that_need_escaping_and_rates_past_two_to_the_63_are_written_as_the_facade_writes_them()
    {
        using var game = new GameFixture();
        game.StepUntilLoaded();
        var folder = Path.Combine(game.DataFolder, "loaded");
        // The names bring quotes, a backslash, accents, a line separator and a tab; the amounts
        // mix small numbers with ones too large for 64 bits. The pending reward must survive the
        // round trip too.
        var record = new RankingInfoDto
        {
            TourneyStartDate = new DateTimeOffset(2026, 12, 21, 0, 0, 1, TimeSpan.Zero),
            TourneyStartGameItemLevel = 9,
            MoneyEarnedAtTheStartOfTourney = "12,345K",
            RankingTableDtos =
            [
                new() { Name = "say \"hi\"\\", EarningsPerSecond = "999,999aa", EarningsGrowthPerDay = "5" },
                new() { Name = "Ünïcødé\u2028\t", EarningsPerSecond = "2,380", EarningsGrowthPerDay = "1,188" },
                new() { Name = "PLAINNAME1", EarningsPerSecond = "7", EarningsGrowthPerDay = "123,456zz" },
            ],
            PendingRewardPlace = 4,
            PendingRewardHardCurrency = 200,
        };
        var file = Path.Combine(folder, "Data", "RankingInfo.bin");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, JsonSerializerQuorv.SerializeNoFormatting(record));
        var ranking = NewRanking(game, folder, new Random(1));
        ranking.LoadGameData();

        // With the prepared file gone, the text read below can only come from SaveRankingData.
        File.Delete(file);
        ranking.SaveRankingData();

        // The table is saved in its ranked order: the huge growth first, then the huge rate.
        record.RankingTableDtos = [.. ranking.RankingTable.Select(b => record.RankingTableDtos.Single(e => e.Name == b.Name))];
        // The reordered entries keep their original amount texts, so the last comparison also
        // shows that parsing and printing an amount changes nothing.
        Assert.Equal(["PLAINNAME1", "say \"hi\"\\", "Ünïcødé\u2028\t"], record.RankingTableDtos.Select(e => e.Name));
        Assert.Equal(JsonSerializerQuorv.SerializeNoFormatting(record), File.ReadAllText(file));
    }

    private static RankingTableManager NewRanking(GameFixture game, string folder, Random random)
    {
        var time = new FakeTimeProvider(Now);
        var ranking = new RankingTableManager(game.Get<PlayerInfoController>(), game.Get<ConfigsManager>(), time, random, new GameClock(time), folder);
        ranking.Construct(game.Host.Scene.FindComponent<TournamentRewardWindowHandler>(includeInactive: true)!);
        return ranking;
    }
}
