/*
 * Runs a player controller through loading and saving: values go into a save entry, the controller
 * takes them in, and the assertions read its state, its events, its log or the entry it writes
 * back. Each test builds its own EconomyTestContext, which holds the controller and the save
 * manager, while stored times are set relative to Start. Most tests edit an entry in memory
 * through context.Load; the currency theory writes a real file and reads it with LoadNow. Loading
 * has to come before money, prices or boosts are used, since an unloaded controller answers only
 * from its initial state.
 */
using Korrins.Game.Config;
using Korrins.Game.Numbers;
using Korrins.Game.Save;
using Korrins.Runtime.Logging;
using static Korrins.Game.Tests.Economy.EconomyTestContext;

namespace Korrins.Game.Tests.Economy;

public sealed class LoadAndSaveTests
{
    [Fact]
    public void A_fresh_controller_answers_from_its_initial_state()
    {
        using var context = new EconomyTestContext();
        var p = context.Player;

        Assert.Equal((1, 0, 0, 0, false), (p.PlayerLevel, p.PlayerExperience, p.MaxGameItemLevelReached, p.HardCurrency, p.IsInitialized));
        Assert.Equal(("0", "0", "0"), (p.GetCurrentMoney().ToString(), p.GetCurrentTier2Currency().ToString(), p.MoneyEarnedAllTime.ToString()));
        // The final multiplier is 1.5 while the upgrade multiplier is 1, so a factor other than
        // the income upgrade takes part in it. Spin attempts are 0 of 0 here; the set of three
        // appears with a load.
        Assert.Equal((1f, 1f, 1.5f, 0, 0), (p.IncomeUpgradeMultiplier, p.ShopDiscountUpgradeMultiplier, p.GetFinalIncomeMultiplier(), p.SpinAttemptsAvailable, p.SpinAttemptsMax));
        // The two item timers start at DateTimeOffset.MinValue but the daily reward time starts at
        // null, so a reader of it must allow for having no value before a load.
        Assert.Equal((DateTimeOffset.MinValue, DateTimeOffset.MinValue, (DateTimeOffset?)null),
            (p.TimeWhenGameItemForAdsAvailable, p.TimeWhenGameItemUpgradeAvailable, p.NextDailyRewardAvailableTime));
        Assert.False(p.IsSpeedBoostActive());
    }

    [Fact]
    public void Loading_announces_the_state_in_order_and_initialisation_last()
    {
        using var context = new EconomyTestContext();
        var events = new List<string>();
        var p = context.Player;
        // The handlers are attached before the load because the events are raised during it. All
        // of them write to one list, which checks the order across different events and not only
        // that each was raised.
        p.OnExperienceChanged += () => events.Add("experience");
        p.OnSpinAttemptsChanged += n => events.Add($"spins {n}");
        p.OnMoneyChanged += m => events.Add($"money {m}");
        p.OnTier2CurrencyChanged += t => events.Add($"tier2 {t}");
        p.OnHardCurrencyRecieved += (n, source) => events.Add($"received {n} {source}");
        p.OnHardCurrencyChanged += n => events.Add($"hard {n}");
        p.OnIncomeBoostStatusChanged += on => events.Add($"income boost {on}");
        p.OnSpeedBoostStatusChanged += (m, on) => events.Add($"speed boost {m} {on}");
        p.OnIncomeChanged += i => events.Add($"income {i}");
        p.OnIncomeUpgradeChanged += m => events.Add($"income upgrade {m}");
        p.OnShopDiscountUpgradeChanged += m => events.Add($"discount {m}");
        p.OnPlayerInfoInitialized += () => events.Add($"initialized {p.IsInitialized}");

        context.Load(e =>
        {
            e.Money = "1,500";
            e.Tier2Currency = "7";
            e.HardCurrency = 4;
            e.IncomeUpgradeLevel = 1;
            e.ShopDiscountUpgradeLevel = 1;
            // Both boosts end 30 seconds after Start, so they are still running at load time and
            // are announced as True.
            e.IncomeTimedBonusFinishTime = Start.AddSeconds(30);
            e.SpeedTimedBonusFinishTime = Start.AddSeconds(30);
            // An hour before Start, so the daily reward is due: its 10 gems join the stored 4
            // during the load, giving 14.
            e.NextDailyRewardAvailableTime = Start.AddHours(-1);
        });

        // "hard 14" comes twice, once right after the reward is received and once among the
        // balances. Each boost status is followed by an income event, which reads 0 because no
        // income has been added. The last entry reads IsInitialized inside the handler, so the
        // flag must be set before that event is raised.
        Assert.Equal(
        [
            "experience", "spins 3", "received 10 daily_reward", "hard 14", "money 1,500", "tier2 7", "hard 14",
            "income boost True", "income 0", "speed boost 2.5 True", "income 0", "income upgrade 1.5", "discount 0.9",
            "initialized True",
        ], events);
    }

