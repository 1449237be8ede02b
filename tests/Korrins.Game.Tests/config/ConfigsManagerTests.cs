/*
 * Checks how ConfigsManager answers lookups inside, outside and without its tables, and how it
 * refuses to start on broken JSON documents. Lookup tests build a manager in memory, mostly
 * through Small; those that care about messages open a LogCapture first and compare its entries in
 * full. Load tests go through WriteDocuments, which puts JSON under the test's own temporary
 * folder and returns a ResourceLoader rooted there. Out-of-range lookups have to answer with a
 * fallback and a log entry, while a broken document has to throw ConfigLoadException from the
 * constructor.
 */
using Korrins.Game.Config;
using Korrins.Runtime.Logging;
using Korrins.Runtime.Resources;

namespace Korrins.Game.Tests.Config;

public sealed class ConfigsManagerTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so every case gets its own
    /// folder and documents written by one cannot reach another.
    /// </summary>
    private readonly string _root = Directory.CreateTempSubdirectory("korrins-configs-").FullName;

    /// <summary>
    /// The delete has to be recursive because WriteDocuments leaves a Configs folder inside, and a
    /// plain delete throws on a folder that is not empty.
    /// </summary>
    public void Dispose() => Directory.Delete(_root, recursive: true);

    /// <summary>
    /// Builds tables so short that both ends are one step away. Item levels start at 1, but the two
    /// upgrade tables are read from level 0, so their two rows are levels 0 and 1. The blank first
    /// row of UserLevelsInfo puts each player level at the index equal to its number, which makes 3
    /// the highest level. Many expected values below are read straight from these rows, so a change
    /// here moves them.
    /// </summary>
    private static ConfigsManager Small(List<OfflineRewardConfigEntryDto>? brackets = null) => new(
        new GameItemsDto { GameItems = [new() { Name = "A", Level = 1 }, new() { Name = "B", Level = 2 }] },
        new BalanceConfigDto
        {
            IncomeUpgradeMultipliersByLevel = [new() { Multiplier = 1, Color = "#FFFFFF" }, new() { Multiplier = 1.5f, Color = "#00FF00" }],
            ShopDiscountUpgradeMultipliersByLevel = [new() { Multiplier = 1 }, new() { Multiplier = 0.9f }],
            UserLevelsInfo =
            [
                new(), new() { Level = 1, Experience = 10 }, new() { Level = 2, Experience = 20, HardCurrencyReward = 5 },
                new() { Level = 3, Experience = 40 },
            ],
            OfflineEarningsRewards = brackets ?? [new() { HourUpperLimit = 2, RewardMultiplier = 0.5f }, new() { HourUpperLimit = 8, RewardMultiplier = 0.2f }, new() { HourUpperLimit = 24, RewardMultiplier = 0.1f }],
            RandomGameItemGenerationInfo = [new() { MaxGameItemLevelReached = 1, LevelsToGenerate = "1" }, new() { MaxGameItemLevelReached = 2, LevelsToGenerate = "1,2", Weights = "3,1" }],
            QuestsInfo = [new() { Id = 1 }, new() { Id = 7 }],
        });

    /// <summary>
    /// The cases sit just below and just above the two defined levels. Comparing the whole entry
    /// list also proves that one lookup logs exactly one message.
    /// </summary>
    [Theory]
    [InlineData(0, LogLevel.Error, "Trying to get GameItem config for an itemlevel(0) that is not defined.(known items: 2).")]
    [InlineData(3, LogLevel.Error, "Trying to get GameItem config for an itemlevel(3) that is not defined.(known items: 2).")]
    public void GameItemOutsideTheTableIsNullWithAnError(int level, LogLevel severity, string message)
    {
        using var log = LogCapture.Begin();
        Assert.Null(Small().GetGameItemConfigByLevel(level));
        Assert.Equal([new LogEntry(severity, message)], log.Entries);
    }

    [Fact]
    public void QueriesInsideTheirTablesAnswerWithoutMessages()
    {
        // Capture starts before the manager is built, so the final empty check covers construction
        // as well as the queries.
        using var log = LogCapture.Begin();
        var configs = Small();
        Assert.Equal("A", configs.GetGameItemConfigByLevel(1)!.Name);
        Assert.Equal("B", configs.GetGameItemConfigByLevel(2)!.Name);
        // Upgrade level 1 is the second row (1.5), unlike item level 1, which is the first item.
        Assert.Equal(1.5f, configs.GetIncomeMultiplierFromUpgradeLevel(1));
        Assert.Equal("#00FF00", configs.GetColorForIncomeUpgradeLevel(1));
        Assert.Equal(0.9f, configs.GetShopDiscountMultiplierFromUpgradeLevel(1));
        Assert.Equal(3, configs.GetPlayerMaxLevel());
        Assert.Equal(40, configs.GetMaxPlayerExperience());
        // The experience needed to leave level 2 is stored in level 2's own row, hence 20 and not
        // the 40 of level 3.
        Assert.Equal(20, configs.GetPlayerExpRequiredForLevelUp(2));
        // Only the row for level 2 sets a HardCurrencyReward, so rows without one must be filtered
        // out.
        Assert.Equal([2], configs.GetLevelsWithRewards().Select(l => l.Level));
        Assert.Equal("1,2", configs.GetGameItemRandomGenerationDtoForMaxGameItemLevelReached(2)!.LevelsToGenerate);
        Assert.Equal(7, configs.GetQuestInfoById(7)!.Id);
        // An unknown quest id is an ordinary answer of null. Unlike an unknown item level it logs
        // nothing, or the empty check at the end would fail.
        Assert.Null(configs.GetQuestInfoById(99));
        // Small sets nothing for these three multipliers, so the expected numbers do not depend on
        // its rows.
        Assert.Equal(2f, configs.GetSpeedTimedBonusMultiplier());
        Assert.Equal(5f, configs.GetIncomeTimedBonusMultiplier());
        Assert.Equal(1.175f, configs.GetGameItemPricesMultiplierOnPurchase());
        Assert.Empty(log.Entries);
    }

    /// <summary>
    /// The fallback depends on the table: income answers 1 and #FFFFFF, the shop discount answers
    /// 0. A negative level takes the same path as one past the end.
    /// </summary>
    [Fact]
    public void UpgradeLevelsOutsideTheTablesFallBackWithErrors()
    {
        using var log = LogCapture.Begin();
        var configs = Small();
        Assert.Equal(1f, configs.GetIncomeMultiplierFromUpgradeLevel(2));
        Assert.Equal("#FFFFFF", configs.GetColorForIncomeUpgradeLevel(5));
        Assert.Equal(0f, configs.GetShopDiscountMultiplierFromUpgradeLevel(2));
        Assert.Equal(1f, configs.GetIncomeMultiplierFromUpgradeLevel(-1));
        // One entry per query, in call order. The colour lookup reports with the same income
        // wording as the multiplier lookup.
        Assert.Equal(
            [
                new LogEntry(LogLevel.Error, "Trying to get income upgradeLevel info(2) that is not in config. count(2);"),
                new LogEntry(LogLevel.Error, "Trying to get income upgradeLevel info(5) that is not in config. count(2);"),
                new LogEntry(LogLevel.Error, "Trying to get discount upgradeLevel info(2) that is not in config. count(2);"),
                new LogEntry(LogLevel.Error, "Trying to get income upgradeLevel info(-1) that is not in config. count(2);"),
            ],
            log.Entries);
    }

    /// <summary>
    /// Levels below 1 are clamped to 1 with a warning, and levels above the table are clamped to
    /// the last row with an error. Level 4 therefore returns the row of level 3.
    /// </summary>
    [Theory]
    [InlineData(0, 1, LogLevel.Warning, "Trying to get playerLevelsinfo for level(0) lower than 1.")]
    [InlineData(-3, 1, LogLevel.Warning, "Trying to get playerLevelsinfo for level(-3) lower than 1.")]
    [InlineData(4, 3, LogLevel.Error, "Trying to get playerLevelsinfo for level(4) larger than maximum(3).")]
    public void PlayerLevelsOutsideTheTableAreClamped(int level, int expected, LogLevel severity, string message)
    {
        using var log = LogCapture.Begin();
        Assert.Equal(expected, Small().GetPlayerLevelsInfoForLevel(level).Level);
        Assert.Equal([new LogEntry(severity, message)], log.Entries);
    }

    /// <summary>
    /// Both ends clamp with a warning here: 0 takes the row for level 1, and 3 takes the row for
    /// level 2, whose levels are "1,2".
    /// </summary>
    [Theory]
    [InlineData(0, "1", "Trying to get wrong informations from config. Requested GameItem random generation level is too low: 0")]
    [InlineData(3, "1,2", "Trying to get wrong informations from config. Requested GameItem random generation level is too high: 3")]
    public void SpawnTableOutsideItsRangeUsesTheNearestEnd(int level, string expected, string warning)
    {
        using var log = LogCapture.Begin();
        Assert.Equal(expected, Small().GetGameItemRandomGenerationDtoForMaxGameItemLevelReached(level)!.LevelsToGenerate);
        Assert.Equal([new LogEntry(LogLevel.Warning, warning)], log.Entries);
    }

    /// <summary>
    /// The limits in Small are 2, 8 and 24 and are exclusive. Hour 2 is not below 2, so it moves on
    /// to the 8-hour bracket and gets 0.2; hour 24 is below no limit and earns 0.
    /// </summary>
    [Theory]
    [InlineData(0, 0.5f)]
    [InlineData(1, 0.5f)]
    [InlineData(2, 0.2f)]
    [InlineData(7, 0.2f)]
    [InlineData(8, 0.1f)]
    [InlineData(23, 0.1f)]
    [InlineData(24, 0f)]
    [InlineData(100, 0f)]
    public void OfflineBracketIsTheFirstWhoseLimitIsAboveTheHour(int hour, float expected)
    {
        Assert.Equal(expected, Small().GetOfflineRewardPercentForHour(hour));
    }

    [Fact]
    public void EmptyTablesAnswerTheirFallbacks()
    {
        // Default DTOs stand for tables with no rows. Maximum experience then falls back to 1
        // instead of 0, and the spawn lookup answers null even for level 0, since there is no
        // nearest row to clamp to.
        var configs = new ConfigsManager(new GameItemsDto(), new BalanceConfigDto());
        Assert.Equal(0f, configs.GetOfflineRewardPercentForHour(0));
        Assert.Equal(1, configs.GetMaxPlayerExperience());
        Assert.Null(configs.GetGameItemRandomGenerationDtoForMaxGameItemLevelReached(1));
        Assert.Null(configs.GetGameItemRandomGenerationDtoForMaxGameItemLevelReached(0));
    }

    [Fact]
    public void RaisesLoadedAtTheEndOfConstruction()
    {
        // Nobody can subscribe before the constructor returns, so the flag is what callers read.
        Assert.True(Small().IsConfigsLoaded);
    }

    /// <summary>
    /// A null argument leaves that file out, which is how the missing-document cases are made. The
    /// folder and file names must match the Configs/GameItems and Configs/Balance keys that the
    /// error messages quote.
    /// </summary>
    private ResourceLoader WriteDocuments(string? gameItems, string? balance)
    {
        var folder = Path.Combine(_root, "Configs");
        Directory.CreateDirectory(folder);
        if (gameItems is not null)
        {
            File.WriteAllText(Path.Combine(folder, "GameItems.json"), gameItems);
        }

        if (balance is not null)
        {
            File.WriteAllText(Path.Combine(folder, "Balance.json"), balance);
        }

        return new ResourceLoader(_root);
    }

    /// <summary>
    /// Starts from the real documents copied beside the test binaries, so a case differs from a
    /// working set only by its own fault.
    /// </summary>
    private static string ShippedText(string name) =>
        File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "resources", "Configs", name + ".json"));

    /// <summary>
    /// Each fault name selects an arm of the switch; "inconsistent" uses the default arm, as would
    /// a misspelled name. Only the start of the message is compared, because the malformed cases
    /// end in further detail after the colon.
    /// </summary>
    [Theory]
    [InlineData("missing-items", "Configs/GameItems: the configuration document is missing")]
    [InlineData("missing-balance", "Configs/Balance: the configuration document is missing")]
    [InlineData("malformed-items", "Configs/GameItems: the configuration document is malformed: ")]
    [InlineData("wrong-shape-balance", "Configs/Balance: the configuration document is malformed: ")]
    [InlineData("empty-balance", "Configs/Balance: the configuration document is empty")]
    [InlineData("repeated-quest", "Configs/Balance: QuestsInfo[1] repeats the quest id 1 of QuestsInfo[0]; quest ids must be unique.")]
    [InlineData("inconsistent", "The game's configuration is inconsistent:" + "\n" + "Configs/GameItems: GameItems[0] (\"Pipkin\"): Level is 7, expected 1 (position + 1).")]
    public void BrokenDocumentsStopStartUpWithOneMessage(string fault, string messageStart)
    {
        var items = ShippedText("GameItems");
        var balance = ShippedText("Balance");
        // Half a document is broken JSON, while a number for UserLevelsInfo is valid JSON of the
        // wrong shape; both count as malformed. Two spaces count as empty. The repeated quest id
        // is reported on its own, without the "inconsistent" heading. The default arm's pattern
        // includes the comma, so it changes level 1 to 7 without touching levels such as 10.
        var resources = fault switch
        {
            "missing-items" => WriteDocuments(null, balance),
            "missing-balance" => WriteDocuments(items, null),
            "malformed-items" => WriteDocuments(items[..(items.Length / 2)], balance),
            "wrong-shape-balance" => WriteDocuments(items, "{ \"UserLevelsInfo\": 5 }"),
            "empty-balance" => WriteDocuments(items, "  "),
            "repeated-quest" => WriteDocuments(items, "{ \"QuestsInfo\": [ { \"Id\": 1 }, { \"Id\": 1 } ] }"),
            _ => WriteDocuments(items.Replace("\"Level\": 1,", "\"Level\": 7,", StringComparison.Ordinal), balance),
        };

        var failure = Assert.Throws<ConfigLoadException>(() => new ConfigsManager(resources));
        // The attribute text uses \n, but the message is built with the platform's line ending, so
        // the expected text is converted before comparing.
        Assert.StartsWith(messageStart.Replace("\n", Environment.NewLine, StringComparison.Ordinal), failure.Message, StringComparison.Ordinal);
    }
}
