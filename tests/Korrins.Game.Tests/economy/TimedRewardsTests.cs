/*
 * Drives the time-dependent rewards of the player (boosts, spins, time warps, offline earnings and
 * the daily reward) with a clock that moves only when a test moves it. Each test builds its own
 * EconomyTestContext, fills a save through Load or through Record and AddBoard, shifts
 * context.Time, and then reads the player or the events it raised. Subscriptions and the time zone
 * must be in place before loading when loading itself pays something. Passing time alone raises no
 * events: boosts are switched off and spins handed back in InternalUpdate, so tests of those call
 * it after advancing the clock.
 */
using Korrins.Game.Config;
using Korrins.Game.Numbers;
using Korrins.Game.Save;
using Korrins.Runtime.Logging;
using static Korrins.Game.Tests.Economy.EconomyTestContext;

namespace Korrins.Game.Tests.Economy;

public sealed class TimedRewardsTests
{
    /// <summary>
    /// The clock stands still between the calls, so the seconds add up exactly: 3 × 150 = 450,
    /// while 7 × 150 = 1,050 is cut to the cap of 900.
    /// </summary>
    [Theory]
    [InlineData(3, 450)]
    [InlineData(7, 900)]
    public void Repeated_speed_boosts_add_up_to_the_cap(int times, int expectedSecondsLeft)
    {
        using var context = new EconomyTestContext();
        context.Load();

        for (var i = 0; i < times; i++)
        {
            context.Player.AddSpeedBoostTime(150);
        }

        Assert.Equal(expectedSecondsLeft, context.Player.GetSpeedBoostSecondsLeft());
    }

    [Fact]
    public void A_boost_extends_from_its_current_end_and_is_capped_from_now()
    {
        using var context = new EconomyTestContext();
        context.Load();

        // The boost now ends at second 150. At second 100 there are 50 seconds left, and another
        // 150 added to that end gives 200.
        context.Player.AddIncomeBoostTime(150);
        context.Time.Advance(TimeSpan.FromSeconds(100));
        context.Player.AddIncomeBoostTime(150);
        Assert.Equal(200, context.Player.GetIncomeBoostSecondsLeft());

        // 200 + 5,000 is far over the cap. The 900 seconds count from the present moment, not from
        // when the boost first began, so the 100 seconds already played take nothing off.
        context.Player.AddIncomeBoostTime(5000);
        Assert.Equal(900, context.Player.GetIncomeBoostSecondsLeft());
    }

    [Fact]
    public void A_boost_counts_until_the_frame_step_switches_it_off()
    {
        using var context = new EconomyTestContext();
        context.Load();
        var events = new List<string>();
        context.Player.OnSpeedBoostStatusChanged += (m, on) => events.Add($"speed {m} {on}");
        context.Player.OnIncomeBoostStatusChanged += on => events.Add($"income {on}");
        context.Player.OnIncomeChanged += income => events.Add($"income/s {income}");
        context.Player.AddIncome(Big("100"));
        // AddIncome raises events of its own; dropping them leaves only what the boosts cause.
        events.Clear();

        context.Player.AddSpeedBoostTime(60);
        // The boost is already on, so this call only moves its end to second 120 and raises no
        // event. That is why three calls leave four events below: 100 × 2.5 = 250, then × 5 for
        // the income boost = 1,250.
        context.Player.AddSpeedBoostTime(60);
        context.Player.AddIncomeBoostTime(30);
        Assert.Equal(["speed 2.5 True", "income/s 250", "income True", "income/s 1,250"], events);
        events.Clear();

        // Exactly the end of the speed boost and well past the income boost's 30 seconds.
        // IsSpeedBoostActive follows the clock at once, but the multiplier in use stays at 2.5
        // until the frame step.
        context.Time.Advance(TimeSpan.FromSeconds(120));
        Assert.False(context.Player.IsSpeedBoostActive());
        Assert.Equal(2.5f, context.Player.GetFullSpeedMultiplier());

        Assert.Equal("SpeedBoostTheme", context.Music);
        context.Player.InternalUpdate();
        Assert.Equal("MainTheme", context.Music);
        // Each start sound is heard once, although speed time was added twice, and switching off
        // adds no effect.
        Assert.Equal(["SpeedBoostStart", "Bonus5xStart"], context.Effects);
        // The order matters: speed ends first while the income boost still counts, 100 × 1.5 × 5 =
        // 750, and only then does income fall to 100 × 1.5 = 150.
        Assert.Equal(["speed 1.5 False", "income/s 750", "income False", "income/s 150"], events);
        Assert.Equal(1.5f, context.Player.GetFinalIncomeMultiplier());
        Assert.Equal(0, context.Player.GetSpeedBoostSecondsLeft());
    }