    [Fact]
    public void Saving_writes_the_player_entry_and_loading_it_restores_the_game()
    {
        using var context = new EconomyTestContext();
        context.Load(e =>
        {
            e.Money = "5000";
            e.Tier2Currency = "2,500";
            e.Level = 2;
            e.Experience = 30;
            e.MaxGameItemLevelReached = 6;
            e.IncomeUpgradeLevel = 1;
            e.RateUsCompleted = true;
            e.NotificationsStatuses.OpenedLuckySpinWindow = true;
        });
        var p = context.Player;
        // 5,000 loaded plus 1,229,567 makes 1,234,567. Only the added part counts as earned, hence
        // 1,229K for all-time earnings beside 1,234K for money. The texts cut off the last three
        // digits instead of rounding, and the item bought below is cheap enough to leave the
        // thousands unchanged.
        p.AddMoneyNoMultipliers(new BigInt(1_229_567));
        p.AddIncome(Big("10"));
        Assert.True(p.BuyGameItem(1));
        // Takes one of the three attempts a load provides, leaving the 2 expected after reloading.
        p.UseSpinAttempt();
        p.AddSpeedBoostTime(150);
        p.OpenedTimeWarpsWindow = true;
        p.QuestsProgress.Add(new PlayerQuestInfo { QuestId = 7, QuestProgress = 2 });

        var record = new GameSaveDto();
        p.SaveGameData(record);
        var e = record.PlayerInfoSaveEntryDto;
        Assert.Equal(("1,234K", "1,229K", "2,500", "10"), (e.Money, e.MoneyEarnedAllTime, e.Tier2Currency, e.Income));
        Assert.Equal(("107", 10), (e.CurrentGameItemsPrices[0], e.CurrentGameItemsPrices.Count));
        // The entry holds the player's own list and not a copy, so a quest changed after
        // SaveGameData would change in the record as well.
        Assert.Same(p.QuestsProgress, e.QuestsProgress);
        Assert.Equal((true, true, false), (e.NotificationsStatuses.OpenedLuckySpinWindow, e.NotificationsStatuses.OpenedTimeWarpsWindow, e.NotificationsStatuses.OpenedAchievementsWindow));

        var reloaded = context.NewPlayer();
        // The round trip through JSON text gives the second controller objects of its own. Handing
        // it the record directly would let both players share the quest list and would prove
        // nothing about serialisation.
        reloaded.LoadGameData(JsonSerializerQuorv.Deserialize<GameSaveDto>(JsonSerializerQuorv.SerializeNoFormatting(record))!);

        Assert.Equal("1,234K", reloaded.GetCurrentMoney().ToString());
        // The entry carries an income of 10, yet the reloaded player starts at 0: loading does not
        // restore income from the save.
        Assert.Equal("0", reloaded.GetCurrentIncome().ToString());
        Assert.Equal((2, 30, 6, 1.5f, true), (reloaded.PlayerLevel, reloaded.PlayerExperience, reloaded.MaxGameItemLevelReached, reloaded.IncomeUpgradeMultiplier, reloaded.RateUsCompleted));
        Assert.Equal("107", reloaded.GetCurrentGameItemPriceForLevel(1).ToString());
        Assert.Equal((2, 150), (reloaded.SpinAttemptsAvailable, reloaded.GetSpeedBoostSecondsLeft()));
        Assert.Equal((true, true), (reloaded.OpenedLuckySpinWindow, reloaded.OpenedTimeWarpsWindow));
        Assert.Equal(7, reloaded.QuestsProgress.Single().QuestId);
    }

    [Fact]
    public void The_save_broadcast_reaches_the_controller()
    {
        using var context = new EconomyTestContext();
        context.Load(e => e.Money = "321");

        // No record or player is passed here, unlike the direct SaveGameData calls; the controller
        // has to contribute its entry when the save manager asks for it.
        context.Save.SaveNow();

        Assert.Equal("321", context.Save.GetSaveFile()!.PlayerInfoSaveEntryDto.Money);
    }

