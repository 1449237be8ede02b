using System.Globalization;
using System.Text.RegularExpressions;
using Korrins.Game.Config;
using Korrins.Runtime.Logging;

namespace Korrins.Game.Save;

/// <summary>
/// Brings a record read from disk within the bounds the game can work with, before any subsystem sees it:
/// lists are cut to their largest real size, levels outside the tables and missing entries are dropped,
/// negative counters become zero, and amounts that are not in the stored form become zero. Each kind of
/// fault is logged once, however many entries show it. A record the game wrote itself passes unchanged.
/// </summary>
internal static partial class SaveRecordRepair
{
    /// <summary>The board never has more platforms than this.</summary>
    public const int MaxPlatforms = 15;

    /// <summary>Far more loot boxes than the game ever queues; the rest of a longer list is dropped.</summary>
    public const int MaxQueuedLootBoxes = 100;

    /// <summary>Far more than the tutorial has steps.</summary>
    public const int MaxTutorialEntries = 100;

    /// <summary>Fewer characters than this are enough for any stored amount ("999,999zz").</summary>
    public const int MaxAmountLength = 32;

    private const int SpinEntriesLimit = 3;

    /// <summary>Repairs <paramref name="record"/> in place; true when it needed no repair.</summary>
    public static bool Repair(GameSaveDto record, ConfigsManager configs)
    {
        var faults = new SortedSet<string>(StringComparer.Ordinal);
        var itemLevels = configs.GetGameItemsDto().GameItems.Count;

        var player = record.PlayerInfoSaveEntryDto ??= Fault(faults, "the player entry is missing", new PlayerInfoSaveEntryDto());
        record.OptionsSaveEntryDto ??= Fault(faults, "the options are missing", new OptionsSaveEntryDto());
        record.NotificationsSaveEntry ??= Fault(faults, "the reminder entry is missing", new NotificationsSaveEntry());
        player.NotificationsStatuses ??= new PlayerInfoSaveEntryDto.NotificationsStatus();

        var platforms = RepairPlatforms(record, itemLevels, faults);
        var queued = RepairQueuedLootBoxes(record, itemLevels, faults);
        RepairTutorial(record, faults);
        RepairQuests(player, configs, faults);
        RepairSpins(player, faults);
        RepairPrices(player, itemLevels, faults);
        RepairAmountsAndCounters(player, faults);
        RepairHighestLevel(player, platforms, queued, itemLevels, faults);
        RepairUpgradeOffer(player, itemLevels, faults);

        var notifications = record.NotificationsSaveEntry;
        notifications.NotificationsCount = Math.Max(0, notifications.NotificationsCount);

        foreach (var fault in faults)
        {
            Log.Warning("The save file was repaired: " + fault + ".");
        }

        return faults.Count == 0;
    }

    /// <summary>At most the board's size, creatures only of configured levels.</summary>
    private static List<ParkingPlatformSaveEntryDto> RepairPlatforms(GameSaveDto record, int itemLevels, SortedSet<string> faults)
    {
        var platforms = record.PlatformInfoDtos ??= Fault(faults, "the platform list is missing", new List<ParkingPlatformSaveEntryDto>());
        if (platforms.Count > MaxPlatforms)
        {
            Note(faults, "it lists " + platforms.Count.ToString(CultureInfo.InvariantCulture) + " platforms; the board has at most " + MaxPlatforms);
            platforms.RemoveRange(MaxPlatforms, platforms.Count - MaxPlatforms);
        }

        for (var i = 0; i < platforms.Count; i++)
        {
            if (platforms[i] == null)
            {
                platforms[i] = Fault(faults, "a platform entry is null", new ParkingPlatformSaveEntryDto());
            }
            else if (platforms[i].ParkedItem is { } item && (item.Level < 1 || item.Level > itemLevels))
            {
                Note(faults, "creatures of a level outside 1 to " + itemLevels.ToString(CultureInfo.InvariantCulture) + " were removed");
                platforms[i].ParkedItem = null;
            }
        }
        return platforms;
    }

