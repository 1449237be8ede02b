/*
 * Checks the player's money, income, two further currencies and permanent upgrades against the
 * small balance table of EconomyTestContext. A test loads a record with the few fields it needs
 * changed, calls the controller, then compares balances with the events, warnings and log lines
 * raised on the way. Handlers must be attached after the load and before the call under test, so
 * the lists hold just the events of that call. Amounts are compared as display text, hence the
 * thousands separators.
 */
using Korrins.Game.Economy;
using Korrins.Runtime.Logging;
using static Korrins.Game.Tests.Economy.EconomyTestContext;

namespace Korrins.Game.Tests.Economy;

public sealed class CurrencyAndIncomeTests
{
    /// <summary>
    /// The configured income boost of 5 adds 4 to the upgrade multiplier, and the speed boost of 2
    /// adds 0.5 to 2. In the last row 1.5 + 4 = 5.5 and 5.5 × 2.5 = 13.75, while without boosts 1.5
    /// × 1.5 = 2.25.
    /// </summary>
    [Theory]
    // upgrade level, income boost, speed boost → income boost, full income, speed boost, full speed, final, without boosts
    [InlineData(0, false, false, 0f, 1f, 1f, 1.5f, 1.5f, 1.5f)]
    [InlineData(0, true, false, 4f, 5f, 1f, 1.5f, 7.5f, 1.5f)]
    [InlineData(0, false, true, 0f, 1f, 2f, 2.5f, 2.5f, 1.5f)]
    [InlineData(1, true, true, 4f, 5.5f, 2f, 2.5f, 13.75f, 2.25f)]
    public void Multipliers_follow_the_upgrade_and_the_boost_flags(
        int upgradeLevel, bool incomeBoost, bool speedBoost,
        float incomeBoostMultiplier, float fullIncome, float speedBoostMultiplier, float fullSpeed, float final, float withoutBoosts)
    {
        using var context = new EconomyTestContext();
        context.Load(e => e.IncomeUpgradeLevel = upgradeLevel);
        if (incomeBoost)
        {
            context.Player.AddIncomeBoostTime(60);
        }

        if (speedBoost)
        {
            context.Player.AddSpeedBoostTime(60);
        }

        var p = context.Player;
        // Exact equality works because these results are finite binary fractions. A new row with a
        // value such as 1.1 could fail on rounding.
        Assert.Equal(
            (incomeBoostMultiplier, fullIncome, speedBoostMultiplier, fullSpeed, final, withoutBoosts),
            (p.GetIncomeBoostMultiplier(), p.GetFullIncomeMultiplier(), p.GetSpeedBoostMultiplier(), p.GetFullSpeedMultiplier(),
                p.GetFinalIncomeMultiplier(), p.GetFinalIncomeMultiplierWithoutBoosts()));
    }

    /// <summary>
    /// Boost and upgrade are added and not multiplied: 100 × (1 + 4) = 500 and 100 × (1.5 + 4) =
    /// 550. Multiplying them would give 750 in the last row.
    /// </summary>
    [Theory]
    [InlineData(0, false, "100")]
    [InlineData(0, true, "500")]
    [InlineData(1, true, "550")]
    public void AddMoney_applies_upgrade_plus_income_boost_but_not_speed(int upgradeLevel, bool incomeBoost, string expected)
    {
        using var context = new EconomyTestContext();
        context.Load(e => e.IncomeUpgradeLevel = upgradeLevel);
        // Active in all rows, so a speed factor leaking into AddMoney would turn the first result
        // from 100 into 250.
        context.Player.AddSpeedBoostTime(60);
        if (incomeBoost)
        {
            context.Player.AddIncomeBoostTime(60);
        }

        var added = context.Player.AddMoney(Big("100"));

        // The return value, the balance and the lifetime total must agree on the multiplied
        // amount. The last two start from zero in the default record.
        Assert.Equal(expected, added.ToString());
        Assert.Equal(expected, context.Player.GetCurrentMoney().ToString());
        Assert.Equal(expected, context.Player.MoneyEarnedAllTime.ToString());
    }

