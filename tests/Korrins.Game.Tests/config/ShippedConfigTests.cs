/*
 * Checks the configuration documents shipped in the resources folder beside the test binaries,
 * first as data and then in play. Two tests load them through ConfigsManager and hold them to the
 * validator and to rules on counts, order and uniqueness; another adds up the experience the
 * tutorial gives, and the last lets BalanceSimulation play them for a simulated hour. They share
 * only the resource loader and load the documents anew, so no test needs another to run first. A
 * change to the shipped numbers alone can fail them.
 */
using Korrins.Game.Config;
using Korrins.Game.Numbers;
using Korrins.Runtime.Resources;
using Xunit.Abstractions;

namespace Korrins.Game.Tests.Config;

public class ShippedConfigTests(ITestOutputHelper output)
{
    /// <summary>
    /// Rooted at the binaries' folder, so the result does not depend on the directory the tests are
    /// started from.
    /// </summary>
    private static readonly ResourceLoader Shipped = new(Path.Combine(AppContext.BaseDirectory, "resources"));

    [Fact]
    public void ShippedDocumentsLoadAndPassTheCheck()
    {
        var items = ConfigsManager.GetGameItemsConfig(Shipped);
        var balance = ConfigsManager.GetBalanceConfig(Shipped);
        // The validator hands back its findings as a collection, so a failure here lists them,
        // where IsConfigsLoaded would only say false.
        Assert.Empty(ConfigValidator.Validate(items, balance));
        Assert.True(new ConfigsManager(Shipped).IsConfigsLoaded);
    }

    [Fact]
    public void ShippedDocumentsHoldTheGameData()
    {
        var configs = new ConfigsManager(Shipped);
        var items = configs.GetGameItemsDto().GameItems;
        var balance = configs.GetBalanceConfigDto();

        Assert.Equal(30, items.Count);
        for (var i = 0; i < items.Count; i++)
        {
            // The position in the list is the level: index 0 must be Korrin01 and index 29
            // Korrin30, so an entry inserted in the middle shifts all those after it.
            var level = i + 1;
            Assert.Equal($"Korrin{level:00}_TopDown", items[i].TopDownViewSpriteName);
            Assert.Equal($"Korrin{level:00}", items[i].AnimationName);
            Assert.InRange(items[i].Speed, 0.08f, 0.2f);
            Assert.False(string.IsNullOrWhiteSpace(items[i].Name));
            if (i > 0)
            {
                // Compared as numbers through BigInt and strictly, so two neighbouring levels with
                // equal earnings fail too.
                Assert.True(new BigInt(items[i].Earnings) > new BigInt(items[i - 1].Earnings), $"Earnings of level {level} must rise");
                Assert.True(new BigInt(items[i].Price) > new BigInt(items[i - 1].Price), $"Price of level {level} must rise");
            }
        }

        Assert.Equal(items.Select(i => i.Name).Distinct().Count(), items.Count);
        Assert.True(configs.GetPlayerMaxLevel() >= 40);
        Assert.Equal(38, balance.IncomeUpgradeMultipliersByLevel.Count);
        Assert.Equal(37, balance.ShopDiscountUpgradeMultipliersByLevel.Count);

        // Hard currency at a regular spacing of player levels.
        var rewardLevels = configs.GetLevelsWithRewards().Select(l => l.Level).ToList();
        Assert.True(rewardLevels.Count >= 10);
        // Pairs each level with the next: 5, 10, 15 gives gaps 5 and 5, one distinct value, while
        // 5, 10, 16 gives 5 and 6 and fails.
        var spacing = rewardLevels.Zip(rewardLevels.Skip(1), (a, b) => b - a).Distinct().ToList();
        Assert.Single(spacing);

        Assert.Equal(QuestType.Daily, configs.GetQuestInfoById(1)!.QuestType);
        Assert.Equal(QuestType.Daily, configs.GetQuestInfoById(2)!.QuestType);
        foreach (var type in new[] { LogicCriteriaType.GameItemsMerged, LogicCriteriaType.RewardedAdsWatched, LogicCriteriaType.GameItemsOfLevelCollected })
        {
            var chains = balance.QuestsInfo.Where(q => q.QuestType == QuestType.Achievement && q.CompleteCriteria.CriteriaType == type)
                .GroupBy(q => q.CompleteCriteria.AdditionalCriteriaValue).ToList();
            // Assert.All passes on an empty list, so a type without chains has to be caught here.
            Assert.NotEmpty(chains);
            Assert.All(chains, chain =>
            {
                var targets = chain.Select(q => q.CompleteCriteria.CriteriaValue).ToList();
                // Distinct makes the rise strict: 10, 50, 50 shrinks to 10, 50 and no longer
                // matches. The order is that of the document, which is not sorted first.
                Assert.True(targets.Count >= 3 && targets.SequenceEqual(targets.Order().Distinct()), $"{type} chain {chain.Key} must rise: {string.Join(",", targets)}");
                var rewards = chain.Select(q => q.QuestReward.GameRewardValue).ToList();
                // Without Distinct equal rewards may follow each other: 5, 5, 10 passes, 5, 10, 5
                // does not.
                Assert.True(rewards.SequenceEqual(rewards.Order()), $"{type} chain {chain.Key} rewards must not fall");
            });
        }

        // Chains are grouped by their key alone, so two kinds of achievement must never share one.
        var keysByType = balance.QuestsInfo.Where(q => q.QuestType == QuestType.Achievement)
            .GroupBy(q => q.CompleteCriteria.AdditionalCriteriaValue)
            .Where(g => g.Select(q => q.CompleteCriteria.CriteriaType).Distinct().Count() > 1);
        Assert.Empty(keysByType);
    }

