
namespace Korrins.Game.Save;

/// <summary>Only the format version of a save file, read before the whole record.</summary>
public class GameSaveVersionedDto
{
    /// <summary>0 in a fresh record; the current version once saved.</summary>
    public int SaveDataVersion;
}

/// <summary>
/// The whole progress of the player. A fresh record is built for every save and each owner fills in its entry.
/// Missing keys keep these defaults; unknown keys are ignored.
/// </summary>
public class GameSaveDto : GameSaveVersionedDto
{
    public PlayerInfoSaveEntryDto PlayerInfoSaveEntryDto = new();
    /// <summary>One entry per platform, in grid order.</summary>
    public List<ParkingPlatformSaveEntryDto> PlatformInfoDtos = [];
    public List<TutorialStepSaveEntryDto> TutorialV2StepsList = [];
    public OptionsSaveEntryDto OptionsSaveEntryDto = new();
    public NotificationsSaveEntry NotificationsSaveEntry = new();
    /// <summary>UTC time of the save that wrote the record.</summary>
    public DateTimeOffset SaveTime = DateTimeOffset.MinValue;

    // Fields below were added after version 10; readers that do not know them ignore them.

    /// <summary>Counts the saves of this progress, one more each time; tells the newer of two complete files apart.</summary>
    public long SaveCounter;

    /// <summary>Loot boxes bought or won that were waiting for a free platform, oldest first.</summary>
    public List<QueuedLootBoxSaveEntryDto> QueuedLootBoxes = [];
}

/// <summary>A loot box waiting for a free platform.</summary>
public class QueuedLootBoxSaveEntryDto
{
    public int Level;
    /// <summary>The loot box tier as a number (0 = an open creature).</summary>
    public int Tier;
}

/// <summary>A free-upgrade offer the player had not answered yet: the bought level and the offered one.</summary>
public class UpgradeOfferSaveEntryDto
{
    public int Level;
    public int OfferedLevel;
}

/// <summary>The player economy's state. Amounts are big-number texts in their display form.</summary>
public class PlayerInfoSaveEntryDto
{
    public int Level = 1;
    /// <summary>Experience within the current level.</summary>
    public int Experience;
    /// <summary>Highest creature level ever owned.</summary>
    public int MaxGameItemLevelReached;
    public string? Money;
    public string? MoneyEarnedAllTime = "0";
    public string? Tier2Currency;
    public int HardCurrency;
    /// <summary>Base income per second of the creatures in flight; rebuilt on load as the creatures resume flight.</summary>
    public string? Income;
    public bool RateUsCompleted;
    public int IncomeUpgradeLevel;
    public int ShopDiscountUpgradeLevel;
    public DateTimeOffset IncomeTimedBonusFinishTime = DateTimeOffset.MinValue;
    public DateTimeOffset SpeedTimedBonusFinishTime = DateTimeOffset.MinValue;
    public DateTimeOffset TimeWhenGameItemForAdsAvailable = DateTimeOffset.MinValue;
    public DateTimeOffset TimeWhenGameItemUpgradeAvailable = DateTimeOffset.MinValue;
    /// <summary>Money price per creature level; index 0 is level 1.</summary>
    public List<string> CurrentGameItemsPrices = [];
    /// <summary>One entry per lucky-spin attempt: the time from which it is available.</summary>
    public List<DateTimeOffset> SpinAttemptsAvailabilityTimes = [];
    /// <summary>Active daily quests and achievements.</summary>
    public List<PlayerQuestInfo> QuestsProgress = [];
    public DateTimeOffset? NextDailyRewardAvailableTime;
    public NotificationsStatus NotificationsStatuses = new();

    // Fields below were added after version 10; readers that do not know them ignore them.

    /// <summary>
    /// The latest wall-clock time (UTC) the game has trusted. Time away is measured from it, so moving the clock
    /// back and forward again pays nothing twice.
    /// </summary>
    public DateTimeOffset? LatestTrustedTime;
    /// <summary>
    /// Stretches of the trusted time line that a clock correction stepped back over and that the line has not
    /// reached again: setting the clock forward into one pays nothing. Missing in older files (none).
    /// </summary>
    public List<CorrectedTimeSpan>? CorrectedTimeSpans;
    /// <summary>Offline earnings shown in their window but not collected yet; offered again at the next start.</summary>
    public string? OfflineEarningsOnOffer;
    /// <summary>A free-upgrade offer still open; offered again at the next start.</summary>
    public UpgradeOfferSaveEntryDto? UpgradeOfferOnHold;

    /// <summary>Which windows the player has opened at least once. A flag never goes back to false.</summary>
    public class NotificationsStatus
    {
        public bool OpenedAchievementsWindow;
        public bool OpenedLuckySpinWindow;
        public bool OpenedTimeWarpsWindow;
    }
}

/// <summary>A stretch of the trusted time line, UTC.</summary>
public class CorrectedTimeSpan
{
    public DateTimeOffset From;
    public DateTimeOffset To;
}

/// <summary>Progress of one active quest or achievement.</summary>
public class PlayerQuestInfo
{
    public int QuestId;
    /// <summary>Never above the quest's target value.</summary>
    public int QuestProgress;
    /// <summary>The reward of the current cycle was taken.</summary>
    public bool QuestRewardClaimed;
    /// <summary>For a claimed daily quest, when it opens again; null otherwise.</summary>
    public DateTimeOffset? NextQuestAvailableTime;
}

/// <summary>One platform of the grid.</summary>
public class ParkingPlatformSaveEntryDto
{
    /// <summary>Null for a free platform.</summary>
    public GameItemSaveEntryDto? ParkedItem;
}

/// <summary>A creature on a platform.</summary>
public class GameItemSaveEntryDto
{
    public int Level;
    /// <summary>The creature was on the flight route when saved.</summary>
    public bool IsFlying;
}

/// <summary>One finished tutorial step.</summary>
public class TutorialStepSaveEntryDto
{
    /// <summary>Position in the tutorial's order, from 1; 0 for a step outside the order.</summary>
    public int StepOrder;
    public TutorialSteps TutorialStep;
    public bool Completed;
}

public class OptionsSaveEntryDto
{
    public bool MusicOn = true;
    public bool SfxOn = true;
}

/// <summary>State of the local reminder.</summary>
public class NotificationsSaveEntry
{
    public int NotificationsCount;
    public DateTimeOffset? Date;
    public DateTimeOffset? LastNotificationDate;
}
