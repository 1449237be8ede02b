using Korrins.Game.Config;

namespace Korrins.Game.Save;

/// <summary>
/// The player's list of active quests as the save keeps it: which configured quests a creature level opens, and
/// their fresh entries. A new game and a loaded save start their list here; the quests manager adds to it as the
/// highest creature level rises.
/// </summary>
internal static class ActiveQuests
{
    /// <summary>The configured quests, in configuration order, open once the highest creature level reaches <paramref name="level"/>.</summary>
    public static IEnumerable<QuestInfoEntryDto> GetQuestsUnlockedAtLevel(ConfigsManager configsManager, int level) =>
        configsManager.GetBalanceConfigDto().QuestsInfo.Where(quest => quest.UnlockedAtLevel <= level);

    /// <summary>Appends a fresh entry for every given quest whose id is not active yet, in the order given.</summary>
    public static void AddQuestsToActive(List<PlayerQuestInfo> activeQuests, IEnumerable<QuestInfoEntryDto> unlockedQuests)
    {
        foreach (var quest in unlockedQuests)
        {
            if (activeQuests.Exists(active => active.QuestId == quest.Id))
            {
                continue;
            }

            activeQuests.Add(new PlayerQuestInfo
            {
                QuestId = quest.Id,
                QuestProgress = 0,
                QuestRewardClaimed = false,
                NextQuestAvailableTime = null,
            });
        }
    }
}
