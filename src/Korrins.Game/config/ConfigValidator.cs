/*
 * Runs a fixed series of checks over two already loaded balance documents and gathers what is
 * wrong as text, so one run can show several faults at once instead of stopping at the first.
 * Validate creates the list and hands it to one check after another; each appends to it, and an
 * empty list means acceptance. The creature check comes first because its result, the number of
 * creature levels, is the upper limit that the spawn and quest checks use. A null entry in a table
 * is reported and then skipped. CheckAmount and IsValidBigIntText hold the shared rule for money
 * text, and no state is kept between runs.
 */
using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using Korrins.Game.Numbers;

namespace Korrins.Game.Config;

/// <summary>
/// Checks the two balance documents for what the game's code takes for granted: lookups by position, tables that
/// start at the level before any upgrade, brackets in order, one spawn table per highest creature level, unique
/// quests that can be completed, amounts in the plain number form. Each fault is one message naming the
/// document, the entry and the fault. Start-up refuses a configuration with faults; the tests run it on the
/// shipped files.
/// </summary>
public static partial class ConfigValidator
{
    /// <summary>
    /// These two names open the fault messages, so a reader knows which document to edit. They come
    /// from ConfigsManager, which keeps the messages in step with the file name constants there.
    /// </summary>
    private static readonly string GameItemsDocument = ConfigsManager.DocumentName(ConfigsManager.GameItemsConfigFileName);
    private static readonly string BalanceDocument = ConfigsManager.DocumentName(ConfigsManager.BalanceConfigFileName);

    /// <summary>Digits with optional thousands groups and one abbreviation: 1500, 1,500K, 2,000aa. No decimal point.</summary>
    [GeneratedRegex("^(?:[0-9]+|[0-9]{1,3}(?:,[0-9]{3})+)(?:[KMBT]|[a-z]{2})?$", RegexOptions.CultureInvariant)]
    private static partial Regex BigIntTextPattern();

    /// <summary>
    /// Needs the # and then exactly six or eight hex digits, in either case: #FFcc00 and #FFcc0080
    /// match, while #FFF and colour names do not.
    /// </summary>
    [GeneratedRegex("^#(?:[0-9A-Fa-f]{6}|[0-9A-Fa-f]{8})$", RegexOptions.CultureInvariant)]
    private static partial Regex HtmlColorPattern();

    /// <summary>
    /// Both documents must be non-null, though a table inside them may be null and is then treated
    /// as empty. Faults come back in the order of the calls below, and within a table mostly in
    /// entry order.
    /// </summary>
    public static IReadOnlyList<string> Validate(GameItemsDto gameItems, BalanceConfigDto balance)
    {
        var faults = new List<string>();
        // Must run before the spawn and quest checks, which need the count. It is 0 when there are
        // no creatures, and those checks then drop their upper limit, so one missing table does
        // not also produce a fault for each level named elsewhere.
        var itemCount = CheckGameItems(gameItems, faults);
        CheckUpgradeTables(balance, faults);
        CheckPlayerLevels(balance, faults);
        CheckOfflineBrackets(balance, faults);
        CheckRandomSpawns(balance, itemCount, faults);
        CheckQuests(balance, itemCount, faults);
        CheckMultipliers(balance, faults);
        return faults;
    }

