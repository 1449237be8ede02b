/*
 * Follows the window that offers money earned while the player was away, from opening to payment.
 * The amount on offer sits in CurrentMoneyToAdd; collecting or closing pays it once, a watched
 * advert doubles it, and 5 hard currency triples it. Time passes when a test steps game.Host,
 * which moves the adverts, the delayed opening and the animation. Amounts kept for later sums are
 * cloned, because BigInt.Add changes the object it is called on.
 */
using Korrins.Game.Core;
using Korrins.Game.Economy;
using Korrins.Game.Services;
using Korrins.Runtime.Logging;

namespace Korrins.Game.Tests.Economy;

public sealed class OfflineEarningsWindowTests
{
    private static readonly TimeSpan ThreeHours = TimeSpan.FromHours(3);

    /// <summary>
    /// Public because a public test method takes it as a parameter; the compiler rejects a less
    /// visible type there.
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
        // A separate copy, so the expected sum does not depend on what paying does to the window's
        // own amount.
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
                // Six seconds bring the advert to the point where closing it earns the reward.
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

        var expected = moneyBefore.Clone();
        expected.Add(BigInt.MultiplyBigInt(offered, multiple));
        Assert.Equal(expected, player.GetCurrentMoney());
        Assert.Equal(7 - hardCurrencySpent, player.HardCurrency);
        Assert.False(window.GameObject.ActiveSelf);
        Assert.False(game.IsMoneyOnTop());

        // The window is already shut after each choice, so closing it again must log an error and
        // pay nothing; otherwise the earnings could be collected twice.
        using var log = LogCapture.Begin();
        window.CloseWindow();
        Assert.True(log.Contains(LogLevel.Error, "Trying to close Offline earnings window, but it is not opened."));
        Assert.Equal(expected, player.GetCurrentMoney());
    }

    [Fact]
    public void Without_adverts_it_opens_after_three_seconds_explains_a_failed_advert_and_refuses_short_payment()
    {
        // A balance of 4 is one short of the price, and there are no adverts, so both multiplied
        // choices fail. What remains is the plain amount, which closing the window pays.
        using var game = BoostWindowsTestGame.Load(hardCurrency: 4, HouseAdAvailability.Never, ThreeHours);
        var window = game.Window<OfflineEarningsWindow>();
        var player = game.Player();
        Assert.False(window.GameObject.ActiveSelf);
        Assert.True(window.IsWaitingForAdvert);
        // 2.5 seconds fall short of the wait and a further 0.6 passes it, which pins the opening
        // between 2.5 and 3.1 seconds.
        game.Host.StepSeconds(2.5);
        Assert.False(window.GameObject.ActiveSelf);
        game.Host.StepSeconds(0.6);
        Assert.True(window.GameObject.ActiveSelf);

        var offered = window.CurrentMoneyToAdd.Clone();
        window.BuyOfflineEarningsBoostForAds();
        game.Host.StepSeconds(6);
        Assert.True(game.Info().GameObject.ActiveSelf);
        Assert.True(window.GameObject.ActiveSelf);

        // Read after the stepping above, during which income may have come in; no time is stepped
        // from here on, so the sums match exactly.
        var moneyBefore = player.GetCurrentMoney().Clone();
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
        // Closing first pays out the earnings the game opened with, so the next amount starts from
        // nothing and shows as exactly 1,000.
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
        // Called by hand so that the timing starts here: three elements stand at once, two more by
        // 0.75 seconds and the last two by 1.5.
        window.DoAnimations();
        GameObjectsShown(window, true, true, true, false, false, false, false);
        game.Host.StepSeconds(0.75);
        GameObjectsShown(window, true, true, true, true, true, false, false);
        game.Host.StepSeconds(0.75);
        GameObjectsShown(window, true, true, true, true, true, true, true);
        // This last stretch lets the third group finish growing; one element from each group is
        // then checked for full scale.
        game.Host.StepSeconds(0.75);
        Assert.All([window.Object1, window.Object4, window.Object7], o => Assert.Equal(System.Numerics.Vector2.One, o.Transform.LocalScale));
    }

    /// <summary>
    /// Expects seven flags in the order Object1 to Object7; whole arrays are compared, so a wrong
    /// count fails too.
    /// </summary>
    private static void GameObjectsShown(OfflineEarningsWindow w, params bool[] shown) =>
        Assert.Equal<bool[]>(shown, [w.Object1.ActiveSelf, w.Object2.ActiveSelf, w.Object3.ActiveSelf, w.Object4.ActiveSelf, w.Object5.ActiveSelf,
            w.Object6.ActiveSelf, w.Object7.ActiveSelf]);
}