    [Fact]
    public void A_used_spin_returns_eight_hours_later()
    {
        using var context = new EconomyTestContext();
        context.Load();
        var announced = new List<int>();
        context.Player.OnSpinAttemptsChanged += announced.Add;
        Assert.Equal((3, 3), (context.Player.SpinAttemptsAvailable, context.Player.SpinAttemptsMax));

        context.Player.UseSpinAttempt();
        Assert.Equal(2, context.Player.SpinAttemptsAvailable);
        // While a spin is left there is nothing to wait for, so the time reads MinValue even
        // though one spin is already on its way back.
        Assert.Equal(DateTimeOffset.MinValue, context.Player.GetSpinAttemptMinTimier());

        context.Player.UseSpinAttempt();
        context.Player.UseSpinAttempt();
        // All three spins were used at the same instant, so they share one return time.
        Assert.Equal(Start.AddHours(8), context.Player.GetSpinAttemptMinTimier());

        // One second short of eight hours must return nothing; the step after it lands exactly on
        // the limit, which already counts as due.
        context.Time.Advance(TimeSpan.FromHours(8) - TimeSpan.FromSeconds(1));
        context.Player.InternalUpdate();
        Assert.Equal(0, context.Player.SpinAttemptsAvailable);

        context.Time.Advance(TimeSpan.FromSeconds(1));
        context.Player.InternalUpdate();
        Assert.Equal(3, context.Player.SpinAttemptsAvailable);
        // The three spins come back in a single step and are announced once with the new total,
        // not as 1, 2, 3.
        Assert.Equal([2, 1, 0, 3], announced);
    }

    [Fact]
    public void A_time_warp_pays_hours_of_base_income_with_the_upgrade_only()
    {
        using var context = new EconomyTestContext();
        context.Load(e => e.IncomeUpgradeLevel = 1);
        context.Player.AddIncome(Big("10"));
        context.Player.AddSpeedBoostTime(100);
        context.Player.AddIncomeBoostTime(100);

        // 10 per second × 1.5 × 7,200 seconds = 108,000. With both running boosts it would be 10 ×
        // 2.5 × 5 × 7,200 = 900,000.
        Assert.Equal("108,000", context.Player.GetTimeWarpRewardForHours(2).ToString());
        context.Player.GiveTimeWarpRewardForHours(2);
        Assert.Equal("108,000", context.Player.GetCurrentMoney().ToString());
        // Negative hours give zero rather than a charge.
        Assert.Equal("0", context.Player.GetTimeWarpRewardForHours(-3).ToString());
    }

    // One flying level-1 creature: 10 × speed 1 = 10 per second, × 1.5 final multiplier = 15; 54,000 per hour.
    // Shares: hour 0 → 0.5, hour 1 → 0.25, hours 2–23 → 0.125, hours 24–59 → 0.0625, beyond → 0.
    [Theory]
    [InlineData(60 * 60, "27000")] // no whole hour: 3,600 s at hour 0's share
    [InlineData(61 * 60, "27225")] // one hour at 0.5 (27,000) + 60 s at hour 1's share (225)
    [InlineData(100 * 60 * 60, "276750")] // 49 hours (54,000 × 5.0625) + 3,600 s at hour 49's 0.0625 (3,375)
    [InlineData(-3600, "0")] // the clock went back
    public void Offline_earnings_follow_the_hourly_brackets(int seconds, string beforeBonus)
    {
        using var context = new EconomyTestContext();
        context.Load();
        var record = context.Record();
        AddBoard(record, (1, true));

        var total = context.Player.CalculateTotalOfflineEarnings(record, TimeSpan.FromSeconds(seconds));

        // The expected value goes through the same float multiplication as the game's 1.2 bonus,
        // so both sides round alike. The 100-hour row shows that pay stops after 50 hours.
        Assert.Equal(BigInt.MultiplyBigInt(Big(beforeBonus), 1.2f).ToString(), total.ToString());
    }