    [Fact]
    public void A_damaged_player_entry_loads_with_values_a_player_accepts()
    {
        using var context = new EconomyTestContext();
        // Opened before the load, because both warnings checked at the end are logged while the
        // entry is taken in.
        using var log = LogCapture.Begin();

        context.Load(e =>
        {
            e.Money = null;
            e.MoneyEarnedAllTime = "lots";
            e.Tier2Currency = "-40";
            e.HardCurrency = -25;
            e.Level = 99;
            e.Experience = -10;
            e.MaxGameItemLevelReached = 500;
            e.IncomeUpgradeLevel = 40;
            e.ShopDiscountUpgradeLevel = 40;
            e.SpinAttemptsAvailabilityTimes = [];
            // One readable price, one unreadable and one null, with the fourth level absent
            // altogether. The discount is in force too, so the readable 120 is later quoted as 120
            // x 0.9 = 108.
            e.CurrentGameItemsPrices = ["120", "bad", null!];
            e.QuestsProgress = null!;
            e.NotificationsStatuses = null!;
        });

        var p = context.Player;
        Assert.True(p.IsInitialized);
        Assert.Equal(("0", "0", "0"), (p.GetCurrentMoney().ToString(), p.MoneyEarnedAllTime.ToString(), p.GetCurrentTier2Currency().ToString()));
        // Values outside their range move to its nearest end: 99 becomes level 4, 500 becomes item
        // level 10, and the negative gems and experience become 0.
        Assert.Equal((0, 4, 0, 10), (p.HardCurrency, p.PlayerLevel, p.PlayerExperience, p.MaxGameItemLevelReached));
        // Stored level 40 is cut to the highest level of each upgrade, which differs: 2 for
        // income, with a factor of 2, and 1 for the discount, with a factor of 0.9.
        Assert.Equal((2, 2f, 1, 0.9f), (p.GetCurrentIncomeUpgradeLevel(), p.IncomeUpgradeMultiplier, p.GetCurrenShopDiscountUpgradeLevel(), p.ShopDiscountUpgradeMultiplier));
        Assert.Equal((3, 3), (p.SpinAttemptsAvailable, p.SpinAttemptsMax));
        // A lost price falls back to the configured one; missing levels are added from the configuration.
        Assert.Equal(["108", "1,350", "900", "900"], Enumerable.Range(1, 4).Select(level => p.GetCurrentGameItemPriceForLevel(level).ToString()));
        Assert.Empty(p.QuestsProgress);
        Assert.True(log.Contains(LogLevel.Warning, "Wrong format. Tryinig to parse a BigInt from lots."));
        Assert.True(log.Contains(LogLevel.Warning, "Config file has more GameItems than SaveFile. Adding new GameItems to current player."));
    }

    /// <summary>
    /// The three currencies as a save file stores them (a JSON value, or null for a missing key), what the game
    /// makes of them through its whole load (the repair, then the economy) and the part of the player entry it
    /// writes back. Coins and tokens are texts in their display form, gems a number.
    /// </summary>
    public static TheoryData<string, string?, string?, string?, string, string, int, string> StoredCurrencies() => new()
    {
        { "plain amounts", "\"1,500\"", "\"7\"", "4", "1,500", "7", 4, "\"Money\":\"1,500\",\"MoneyEarnedAllTime\":\"0\",\"Tier2Currency\":\"7\",\"HardCurrency\":4," },
        { "large amounts", "\"12,345K\"", "\"999,999\"", "2147483647", "12,345K", "999,999", int.MaxValue,
            "\"Money\":\"12,345K\",\"MoneyEarnedAllTime\":\"0\",\"Tier2Currency\":\"999,999\",\"HardCurrency\":2147483647," },
        { "negative amounts", "\"-40\"", "\"-7\"", "-25", "0", "0", 0, "\"Money\":\"0\",\"MoneyEarnedAllTime\":\"0\",\"Tier2Currency\":\"0\",\"HardCurrency\":0," },
        { "garbled amounts", "\"lots\"", "\"1,5\"", "3", "0", "0", 3, "\"Money\":\"0\",\"MoneyEarnedAllTime\":\"0\",\"Tier2Currency\":\"0\",\"HardCurrency\":3," },
        { "null amounts", "null", "null", "0", "0", "0", 0, "\"Money\":\"0\",\"MoneyEarnedAllTime\":\"0\",\"Tier2Currency\":\"0\",\"HardCurrency\":0," },
        { "missing keys", null, null, null, "0", "0", 0, "\"Money\":\"0\",\"MoneyEarnedAllTime\":\"0\",\"Tier2Currency\":\"0\",\"HardCurrency\":0," },
    };

