/*
 * Checks how the player controller handles experience, creature prices, purchases, upgrade offers
 * and the sounds that go with them. Each test builds its own EconomyTestContext, loads a record
 * that it may edit first, calls the controller and then compares its state with the events the
 * context has collected. The expected numbers come from the context's small balance, so a change
 * there shifts them here. Time moves only when a test advances the fake clock, which makes
 * cool-downs exact.
 */
using Korrins.Game.Economy;
using Korrins.Runtime.Logging;
using static Korrins.Game.Tests.Economy.EconomyTestContext;

namespace Korrins.Game.Tests.Economy;

public sealed class LevelsAndPricesTests
{
    [Fact]
    public void Experience_gains_one_level_per_change_and_carries_the_surplus()
    {
        using var context = new EconomyTestContext();
        context.Load();
        var levelUps = new List<int>();
        context.Player.OnLevelUp += levelUps.Add;

        // Level 1 needs 100, so 250 leaves 150 at level 2. A single call raises one level at most,
        // even though the rest would pay for another.
        context.Player.AddExperience(250);
        Assert.Equal((2, 150), (context.Player.PlayerLevel, context.Player.PlayerExperience));

        // The surplus covers level 2's requirement of 150 too: the next change, even of nothing, takes it.
        context.Player.AddExperience(0);
        // 150 − 150 leaves nothing at level 3, so progress towards its 500 is zero as well.
        Assert.Equal((3, 0), (context.Player.PlayerLevel, context.Player.PlayerExperience));
        Assert.Equal([2, 3], levelUps);
        Assert.Equal(0f, context.Player.GetExpProgress());
    }

    [Fact]
    public void At_the_top_level_experience_is_capped_and_not_announced()
    {
        using var context = new EconomyTestContext();
        // Level 4 is the last entry in the balance and needs 1,000, so there is no level to move
        // on to and experience stops at that figure.
        context.Load(e => e.Level = 4);
        var changes = 0;
        context.Player.OnExperienceChanged += () => changes++;

        context.Player.AddExperience(5000);

        Assert.Equal((4, 1000), (context.Player.PlayerLevel, context.Player.PlayerExperience));
        Assert.Equal(0, changes);
        Assert.Equal(1f, context.Player.GetExpProgress());
    }

    [Fact]
    public void Loading_restores_a_level_without_celebrating_it()
    {
        using var context = new EconomyTestContext();
        var levelUps = 0;
        // Subscribed before the load, since the load itself works out the level.
        context.Player.OnLevelUp += _ => levelUps++;

        // The record keeps its starting level, and 120 − 100 moves it to level 2 with 20 over,
        // without an event or a sound.
        context.Load(e => e.Experience = 120);

        Assert.Equal((2, 20), (context.Player.PlayerLevel, context.Player.PlayerExperience));
        Assert.Equal(0, levelUps);
        Assert.Empty(context.Effects);
    }

    [Fact]
    public void A_new_highest_level_is_announced_once_and_asks_for_its_window()
    {
        using var context = new EconomyTestContext();
        context.Load(e => e.MaxGameItemLevelReached = 7);
        // Both events write to one list, so the assertion also fixes their order: the new maximum
        // first, then the window.
        var events = new List<string>();
        context.Player.OnMaxGameItemLevelReachedChanged += level => events.Add($"max {level}");
        context.Player.OnNewMaxLevelGameItemWindowRequested += level => events.Add($"window {level}");

        // Equal to the highest level already reached, so it must raise nothing.
        context.Player.UpdateMaxGameItemLevelReached(7);
        context.Player.UpdateMaxGameItemLevelReached(8);

        Assert.Equal(["max 8", "window 8"], events);
        Assert.Equal(8, context.Player.MaxGameItemLevelReached);
    }

