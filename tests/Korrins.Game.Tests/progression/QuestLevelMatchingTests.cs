/*
 * Checks that a creature placed on the board moves the matching collecting quests by one and
 * leaves the others at zero. The quest entries are picked out together with their criteria before
 * the spawn, and the same entry objects are read again after it.
 */
using Korrins.Game.Board;
using Korrins.Game.Config;
using Korrins.Game.Economy;
using Korrins.Game.Tests.Core;

namespace Korrins.Game.Tests.Progression;

/// <summary>A "collect a creature of level L" quest counts creatures of exactly level L, neither lower nor higher.</summary>
public sealed class QuestLevelMatchingTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(12)]
    public void Collecting_a_creature_advances_exactly_the_quests_asking_for_its_level(int level)
    {
        using var game = new GameFixture(tutorialFinished: true);
        game.StepUntilLoaded();
        var player = game.Get<PlayerInfoController>();
        var configs = game.Get<ConfigsManager>();
        // Far enough along that every collecting quest of the shipped game is open.
        player.UpdateMaxGameItemLevelReached(12);
        var collecting = player.QuestsProgress
            .Select(q => (Entry: q, Criteria: configs.GetQuestInfoById(q.QuestId)!.CompleteCriteria))
            .Where(q => q.Criteria.CriteriaType == LogicCriteriaType.GameItemsOfLevelCollected)
            .ToList();
        // Assert.All passes on an empty list, so this guard keeps the checks below from succeeding
        // with nothing to compare.
        Assert.True(collecting.Select(q => q.Criteria.AdditionalCriteriaValue).Distinct().Count() >= 2, "the shipped game asks for creatures of two levels or more");
        Assert.All(collecting, q => Assert.Equal(0, q.Entry.QuestProgress));

        var grid = game.Host.Scene.FindComponent<GridController>()!;
        // Nothing may be queued here, so the creature is on the board before progress is read.
        Assert.NotNull(grid.SpawnNewGameItemByLevel(level, LootBoxTier.Tier1, addToQueueIfNoFreeSpace: false));

        Assert.All(collecting, q => Assert.Equal(q.Criteria.AdditionalCriteriaValue == level ? 1 : 0, q.Entry.QuestProgress));
    }
}
