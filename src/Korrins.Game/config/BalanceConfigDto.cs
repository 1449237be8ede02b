namespace Korrins.Game.Config;

/// <summary>The "Balance" document.</summary>
public class BalanceConfigDto
{
    public List<IncomeUpgradeConfigEntryDto> IncomeUpgradeMultipliersByLevel = [];
    public List<ShopDiscountUpgradeConfigEntryDto> ShopDiscountUpgradeMultipliersByLevel = [];
    /// <summary>Indexed by player level; index 0 is a placeholder.</summary>
    public List<UserLevelsInfoEntryDto> UserLevelsInfo = [];
    /// <summary>Ascending by <see cref="OfflineRewardConfigEntryDto.HourUpperLimit"/>.</summary>
    public List<OfflineRewardConfigEntryDto> OfflineEarningsRewards = [];
    public List<RandomGameItemGenerationEntryDto> RandomGameItemGenerationInfo = [];
    public List<QuestInfoEntryDto> QuestsInfo = [];
    public float SpeedTimedBonusMultiplier = 2;
    public float IncomeTimedBonusMultiplier = 5;
    public float GameItemPricesMultiplierOnPurchase = 1.175f;
}

public class IncomeUpgradeConfigEntryDto
{
    public float Multiplier;
    /// <summary>Tier-2 currency price of this upgrade level (BigInt text).</summary>
    public string Price = "";
    /// <summary>HTML colour tinting the flying-slots indicator at this level.</summary>
    public string Color = "";
}

public class ShopDiscountUpgradeConfigEntryDto
{
    /// <summary>Factor applied to creature money prices.</summary>
    public float Multiplier;
    public string Price = "";
}

public class UserLevelsInfoEntryDto
{
    public int Level;
    /// <summary>Experience needed to leave this level.</summary>
    public int Experience;
    public string MoneyReward = "";
    public int HardCurrencyReward;
}

public class OfflineRewardConfigEntryDto
{
    /// <summary>The first whole hour of absence that this bracket no longer covers.</summary>
    public int HourUpperLimit;
    /// <summary>Share of full income paid per second of absence in this bracket.</summary>
    public float RewardMultiplier = 0.01f;
}

public class RandomGameItemGenerationEntryDto
{
    public int MaxGameItemLevelReached;
    /// <summary>Comma-separated creature levels.</summary>
    public string LevelsToGenerate = "";
    /// <summary>Comma-separated integer weights, one per level.</summary>
    public string Weights = "";
}

public enum QuestType
{
    Unknown = 0,
    Daily = 1,
    Achievement = 2,
}

public class QuestInfoEntryDto
{
    public int Id;
    public string Text = "";
    public QuestType QuestType;
    /// <summary>The highest creature level that must have been reached.</summary>
    public int UnlockedAtLevel;
    public LogicCriteria CompleteCriteria = new();
    public GameReward QuestReward = new();
}

public enum LogicCriteriaType
{
    None = 0,
    PlayeLevel = 1,
    MaxGameItemReached = 2,
    GameItemsMerged = 3,
    RewardedAdsWatched = 4,
    GameItemsOfLevelCollected = 5,
    QuestFinished = 50,
}

public class LogicCriteria
{
    public LogicCriteriaType CriteriaType;
    public int CriteriaValue;
    public int AdditionalCriteriaValue;
}

public enum GameRewardType
{
    Unknown = 0,
    SoftCurrency = 1,
    HardCurrency = 2,
}

public class GameReward
{
    public GameRewardType GameRewardType;
    public int GameRewardValue;
}
