/*
 * Checks that the configuration validator accepts a sound pair of documents and reports each kind
 * of mistake with exactly one message. Items and Balance build a small valid configuration, which
 * the fault test breaks in one place, chosen by a key from Faults, before comparing the whole list
 * of messages. That works only while the untouched pair yields no messages, which has a test of
 * its own. The last test covers the amount format separately, through IsValidBigIntText.
 */
using Korrins.Game.Config;

namespace Korrins.Game.Tests.Config;

public class ConfigValidatorTests
{
    /// <summary>
    /// Returns new objects on each call, so a test can change them freely. Income has to rise with
    /// the level, and here it goes from 10 × 0.2 = 2 to 25 × 0.18 = 4.5.
    /// </summary>
    private static GameItemsDto Items() => new()
    {
        GameItems =
        [
            new() { Name = "A", Level = 1, Speed = 0.2f, Earnings = "10", Price = "100", PriceHardCurrency = 5 },
            new() { Name = "B", Level = 2, Speed = 0.18f, Earnings = "25", Price = "1,500", PriceHardCurrency = 10 },
        ],
    };

    /// <summary>
    /// Tied to Items: there is one spawn entry for each of the two creature levels, and the
    /// collecting quest names level 2. The other rules are met by a multiplier of 1 in each entry
    /// 0, one upgrade priced exactly "1", an empty UserLevelsInfo[0] so that index equals level,
    /// ascending hour brackets, and daily quests with ids 1 and 2.
    /// </summary>
    private static BalanceConfigDto Balance() => new()
    {
        IncomeUpgradeMultipliersByLevel = [new() { Multiplier = 1, Price = "0", Color = "#FFFFFF" }, new() { Multiplier = 1.5f, Price = "1", Color = "#00FF00" }],
        ShopDiscountUpgradeMultipliersByLevel = [new() { Multiplier = 1, Price = "0" }, new() { Multiplier = 0.9f, Price = "5" }],
        UserLevelsInfo = [new(), new() { Level = 1, Experience = 10, MoneyReward = "0" }, new() { Level = 2, Experience = 20, MoneyReward = "500" }],
        OfflineEarningsRewards = [new() { HourUpperLimit = 2, RewardMultiplier = 0.5f }, new() { HourUpperLimit = 24, RewardMultiplier = 0.1f }],
        RandomGameItemGenerationInfo = [new() { MaxGameItemLevelReached = 1, LevelsToGenerate = "1" }, new() { MaxGameItemLevelReached = 2, LevelsToGenerate = "1,2", Weights = "3,1" }],
        QuestsInfo =
        [
            Quest(1, QuestType.Daily, LogicCriteriaType.GameItemsMerged, 10, 0),
            Quest(2, QuestType.Daily, LogicCriteriaType.RewardedAdsWatched, 3, 0),
            Quest(10, QuestType.Achievement, LogicCriteriaType.GameItemsOfLevelCollected, 5, 2),
        ],
    };

    /// <summary>
    /// The unlock level and the reward are fixed at valid values, so quests differ only in what the
    /// checks look at. For GameItemsOfLevelCollected, additional is the creature level to collect.
    /// </summary>
    private static QuestInfoEntryDto Quest(int id, QuestType type, LogicCriteriaType criteria, int value, int additional) => new()
    {
        Id = id,
        QuestType = type,
        UnlockedAtLevel = 1,
        CompleteCriteria = new() { CriteriaType = criteria, CriteriaValue = value, AdditionalCriteriaValue = additional },
        QuestReward = new() { GameRewardType = GameRewardType.HardCurrency, GameRewardValue = 5 },
    };

    /// <summary>
    /// The baseline for the fault test: any message here would also turn up beside every expected
    /// fault.
    /// </summary>
    [Fact]
    public void ASoundConfigurationHasNoFaults()
    {
        Assert.Empty(ConfigValidator.Validate(Items(), Balance()));
    }

