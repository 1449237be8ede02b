/*
 * Tests the lucky spin window in a whole game started from a prepared save: what a spin costs,
 * which prize it pays, and what the window and HUD say about it. Load writes the save and adds a
 * known income, Snapshot records money, crystals and board items, and AssertPaid compares a later
 * state with that record. A spin draws its prize at the start and pays it when the wheel stops, so
 * the order is to start the spin, take the snapshot, let time pass and then compare. Other tests
 * call GiveReward directly to check a chosen prize without the wheel.
 */
using Korrins.Game.Board;
using Korrins.Game.Config;
using Korrins.Game.Numbers;
using Korrins.Game.Save;
using Korrins.Game.Services;
using Korrins.Game.Tests.Core;
using Korrins.Game.Tests.Economy;
using Korrins.Game.Ui;
using Korrins.Runtime.Logging;
using Korrins.Runtime.Scenes;
using Korrins.Runtime.UI;

namespace Korrins.Game.Tests.Ui;

/// <summary>
/// Prizes are numbered 0 to 5: four hours of income, four loot boxes, 20 crystals, a 60 s income
/// boost, 24 hours of income and a 150 s speed boost. Prize n rests at n × 60 degrees, and the
/// expected texts, icons and weights below are listed in this order.
/// </summary>
public sealed class LuckySpinWindowTests
{
    /// <summary>
    /// The save time and attempt times are offsets from this moment, and the countdown test relies
    /// on the game's clock starting close to it.
    /// </summary>
    private static readonly DateTimeOffset Start = BoostWindowsTestGame.Start;

    /// <summary>The whole game from a save with these free-attempt times, some crystals and an income of 10 a second.</summary>
    private static GameFixture Load(int hardCurrency, DateTimeOffset[]? attempts = null, HouseAdAvailability ads = HouseAdAvailability.Always)
    {
        var game = new GameFixture(folder =>
        {
            var save = new GameSaveDto { SaveDataVersion = SaveManager.SaveDataVersion, SaveTime = Start };
            save.PlayerInfoSaveEntryDto.Money = "1000";
            save.PlayerInfoSaveEntryDto.HardCurrency = hardCurrency;
            // A day ahead, which is further than these tests move the clock.
            save.PlayerInfoSaveEntryDto.NextDailyRewardAvailableTime = Start.AddDays(1);
            // An attempt is free once its time has passed. Without an argument all three lie a day
            // back, giving "(3/3)"; future times make a player without free spins.
            save.PlayerInfoSaveEntryDto.SpinAttemptsAvailabilityTimes = [.. attempts ?? [Start.AddDays(-1), Start.AddDays(-1), Start.AddDays(-1)]];
            var saves = Path.Combine(folder, SaveManager.SaveFileLocalFolderName);
            Directory.CreateDirectory(saves);
            // Written with the game's own serializer under the game's own file names, so the start
            // goes through normal save loading.
            File.WriteAllText(Path.Combine(saves, SaveManager.SaveFileName), JsonSerializerQuorv.SerializeNoFormatting(save));
        }, ads);
        game.StepUntilLoaded();
        // Added after loading. It is the base of the two coin prizes, so changing it changes the
        // sums in AssertPaid and the prize texts.
        game.Player().AddIncome(new BigInt(10));
        return game;
    }

    private static LuckySpinWindow Window(GameFixture game) => game.Window<LuckySpinWindow>();

    private static int ItemsOnBoard(GameFixture game)
    {
        var grid = game.Host.Scene.FindComponent<GridController>(includeInactive: true)!;
        // Counts occupied platforms and queued boxes together, so a box that moves from the queue
        // to a platform leaves the sum unchanged.
        return grid.ParkingPlatforms.Count(p => !p.IsFree()) + grid.QueuedLootBoxesCount;
    }

    /// <summary>
    /// Being a record, it compares by value, which lets a test state that nothing was paid with a
    /// single Assert.Equal of two snapshots.
    /// </summary>
    private sealed record Before(BigInt Money, int HardCurrency, int Items);

    /// <summary>
    /// BigInt can change in place, as its Add does, so the money is cloned to keep the snapshot at
    /// its old value while the player's balance moves on.
    /// </summary>
    private static Before Snapshot(GameFixture game) => new(game.Player().GetCurrentMoney().Clone(), game.Player().HardCurrency, ItemsOnBoard(game));