    [Theory]
    [MemberData(nameof(StoredCurrencies))]
    public void The_currencies_load_from_their_stored_keys_repaired_and_are_written_back_under_them(
        string shape, string? money, string? tokens, string? gems, string moneyShown, string tokensShown, int gemsHeld, string written)
    {
        using var context = new EconomyTestContext();
        var record = context.Record();
        record.SaveDataVersion = SaveManager.SaveDataVersion;
        // The entry is edited as a JSON tree because the typed object could not express a key that
        // is missing as opposed to one that is null.
        var file = Newtonsoft.Json.Linq.JObject.Parse(JsonSerializerQuorv.SerializeNoFormatting(record));
        var player = (Newtonsoft.Json.Linq.JObject)file["PlayerInfoSaveEntryDto"]!;
        foreach (var (key, value) in new[] { ("Money", money), ("Tier2Currency", tokens), ("HardCurrency", gems) })
        {
            // Removing the key first lets a C# null stand for a missing key. The text "null" takes
            // the other path: it is parsed into a JSON null under a key that is present.
            player.Remove(key);
            if (value != null)
            {
                player[key] = Newtonsoft.Json.Linq.JToken.Parse(value);
            }
        }

        // File.WriteAllText does not create missing directories, so the save folder has to exist
        // first.
        Directory.CreateDirectory(Path.GetDirectoryName(context.Save.GetSaveFilePath())!);
        File.WriteAllText(context.Save.GetSaveFilePath(), file.ToString(Newtonsoft.Json.Formatting.None));

        context.Save.LoadNow(context.Player.LoadGameData);
        var p = context.Player;
        Assert.Equal((moneyShown, tokensShown, gemsHeld), (p.GetCurrentMoney().ToString(), p.GetCurrentTier2Currency().ToString(), p.HardCurrency));

        Assert.True(context.Save.SaveNow(), shape + ": the save was not written");
        // The fragment spans four neighbouring keys, so it pins their names, their order and the
        // layout without spaces. Reordering these properties in the entry would fail this test
        // even with correct amounts.
        Assert.Contains(written, File.ReadAllText(context.Save.GetSaveFilePath()), StringComparison.Ordinal);
    }

    [Fact]
    public void A_long_spin_list_keeps_the_three_earliest_attempts()
    {
        using var context = new EconomyTestContext();
        // The times are deliberately unsorted. The three earliest are MinValue, one hour ago and
        // two hours ahead, so two attempts are ready. Keeping the first three as listed would
        // leave only one ready.
        context.Load(e => e.SpinAttemptsAvailabilityTimes =
            [Start.AddHours(5), Start.AddHours(-1), Start.AddHours(7), Start.AddHours(2), DateTimeOffset.MinValue]);

        Assert.Equal((2, 3), (context.Player.SpinAttemptsAvailable, context.Player.SpinAttemptsMax));
        Assert.Equal(DateTimeOffset.MinValue, context.Player.GetSpinAttemptMinTimier());
    }

    [Fact]
    public void A_price_list_longer_than_the_configuration_is_kept_but_its_extra_levels_are_not_for_sale()
    {
        using var context = new EconomyTestContext();
        context.Load(e =>
        {
            // Far more than the price of 500, so the refused purchase below cannot be put down to
            // a lack of money.
            e.Money = "100000";
            e.CurrentGameItemsPrices = [.. Enumerable.Repeat("500", 12)];
        });
        using var log = LogCapture.Begin();

        Assert.Equal("500", context.Player.GetCurrentGameItemPriceForLevel(12).ToString());
        Assert.False(context.Player.BuyGameItem(11));
        Assert.True(log.Contains(LogLevel.Error, "Trying to buy GameItem but it is unknown. gameItemLevel: 11, Count: 10"));

        // Saving keeps all 12 prices although only 10 levels are configured, so the extra entries
        // are not lost from the save.
        var record = new GameSaveDto();
        context.Player.SaveGameData(record);
        Assert.Equal(12, record.PlayerInfoSaveEntryDto.CurrentGameItemsPrices.Count);
    }

    [Fact]
    public void A_stored_boost_never_runs_past_the_cap_from_now()
    {
        using var context = new EconomyTestContext();

        context.Load(e => e.IncomeTimedBonusFinishTime = Start.AddDays(3));

        Assert.Equal(900, context.Player.GetIncomeBoostSecondsLeft()); // 15 minutes
    }
}