    /// <summary>True for a non-empty amount in the form the number type reads exactly (no decimal point, fits its parser).</summary>
    public static bool IsValidBigIntText(string? text)
    {
        // The pattern settles the shape: 1,500K passes, 15,00 fails on its grouping and 1.5K fails
        // on the point. It sets no limit on length, which is why the digits are tested again
        // below.
        if (text is null || !BigIntTextPattern().IsMatch(text))
        {
            return false;
        }

        // Drops commas and the abbreviation, so 1,500K is tested as 1500. The digits alone must
        // fit an int: 2,147,483,647 passes and 2,147,483,648 fails, although both match the
        // pattern. Zero is accepted.
        var digits = new string([.. text.Where(char.IsAsciiDigit)]);
        return int.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out _);
    }

    /// <summary>
    /// Returns the number of entries, counting null and faulty ones too, because creature levels
    /// are positions in this list. A null or empty list gives one fault and 0.
    /// </summary>
    private static int CheckGameItems(GameItemsDto gameItems, List<string> faults)
    {
        var items = gameItems.GameItems;
        if (items is null || items.Count == 0)
        {
            faults.Add(GameItemsDocument + ": GameItems is empty; at least one creature level is needed.");
            return 0;
        }

        // Income of the entry just before, or null when there is nothing sound to compare with: at
        // the first entry, or after one that was null or had unusable earnings or speed. Resetting
        // it keeps one bad entry from causing a second, misleading fault on its neighbour.
        BigInteger? previousIncome = null;
        for (var i = 0; i < items.Count; i++)
        {
            var item = items[i];
            var entry = string.Format(CultureInfo.InvariantCulture, "{0}: GameItems[{1}]", GameItemsDocument, i);
            if (item is null)
            {
                faults.Add(entry + " is null.");
                previousIncome = null;
                continue;
            }

            if (item.Name.Length > 0)
            {
                entry += " (\"" + item.Name + "\")";
            }
            else
            {
                faults.Add(entry + ": Name is empty.");
            }

            // Levels start at 1 and positions at 0, so the entry at index 4 must carry level 5. A
            // gap, a repeat or a swapped pair breaks this.
            if (item.Level != i + 1)
            {
                faults.Add(string.Format(CultureInfo.InvariantCulture,
                    "{0}: Level is {1}, expected {2} (position + 1).", entry, item.Level, i + 1));
            }

            // Written as a negated comparison so that NaN is caught as well: NaN > 0 is false, and
            // so is NaN <= 0. Infinity is above 0 and needs its own test.
            if (!(item.Speed > 0) || float.IsInfinity(item.Speed))
            {
                faults.Add(entry + ": Speed " + item.Speed.ToString(CultureInfo.InvariantCulture) + " must be above 0.");
            }

            CheckAmount(entry, "Earnings", item.Earnings, faults, required: true);
            CheckAmount(entry, "Price", item.Price, faults, required: true);
            if (item.PriceHardCurrency <= 0)
            {
                faults.Add(entry + ": PriceHardCurrency must be above 0.");
            }

            if (item.ExperienceForMerging < 0)
            {
                faults.Add(entry + ": ExperienceForMerging must not be negative.");
            }

            // The tournament ranks by income, so a higher creature must earn more per second than the one below.
            if (IsValidBigIntText(item.Earnings) && item.Speed > 0)
            {
                // Reached only with earnings that parse and a speed above 0, which the conversion
                // relies on.
                var income = IncomePerSecondInThousandths(item);
                // Equal incomes are a fault too, since the rise must be strict. Only the direct
                // neighbour is compared, which is enough to order an unbroken run of sound
                // entries.
                if (previousIncome is { } previous && income <= previous)
                {
                    faults.Add(string.Format(CultureInfo.InvariantCulture,
                        "{0}: Earnings × Speed ({1}) does not rise above the level below ({2}).",
                        entry, FormatThousandths(income), FormatThousandths(previous)));
                }

                previousIncome = income;
            }
            else
            {
                previousIncome = null;
            }
        }

        return items.Count;
    }

    /// <summary>
    /// Works in whole thousandths with BigInteger, so very large earnings are compared without
    /// floating-point loss. The loop takes the groups from the last index down, treating index 0 as
    /// the lowest three digits: groups 500 and 1 give 1 × 1000 + 500 = 1500. With speed 0.25 the
    /// result is 1500 × 250 = 375000, meaning 375.000 per second.
    /// </summary>
    private static BigInteger IncomePerSecondInThousandths(GameItemDto item)
    {
        var earnings = new BigInt(item.Earnings);
        var value = BigInteger.Zero;
        for (var g = earnings.Value.Count - 1; g >= 0; g--)
        {
            value = value * 1000 + earnings.Value[g];
        }

        // Rounding rather than truncating matters because 0.29 as a float lies slightly below 0.29
        // and would be cut to 289 instead of 290. Speeds that round to the same thousandth count
        // as equal here.
        return value * (long)Math.Round(item.Speed * 1000.0);
    }

    /// <summary>
    /// Turns 375000 into 375.000. The remainder is padded to three digits, so 1234005 reads
    /// 1234.005 and not 1234.5. Expects a value of 0 or more, which the pattern for earnings and
    /// the speed test ensure.
    /// </summary>
    private static string FormatThousandths(BigInteger value) =>
        (value / 1000).ToString(CultureInfo.InvariantCulture) + "." + (value % 1000).ToString("000", CultureInfo.InvariantCulture);

    /// <summary>
    /// The two tables have unrelated entry types, so each is reduced to multiplier and price and
    /// goes through the same routine. A null entry stays null in the reduced list, which keeps the
    /// indexes in the messages true to the document.
    /// </summary>
    private static void CheckUpgradeTables(BalanceConfigDto balance, List<string> faults)
    {
        var income = balance.IncomeUpgradeMultipliersByLevel ?? [];
        var discount = balance.ShopDiscountUpgradeMultipliersByLevel ?? [];
        CheckUpgradeTable(
            "IncomeUpgradeMultipliersByLevel",
            [.. income.Select(e => e is null ? null : ((float Multiplier, string Price)?)(e.Multiplier, e.Price))],
            rising: true,
            faults);
        // These factors are applied to prices, so a better upgrade has a smaller one and the table
        // must fall, for example 1, 0.95, 0.9.
        CheckUpgradeTable(
            "ShopDiscountUpgradeMultipliersByLevel",
            [.. discount.Select(e => e is null ? null : ((float Multiplier, string Price)?)(e.Multiplier, e.Price))],
            rising: false,
            faults);

        for (var i = 0; i < income.Count; i++)
        {
            // Only income entries carry a colour, and entry 0 needs one as well. Null entries are
            // passed over because CheckUpgradeTable has already reported them.
            if (income[i] is { } entry && !HtmlColorPattern().IsMatch(entry.Color ?? ""))
            {
                faults.Add(string.Format(CultureInfo.InvariantCulture,
                    "{0}: IncomeUpgradeMultipliersByLevel[{1}]: Color \"{2}\" is not an HTML colour such as #FFFFFF.",
                    BalanceDocument, i, entry.Color));
            }
        }

        // The first-run tutorial buys the upgrade whose price reads exactly 1.
        var anyPricedOne = income.Skip(1).Any(e => e?.Price == "1") || discount.Skip(1).Any(e => e?.Price == "1");
        // One match in either table is enough. The text is compared exactly, so 01 or 1K does not
        // count, and entry 0 is left out because it is the starting level and not something to
        // buy.
        if (!anyPricedOne)
        {
            faults.Add(BalanceDocument + ": no upgrade (past entry 0) is priced exactly \"1\"; the tutorial's upgrade step needs one.");
        }
    }

    /// <summary>
    /// Expects the entries in level order; rising selects whether multipliers must grow or shrink
    /// from one level to the next.
    /// </summary>
    private static void CheckUpgradeTable(string table, List<(float Multiplier, string Price)?> entries, bool rising, List<string> faults)
    {
        if (entries.Count == 0)
        {
            faults.Add(BalanceDocument + ": " + table + " is empty; entry 0 (the starting level) is needed.");
            return;
        }

        for (var i = 0; i < entries.Count; i++)
        {
            var entry = string.Format(CultureInfo.InvariantCulture, "{0}: {1}[{2}]", BalanceDocument, table, i);
            if (entries[i] is not { } e)
            {
                faults.Add(entry + " is null.");
                continue;
            }

            if (i == 0 && e.Multiplier != 1f)
            {
                faults.Add(entry + ": Multiplier is " + e.Multiplier.ToString(CultureInfo.InvariantCulture)
                    + ", but entry 0 is the starting level and must be 1.");
            }

            // The order test runs only if this multiplier is itself usable and the entry before is
            // not null. Equal neighbours fail in both directions: a rising table of 1, 1.5, 1.5
            // gets a fault at index 2.
            if (!(e.Multiplier > 0) || float.IsInfinity(e.Multiplier))
            {
                faults.Add(entry + ": Multiplier must be above 0.");
            }
            else if (i > 0 && entries[i - 1] is { } before
                && (rising ? e.Multiplier <= before.Multiplier : e.Multiplier >= before.Multiplier))
            {
                faults.Add(entry + ": Multiplier " + e.Multiplier.ToString(CultureInfo.InvariantCulture) + " must be "
                    + (rising ? "above" : "below") + " the level before (" + before.Multiplier.ToString(CultureInfo.InvariantCulture) + ").");
            }

            // The starting level is never bought, so its price may be empty or hold any text.
            if (i > 0)
            {
                CheckAmount(entry, "Price", e.Price, faults, required: true);
            }
        }
    }

    private static void CheckPlayerLevels(BalanceConfigDto balance, List<string> faults)
    {
        var levels = balance.UserLevelsInfo ?? [];
        if (levels.Count < 2)
        {
            faults.Add(BalanceDocument + ": UserLevelsInfo needs the placeholder at index 0 and at least level 1.");
            return;
        }

        // Starts at 1 because index 0 is a placeholder whose content is not looked at; it may even
        // be null. From there on, index and level number must agree.
        for (var i = 1; i < levels.Count; i++)
        {
            var entry = string.Format(CultureInfo.InvariantCulture, "{0}: UserLevelsInfo[{1}]", BalanceDocument, i);
            var level = levels[i];
            if (level is null)
            {
                faults.Add(entry + " is null.");
                continue;
            }

            if (level.Level != i)
            {
                faults.Add(string.Format(CultureInfo.InvariantCulture,
                    "{0}: Level is {1}, expected {2} (the index).", entry, level.Level, i));
            }

            if (level.Experience <= 0)
            {
                faults.Add(entry + ": Experience must be above 0.");
            }

            if (level.HardCurrencyReward < 0)
            {
                faults.Add(entry + ": HardCurrencyReward must not be negative.");
            }

            // An empty reward is allowed here, but text that is present must still be a valid
            // amount.
            CheckAmount(entry, "MoneyReward", level.MoneyReward, faults, required: false);
        }
    }

    /// <summary>
    /// An empty or missing table passes, unlike the upgrade and player level tables.
    /// </summary>
    private static void CheckOfflineBrackets(BalanceConfigDto balance, List<string> faults)
    {
        var brackets = balance.OfflineEarningsRewards ?? [];
        for (var i = 0; i < brackets.Count; i++)
        {
            var entry = string.Format(CultureInfo.InvariantCulture, "{0}: OfflineEarningsRewards[{1}]", BalanceDocument, i);
            if (brackets[i] is not { } bracket)
            {
                faults.Add(entry + " is null.");
                continue;
            }

            if (bracket.HourUpperLimit <= 0)
            {
                faults.Add(entry + ": HourUpperLimit must be above 0.");
            }

            // Each limit is the first hour a bracket no longer covers, so a bracket starts where
            // the one before ends. Limits 2 and 8 cover hours 0 to 1 and 2 to 7; a repeated 8
            // would cover no hour at all, hence the strict rise.
            if (i > 0 && brackets[i - 1] is { } before && bracket.HourUpperLimit <= before.HourUpperLimit)
            {
                faults.Add(string.Format(CultureInfo.InvariantCulture,
                    "{0}: HourUpperLimit {1} is not above the bracket before ({2}); brackets must ascend.",
                    entry, bracket.HourUpperLimit, before.HourUpperLimit));
            }

            // Zero is allowed, so a bracket may pay nothing. The negated comparison also rejects
            // NaN.
            if (!(bracket.RewardMultiplier >= 0) || float.IsInfinity(bracket.RewardMultiplier))
            {
                faults.Add(entry + ": RewardMultiplier must not be negative.");
            }
        }
    }

    private static void CheckRandomSpawns(BalanceConfigDto balance, int itemCount, List<string> faults)
    {
        var spawns = balance.RandomGameItemGenerationInfo ?? [];
        // Skipped when the creature count is 0, as that fault is already in the list and there is
        // no number to compare with.
        if (itemCount > 0 && spawns.Count != itemCount)
        {
            faults.Add(string.Format(CultureInfo.InvariantCulture,
                "{0}: RandomGameItemGenerationInfo has {1} entries, expected one per highest creature level 1..{2}.",
                BalanceDocument, spawns.Count, itemCount));
        }

        for (var i = 0; i < spawns.Count; i++)
        {
            var entry = string.Format(CultureInfo.InvariantCulture, "{0}: RandomGameItemGenerationInfo[{1}]", BalanceDocument, i);
            if (spawns[i] is not { } spawn)
            {
                faults.Add(entry + " is null.");
                continue;
            }

            if (spawn.MaxGameItemLevelReached != i + 1)
            {
                faults.Add(string.Format(CultureInfo.InvariantCulture,
                    "{0}: MaxGameItemLevelReached is {1}, expected {2} (entries go 1, 2, 3… in order).",
                    entry, spawn.MaxGameItemLevelReached, i + 1));
            }

            var levels = ParseIntegerList(spawn.LevelsToGenerate);
            var weights = ParseIntegerList(spawn.Weights);
            // Null means a piece could not be read, an empty list means blank text; neither is
            // usable here. The remaining tests need the levels, so the entry is left at this
            // point.
            if (levels is null || levels.Count == 0)
            {
                faults.Add(entry + ": LevelsToGenerate \"" + spawn.LevelsToGenerate + "\" is not a comma-separated list of levels.");
                continue;
            }

            // One fault covers the whole list however many levels are out of range. Without a
            // creature count only the lower limit applies.
            if (levels.Any(l => l < 1 || (itemCount > 0 && l > itemCount)))
            {
                faults.Add(string.Format(CultureInfo.InvariantCulture,
                    "{0}: LevelsToGenerate \"{1}\" names a level outside 1..{2}.", entry, spawn.LevelsToGenerate, itemCount));
            }

            // A single level leaves nothing to weigh, so blank weights are accepted for it, but
            // weights that are given are still checked. Several levels with blank weights end up
            // as a count mismatch, such as 3 levels and 0 weights.
            if (levels.Count > 1 || spawn.Weights.Length > 0)
            {
                // The counts are compared before the values because weights pair with levels by
                // position. Summing as long matters: two weights of 2000000000 exceed an int, and
                // the int form of Sum throws on overflow.
                if (weights is null)
                {
                    faults.Add(entry + ": Weights \"" + spawn.Weights + "\" is not a comma-separated list of integers.");
                }
                else if (weights.Count != levels.Count)
                {
                    faults.Add(string.Format(CultureInfo.InvariantCulture,
                        "{0}: LevelsToGenerate has {1} levels but Weights has {2} weights.", entry, levels.Count, weights.Count));
                }
                else if (weights.Any(w => w < 0) || weights.Sum(w => (long)w) <= 0)
                {
                    faults.Add(entry + ": Weights \"" + spawn.Weights + "\" must not be negative and must not all be 0.");
                }
            }
        }
    }

    /// <summary>
    /// Has three outcomes: blank or null text gives an empty list, readable text gives the numbers,
    /// and one bad piece makes the whole result null. Spaces around a number and a leading sign are
    /// accepted, so "1, 2" gives 1 and 2, while "1,,2" or a trailing comma gives null.
    /// </summary>
    private static List<int>? ParseIntegerList(string? text)
    {
        if (string.IsNullOrWhiteSpace(text))
        {
            return [];
        }

        var result = new List<int>();
        foreach (var piece in text.Split(','))
        {
            if (!int.TryParse(piece, NumberStyles.AllowLeadingSign | NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite,
                    CultureInfo.InvariantCulture, out var value))
            {
                return null;
            }

            result.Add(value);
        }

        return result;
    }

    private static void CheckQuests(BalanceConfigDto balance, int itemCount, List<string> faults)
    {
        var quests = balance.QuestsInfo ?? [];
        // Maps each quest id to the index where it first appeared. TryAdd leaves that entry alone
        // on a repeat, so a third copy also points to the first.
        var seen = new Dictionary<int, int>();
        for (var i = 0; i < quests.Count; i++)
        {
            var entry = string.Format(CultureInfo.InvariantCulture, "{0}: QuestsInfo[{1}]", BalanceDocument, i);
            if (quests[i] is not { } quest)
            {
                faults.Add(entry + " is null.");
                continue;
            }

            entry += string.Format(CultureInfo.InvariantCulture, " (Id {0})", quest.Id);
            if (!seen.TryAdd(quest.Id, i))
            {
                faults.Add(string.Format(CultureInfo.InvariantCulture,
                    "{0}: the id repeats QuestsInfo[{1}]; quest ids must be unique.", entry, seen[quest.Id]));
            }

            if (quest.QuestType is not (QuestType.Daily or QuestType.Achievement))
            {
                faults.Add(entry + ": QuestType " + quest.QuestType + " is neither Daily nor Achievement.");
            }

            // A missing criteria object is replaced by a default one, whose type None and value 0
            // then fail the tests below. It is thus reported through the ordinary messages.
            var criteria = quest.CompleteCriteria ?? new LogicCriteria();
            if (criteria.CriteriaType is not (LogicCriteriaType.GameItemsMerged or LogicCriteriaType.RewardedAdsWatched
                or LogicCriteriaType.GameItemsOfLevelCollected))
            {
                faults.Add(entry + ": CriteriaType " + criteria.CriteriaType
                    + " never advances; use GameItemsMerged, RewardedAdsWatched or GameItemsOfLevelCollected.");
            }

            if (criteria.CriteriaValue <= 0)
            {
                faults.Add(entry + ": CriteriaValue must be above 0.");
            }

            // The additional value is read as a creature level for this criteria type only; for
            // the others it is not checked.
            if (criteria.CriteriaType == LogicCriteriaType.GameItemsOfLevelCollected
                && (criteria.AdditionalCriteriaValue < 1 || (itemCount > 0 && criteria.AdditionalCriteriaValue > itemCount)))
            {
                faults.Add(string.Format(CultureInfo.InvariantCulture,
                    "{0}: AdditionalCriteriaValue {1} is not a creature level 1..{2}.", entry, criteria.AdditionalCriteriaValue, itemCount));
            }

            if (quest.UnlockedAtLevel < 1 || (itemCount > 0 && quest.UnlockedAtLevel > itemCount))
            {
                faults.Add(string.Format(CultureInfo.InvariantCulture,
                    "{0}: UnlockedAtLevel {1} is not a creature level 1..{2}.", entry, quest.UnlockedAtLevel, itemCount));
            }

            // A missing reward becomes a default one with type Unknown and value 0, which this
            // test rejects.
            var reward = quest.QuestReward ?? new GameReward();
            if (reward.GameRewardType is not (GameRewardType.SoftCurrency or GameRewardType.HardCurrency) || reward.GameRewardValue <= 0)
            {
                faults.Add(entry + ": QuestReward must be SoftCurrency or HardCurrency with a value above 0.");
            }
        }

        // Looks at the table as a whole, after the entries. A missing daily quest is one fault;
        // one that is present must have the Daily type and be open from level 1. A level below 1
        // was already reported in the loop above, so only a higher one is tested.
        foreach (var dailyId in new[] { 1, 2 })
        {
            var daily = quests.FirstOrDefault(q => q?.Id == dailyId);
            if (daily is null)
            {
                faults.Add(string.Format(CultureInfo.InvariantCulture,
                    "{0}: QuestsInfo has no quest with Id {1}; the two daily quests are ids 1 and 2.", BalanceDocument, dailyId));
            }
            else if (daily.QuestType != QuestType.Daily || daily.UnlockedAtLevel > 1)
            {
                faults.Add(string.Format(CultureInfo.InvariantCulture,
                    "{0}: quest {1} must be Daily and unlocked at level 1.", BalanceDocument, dailyId));
            }
        }

        foreach (var quest in quests.Where(q => q?.QuestType == QuestType.Daily && q.Id is not (1 or 2)))
        {
            faults.Add(string.Format(CultureInfo.InvariantCulture,
                "{0}: quest {1} is Daily, but only ids 1 and 2 are shown as daily quests.", BalanceDocument, quest.Id));
        }
    }

    private static void CheckMultipliers(BalanceConfigDto balance, List<string> faults)
    {
        CheckAtLeastOne("SpeedTimedBonusMultiplier", balance.SpeedTimedBonusMultiplier, faults);
        CheckAtLeastOne("IncomeTimedBonusMultiplier", balance.IncomeTimedBonusMultiplier, faults);
        CheckAtLeastOne("GameItemPricesMultiplierOnPurchase", balance.GameItemPricesMultiplierOnPurchase, faults);
    }

    /// <summary>
    /// Exactly 1 passes, which leaves the multiplied value unchanged. NaN fails the negated
    /// comparison, and infinity is tested separately.
    /// </summary>
    private static void CheckAtLeastOne(string field, float value, List<string> faults)
    {
        if (!(value >= 1f) || float.IsInfinity(value))
        {
            faults.Add(BalanceDocument + ": " + field + " is " + value.ToString(CultureInfo.InvariantCulture) + "; it must be at least 1.");
        }
    }

    /// <summary>
    /// Empty text is handled apart from malformed text: it is a fault only if the field is
    /// required, and it never reaches the pattern.
    /// </summary>
    private static void CheckAmount(string entry, string field, string? text, List<string> faults, bool required)
    {
        if (string.IsNullOrEmpty(text))
        {
            if (required)
            {
                faults.Add(entry + ": " + field + " is empty.");
            }

            return;
        }

        if (!IsValidBigIntText(text))
        {
            // The extra hint appears only when the text contains a point, as in 1.5K, which can be
            // written as 1,500 instead.
            faults.Add(entry + ": " + field + " \"" + text + "\" is not an amount such as 1500 or 1,500K"
                + (text.Contains('.') ? " (a decimal point is not read as one)." : "."));
        }
    }
}