    /// <summary>Exactly the prize of <paramref name="item"/> was paid since <paramref name="before"/>.</summary>
    private static void AssertPaid(GameFixture game, int item, Before before)
    {
        var player = game.Player();
        // At 10 coins a second, four hours are 14,400 s × 10 = 144,000 and 24 hours are 86,400 s ×
        // 10 = 864,000. The other prizes must leave the money as it was.
        var money = item switch
        {
            0 => new BigInt(144000),
            4 => new BigInt(864000),
            _ => new BigInt(0),
        };
        // Add changes the freshly made number and leaves the snapshot untouched.
        money.Add(before.Money);
        Assert.Equal(money, player.GetCurrentMoney());
        Assert.Equal(before.HardCurrency + (item == 2 ? 20 : 0), player.HardCurrency);
        Assert.Equal(before.Items + (item == 1 ? 4 : 0), ItemsOnBoard(game));
        // This and the next line check both directions: the boost runs after its own prize and is
        // off after the others. A boost that was already running before the spin would break that.
        Assert.Equal(item == 3, player.IsIncomeBoostActive());
        Assert.Equal(item == 5, player.IsSpeedBoostActive());
        if (item == 5)
        {
            // Paid when the wheel stopped, up to a few seconds before this check.
            Assert.InRange(player.GetSpeedBoostSecondsLeft(), 140, 150);
        }
    }