    [Fact]
    public void Offline_income_counts_parked_creatures_once_one_is_flying()
    {
        using var context = new EconomyTestContext();
        var record = context.Record();
        AddBoard(record, (1, true), (2, false));
        // A platform entry with no creature set must add nothing and must not break the sum.
        record.PlatformInfoDtos.Add(new ParkingPlatformSaveEntryDto());
        // Level 42 is missing from the config: it is logged as an error and skipped, and the other
        // creatures still count.
        AddBoard(record, (42, false));
        using var log = LogCapture.Begin();

        // 10 × 1 + 40 × 0.5
        Assert.Equal("30", context.Player.CalculateOfflineIncomePerSecondBasedOnSaveDto(record).ToString());
        Assert.True(log.Contains(LogLevel.Error, "There is a GameItem in a save file with level that is not exist in config file (42)."));
        Assert.True(context.Player.CanCalculateOfflineEarnings(record));
    }

    [Fact]
    public void A_save_without_flying_creatures_earns_nothing_while_away()
    {
        using var context = new EconomyTestContext();
        var record = context.Record();
        AddBoard(record, (5, false), (6, false));
        context.Time.Advance(TimeSpan.FromHours(5));

        context.Player.LoadGameData(record);

        Assert.False(context.Player.CanCalculateOfflineEarnings(record));
        Assert.Equal("0", context.Player.GetCurrentMoney().ToString());
        // Capture starts only here, so the error found belongs to the null save and not to the
        // load above.
        using var log = LogCapture.Begin();
        Assert.False(context.Player.CanCalculateOfflineEarnings(null));
        Assert.True(log.Contains(LogLevel.Error, "SaveFile is null."));
    }

    /// <summary>
    /// 150 seconds is still paid straight away and 151 opens the window. Before the tutorial is
    /// done even 5,000 seconds is paid directly.
    /// </summary>
    [Theory]
    [InlineData(150, true, false)]
    [InlineData(151, true, true)]
    [InlineData(5000, false, false)]
    public void Long_absences_after_the_tutorial_go_to_the_offline_window(int seconds, bool tutorialDone, bool window)
    {
        using var context = new EconomyTestContext();
        context.Load();
        context.Player.AllTutorialsFinished = () => tutorialDone;
        BigInt? offered = null;
        context.Player.OnOfflineEarningsWindowShow += amount => offered = amount;
        var record = context.Record();
        AddBoard(record, (1, true));
        // Taken from the calculation itself, since this test checks where the amount goes and not
        // how large it is.
        var expected = context.Player.CalculateTotalOfflineEarnings(record, TimeSpan.FromSeconds(seconds)).ToString();

        context.Player.GiveOfflineReward(record, TimeSpan.FromSeconds(seconds));

        Assert.Equal(window ? expected : null, offered?.ToString());
        // The window only offers the amount. The balance stays at zero, so the same absence is not
        // paid twice.
        Assert.Equal(window ? "0" : expected, context.Player.GetCurrentMoney().ToString());
    }

    [Fact]
    public void Loading_pays_the_time_since_the_save_without_boosts()
    {
        using var context = new EconomyTestContext();
        var record = context.Record(e =>
        {
            e.Money = "1000";
            // The boost outlasts the 60-minute absence by 30 minutes, so it would raise the pay if
            // loading took boosts into account.
            e.SpeedTimedBonusFinishTime = Start.AddMinutes(90);
        });
        AddBoard(record, (1, true));
        context.Time.Advance(TimeSpan.FromMinutes(60));

        context.Player.LoadGameData(record);

        // The speed boost is still running, yet the absence is paid at the 1.5 multiplier.
        Assert.True(context.Player.IsSpeedBoostActive());
        // One hour at 54,000 and the 0.5 share is 27,000, then the 1.2 bonus. The saved 1,000 is
        // added afterwards because the bonus does not apply to it.
        var expected = BigInt.MultiplyBigInt(Big("27000"), 1.2f);
        expected.Add(Big("1000"));
        Assert.Equal(expected.ToString(), context.Player.GetCurrentMoney().ToString());
    }

