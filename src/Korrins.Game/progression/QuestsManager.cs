using Korrins.Game.Board;
using Korrins.Game.Config;
using Korrins.Game.Economy;
using Korrins.Game.Lifecycle;
using Korrins.Game.Save;
using Korrins.Game.Services;

namespace Korrins.Game.Progression;

/// <summary>
/// Daily quests and achievements. Quests join the player's list as the highest creature level rises, count merges,
/// collected creatures and watched adverts, tell the HUD whether a reward is waiting, and the two daily quests open
/// again at the local midnight after they were claimed. The list itself lives in the player's state (and its save);
/// it is read afresh every time, because loading a save replaces it.
/// </summary>
internal class QuestsManager : IGameFrameStep, IGameItemCollectedListener, IRewardedAdCounter
{
    /// <summary>The first daily slot of the achievements window.</summary>
    public const int DailyQuest1Id = 1;

    /// <summary>The second daily slot of the achievements window.</summary>
    public const int DailyQuest2Id = 2;

    private readonly PlayerInfoController _playerInfoController;
    private readonly ConfigsManager _configsManager;

    public QuestsManager(PlayerInfoController playerInfoController, ConfigsManager configsManager)
    {
        _playerInfoController = playerInfoController;
        _configsManager = configsManager;
        playerInfoController.OnMaxGameItemLevelReachedChanged += PlayerOpenedNewMaxLevelGameItem;
        playerInfoController.OnGameItemMerged += MergedGameItem;
        playerInfoController.OnPlayerInfoInitialized += UpdateClaimableRewardAvailableStatus;
        UpdateClaimableRewardAvailableStatus();
    }

    /// <summary>Whether some reward is waiting; the HUD's quests badge follows it.</summary>
    public event Action<bool>? OnClaimableRewardAvailableChanged;

    /// <summary>Every frame once the game is loaded: a claimed daily quest opens again when its time has come.</summary>
    void IGameFrameStep.StepFrame() => Update();

    public void Update()
    {
        ReopenDailyQuestIfDue(DailyQuest1Id);
        ReopenDailyQuestIfDue(DailyQuest2Id);
    }

    public void PlayerOpenedNewMaxLevelGameItem(int newLevel) => AddQuestsToActiveByLevel(newLevel, _playerInfoController.QuestsProgress);

    public void AddQuestsToActiveByLevel(int newLevel, List<PlayerQuestInfo> activeQuests) =>
        ActiveQuests.AddQuestsToActive(activeQuests, ActiveQuests.GetQuestsUnlockedAtLevel(_configsManager, newLevel));

    /// <summary>A merge counts as a merge and as the creature it produced being collected.</summary>
    public void MergedGameItem(IMergedCreature newGameItem)
    {
        IncrementActiveUserQuestsProgressWithType(LogicCriteriaType.GameItemsMerged, 0);
        LevelCollected(newGameItem.Level);
    }

    /// <summary>A creature of this level joined the board (a merge result, or one placed on a random free platform).</summary>
    public void NewGameItemCollected(GameItem newGameItem) => LevelCollected(newGameItem.Level);

    private void LevelCollected(int level) =>
        IncrementActiveUserQuestsProgressWithType(LogicCriteriaType.GameItemsOfLevelCollected, level);

    /// <summary>A rewarded advert was watched to the end.</summary>
    public void WatchedRewardedAd() => IncrementActiveUserQuestsProgressWithType(LogicCriteriaType.RewardedAdsWatched, 0);

    /// <summary>
    /// Advances every unclaimed quest of <paramref name="type"/> by one, up to its target; with a non-zero
    /// <paramref name="additionalCriteriaValue"/> only the quests with that additional value.
    /// </summary>
    public void IncrementActiveUserQuestsProgressWithType(LogicCriteriaType type, int additionalCriteriaValue)
    {
        var quests = _playerInfoController.QuestsProgress;
        for (var i = 0; i < quests.Count; i++)
        {
            var entry = quests[i];
            if (entry.QuestRewardClaimed)
            {
                continue;
            }

            var criteria = _configsManager.GetQuestInfoById(entry.QuestId)?.CompleteCriteria;
            if (criteria == null || criteria.CriteriaType != type
                || (additionalCriteriaValue != 0 && criteria.AdditionalCriteriaValue != additionalCriteriaValue))
            {
                continue;
            }

            if (entry.QuestProgress < criteria.CriteriaValue)
            {
                entry.QuestProgress++;
                CheckIfQuestRewardClaimable(entry);
            }
        }
    }

    /// <summary>Raises the badge when this entry's reward is waiting; never lowers it.</summary>
    public void CheckIfQuestRewardClaimable(PlayerQuestInfo entry)
    {
        if (IsClaimable(entry))
        {
            OnClaimableRewardAvailableChanged?.Invoke(true);
        }
    }

    public bool IsAnyRewardClaimable()
    {
        var quests = _playerInfoController.QuestsProgress;
        for (var i = 0; i < quests.Count; i++)
        {
            if (IsClaimable(quests[i]))
            {
                return true;
            }
        }

        return false;
    }

    public void UpdateClaimableRewardAvailableStatus() => OnClaimableRewardAvailableChanged?.Invoke(IsAnyRewardClaimable());

    /// <summary>The window paid a reward; the badge is brought up to date.</summary>
    public void RewardClaimed(int questId) => UpdateClaimableRewardAvailableStatus();

    /// <summary>The player's entry for a quest, if the quest is active.</summary>
    public PlayerQuestInfo? GetActiveQuest(int questId)
    {
        var quests = _playerInfoController.QuestsProgress;
        for (var i = 0; i < quests.Count; i++)
        {
            if (quests[i].QuestId == questId)
            {
                return quests[i];
            }
        }

        return null;
    }

    private bool IsClaimable(PlayerQuestInfo entry)
    {
        if (entry.QuestRewardClaimed)
        {
            return false;
        }

        var record = _configsManager.GetQuestInfoById(entry.QuestId);
        return record != null && entry.QuestProgress >= record.CompleteCriteria.CriteriaValue;
    }

    private void ReopenDailyQuestIfDue(int questId)
    {
        var entry = GetActiveQuest(questId);
        if (entry == null || !entry.QuestRewardClaimed)
        {
            return;
        }

        // The old time stays stored until the next claim replaces it.
        if (entry.NextQuestAvailableTime == null || _playerInfoController.TrustedTime.GetUtcNow() >= entry.NextQuestAvailableTime.Value)
        {
            entry.QuestRewardClaimed = false;
            CheckIfQuestRewardClaimable(entry);
        }
    }
}
