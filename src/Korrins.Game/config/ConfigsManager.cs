using System.Globalization;
using Korrins.Runtime.Logging;
using Korrins.Runtime.Resources;
using Newtonsoft.Json;

namespace Korrins.Game.Config;

/// <summary>
/// Loads the two shipped balance documents once, when it is constructed, checks them and answers range-checked
/// queries. The records are shared read-only for the whole run. A document that is missing, malformed or fails
/// the check stops start-up with a <see cref="ConfigLoadException"/> naming the file and the fault.
/// </summary>
public class ConfigsManager
{
    public const string GameItemsConfigFileName = "GameItems";
    public const string BalanceConfigFileName = "Balance";
    private const string DefaultIncomeUpgradeColor = "#FFFFFF";

    private readonly GameItemsDto _gameItemsDto;
    private readonly BalanceConfigDto _balanceConfigDto;
    private readonly Dictionary<int, QuestInfoEntryDto> _cashedQuestsInfo = [];

    public ConfigsManager(ResourceLoader resources)
        : this(GetGameItemsConfig(resources), GetBalanceConfig(resources), validate: true)
    {
    }

    /// <summary>Records already in memory (development tools, tests); they are not checked.</summary>
    public ConfigsManager(GameItemsDto gameItems, BalanceConfigDto balance)
        : this(gameItems, balance, validate: false)
    {
    }

    private ConfigsManager(GameItemsDto gameItems, BalanceConfigDto balance, bool validate)
    {
        _gameItemsDto = gameItems;
        _balanceConfigDto = balance;
        for (var i = 0; i < _balanceConfigDto.QuestsInfo.Count; i++)
        {
            var quest = _balanceConfigDto.QuestsInfo[i];
            if (!_cashedQuestsInfo.TryAdd(quest.Id, quest))
            {
                throw new ConfigLoadException(string.Format(CultureInfo.InvariantCulture,
                    "{0}: QuestsInfo[{1}] repeats the quest id {2} of QuestsInfo[{3}]; quest ids must be unique.",
                    DocumentName(BalanceConfigFileName), i, quest.Id, _balanceConfigDto.QuestsInfo.FindIndex(q => q.Id == quest.Id)));
            }
        }

        if (validate)
        {
            var faults = ConfigValidator.Validate(_gameItemsDto, _balanceConfigDto);
            if (faults.Count > 0)
            {
                throw new ConfigLoadException("The game's configuration is inconsistent:" + Environment.NewLine
                    + string.Join(Environment.NewLine, faults));
            }
        }

        IsConfigsLoaded = true;
        OnConfigsLoaded?.Invoke();
    }

    /// <summary>Raised once, at the end of construction; a listener added later has missed it and reads <see cref="IsConfigsLoaded"/>.</summary>
    public event Action? OnConfigsLoaded;

    public bool IsConfigsLoaded { get; }

    private static int _readerWarmedUp;

    /// <summary>
    /// Reads the shipped documents once on the thread pool and drops what it read: the JSON reader's first use
    /// (looking over the record types, generating its code) takes tens of milliseconds, which a window opening
    /// meanwhile hides; the real reading at start-up is then quick. Once per process; faults are left for the
    /// real reading to report.
    /// </summary>
    public static void WarmUpReader(ResourceLoader resources)
    {
        if (Interlocked.Exchange(ref _readerWarmedUp, 1) != 0)
        {
            return;
        }

        Task.Run(() =>
        {
            try
            {
                _ = GetGameItemsConfig(resources);
                _ = GetBalanceConfig(resources);
                _ = JsonSerializerQuorv.GetDtoFromConfigFor<Services.BuildSettings>(resources, Services.BuildSettings.FileName);
            }
            catch (Exception e) when (e is ConfigLoadException or JsonException or IOException or UnauthorizedAccessException)
            {
                // Reported by the reading that counts.
            }
        });
    }

    public static GameItemsDto GetGameItemsConfig(ResourceLoader resources) =>
        LoadDocument<GameItemsDto>(resources, GameItemsConfigFileName);

    public static BalanceConfigDto GetBalanceConfig(ResourceLoader resources) =>
        LoadDocument<BalanceConfigDto>(resources, BalanceConfigFileName);

    public GameItemsDto GetGameItemsDto() => _gameItemsDto;

    public BalanceConfigDto GetBalanceConfigDto() => _balanceConfigDto;