    [Fact]
    public void Displayed_income_is_one_and_a_half_times_the_base_and_removing_too_much_resets_it()
    {
        using var context = new EconomyTestContext();
        context.Load();
        var announced = new List<string>();
        context.Player.OnIncomeChanged += income => announced.Add(income.ToString());

        context.Player.AddIncome(Big("10"));
        // The 1.5 is the base speed factor with no boost or upgrade, so a base income of 10 shows
        // as 15.
        Assert.Equal("15", context.Player.GetCurrentIncome().ToString());

        using var log = LogCapture.Begin();
        // The amount is checked against the base of 10 and not the displayed 15, so 11 is too
        // much. The income drops to zero, never below, and the change is still announced.
        context.Player.RemoveIncome(Big("11"));

        Assert.True(log.Contains(LogLevel.Error, "Failed to remove income (11) from value (10)."));
        Assert.Equal("0", context.Player.GetCurrentIncome().ToString());
        Assert.Equal(["15", "0"], announced);
    }

    [Fact]
    public void Spending_replaces_the_owned_money_so_a_kept_reference_keeps_its_value()
    {
        using var context = new EconomyTestContext();
        context.Load(e => e.Money = "1000");
        // Holds the same amount object across the spending. If TryRemoveMoney subtracted in place,
        // this would read 0 at the end.
        var before = context.Player.GetCurrentMoney();
        var events = 0;
        context.Player.OnMoneyChanged += _ => events++;

        // The whole balance may be spent. The second call finds nothing left and must raise no
        // event, which is why the count stays at one.
        Assert.True(context.Player.TryRemoveMoney(Big("1000")));
        Assert.False(context.Player.TryRemoveMoney(Big("1")));

        Assert.Equal("0", context.Player.GetCurrentMoney().ToString());
        Assert.Equal("1,000", before.ToString());
        Assert.Equal(1, events);
        // The loaded 1,000 does not count as earned, and spending does not touch the lifetime
        // total.
        Assert.Equal("0", context.Player.MoneyEarnedAllTime.ToString());
    }

    [Fact]
    public void Tier2_currency_adds_spends_and_refuses_without_change()
    {
        using var context = new EconomyTestContext();
        context.Load();
        var announced = new List<string>();
        context.Player.OnTier2CurrencyChanged += value => announced.Add(value.ToString());

        context.Player.AddTier2Currency(Big("500"));
        // An amount equal to the balance is enough. The refused 501 leaves no entry in the list,
        // so just the addition and the successful spending appear.
        Assert.True(context.Player.HasEnoughTier2CurrencyToBuy(Big("500")));
        Assert.False(context.Player.TryRemoveTier2Currency(Big("501")));
        Assert.True(context.Player.TryRemoveTier2Currency(Big("200")));

        Assert.Equal(["500", "300"], announced);
    }

    [Fact]
    public void Hard_currency_events_carry_the_source_and_an_empty_source_stays_silent()
    {
        using var context = new EconomyTestContext();
        context.Load();
        var events = new List<string>();
        // All three handlers write to one list, so the final comparison also fixes the order: the
        // sourced event comes before the new balance. The refused 24 against a balance of 23 adds
        // nothing.
        context.Player.OnHardCurrencyRecieved += (n, source) => events.Add($"received {n} {source}");
        context.Player.OnHardCurrencySpent += (n, source) => events.Add($"spent {n} {source}");
        context.Player.OnHardCurrencyChanged += balance => events.Add($"balance {balance}");

        context.Player.AddHardCurrency(3, "");
        context.Player.AddHardCurrency(20, "lucky_spin");
        Assert.False(context.Player.TryRemoveHardCurrency(24, "speed_boost"));
        Assert.True(context.Player.TryRemoveHardCurrency(23, "speed_boost"));

        Assert.Equal(["balance 3", "received 20 lucky_spin", "balance 23", "spent 23 speed_boost", "balance 0"], events);
    }