    [Fact]
    public void Prices_grow_per_purchase_with_the_big_number_rounding()
    {
        using var context = new EconomyTestContext();
        context.Load(e => e.Money = "100000");
        var announced = new List<string>();
        context.Player.OnGameItemPriceChanged += (level, price) => announced.Add($"{level}: {price}");

        // Level 1 grows by 1.07: 100 → 107 → 114 (114.49 loses its fraction).
        Assert.True(context.Player.BuyGameItem(1));
        Assert.True(context.Player.BuyGameItem(1));
        // Other levels grow by the configured 1.175: 1,500 → 1,762 → 2,070 → 2,432.
        Assert.True(context.Player.BuyGameItem(2));
        Assert.True(context.Player.BuyGameItem(2));
        // Each fraction is dropped before the next step: 1,500 × 1.175 = 1,762.5 becomes 1,762,
        // and 1,762 × 1.175 = 2,070.35 becomes 2,070.
        Assert.True(context.Player.BuyGameItem(2));

        // The price announced is the one for the next purchase; the purchase itself was charged at
        // the price before it.
        Assert.Equal(["1: 107", "1: 114", "2: 1,762", "2: 2,070", "2: 2,432"], announced);
        // 100000 − 100 − 107 − 1500 − 1762 − 2070
        Assert.Equal("94,461", context.Player.GetCurrentMoney().ToString());
        Assert.Equal([(1, PlayerInfoController.LootBoxTier2, false), (1, 2, false), (2, 2, false), (2, 2, false), (2, 2, false)], context.Spawned);
    }

    [Fact]
    public void The_discount_applies_when_a_price_is_read_while_growth_compounds_on_the_base()
    {
        using var context = new EconomyTestContext();
        context.Load(e =>
        {
            // Exactly the discounted price, 1,000 × 0.9, so the purchase succeeds only if the
            // discount is applied to what is charged.
            e.Money = "900";
            e.ShopDiscountUpgradeLevel = 1;
        });

        Assert.Equal("900", context.Player.GetCurrentGameItemPriceForLevel(3).ToString());
        // Growth has to start from the undiscounted 1,000. Starting from 900 would store 1,057 and
        // then offer 951 after the discount.
        Assert.True(context.Player.BuyGameItem(3));

        // Base 1,000 × 1.175 = 1,175, offered at 1,175 × 0.9 = 1,057.
        Assert.Equal("1,057", context.Player.GetCurrentGameItemPriceForLevel(3).ToString());
        Assert.Equal("0", context.Player.GetCurrentMoney().ToString());
    }

    [Fact]
    public void Refusals_come_money_first_then_platforms_and_spend_nothing()
    {
        using var context = new EconomyTestContext();
        // One short of the 100 that level 1 costs.
        context.Load(e => e.Money = "99");
        var gridAsked = 0;
        // Counting the questions proves the order: a purchase refused for money must not have
        // asked the board at all.
        context.BoardSpace.Answer = () =>
        {
            gridAsked++;
            return false;
        };
        var bought = 0;
        context.Player.OnNewGameItemBought += () => bought++;

        Assert.False(context.Player.BuyGameItem(1));
        Assert.Equal([EconomyWarning.NotEnoughMoney], context.Warnings);
        Assert.Equal(0, gridAsked);

        // Brings the money to exactly the price, which is enough, so the lack of space is the one
        // reason left to refuse.
        context.Player.AddMoneyNoMultipliers(Big("1"));
        Assert.False(context.Player.BuyGameItem(1));
        Assert.Equal([EconomyWarning.NotEnoughMoney, EconomyWarning.NoFreePlatforms], context.Warnings);

        Assert.Equal("100", context.Player.GetCurrentMoney().ToString());
        Assert.Equal("100", context.Player.GetCurrentGameItemPriceForLevel(1).ToString());
        Assert.Empty(context.Spawned);
        Assert.Equal(0, bought);
    }

    [Fact]
    public void Buying_for_hard_currency_checks_space_then_balance_and_never_raises_the_price()
    {
        using var context = new EconomyTestContext();
        context.Load();
        context.Player.AddHardCurrency(60, "");
        var hasSpace = false;
        // The lambda reads the variable at each call, so changing hasSpace later changes the
        // board's answer.
        context.BoardSpace.Answer = () => hasSpace;
        var spent = new List<(int, string)>();
        context.Player.OnHardCurrencySpent += (n, source) => spent.Add((n, source));
        using var log = LogCapture.Begin();

        // Level 5 costs 70 and the player has 60, so both checks would fail; the single warning
        // about platforms shows that space is checked first.
        Assert.False(context.Player.BuyGameItemForHardCurrency(5));
        hasSpace = true;
        Assert.False(context.Player.BuyGameItemForHardCurrency(5));
        Assert.True(log.Contains(LogLevel.Warning, "Trying to buy for HardCurrency(70) while having 60."));
        Assert.Equal([EconomyWarning.NoFreePlatforms, EconomyWarning.NotEnoughHardCurrency], context.Warnings);
        Assert.Equal(60, context.Player.HardCurrency);

        // Level 1 costs 50 of the 60. It brings a tier 3 box, where a purchase for money brings
        // tier 2, and the money price stays at 100.
        Assert.True(context.Player.BuyGameItemForHardCurrency(1));
        Assert.Equal([(50, "game_item")], spent);
        Assert.Equal([(1, PlayerInfoController.LootBoxTier3, false)], context.Spawned);
        Assert.Equal("100", context.Player.GetCurrentGameItemPriceForLevel(1).ToString());
    }