    [Fact]
    public void TutorialCanReachItsSpeedBoostStep()
    {
        // The tutorial's two merges make a level 2 and a level 3 creature; the speed boost step then waits for
        // player level 3 and 3 hard currency (10 come from the first daily reward, and level 3 brings more).
        var configs = new ConfigsManager(Shipped);
        var experience = configs.GetGameItemConfigByLevel(2)!.ExperienceForMerging;
        Assert.True(experience >= configs.GetPlayerExpRequiredForLevelUp(1));
        // Experience left over from the first level-up counts towards the second. Were the merges
        // worth 4 and 8 and the first level-up 3, then 4 + 8 − 3 = 9 would have to cover the
        // second.
        experience += configs.GetGameItemConfigByLevel(3)!.ExperienceForMerging - configs.GetPlayerExpRequiredForLevelUp(1);
        Assert.True(experience >= configs.GetPlayerExpRequiredForLevelUp(2));
        Assert.True(configs.GetPlayerLevelsInfoForLevel(3).HardCurrencyReward >= 3);

        var balance = configs.GetBalanceConfigDto();
        // The first entry of each list is left out. The price is matched as text, so only exactly
        // "1" counts.
        Assert.Contains(balance.IncomeUpgradeMultipliersByLevel.Skip(1).Concat<object>(balance.ShopDiscountUpgradeMultipliersByLevel.Skip(1)),
            e => e is IncomeUpgradeConfigEntryDto { Price: "1" } or ShopDiscountUpgradeConfigEntryDto { Price: "1" });
    }

    [Fact]
    public void NewPlayerReachesLevelFiveInMinutesAndLevelTenWithinAnHour()
    {
        var items = ConfigsManager.GetGameItemsConfig(Shipped);
        var balance = ConfigsManager.GetBalanceConfig(Shipped);
        foreach (var secondsPerMove in new[] { 3.0, 5.0 })
        {
            for (var seed = 1; seed <= 3; seed++)
            {
                var player = new BalanceSimulation(items, balance, seed, secondsPerMove);
                player.Run(3600);
                // Written before the asserts, so a failing run still leaves its figures; a level
                // never reached prints as NaN.
                output.WriteLine(string.Format(System.Globalization.CultureInfo.InvariantCulture,
                    "move every {0} s, seed {1}: level 5 at {2:0} s, level 10 at {3:0} s, highest {4}, player level {5} (level 3 at {6:0} s), income {7:0}/s, bought {8}",
                    secondsPerMove, seed, player.FirstReached.GetValueOrDefault(5, double.NaN), player.FirstReached.GetValueOrDefault(10, double.NaN),
                    player.MaxLevel, player.PlayerLevel, player.PlayerLevelReached.GetValueOrDefault(3, double.NaN), player.IncomePerSecond(),
                    string.Join(" ", player.Bought.OrderBy(b => b.Key).Select(b => $"L{b.Key}×{b.Value}"))));

                // Both bounds matter, as progress that is too quick fails as well. A level never
                // reached leaves the value at 0 in the message.
                Assert.True(player.FirstReached.TryGetValue(5, out var five) && five is >= 90 and <= 360, $"level 5 at {five} s");
                Assert.True(player.FirstReached.TryGetValue(10, out var ten) && ten is >= 900 and <= 3600, $"level 10 at {ten} s");
                // The MaxValue default makes a player level 3 that was never reached fail the
                // comparison.
                Assert.True(player.PlayerLevelReached.GetValueOrDefault(3, double.MaxValue) < five, "player level 3 comes before creature level 5");
                // The shop's best money buy trails the highest level: nothing above highest − 4 is ever bought.
                Assert.True(player.Bought.Keys.Max() <= player.MaxLevel - 4);
            }
        }
    }
}