    /// <summary>Loot boxes of configured levels and tiers, no more than the queue ever holds.</summary>
    private static List<QueuedLootBoxSaveEntryDto> RepairQueuedLootBoxes(GameSaveDto record, int itemLevels, SortedSet<string> faults)
    {
        var queued = record.QueuedLootBoxes ??= [];
        queued.RemoveAll(box => box == null || box.Level < 1 || box.Level > itemLevels || box.Tier < 0 || box.Tier > 3
            ? Note(faults, "queued loot boxes of an unknown level or tier were removed")
            : false);
        Truncate(queued, MaxQueuedLootBoxes, faults, "queued loot boxes");
        return queued;
    }

    /// <summary>No null steps, no more than the tutorial has.</summary>
    private static void RepairTutorial(GameSaveDto record, SortedSet<string> faults)
    {
        var tutorial = record.TutorialV2StepsList ??= Fault(faults, "the tutorial list is missing", new List<TutorialStepSaveEntryDto>());
        tutorial.RemoveAll(step => step == null && Note(faults, "a tutorial entry is null"));
        Truncate(tutorial, MaxTutorialEntries, faults, "tutorial entries");
    }

    /// <summary>Configured quests only, each once, progress never negative.</summary>
    private static void RepairQuests(PlayerInfoSaveEntryDto player, ConfigsManager configs, SortedSet<string> faults)
    {
        var quests = player.QuestsProgress ??= Fault(faults, "the quest list is missing", new List<PlayerQuestInfo>());
        var seen = new HashSet<int>();
        quests.RemoveAll(quest =>
        {
            if (quest == null)
            {
                return Note(faults, "a quest entry is null");
            }

            if (configs.GetQuestInfoById(quest.QuestId) == null || !seen.Add(quest.QuestId))
            {
                return Note(faults, "unknown or repeated quests were removed");
            }

            if (quest.QuestProgress < 0)
            {
                Note(faults, "a negative quest progress was set to 0");
                quest.QuestProgress = 0;
            }

            return false;
        });
    }

    /// <summary>The spin list is brought to its size by the economy; here only a huge list is cut before it is sorted.</summary>
    private static void RepairSpins(PlayerInfoSaveEntryDto player, SortedSet<string> faults)
    {
        var spins = player.SpinAttemptsAvailabilityTimes ??= [];
        if (spins.Count > SpinEntriesLimit * 10)
        {
            Note(faults, "the spin list has " + spins.Count.ToString(CultureInfo.InvariantCulture) + " entries");
            spins.RemoveRange(SpinEntriesLimit * 10, spins.Count - (SpinEntriesLimit * 10));
        }
    }

    /// <summary>One price per creature level, each in the stored form or empty.</summary>
    private static void RepairPrices(PlayerInfoSaveEntryDto player, int itemLevels, SortedSet<string> faults)
    {
        var prices = player.CurrentGameItemsPrices ??= [];
        Truncate(prices, itemLevels, faults, "creature prices");
        for (var i = 0; i < prices.Count; i++)
        {
            // An unreadable price falls back to the configured one when the economy loads.
            if (!IsStoredAmount(prices[i]))
            {
                Note(faults, "an amount is not in the stored form");
                prices[i] = "";
            }
        }
    }

