using Korrins.Game.Config;
using Korrins.Game.Save;

namespace Korrins.Game.Progression;

/// <summary>
/// Daily quests and achievements. For now only the unlocking rule lives here, which the save file already needs;
/// progress, claiming and the reward badge arrive with the quests themselves.
/// </summary>
public class QuestsManager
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