    /// <summary>
    /// Each row pairs a key, which selects a change in the switch below, with the full message it
    /// must cause. Messages are compared as a whole, so rewording one in the validator means
    /// editing it here too.
    /// </summary>
    public static TheoryData<string, string> Faults => new()
    {
        { "level-order", "Configs/GameItems: GameItems[1] (\"B\"): Level is 3, expected 2 (position + 1)." },
        { "decimal-point", "Configs/GameItems: GameItems[1] (\"B\"): Price \"1.5K\" is not an amount such as 1500 or 1,500K (a decimal point is not read as one)." },
        { "unreadable-amount", "Configs/GameItems: GameItems[0] (\"A\"): Earnings \"ten\" is not an amount such as 1500 or 1,500K." },
        { "empty-amount", "Configs/GameItems: GameItems[0] (\"A\"): Price is empty." },
        { "income-not-rising", "Configs/GameItems: GameItems[1] (\"B\"): Earnings × Speed (1.800) does not rise above the level below (2.000)." },
        { "no-speed", "Configs/GameItems: GameItems[0] (\"A\"): Speed 0 must be above 0." },
        { "no-items", "Configs/GameItems: GameItems is empty; at least one creature level is needed." },
        { "income-entry-0", "Configs/Balance: IncomeUpgradeMultipliersByLevel[0]: Multiplier is 1.2, but entry 0 is the starting level and must be 1." },
        { "discount-entry-0", "Configs/Balance: ShopDiscountUpgradeMultipliersByLevel[0]: Multiplier is 1.05, but entry 0 is the starting level and must be 1." },
        { "no-price-one", "Configs/Balance: no upgrade (past entry 0) is priced exactly \"1\"; the tutorial's upgrade step needs one." },
        { "bad-colour", "Configs/Balance: IncomeUpgradeMultipliersByLevel[1]: Color \"green\" is not an HTML colour such as #FFFFFF." },
        { "level-index", "Configs/Balance: UserLevelsInfo[1]: Level is 2, expected 1 (the index)." },
        { "brackets-descending", "Configs/Balance: OfflineEarningsRewards[1]: HourUpperLimit 1 is not above the bracket before (2); brackets must ascend." },
        { "spawn-missing", "Configs/Balance: RandomGameItemGenerationInfo has 1 entries, expected one per highest creature level 1..2." },
        { "spawn-order", "Configs/Balance: RandomGameItemGenerationInfo[1]: MaxGameItemLevelReached is 5, expected 2 (entries go 1, 2, 3… in order)." },
        { "spawn-lengths", "Configs/Balance: RandomGameItemGenerationInfo[1]: LevelsToGenerate has 2 levels but Weights has 3 weights." },
        { "spawn-unknown-level", "Configs/Balance: RandomGameItemGenerationInfo[1]: LevelsToGenerate \"1,9\" names a level outside 1..2." },
        { "repeated-quest", "Configs/Balance: QuestsInfo[2] (Id 2): the id repeats QuestsInfo[1]; quest ids must be unique." },
        { "no-daily-2", "Configs/Balance: QuestsInfo has no quest with Id 2; the two daily quests are ids 1 and 2." },
        { "quest-never-advances", "Configs/Balance: QuestsInfo[2] (Id 10): CriteriaType PlayeLevel never advances; use GameItemsMerged, RewardedAdsWatched or GameItemsOfLevelCollected." },
        { "quest-no-reward", "Configs/Balance: QuestsInfo[0] (Id 1): QuestReward must be SoftCurrency or HardCurrency with a value above 0." },
        { "price-growth", "Configs/Balance: GameItemPricesMultiplierOnPurchase is 0.9; it must be at least 1." },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void EachFaultIsNamedWithItsDocumentAndEntry(string fault, string expected)
    {
        var items = Items();
        var balance = Balance();
        switch (fault)
        {
            // The order check goes by position: index 1 must hold level 2, so 3 is reported even
            // though the levels still ascend.
            case "level-order": items.GameItems[1].Level = 3; break;
            case "decimal-point": items.GameItems[1].Price = "1.5K"; break;
            case "unreadable-amount": items.GameItems[0].Earnings = "ten"; break;
            case "empty-amount": items.GameItems[0].Price = ""; break;
            // 9 × 0.2 = 1.8 falls below the 10 × 0.2 = 2 of level 1. The speed is set as well
            // because the message prints the product.
            case "income-not-rising": items.GameItems[1].Earnings = "9"; items.GameItems[1].Speed = 0.2f; break;
            // Level 1 now earns nothing, but level 2 still earns more than that, so the rising
            // income check adds no second message.
            case "no-speed": items.GameItems[0].Speed = 0; break;
            // The second spawn entry and the quest for level 2 refer to creatures that no longer
            // exist. They are removed too, so that the empty table is the only fault left.
            case "no-items": items.GameItems.Clear(); balance.RandomGameItemGenerationInfo.RemoveAt(1); balance.QuestsInfo.RemoveAt(2); break;
            case "income-entry-0": balance.IncomeUpgradeMultipliersByLevel[0].Multiplier = 1.2f; break;
            case "discount-entry-0": balance.ShopDiscountUpgradeMultipliersByLevel[0].Multiplier = 1.05f; break;
            case "no-price-one": balance.IncomeUpgradeMultipliersByLevel[1].Price = "2"; break;
            case "bad-colour": balance.IncomeUpgradeMultipliersByLevel[1].Color = "green"; break;
            case "level-index": balance.UserLevelsInfo[1].Level = 2; break;
            case "brackets-descending": balance.OfflineEarningsRewards[1].HourUpperLimit = 1; break;
            case "spawn-missing": balance.RandomGameItemGenerationInfo.RemoveAt(1); break;
            case "spawn-order": balance.RandomGameItemGenerationInfo[1].MaxGameItemLevelReached = 5; break;
            // Three weights for the two levels "1,2" leave one weight without a level.
            case "spawn-lengths": balance.RandomGameItemGenerationInfo[1].Weights = "3,1,1"; break;
            case "spawn-unknown-level": balance.RandomGameItemGenerationInfo[1].LevelsToGenerate = "1,9"; break;
            case "repeated-quest": balance.QuestsInfo[2].Id = 2; break;
            // The quest also becomes an achievement, since a daily quest with id 3 would be a
            // deviation of its own besides the missing id 2.
            case "no-daily-2": balance.QuestsInfo[1].Id = 3; balance.QuestsInfo[1].QuestType = QuestType.Achievement; break;
            case "quest-never-advances": balance.QuestsInfo[2].CompleteCriteria.CriteriaType = LogicCriteriaType.PlayeLevel; break;
            case "quest-no-reward": balance.QuestsInfo[0].QuestReward = new(); break;
            case "price-growth": balance.GameItemPricesMultiplierOnPurchase = 0.9f; break;
            // A row in Faults without a matching case fails here with its key, instead of
            // validating an unchanged configuration.
            default: throw new ArgumentOutOfRangeException(nameof(fault));
        }

        // Comparing with a list of one also catches follow-up messages, so a single mistake must
        // not be reported twice.
        Assert.Equal([expected], ConfigValidator.Validate(items, balance));
    }

    /// <summary>
    /// A comma must be followed by a group of three digits, so "1,500K" is read and "1,5K" is not.
    /// Suffix letters are case-sensitive: "aa" passes and "AA" fails. A suffix without digits, a
    /// sign, a decimal point and an empty text are all refused, and so are eleven digits without a
    /// comma, although the four of "1500" are accepted.
    /// </summary>
    [Theory]
    [InlineData("1500", true)]
    [InlineData("1,500K", true)]
    [InlineData("2,000aa", true)]
    [InlineData("0", true)]
    [InlineData("1.5K", false)]
    [InlineData("1,5K", false)]
    [InlineData("-7", false)]
    [InlineData("5AA", false)]
    [InlineData("K", false)]
    [InlineData("", false)]
    [InlineData("99999999999", false)]
    public void AmountTextsMustBeReadExactly(string text, bool valid)
    {
        Assert.Equal(valid, ConfigValidator.IsValidBigIntText(text));
    }
}
