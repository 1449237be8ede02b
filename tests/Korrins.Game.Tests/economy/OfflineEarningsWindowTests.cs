/*
 * Drives the window that offers a returning player the income earned while away, inside a whole
 * test game. BoostWindowsTestGame.Load sets the absence, the gems and whether adverts exist, and
 * the load itself brings the window up or leaves it waiting for an advert. Tests then press a
 * choice or close the window and compare the player's balance with the amount on offer. Game time
 * moves only through Host.StepSeconds, and creatures in flight may earn during those steps, so
 * balances are read after the last step and before the payment.
 */
using Korrins.Game.Numbers;
using Korrins.Game.Services;
using Korrins.Game.Ui;
using Korrins.Runtime.Logging;

namespace Korrins.Game.Tests.Economy;

public sealed class OfflineEarningsWindowTests
{
    private static readonly TimeSpan ThreeHours = TimeSpan.FromHours(3);

    /// <summary>
    /// Turns a BigInt into a double for ratio checks. Groups hold three decimal digits each, lowest
    /// first, so the loop folds from the top: groups 567, 234, 1 give 1, then 1,234, then
    /// 1,234,567. Very large amounts lose their low digits, so use it only with a tolerance.
    /// </summary>
    private static double Approximately(BigInt amount)
    {
        var groups = amount.Groups;
        var value = 0.0;
        for (var i = groups.Length - 1; i >= 0; i--)
        {
            value = (value * 1000) + groups[i];
        }

        return value;
    }

    /// <summary>
    /// Public because it is a parameter type of a public theory method; C# rejects a less
    /// accessible type there.
    /// </summary>
    public enum Choice
    {
        Collect,
        Advert,
        HardCurrency,
    }

    [Theory]
    [InlineData(Choice.Collect, 1, 0)]
    [InlineData(Choice.Advert, 2, 0)]
    [InlineData(Choice.HardCurrency, 3, 5)]
    public void Each_choice_pays_its_multiple_of_the_earnings_once(Choice choice, int multiple, int hardCurrencySpent)
    {
        using var game = BoostWindowsTestGame.Load(hardCurrency: 7, awayFor: ThreeHours);
        var window = game.Window<OfflineEarningsWindow>();
        var player = game.Player();

        Assert.True(window.GameObject.ActiveSelf);
        Assert.True(game.IsMoneyOnTop());
        // Cloned because BigInt is changed in place by calls such as Add; the copy keeps the offer
        // as it stood before the payment.
        var offered = window.CurrentMoneyToAdd.Clone();
        Assert.True(offered > new BigInt(0));
        Assert.Equal("+" + offered, window.OfflineEarningsText.Value);
        var moneyBefore = player.GetCurrentMoney().Clone();

        switch (choice)
        {
            case Choice.Collect:
                window.CollectButton.OnClick.Invoke();
                break;
            case Choice.Advert:
                window.BuyOfflineEarningsBoostForAds();
                Assert.Equal(OfflineEarningsWindow.BoostSource, game.Installer.Ads.AdsManager.LastRewardName);
                // Six seconds are enough for the advert to reach the point where closing it gives
                // the reward, which the next assertion confirms.
                game.Host.StepSeconds(6);
                Assert.True(game.AdService.CanCloseWithReward);

                // The flying creature goes on earning meanwhile; closing the advert pays at once.
                moneyBefore = player.GetCurrentMoney().Clone();
                game.AdService.Close();
                break;
            case Choice.HardCurrency:
                window.BuyOfflineEarningsBoostForHardCurrency();
                break;
        }

        // The whole multiple is added to the balance: an offer of 100 pays 100 when collected, 200
        // after an advert and 300 for 5 gems. Comparing for equality also catches a payment made
        // twice.
        var expected = moneyBefore.Clone();
        expected.Add(BigInt.MultiplyBigInt(offered, multiple));
        Assert.Equal(expected, player.GetCurrentMoney());
        Assert.Equal(7 - hardCurrencySpent, player.HardCurrency);
        Assert.False(window.GameObject.ActiveSelf);
        Assert.False(game.IsMoneyOnTop());

        // A second close must log an error and leave the balance alone, otherwise the same
        // earnings could be collected again.
        using var log = LogCapture.Begin();
        window.CloseWindow();
        Assert.True(log.Contains(LogLevel.Error, "Trying to close Offline earnings window, but it is not opened."));
        Assert.Equal(expected, player.GetCurrentMoney());
    }