    /// <summary>Amounts in the stored form, counters never negative.</summary>
    private static void RepairAmountsAndCounters(PlayerInfoSaveEntryDto player, SortedSet<string> faults)
    {
        player.Money = CheckedAmount(player.Money, faults);
        player.MoneyEarnedAllTime = CheckedAmount(player.MoneyEarnedAllTime, faults);
        player.Tier2Currency = CheckedAmount(player.Tier2Currency, faults);
        player.Income = CheckedAmount(player.Income, faults);
        player.OfflineEarningsOnOffer = CheckedAmount(player.OfflineEarningsOnOffer, faults);

        if (player.HardCurrency < 0 || player.Experience < 0 || player.IncomeUpgradeLevel < 0 || player.ShopDiscountUpgradeLevel < 0
            || player.MaxGameItemLevelReached < 0)
        {
            Note(faults, "a negative counter was set to 0");
            player.HardCurrency = Math.Max(0, player.HardCurrency);
            player.Experience = Math.Max(0, player.Experience);
            player.IncomeUpgradeLevel = Math.Max(0, player.IncomeUpgradeLevel);
            player.ShopDiscountUpgradeLevel = Math.Max(0, player.ShopDiscountUpgradeLevel);
            player.MaxGameItemLevelReached = Math.Max(0, player.MaxGameItemLevelReached);
        }
    }

    /// <summary>The highest level reached lies within the table and at least at every creature the player owns.</summary>
    private static void RepairHighestLevel(PlayerInfoSaveEntryDto player, List<ParkingPlatformSaveEntryDto> platforms, List<QueuedLootBoxSaveEntryDto> queued, int itemLevels,
        SortedSet<string> faults)
    {
        if (player.MaxGameItemLevelReached > itemLevels)
        {
            Note(faults, "the highest creature level is beyond the table");
            player.MaxGameItemLevelReached = itemLevels;
        }

        // The highest level reached is at least that of every creature the player owns, on the board or in a box.
        var highestOwned = Math.Max(
            platforms.Select(platform => platform?.ParkedItem?.Level ?? 0).DefaultIfEmpty(0).Max(),
            queued.Select(box => box.Level).DefaultIfEmpty(0).Max());
        if (player.MaxGameItemLevelReached < highestOwned)
        {
            Note(faults, "the highest creature level reached was below a creature owned");
            player.MaxGameItemLevelReached = highestOwned;
        }
    }

    /// <summary>An open upgrade offer names configured levels or is dropped.</summary>
    private static void RepairUpgradeOffer(PlayerInfoSaveEntryDto player, int itemLevels, SortedSet<string> faults)
    {
        if (player.UpgradeOfferOnHold is { } offer
            && (offer.Level < 1 || offer.Level > itemLevels || offer.OfferedLevel < 1 || offer.OfferedLevel > itemLevels))
        {
            Note(faults, "the open upgrade offer names an unknown level");
            player.UpgradeOfferOnHold = null;
        }
    }

    /// <summary>"1,234K", "12", "999,000aa": digits in groups of three after the first, then at most a suffix.</summary>
    public static bool IsStoredAmount(string? text) =>
        text is { Length: > 0 and <= MaxAmountLength } && StoredAmountPattern().IsMatch(text);

    private static string? CheckedAmount(string? text, SortedSet<string> faults)
    {
        if (text == null || IsStoredAmount(text))
        {
            return text;
        }

        Note(faults, "an amount is not in the stored form");
        return "0";
    }

    private static void Truncate<T>(List<T> list, int max, SortedSet<string> faults, string what)
    {
        if (list.Count > max)
        {
            Note(faults, "it lists " + list.Count.ToString(CultureInfo.InvariantCulture) + " " + what + "; at most " + max.ToString(CultureInfo.InvariantCulture) + " are kept");
            list.RemoveRange(max, list.Count - max);
        }
    }

    private static T Fault<T>(SortedSet<string> faults, string fault, T value)
    {
        faults.Add(fault);
        return value;
    }

    private static bool Note(SortedSet<string> faults, string fault)
    {
        faults.Add(fault);
        return true;
    }

    [GeneratedRegex("^(?:[0-9]{1,10}|[0-9]{1,3}(?:,[0-9]{3})*(?:[KMBT]|[a-z]{2})?)$", RegexOptions.CultureInvariant)]
    private static partial Regex StoredAmountPattern();
}