    [Fact]
    public void The_first_daily_reward_pays_once_and_waits_for_local_midnight()
    {
        using var context = new EconomyTestContext();
        var zone = TimeZoneInfo.CreateCustomTimeZone("plus2", TimeSpan.FromHours(2), "plus2", "plus2");
        context.Time.SetLocalTimeZone(zone);
        var received = new List<(int, string)>();
        // Subscribed before Load, because the reward is paid during loading.
        context.Player.OnHardCurrencyRecieved += (n, source) => received.Add((n, source));

        context.Load(e => e.NextDailyRewardAvailableTime = null);

        Assert.Equal([(10, "daily_reward")], received);
        Assert.Equal(10, context.Player.HardCurrency);
        Assert.Equal(new DateTimeOffset(2024, 3, 11, 0, 0, 0, TimeSpan.FromHours(2)), context.Player.NextDailyRewardAvailableTime);
    }

    /// <summary>
    /// Each reward is 10. Ten hours is no whole day but still pays one, 84 hours round down to
    /// three, and 480 hours are cut from twenty to seven.
    /// </summary>
    [Theory]
    [InlineData(-1, 0)] // still ahead
    [InlineData(10, 10)]
    [InlineData(84, 30)] // 3.5 days
    [InlineData(480, 70)] // 20 days, at most 7
    public void Missed_days_pay_whole_days_at_least_one_and_at_most_seven(int hoursInThePast, int expected)
    {
        using var context = new EconomyTestContext();

        context.Load(e => e.NextDailyRewardAvailableTime = Start.AddHours(-hoursInThePast));

        Assert.Equal(expected, context.Player.HardCurrency);
        // When nothing is paid the saved time stays as it was; after any payment, however many
        // days it covers, the wait runs to the next midnight.
        var next = expected == 0 ? Start.AddHours(1) : new DateTimeOffset(2024, 3, 11, 0, 0, 0, TimeSpan.Zero);
        Assert.Equal(next, context.Player.NextDailyRewardAvailableTime);
    }

    [Fact]
    public void The_daily_reward_follows_the_instant_across_a_time_zone_change()
    {
        using var context = new EconomyTestContext();
        // 22:00 local at +02:00: the next reward is due at local midnight, 22:00 UTC.
        context.Time.SetUtcNow(new DateTimeOffset(2024, 3, 10, 20, 0, 0, TimeSpan.Zero));
        context.Time.SetLocalTimeZone(TimeZoneInfo.CreateCustomTimeZone("plus2", TimeSpan.FromHours(2), "plus2", "plus2"));
        context.Load(e => e.NextDailyRewardAvailableTime = null);
        // Saved once as text and read by both later players, so what the first one does cannot
        // affect the second. The text round trip also shows that the stored instant survives
        // saving.
        var stored = new GameSaveDto();
        context.Player.SaveGameData(stored);
        var text = JsonSerializerQuorv.SerializeNoFormatting(stored);

        // The player flies west: at 16:00 local (-05:00) it is 21:00 UTC, an hour before the stored midnight.
        context.Time.SetLocalTimeZone(TimeZoneInfo.CreateCustomTimeZone("minus5", TimeSpan.FromHours(-5), "minus5", "minus5"));
        context.Time.Advance(TimeSpan.FromHours(1));
        var early = context.NewPlayer();
        early.LoadGameData(JsonSerializerQuorv.Deserialize<GameSaveDto>(text)!);
        Assert.Equal(10, early.HardCurrency);

        // Now 23:00 UTC, an hour past the due time, so one more reward of 10 joins the saved 10.
        context.Time.Advance(TimeSpan.FromHours(2));
        var later = context.NewPlayer();
        later.LoadGameData(JsonSerializerQuorv.Deserialize<GameSaveDto>(text)!);
        Assert.Equal(20, later.HardCurrency);
        // The new zone's midnight (11 March 00:00 at -05:00) is only 7 hours after the reward just paid fell due:
        // the next one waits until 12 hours after it, 10:00 UTC, shown in the new zone.
        Assert.Equal(new DateTimeOffset(2024, 3, 11, 5, 0, 0, TimeSpan.FromHours(-5)), later.NextDailyRewardAvailableTime);
        // DateTimeOffset equality compares instants only, so the offset needs its own check.
        Assert.Equal(TimeSpan.FromHours(-5), later.NextDailyRewardAvailableTime!.Value.Offset);
    }
}