    [Fact]
    public void Unknown_levels_are_refused_and_priced_at_one()
    {
        using var context = new EconomyTestContext();
        // More than enough money, so the refusals below can come only from the level.
        context.Load(e => e.Money = "100000");
        using var log = LogCapture.Begin();

        // The balance has levels 1 to 10, so 11 and 0 are the nearest values outside it on either
        // side.
        Assert.False(context.Player.BuyGameItem(11));
        Assert.False(context.Player.BuyGameItemForHardCurrency(0));
        // Reading the price of an unknown level logs an error and answers 1 instead of throwing.
        Assert.Equal("1", context.Player.GetCurrentGameItemPriceForLevel(0).ToString());

        Assert.True(log.Contains(LogLevel.Error, "Trying to buy GameItem but it is unknown. gameItemLevel: 11, Count: 10"));
        Assert.True(log.Contains(LogLevel.Error, "Trying to get price for an gameItemLevel(0) that is not defined."));
        Assert.True(log.Contains(LogLevel.Error, "Trying to get current GameItem price but it is unknown. gameItemLevel: 0, Count: 10"));
        Assert.Equal("100,000", context.Player.GetCurrentMoney().ToString());
    }

    [Theory]
    [InlineData(6, 0)] // gap 1: placed at once
    [InlineData(7, 6)] // gap 2: highest − 1
    [InlineData(9, 6)] // gap 4: highest − 3
    [InlineData(10, 7)] // gap 5: highest − 3
    public void Buying_level_5_offers_an_upgrade_by_the_highest_level(int highest, int offered)
    {
        using var context = new EconomyTestContext();
        context.Load(e =>
        {
            // Just the price of level 5, so the purchase goes through with nothing to spare.
            e.Money = "1000";
            e.MaxGameItemLevelReached = highest;
        });
        // Offers are held back until the tutorials are finished, so the test has to say that they
        // are.
        context.Player.AllTutorialsFinished = () => true;

        Assert.True(context.Player.BuyGameItem(5));

        // Zero in the test data stands for no offer.
        if (offered == 0)
        {
            Assert.Empty(context.Offers);
            Assert.Equal([(5, PlayerInfoController.LootBoxTier2, false)], context.Spawned);
        }
        else
        {
            Assert.Equal((5, offered), (context.Offers.Single().Bought, context.Offers.Single().Offered));
            // The purchase succeeds, but the creature waits for the player's answer, so nothing
            // has been dropped yet.
            Assert.Empty(context.Spawned);
        }
    }

    [Theory]
    [InlineData(6)]
    [InlineData(8)]
    public void Buying_level_4_never_offers_an_upgrade(int highest)
    {
        using var context = new EconomyTestContext();
        context.Load(e =>
        {
            e.Money = "1000";
            // Highest levels 6 and 8 give gaps of 2 and 4, the same gaps that bring an offer when
            // level 5 is bought.
            e.MaxGameItemLevelReached = highest;
        });
        context.Player.AllTutorialsFinished = () => true;

        Assert.True(context.Player.BuyGameItem(4));

        Assert.Empty(context.Offers);
        Assert.Equal([(4, PlayerInfoController.LootBoxTier2, false)], context.Spawned);
        Assert.Equal(Big("0"), context.Player.GetCurrentMoney());
    }

    [Fact]
    public void No_offer_before_the_tutorial_ends_nor_during_the_cool_down()
    {
        using var context = new EconomyTestContext();
        context.Load(e =>
        {
            e.Money = "10000";
            e.MaxGameItemLevelReached = 9;
            e.TimeWhenGameItemUpgradeAvailable = Start.AddSeconds(10);
        });

        context.Player.AllTutorialsFinished = () => false;
        // Moves to the exact end of the cool-down, which already counts as over, so only the
        // unfinished tutorial can hold back the offer.
        context.Time.Advance(TimeSpan.FromSeconds(10));
        Assert.True(context.Player.BuyGameItem(5));
        Assert.Empty(context.Offers);

        context.Player.AllTutorialsFinished = () => true;
        // Now the other way round: the tutorial is done and one second of cool-down remains.
        context.Player.TimeWhenGameItemUpgradeAvailable = context.Time.GetUtcNow().AddSeconds(1);
        Assert.False(context.Player.IsGameItemUpgradeAvailable);
        Assert.True(context.Player.BuyGameItem(5));
        Assert.Empty(context.Offers);
        // Without an offer, both creatures were dropped straight away.
        Assert.Equal(2, context.Spawned.Count);
    }