    [Theory]
    [InlineData(30, false)]
    [InlineData(30, true)]
    [InlineData(3, true)]
    public void The_window_says_how_long_the_player_was_away_what_a_long_absence_paid_and_the_daily_reward(int hoursAway, bool dailyRewardDue)
    {
        using var game = BoostWindowsTestGame.Load(hardCurrency: 0, awayFor: TimeSpan.FromHours(hoursAway) + TimeSpan.FromMinutes(7), dailyRewardDue: dailyRewardDue);
        var window = game.Window<OfflineEarningsWindow>();
        var player = game.Player();
        Assert.True(window.GameObject.ActiveSelf);
        Assert.Equal($"You were away {hoursAway} h 7 min. Your korrins earned", window.DescriptionText.Value);

        // What the note says was paid is what the amount is: that many hours of the board's income.
        var paid = player.LastOfflinePaidHours;
        // Rebuilds an hour of income from the level 5 item: earnings times speed times 3,600
        // seconds times the final multiplier. The amount on offer divided by this should give the
        // paid hours, within five percent.
        var config = game.Get<Korrins.Game.Config.ConfigsManager>().GetGameItemConfigByLevel(5)!;
        var perHour = new BigInt(config.Earnings!);
        perHour.Multiply(config.Speed * 3600f * player.GetFinalIncomeMultiplier());
        Assert.Equal(paid, Approximately(window.CurrentMoneyToAdd) / Approximately(perHour), 0.05 * paid); // the amount is worked out in whole coins, so a little below
        var paidText = $"{(int)paid} h {(int)Math.Round((paid - (int)paid) * 60) % 60} min";
        // The extra seven minutes are left out of the comparison, so three hours paid in full,
        // about 3.12, does not count as capped.
        var capped = paid < hoursAway;
        var lines = new List<string>();
        if (capped)
        {
            lines.Add("Away time pays less: ");
        }

        if (dailyRewardDue)
        {
            lines.Add("Daily reward: +10 gems.");
            // The game was loaded with no gems, so the whole balance of 10 comes from the daily
            // reward.
            Assert.Equal(10, player.HardCurrency);
        }

        var note = window.NoteText.Value;
        if (lines.Count == 0)
        {
            Assert.Equal("Korrins in flight keep earning while you're away", note);
        }

        Assert.All(lines, l => Assert.Contains(l, note, StringComparison.Ordinal));
        // Requires a cap on the thirty-hour rows; the three-hour row passes through the second
        // condition.
        Assert.True(paid < 30 || hoursAway < 30, "thirty hours away pay less than thirty hours of income");
        if (capped)
        {
            // Looks for the whole hours only. A paid time of 12.5 would give "12 h 30 min", of
            // which the text before the first space is kept and " h" added again.
            Assert.Contains(paidText.Split(' ')[0] + " h", note, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void A_daily_reward_without_the_welcome_back_window_is_named_over_the_board()
    {
        using var game = BoostWindowsTestGame.Load(hardCurrency: 0, dailyRewardDue: true);
        Assert.Equal(10, game.Player().HardCurrency);
        var warning = game.Installer.Hud.MainUiCanvasHandler.WarningPopupHandler;
        Assert.Equal("Daily reward: +10 gems.", warning.Label.Value);
    }

    [Fact]
    public void Without_adverts_it_opens_after_three_seconds_explains_a_failed_advert_and_refuses_short_payment()
    {
        using var game = BoostWindowsTestGame.Load(hardCurrency: 4, HouseAdAvailability.Never, ThreeHours);
        var window = game.Window<OfflineEarningsWindow>();
        var player = game.Player();
        Assert.False(window.GameObject.ActiveSelf);
        Assert.True(window.IsWaitingForAdvert);
        // 2.5 and then 0.6 seconds stand on either side of the three-second wait, so an opening
        // that comes too early fails as surely as one that comes too late.
        game.Host.StepSeconds(2.5);
        Assert.False(window.GameObject.ActiveSelf);
        game.Host.StepSeconds(0.6);
        Assert.True(window.GameObject.ActiveSelf);

        var offered = window.CurrentMoneyToAdd.Clone();
        window.BuyOfflineEarningsBoostForAds();
        game.Host.StepSeconds(6);
        Assert.True(game.Info().GameObject.ActiveSelf);
        Assert.True(window.GameObject.ActiveSelf);

        // Read after the advert attempt has used its six seconds. No time is stepped from here to
        // the end, so the balance can change only through the window.
        var moneyBefore = player.GetCurrentMoney().Clone();
        // The boost costs 5 gems and the player holds 4. A refusal must leave the gems, the offer
        // and the open window untouched, so that closing still pays the single amount.
        window.BuyOfflineEarningsBoostForHardCurrency();
        Assert.Equal(4, player.HardCurrency);
        Assert.Equal(offered, window.CurrentMoneyToAdd);
        Assert.Equal(moneyBefore, player.GetCurrentMoney());
        Assert.True(window.GameObject.ActiveSelf);

        window.CloseWindow();
        moneyBefore.Add(offered);
        Assert.Equal(moneyBefore, player.GetCurrentMoney());
    }

    [Fact]
    public void With_an_advert_ready_it_opens_at_once_and_later_earnings_join_the_amount_on_offer()
    {
        using var game = BoostWindowsTestGame.Load(hardCurrency: 0, awayFor: ThreeHours);
        var window = game.Window<OfflineEarningsWindow>();
        // Settles the earnings from the load first; with the window still open, the 1,000 below
        // would be added to them.
        window.CloseWindow();

        window.OpenWindowPrecalculated(new BigInt(1000));
        Assert.True(window.GameObject.ActiveSelf);
        Assert.Equal("+1,000", window.OfflineEarningsText.Value);

        // A second absence before collecting must not replace the first.
        window.OpenWindowPrecalculated(new BigInt(234));
        Assert.Equal(new BigInt(1234), window.CurrentMoneyToAdd);
        Assert.Equal("+1,234", window.OfflineEarningsText.Value);
    }

    [Fact]
    public void The_elements_pop_in_three_groups_and_end_at_their_own_size()
    {
        using var game = BoostWindowsTestGame.Load(hardCurrency: 0, awayFor: ThreeHours);
        var window = game.Window<OfflineEarningsWindow>();
        // Restarts the sequence from its beginning, so the times below count from this call and
        // not from the opening.
        window.DoAnimations();
        GameObjectsShown(window, true, true, true, false, false, false, false);
        game.Host.StepSeconds(0.75);
        GameObjectsShown(window, true, true, true, true, true, false, false);
        game.Host.StepSeconds(0.75);
        GameObjectsShown(window, true, true, true, true, true, true, true);
        // By 2.25 seconds the last group has finished growing. One object from each of the three
        // groups is checked for its full scale.
        game.Host.StepSeconds(0.75);
        Assert.All([window.Object1, window.Object4, window.Object7], o => Assert.Equal(System.Numerics.Vector2.One, o.Transform.LocalScale));
    }

    /// <summary>
    /// Expects exactly seven flags, in the order Object1 to Object7. The explicit type argument
    /// makes the bracketed list a bool array, and xUnit compares the two element by element.
    /// </summary>
    private static void GameObjectsShown(OfflineEarningsWindow w, params bool[] shown) =>
        Assert.Equal<bool[]>(shown, [w.Object1.ActiveSelf, w.Object2.ActiveSelf, w.Object3.ActiveSelf, w.Object4.ActiveSelf, w.Object5.ActiveSelf,
            w.Object6.ActiveSelf, w.Object7.ActiveSelf]);
}