    [Fact]
    public void No_call_takes_hard_currency_below_zero()
    {
        using var context = new EconomyTestContext();
        context.Load();
        context.Player.AddHardCurrency(10, "");

        // Taking 50 from 10 by a negative addition stops at zero.
        context.Player.AddHardCurrency(-50, "");
        Assert.Equal(0, context.Player.HardCurrency);

        context.Player.AddHardCurrency(5, "");
        // Removing a negative amount is refused, as it would otherwise raise the balance from 5 to
        // 10.
        Assert.False(context.Player.TryRemoveHardCurrency(-5, "game_item"));
        Assert.Equal(5, context.Player.HardCurrency);

        // 5 plus int.MaxValue would wrap to a negative number in plain int arithmetic, so the
        // balance has to stop at the maximum.
        context.Player.AddHardCurrency(int.MaxValue, "");
        Assert.Equal(int.MaxValue, context.Player.HardCurrency);
    }

    [Fact]
    public void Income_upgrade_spends_tier2_and_raises_its_events_in_order()
    {
        using var context = new EconomyTestContext();
        context.Load(e => e.Tier2Currency = "1500");
        context.Player.AddIncome(Big("10"));
        var events = new List<string>();
        context.Player.OnIncomeUpgradeChanged += m => events.Add($"upgrade {m}");
        context.Player.OnIncomeChanged += income => events.Add($"income {income}");

        Assert.True(context.Player.BuyIncomeUpgrade(1));

        // Upgrade listeners hear the new multiplier before the income event. The income is 10 ×
        // 1.5 × 1.5 = 22.5, displayed as 22, and the price of 1,000 leaves 500.
        Assert.Equal(["upgrade 1.5", "income 22"], events);
        Assert.Equal(1, context.Player.GetCurrentIncomeUpgradeLevel());
        Assert.Equal("500", context.Player.GetCurrentTier2Currency().ToString());
    }

    [Fact]
    public void Upgrades_without_enough_tier2_log_warn_and_change_nothing()
    {
        using var context = new EconomyTestContext();
        // One short of the first income upgrade's price of 1,000, and well below the discount
        // upgrade's 2,000.
        context.Load(e => e.Tier2Currency = "999");
        using var log = LogCapture.Begin();

        Assert.False(context.Player.BuyIncomeUpgrade(1));
        Assert.False(context.Player.BuyShopDiscountUpgrade(1));

        Assert.True(log.Contains(LogLevel.Error, "Trying to buy upgrade(lvl1, price1,000 with not enough t2 money 999."));
        Assert.True(log.Contains(LogLevel.Error, "Trying to buy upgrade(lvl1, price2,000 with not enough t2 money 999."));
        Assert.Equal([EconomyWarning.NotEnoughMoney, EconomyWarning.NotEnoughMoney], context.Warnings);
        // Levels and multipliers must stay at their starting values, so a failed purchase cannot
        // leave the level raised with the price unpaid.
        Assert.Equal((0, 0, 1f, 1f), (context.Player.GetCurrentIncomeUpgradeLevel(), context.Player.GetCurrenShopDiscountUpgradeLevel(),
            context.Player.IncomeUpgradeMultiplier, context.Player.ShopDiscountUpgradeMultiplier));
        Assert.Equal("999", context.Player.GetCurrentTier2Currency().ToString());
    }

    [Fact]
    public void An_upgrade_level_outside_the_table_is_refused_without_spending()
    {
        using var context = new EconomyTestContext();
        // 5,000 covers all prices in both tables, so the refusal must come from the level. The
        // income table ends at level 2, making 3 the first index past it, and -1 lies before the
        // start.
        context.Load(e => e.Tier2Currency = "5000");

        Assert.False(context.Player.BuyIncomeUpgrade(3));
        Assert.False(context.Player.BuyShopDiscountUpgrade(-1));
        Assert.Equal("5,000", context.Player.GetCurrentTier2Currency().ToString());
    }

    [Fact]
    public void Rate_us_twice_logs_the_repeat()
    {
        using var context = new EconomyTestContext();
        using var log = LogCapture.Begin();
        // The first call must log no error. The repeat logs one but leaves the flag set, and no
        // record has to be loaded for either.
        context.Player.SetRateUsCompleted();
        Assert.Empty(log.Messages(LogLevel.Error));

        context.Player.SetRateUsCompleted();
        Assert.True(log.Contains(LogLevel.Error, "Got a signal that user has rated our app on the market store. But user already did that."));
        Assert.True(context.Player.RateUsCompleted);
    }
}