    [Fact]
    public void A_free_spin_after_a_watched_advert_uses_an_attempt_stops_on_the_drawn_prize_and_pays_it()
    {
        // Ten crystals would be enough for a crystal spin, so the refusal while the wheel turns
        // cannot come from a lack of them.
        using var game = Load(hardCurrency: 10);
        var window = Window(game);
        var player = game.Player();
        var ads = game.Installer.Ads.AdsManager;

        game.Installer.Hud.SpinButton.OnClick.Invoke();
        game.Host.Step();
        Assert.True(window.GameObject.ActiveSelf);
        Assert.True(game.IsMoneyOnTop());
        Assert.Equal("(3/3)", window.AttemptsText.Value);
        Assert.True(window.AttemptsText.GameObject.ActiveSelf);
        Assert.False(window.NextAttemptAvailableTimerText.GameObject.ActiveSelf);

        window.BuyForAds();
        Assert.Equal(LuckySpinWindow.AdPlacement, ads.LastRewardName);
        game.WatchAdvert();
        // Taken after the advert has started the spin and before the wheel stops, so the prize is
        // the only difference left to find.
        var before = Snapshot(game);
        // The draw is already known while the wheel still turns.
        var item = window.LastRewardItem;
        Assert.InRange(item, 0, 5);
        Assert.False(window.CanSpinNow());
        Assert.Equal(2, player.SpinAttemptsAvailable);
        Assert.Equal("(2/3)", window.AttemptsText.Value);

        // While the wheel turns neither button does anything.
        window.BuyForAds();
        window.BuyForHardCurrency();
        Assert.False(ads.IsRequestPending);
        Assert.Equal(10, before.HardCurrency);
        Assert.Equal(10, player.HardCurrency);

        game.Host.StepSeconds(7); // the longest spin
        Assert.True(window.CanSpinNow());
        AssertPaid(game, item, before);
        var rotation = window.SpinnableObject.LocalRotation;
        // Four to seven whole turns plus the prize's own angle, which is at most 5 × 60 = 300.
        Assert.InRange(rotation, 4 * 360f, (7 * 360f) + 300f);
        // For prize 4 after four turns the wheel stands at 1440 + 240 = 1680, and 1680 % 360 = 240
        // = 4 × 60.
        Assert.Equal(item * 60f, rotation % 360f, 0.01f);

        // Wherever the wheel stops, every amount and icon reads level, none upside down.
        var amounts = window.SpinnableObject.GameObject.Children
            .Where(c => c.Name.StartsWith("RewardAmount", StringComparison.Ordinal) || c.Name.StartsWith("RewardIcon", StringComparison.Ordinal)).ToList();
        // Six amounts and six icons. Without this count, the check below would also pass on an
        // empty list.
        Assert.Equal(12, amounts.Count);
        // The remainder of a negative angle is negative in C#, so a turn is added before the
        // second remainder: -90 becomes 270, and -720 becomes 0.
        Assert.All(amounts, a => Assert.Equal(0f, ((a.Transform.Rotation % 360f) + 360f) % 360f, 0.01f));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void Each_prize_pays_its_own_reward(int item)
    {
        using var game = Load(hardCurrency: 0);
        var before = Snapshot(game);

        // Pays directly, without a spin or a passing frame, which is why the boost times below can
        // be compared exactly.
        Window(game).GiveReward(item);

        AssertPaid(game, item, before);
        Assert.Equal(item == 3 ? 60 : 0, game.Player().GetIncomeBoostSecondsLeft());
        Assert.Equal(item == 5 ? 150 : 0, game.Player().GetSpeedBoostSecondsLeft());
    }

    [Theory]
    [InlineData(0, "You won 144,000 coins!")]
    [InlineData(1, "You won 4 bonus loot boxes! They are on your board.")]
    [InlineData(2, "You won 20 gems!")]
    [InlineData(3, "You won an income boost for 60 s!")]
    [InlineData(4, "You won 864,000 coins!")]
    [InlineData(5, "You won a speed boost for 150 s!")]
    public void A_spin_that_stops_says_its_prize_and_the_counters_show_it(int item, string said)
    {
        using var game = Load(hardCurrency: 5);
        var window = Window(game);
        window.OpenWindow();
        Assert.Equal("Spin the wheel and win a prize!", window.ResultText.Value);

        window.GiveReward(item);
        // A few frames let the HUD counters catch up with the balance.
        game.Host.Step(3);

        Assert.Equal(said, window.ResultText.Value);
        var hud = game.Installer.Hud.MainUiCanvasHandler;
        Assert.Equal(game.Player().GetCurrentMoney().ToString(), hud.MoneyText.Value);
        // Five crystals from the save plus 20 from prize 2 make 25; the other prizes leave 5.
        Assert.Equal(item == 2 ? "25" : "5", hud.HardCurrencyText.Value);

        // The next visit starts with the wheel's own line again.
        window.CloseWindow();
        window.OpenWindow();
        Assert.Equal("Spin the wheel and win a prize!", window.ResultText.Value);
    }

    [Fact]
    public void Hours_of_no_income_say_nothing_was_won_and_boxes_for_a_full_board_say_they_wait()
    {
        using var game = Load(hardCurrency: 0);
        var window = Window(game);
        window.OpenWindow();
        // Takes away exactly the income that Load added, so four hours of it come to nothing.
        game.Player().RemoveIncome(new BigInt(10));
        window.GiveReward(0);
        Assert.Equal("Nothing this time: no korrin is earning coins yet.", window.ResultText.Value);

        var grid = game.Host.Scene.FindComponent<GridController>(includeInactive: true)!;
        while (grid.ParkingPlatforms.Any(p => p.IsFree()))
        {
            // Queueing is switched off while the board is filled, so the queue holds nothing from
            // this loop and the four boxes counted below are the prize's.
            grid.SpawnNewGameItemByLevel(1, LootBoxTier.Tier1, addToQueueIfNoFreeSpace: false);
        }

        window.GiveReward(1);
        Assert.Equal("You won 4 bonus loot boxes! They land when a cloud is free.", window.ResultText.Value);
        Assert.Equal(4, grid.QueuedLootBoxesCount);

        // Over the board too, as for the bonus ship's boxes, which come the same way.
        Assert.Equal("The boxes land when a cloud is free", game.Installer.Hud.MainUiCanvasHandler.WarningPopupHandler.Label.Value);
    }

    [Fact]
    public void The_wheel_turned_to_a_prize_brings_that_prizes_icon_and_amount_under_the_pointer()
    {
        using var game = Load(hardCurrency: 0);
        var window = Window(game);
        window.OpenWindow();
        var wheel = window.SpinnableObject;
        var hub = wheel.GameObject.GetComponent<RectTransform>()!.ScreenRect.Center;
        // Prizes 0 and 4 share an icon, so only the amounts "4h" and "24h" tell them apart.
        string[] icons = ["Icon_Money", "LootBox_Tier3", "Icon_HardCurrency", "Icon_IncomeUpgrade", "Icon_Money", "LuckyWheelBolt"];
        string[] amounts = ["4h", "x4", "20", "60s", "24h", "150s"];
        // Screen Y grows downwards, so the smallest centre Y belongs to the child nearest the top,
        // where the pointer is.
        GameObject Topmost(string prefix) => wheel.GameObject.Children.Where(c => c.Name.StartsWith(prefix, StringComparison.Ordinal))
            .MinBy(c => c.GetComponent<RectTransform>()!.ScreenRect.Center.Y)!;

        for (var i = 0; i < 6; i++)
        {
            wheel.LocalRotation = i * 60f;
            var icon = Topmost("RewardIcon");
            Assert.Equal(icons[i], icon.GetComponent<Image>()!.Sprite!.Name);
            // The icon must stand straight above the hub, within one unit, not merely be the
            // highest of the six.
            Assert.Equal(hub.X, icon.GetComponent<RectTransform>()!.ScreenRect.Center.X, 1f);
            Assert.Equal(amounts[i], Topmost("RewardAmount").GetComponent<Text>()!.Value);
        }
    }

    [Fact]
    public void A_new_spin_starts_from_the_wheels_angle_brought_below_one_turn()
    {
        using var game = Load(hardCurrency: 0);
        var window = Window(game);
        window.OpenWindow();
        var wheel = window.SpinnableObject;
        // Starts the wheel without an advert or crystals, so payment plays no part in this test.
        window.DoRandomSpin();
        game.Host.StepSeconds(7.1); // a spin lasts 4 to 7 s
        var rest = wheel.LocalRotation;
        Assert.True(rest >= 4 * 360f, "the first spin turned at least four times");

        window.DoRandomSpin();

        // Read before a frame passes, so this is the starting angle of the second spin: a wheel
        // resting at 1680 starts again from 240.
        Assert.Equal(rest % 360f, wheel.LocalRotation, 0.01f);
        game.Host.StepSeconds(7.1);
        Assert.Equal(window.LastRewardItem * 60f, wheel.LocalRotation % 360f, 0.01f);
        // The same range as for one spin: the final angle counts from zero and is not added to
        // where the wheel stood, so it does not grow from spin to spin.
        Assert.InRange(wheel.LocalRotation, 4 * 360f, (7 * 360f) + 300f);
    }

    [Fact]
    public void An_unknown_prize_logs_an_error_and_pays_nothing()
    {
        using var game = Load(hardCurrency: 0);
        var before = Snapshot(game);
        using var log = LogCapture.Begin();

        // Six is the first number past the last prize.
        Window(game).GiveReward(6);

        Assert.True(log.Contains(LogLevel.Error, "Trying to give unknown reward for spinning lucky wheel: 6"));
        Assert.Equal(before, Snapshot(game));
    }

    [Fact]
    public void A_crystal_spin_is_refused_when_short_and_never_touches_the_free_attempts()
    {
        // All three attempts lie in the future, so the count of free spins is zero from the start.
        using var game = Load(hardCurrency: 4, attempts: [Start.AddHours(1), Start.AddHours(2), Start.AddHours(3)]);
        var window = Window(game);
        window.OpenWindow();

        window.BuyForHardCurrency();
        game.Host.Step();
        Assert.Equal(4, game.Player().HardCurrency);
        Assert.True(window.CanSpinNow());
        // -1 means that no prize has been drawn since the window was created.
        Assert.Equal(-1, window.LastRewardItem);
        Assert.False(game.Installer.Hud.MainUiCanvasHandler.WarningPopupHandler.Label.GameObject.ActiveSelf);

        // One more crystal makes five, which a spin uses up completely; four were one too few.
        game.Player().AddHardCurrency(1, "test");
        window.BuyForHardCurrency();
        Assert.Equal(0, game.Player().HardCurrency);
        Assert.False(window.CanSpinNow());
        Assert.Equal(0, game.Player().SpinAttemptsAvailable);
    }

    /// <summary>
    /// With adverts available the player leaves one early, which passes without a message. With
    /// none available the request fails, and the info window has to open.
    /// </summary>
    [Theory]
    [InlineData(HouseAdAvailability.Always, false)]
    [InlineData(HouseAdAvailability.Never, true)]
    public void A_skipped_or_failed_advert_neither_spins_nor_uses_an_attempt_and_a_failed_one_is_explained(HouseAdAvailability ads, bool noAdsMessage)
    {
        using var game = Load(hardCurrency: 0, ads: ads);
        var window = Window(game);
        window.OpenWindow();
        var before = Snapshot(game);

        window.BuyForAds();
        if (ads == HouseAdAvailability.Always)
        {
            game.WatchAdvert(toTheEnd: false);
        }
        else
        {
            // No advert appears to be watched in this case, so time has to pass for the request to
            // fail.
            game.Host.StepSeconds(6);
        }

        Assert.Equal(3, game.Player().SpinAttemptsAvailable);
        Assert.Equal(-1, window.LastRewardItem);
        Assert.True(window.CanSpinNow());
        Assert.Equal(before, Snapshot(game));
        Assert.Equal(noAdsMessage, game.Info().GameObject.ActiveSelf);
    }

    [Fact]
    public void Closing_a_closed_window_logs_an_error_and_a_spin_left_turning_still_pays()
    {
        using var game = Load(hardCurrency: 5);
        var window = Window(game);
        using (var log = LogCapture.Begin())
        {
            window.CloseWindow();
            Assert.True(log.Contains(LogLevel.Error, "Trying to close LuckySpinWindow, but it is not opened."));
        }

        window.OpenWindow();
        window.BuyForHardCurrency();
        // Taken after the five crystals are gone, so the price does not enter the comparison and a
        // crystal prize shows as exactly 20 more.
        var before = Snapshot(game);
        window.CloseWindow();
        Assert.False(window.GameObject.ActiveSelf);
        Assert.False(game.IsMoneyOnTop());

        // The window stays closed during this time, so the payment must not depend on it being
        // shown.
        game.Host.StepSeconds(7.1); // the longest spin
        AssertPaid(game, window.LastRewardItem, before);
    }

    [Fact]
    public void Without_free_attempts_the_advert_button_rests_the_countdown_shows_and_the_badge_follows_the_attempts()
    {
        // The times are one, two and nine hours ahead, so moving the clock by an hour frees just
        // the first.
        using var game = Load(hardCurrency: 0, attempts: [Start.AddHours(1), Start.AddHours(2), Start.AddHours(9)]);
        var window = Window(game);
        var badge = game.Installer.Hud.MainUiCanvasHandler.FreeSpinAvailableIndicator;
        window.OpenWindow();
        game.Host.Step();

        Assert.False(badge.ActiveSelf);
        Assert.False(window.AdsButton.Interactable);
        Assert.False(window.AttemptsText.GameObject.ActiveSelf);
        Assert.True(window.NextAttemptAvailableTimerText.GameObject.ActiveSelf);
        // Leaves the last digit open, accepting 50 to 59 seconds, because a little game time has
        // passed since the start.
        Assert.StartsWith("Free spin will be available in 00:59:5", window.NextAttemptAvailableTimerText.Value);
        // Calls the purchase directly, past the disabled button, and it must still not request an
        // advert.
        window.BuyForAds();
        Assert.False(game.Installer.Ads.AdsManager.IsRequestPending);

        game.Host.AdvanceWallClock(TimeSpan.FromHours(1));
        game.Host.Step(2);
        Assert.True(badge.ActiveSelf);
        Assert.True(window.AdsButton.Interactable);
        Assert.Equal("(1/3)", window.AttemptsText.Value);
        Assert.True(window.AttemptsText.GameObject.ActiveSelf);
        Assert.False(window.NextAttemptAvailableTimerText.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_countdown_shows_hours_minutes_and_seconds_without_days_and_the_odds_follow_the_weights()
    {
        Assert.Equal("07:59:59", LuckySpinWindow.FormatTimeLeft(TimeSpan.FromHours(8) - TimeSpan.FromSeconds(1)));
        // Whole days are dropped, so 25 hours read as one hour. On the next line a negative time
        // reads as zero.
        Assert.Equal("01:00:00", LuckySpinWindow.FormatTimeLeft(TimeSpan.FromHours(25)));
        Assert.Equal("00:00:00", LuckySpinWindow.FormatTimeLeft(TimeSpan.FromSeconds(-5)));
        Assert.Equal("Unknown", LuckySpinWindow.GetNameFromRewardItemNumber(6));

        using var game = Load(hardCurrency: 0);
        using var log = LogCapture.Begin();
        Window(game).TestrandomChances();
        // The whole report is one log entry with a line for each prize. Trimming the carriage
        // return makes the split work with either kind of line ending.
        var lines = Assert.Single(log.Entries).Message.Split('\n').Select(l => l.TrimEnd('\r')).ToArray();
        Assert.Equal(6, lines.Length);
        int[] weights = [20, 70, 15, 70, 15, 50];
        string[] names = ["Timewarp x4", "Eggs x4", "Crystals x20", "IncomeBoost x60", "Timewarp x24", "SpeedBoost x150"];
        for (var i = 0; i < 6; i++)
        {
            Assert.StartsWith(names[i] + ":", lines[i]);
            // Cuts out the number between the opening bracket and the percent sign, and parses it
            // with a decimal point whatever the machine's culture is.
            var percent = double.Parse(lines[i][(lines[i].IndexOf('(') + 1)..lines[i].IndexOf('%')], System.Globalization.CultureInfo.InvariantCulture);
            // The weights add up to 240, so 20 stands for 8.33 percent, 70 for 29.17, 15 for 6.25
            // and 50 for 20.83. The tolerance is 0.3 percentage points.
            Assert.Equal(weights[i] * 100.0 / 240.0, percent, 0.3);
        }
    }
}