    /// <summary>The creature of that level (position level − 1), or null with an error outside 1..count.</summary>
    public GameItemDto? GetGameItemConfigByLevel(int level)
    {
        var items = _gameItemsDto.GameItems;
        if (level < 1 || level > items.Count)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture,
                "Trying to get GameItem config for an itemlevel({0}) that is not defined.(known items: {1}).", level, items.Count));
            return null;
        }

        return items[level - 1];
    }

    /// <summary>The income multiplier of an upgrade level; 1 when the table has no such level.</summary>
    public float GetIncomeMultiplierFromUpgradeLevel(int incomeUpgradeLevel) =>
        GetIncomeUpgradeEntry(incomeUpgradeLevel)?.Multiplier ?? 1f;

    /// <summary>The slot indicator's tint at an upgrade level; white when the table has no such level.</summary>
    public string GetColorForIncomeUpgradeLevel(int incomeUpgradeLevel) =>
        GetIncomeUpgradeEntry(incomeUpgradeLevel)?.Color ?? DefaultIncomeUpgradeColor;

    /// <summary>The price factor of a discount level; 0 (not 1) when the table has no such level.</summary>
    public float GetShopDiscountMultiplierFromUpgradeLevel(int shopDiscountUpgradeLevel)
    {
        var table = _balanceConfigDto.ShopDiscountUpgradeMultipliersByLevel;
        if (shopDiscountUpgradeLevel < 0 || shopDiscountUpgradeLevel >= table.Count)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture,
                "Trying to get discount upgradeLevel info({0}) that is not in config. count({1});", shopDiscountUpgradeLevel, table.Count));
            return 0f;
        }

        return table[shopDiscountUpgradeLevel].Multiplier;
    }

    public float GetIncomeTimedBonusMultiplier() => _balanceConfigDto.IncomeTimedBonusMultiplier;

    public float GetSpeedTimedBonusMultiplier() => _balanceConfigDto.SpeedTimedBonusMultiplier;

    public float GetGameItemPricesMultiplierOnPurchase() => _balanceConfigDto.GameItemPricesMultiplierOnPurchase;

    /// <summary>The quest with that id, or null (no message) when there is none.</summary>
    public QuestInfoEntryDto? GetQuestInfoById(int questId) => _cashedQuestsInfo.GetValueOrDefault(questId);

    /// <summary>
    /// The share of income paid per second of absence in the bracket of that hour: the first bracket whose
    /// limit is above the hour; 0 from the last limit on.
    /// </summary>
    public float GetOfflineRewardPercentForHour(int hour)
    {
        var result = 0f;
        var brackets = _balanceConfigDto.OfflineEarningsRewards;
        for (var i = brackets.Count - 1; i >= 0; i--)
        {
            if (hour >= brackets[i].HourUpperLimit)
            {
                break;
            }

            result = brackets[i].RewardMultiplier;
        }

        return result;
    }

    public int GetPlayerMaxLevel() => _balanceConfigDto.UserLevelsInfo.Count - 1;

    public int GetMaxPlayerExperience()
    {
        var levels = _balanceConfigDto.UserLevelsInfo;
        return levels.Count == 0 || levels[^1] is null ? 1 : levels[^1].Experience;
    }

    /// <summary>The level table entry (index = level), clamped to 1..max with a warning below and an error above.</summary>
    public UserLevelsInfoEntryDto GetPlayerLevelsInfoForLevel(int level)
    {
        if (level <= 0)
        {
            Log.Warning(string.Format(CultureInfo.InvariantCulture,
                "Trying to get playerLevelsinfo for level({0}) lower than 1.", level));
            level = 1;
        }

        var maxLevel = GetPlayerMaxLevel();
        if (level > maxLevel)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture,
                "Trying to get playerLevelsinfo for level({0}) larger than maximum({1}).", level, maxLevel));
            level = maxLevel;
        }

        return _balanceConfigDto.UserLevelsInfo[level];
    }

    public int GetPlayerExpRequiredForLevelUp(int level) => GetPlayerLevelsInfoForLevel(level).Experience;

    /// <summary>The levels that grant hard currency, in table order.</summary>
    public List<UserLevelsInfoEntryDto> GetLevelsWithRewards() =>
        [.. _balanceConfigDto.UserLevelsInfo.Where(l => l is not null && l.HardCurrencyReward > 0)];

    /// <summary>
    /// The spawn table for a highest creature level: the entry with that key, or null; below 1 the first entry and
    /// beyond the table the last one, each with a warning.
    /// </summary>
    public RandomGameItemGenerationEntryDto? GetGameItemRandomGenerationDtoForMaxGameItemLevelReached(int maxGameItemLevelReached)
    {
        var entries = _balanceConfigDto.RandomGameItemGenerationInfo;
        if (maxGameItemLevelReached <= 0)
        {
            Log.Warning("Trying to get wrong informations from config. Requested GameItem random generation level is too low: "
                + maxGameItemLevelReached.ToString(CultureInfo.InvariantCulture));
            return entries.Count > 0 ? entries[0] : null;
        }

        if (maxGameItemLevelReached > entries.Count)
        {
            Log.Warning("Trying to get wrong informations from config. Requested GameItem random generation level is too high: "
                + maxGameItemLevelReached.ToString(CultureInfo.InvariantCulture));
            return entries.Count > 0 ? entries[^1] : null;
        }

        return entries.FirstOrDefault(e => e.MaxGameItemLevelReached == maxGameItemLevelReached);
    }

    internal static string DocumentName(string fileName) => JsonSerializerQuorv.ConfigsFolderPath + fileName;

    private IncomeUpgradeConfigEntryDto? GetIncomeUpgradeEntry(int incomeUpgradeLevel)
    {
        var table = _balanceConfigDto.IncomeUpgradeMultipliersByLevel;
        if (incomeUpgradeLevel < 0 || incomeUpgradeLevel >= table.Count)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture,
                "Trying to get income upgradeLevel info({0}) that is not in config. count({1});", incomeUpgradeLevel, table.Count));
            return null;
        }

        return table[incomeUpgradeLevel];
    }

    private static T LoadDocument<T>(ResourceLoader resources, string fileName)
        where T : class
    {
        var name = DocumentName(fileName);
        var file = resources.FindFile(name, ".json", ".txt", "");
        if (file is null)
        {
            throw new ConfigLoadException(string.Format(CultureInfo.InvariantCulture,
                "{0}: the configuration document is missing (looked for {0}.json under {1}).", name, resources.RootFolder));
        }

        T? document;
        try
        {
            document = JsonSerializerQuorv.GetDtoFromConfigFor<T>(resources, fileName);
        }
        catch (JsonException e)
        {
            throw new ConfigLoadException(name + ": the configuration document is malformed: " + e.Message, e);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ConfigLoadException(name + ": the configuration document cannot be read: " + e.Message, e);
        }

        return document ?? throw new ConfigLoadException(name + ": the configuration document is empty (" + file + ").");
    }
}
