/*
 * Checks that topping up a player's quest list keeps the entries already there, in place and
 * unchanged in number, and appends the missing unlocked ones in configuration order.
 */
using Korrins.Game.Save;
using Korrins.Game.Tests.Save;

namespace Korrins.Game.Tests.Progression;

public sealed class QuestsManagerTests : IDisposable
{
    private readonly SaveFixture _fixture = new();

    public void Dispose() => _fixture.Dispose();

    [Theory]
    [InlineData(1, "1,2")]
    [InlineData(5, "2,1,3")]
    [InlineData(6, "2,1,3,4")]
    public void AddQuestsToActive_AppendsOnlyMissingUnlockedQuests_InConfigurationOrder(int maxCreatureLevel, string expectedIds)
    {
        // Quest 2 is already in the list for the higher levels, so it stays first and 1 and 3
        // follow it: "2,1,3".
        var claimed = new PlayerQuestInfo { QuestId = 2, QuestProgress = 1, QuestRewardClaimed = true, NextQuestAvailableTime = DateTimeOffset.UnixEpoch };
        var active = maxCreatureLevel == 1 ? new List<PlayerQuestInfo>() : [claimed];

        ActiveQuests.AddQuestsToActive(active, ActiveQuests.GetQuestsUnlockedAtLevel(_fixture.Configs, maxCreatureLevel));
        // The repeated call must add nothing; a duplicate would show up in the joined ids.
        ActiveQuests.AddQuestsToActive(active, ActiveQuests.GetQuestsUnlockedAtLevel(_fixture.Configs, maxCreatureLevel));

        Assert.Equal(expectedIds, string.Join(",", active.Select(q => q.QuestId)));
        Assert.All(active.Where(q => q != claimed), q => Assert.Equal((0, false, (DateTimeOffset?)null), (q.QuestProgress, q.QuestRewardClaimed, q.NextQuestAvailableTime)));
    }
}