    [Fact]
    public void The_offer_answers_drop_the_right_box_and_start_the_cool_down()
    {
        using var context = new EconomyTestContext();
        context.Load(e =>
        {
            e.Money = "10000";
            e.MaxGameItemLevelReached = 9;
        });
        context.Player.AllTutorialsFinished = () => true;

        Assert.True(context.Player.BuyGameItem(5));
        // The test plays the window's part here: accepting passes the offered level, declining
        // further down passes the one bought.
        context.Offers[0].Success(context.Offers[0].Offered);
        var coolDown = (context.Player.TimeWhenGameItemUpgradeAvailable - Start).TotalSeconds;
        // The length is drawn at random, so a range is checked instead of one value.
        Assert.InRange(coolDown, 180, 299);
        Assert.False(context.Player.IsGameItemUpgradeAvailable);

        // Going exactly to the end must make offers possible again, or Offers[1] below would not
        // exist.
        context.Time.Advance(TimeSpan.FromSeconds(coolDown));
        Assert.True(context.Player.BuyGameItem(5));
        context.Offers[1].Failure(context.Offers[1].Bought);
        Assert.InRange((context.Player.TimeWhenGameItemUpgradeAvailable - context.Time.GetUtcNow()).TotalSeconds, 180, 299); // declining cools down too

        // Accepting gives level 6 in a tier 3 box and declining gives level 5 in a tier 2 box.
        // Both are queued, unlike a purchase that needs no answer.
        Assert.Equal([(6, PlayerInfoController.LootBoxTier3, true), (5, PlayerInfoController.LootBoxTier2, true)], context.Spawned);
    }

    [Fact]
    public void The_free_creature_for_an_advert_needs_level_6_and_then_cools_down()
    {
        using var context = new EconomyTestContext();
        context.Load(e => e.MaxGameItemLevelReached = 5);
        Assert.False(context.Player.IsFreeGameItemForAdsAvailable);

        // Set directly, so none of the announcements that go with a new highest level are
        // involved.
        context.Player.MaxGameItemLevelReached = 6;
        Assert.True(context.Player.IsFreeGameItemForAdsAvailable);

        context.Player.GivePlayerGameItemForFree(4);
        Assert.Equal([(4, PlayerInfoController.LootBoxTier3, true)], context.Spawned);
        Assert.False(context.Player.IsFreeGameItemForAdsAvailable);
        Assert.InRange((context.Player.TimeWhenGameItemForAdsAvailable - Start).TotalSeconds, 180, 299);

        // 299 seconds is the longest cool-down the range above allows, so it is over whatever
        // length was drawn.
        context.Time.Advance(TimeSpan.FromSeconds(299));
        Assert.True(context.Player.IsFreeGameItemForAdsAvailable);
    }

    [Fact]
    public void Purchases_level_ups_and_new_records_play_their_sounds()
    {
        using var context = new EconomyTestContext();
        context.Load(e => e.Money = "10000");

        context.Player.AddHardCurrency(100, "");
        Assert.True(context.Player.BuyGameItem(1));
        Assert.True(context.Player.BuyGameItemForHardCurrency(1));
        // An unknown level is refused and must stay silent: the three shop sounds expected below
        // come from the two purchases and the free creature.
        Assert.False(context.Player.BuyGameItem(11));
        // Exactly what level 1 needs, so it raises one level and plays one sound.
        context.Player.AddExperience(100);
        context.Player.UpdateMaxGameItemLevelReached(3);
        context.Player.GivePlayerGameItemForFree(2);

        // The effects are listed oldest first, so this checks the order of the sounds as well as
        // their number.
        Assert.Equal(["HardCurrencyGained", "GameItemBuyInShop", "GameItemBuyInShop", "LevelUp", "NewGameItemMaxLevelReached", "GameItemBuyInShop"], context.Effects);
    }
}
