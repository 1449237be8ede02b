/*
 * Exercises the two windows that sell boosts, speed boost time and time warps, through a loaded
 * test game. Each test sets a gem balance, opens a window, calls its purchase methods and checks
 * gems, coins or remaining boost seconds on the player. Speed boost time can also come from an
 * advert, which needs stepped game time, and the clock and needle are read after a step or a fresh
 * opening. Time warps pay out of current income, so tests that expect a sale add income before
 * opening the window.
 */
using Korrins.Game.Economy;
using Korrins.Game.Numbers;
using Korrins.Game.Services;
using Korrins.Game.Ui;

namespace Korrins.Game.Tests.Economy;

public sealed class SpeedBoostAndTimewarpWindowTests
{
    /// <summary>
    /// Builds the expected clock markup from exactly four digits, minutes then seconds. Sprites 0
    /// to 9 are the digits and sprite 10 is the separator, so "0459" reads as 04:59.
    /// </summary>
    private static string Clock(string mmss) =>
        $"<sprite={mmss[0]}><sprite={mmss[1]}><sprite=10><sprite={mmss[2]}><sprite={mmss[3]}>";

    [Fact]
    public void The_hud_button_opens_the_window_and_hard_currency_buys_boost_time_up_to_the_cap()
    {
        using var game = BoostWindowsTestGame.Load(hardCurrency: 30);
        var window = game.Window<SpeedBoostWindowHandler>();
        var player = game.Player();

        game.Installer.Hud.SpeedBoostButton.OnClick.Invoke();
        game.Host.Step();
        Assert.True(window.GameObject.ActiveSelf);
        Assert.True(game.IsMoneyOnTop());
        Assert.Equal(Clock("0000"), window.ClockText.Value);
        // 120 is the needle's angle with no boost time; at the 15-minute cap it stands at -120.
        Assert.Equal(120f, window.SpeedArrow.LocalRotation);

        window.BuySpeedBoostTimeForHardCurrency();
        window.BuySpeedBoostTimeForHardCurrency();
        game.Host.Step();
        // Two purchases at 3 gems each take 30 down to 24 and add 150 seconds each. That makes
        // 5:00, and the step that follows uses up the first moment of it, so the clock shows
        // 04:59.
        Assert.Equal(24, player.HardCurrency);
        Assert.True(player.IsSpeedBoostActive());
        Assert.Equal(Clock("0459"), window.ClockText.Value);
        // Five minutes is a third of the full span, so the needle must not have passed the middle,
        // which is 0.
        Assert.InRange(window.SpeedArrow.LocalRotation, 0f, 120f);

        // The economy caps the end at 15 minutes from now; a purchase beyond it is still charged.
        for (var i = 0; i < 6; i++)
        {
            window.BuySpeedBoostTimeForHardCurrency();
        }

        // Six more purchases cost 18 of the 24 gems. All eight would add up to 1,200 seconds, but
        // the boost stops at 900.
        Assert.Equal(6, player.HardCurrency);
        Assert.Equal(900, player.GetSpeedBoostSecondsLeft());

        // Reopened, the needle stands at the full end at once.
        window.CloseWindow();
        Assert.False(game.IsMoneyOnTop());
        window.OpenWindow();
        Assert.Equal(Clock("1500"), window.ClockText.Value);
        Assert.Equal(-120f, window.SpeedArrow.LocalRotation);
        window.CloseWindow();
    }

    [Fact]
    public void Short_of_hard_currency_the_boost_is_refused_and_nothing_is_shown()
    {
        using var game = BoostWindowsTestGame.Load(hardCurrency: 2);
        var window = game.Window<SpeedBoostWindowHandler>();
        window.OpenWindow();

        // A purchase costs 3 gems and the player has 2.
        window.BuySpeedBoostTimeForHardCurrency();
        game.Host.Step();

        Assert.Equal(2, game.Player().HardCurrency);
        Assert.False(game.Player().IsSpeedBoostActive());
        Assert.False(game.Installer.Hud.MainUiCanvasHandler.WarningPopupHandler.Label.GameObject.ActiveSelf);
        Assert.True(window.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(HouseAdAvailability.Always, true, true, false)]
    [InlineData(HouseAdAvailability.Always, false, false, false)]
    [InlineData(HouseAdAvailability.Never, false, false, true)]
    public void An_advert_adds_boost_time_only_when_watched_and_a_missing_one_is_explained(
        HouseAdAvailability ads, bool watchToTheEnd, bool boosted, bool noAdsMessage)
    {
        using var game = BoostWindowsTestGame.Load(hardCurrency: 0, ads);
        var window = game.Window<SpeedBoostWindowHandler>();
        window.OpenWindow();

        window.BuySpeedBoostTimeForAds();
        // The reward name is recorded on the request itself, so it is checked before the branch
        // and holds even when no advert is available.
        Assert.Equal(SpeedBoostWindowHandler.AdRewardName, game.Installer.Ads.AdsManager.LastRewardName);
        if (ads == HouseAdAvailability.Always)
        {
            game.WatchAdvert(watchToTheEnd);
        }
        else
        {
            // The request for a missing advert is not answered at once; time has to pass before
            // the info window explains it.
            game.Host.StepSeconds(6);
        }

        Assert.Equal(boosted, game.Player().IsSpeedBoostActive());
        if (boosted)
        {
            // The advert grants 150 seconds. The range leaves room for up to four seconds passing
            // between the reward and this check.
            Assert.InRange(game.Player().GetSpeedBoostSecondsLeft(), 146, 150);
        }

        Assert.Equal(noAdsMessage, game.Info().GameObject.ActiveSelf);
        Assert.True(window.GameObject.ActiveSelf, "the window stays open");
    }

    [Fact]
    public void A_time_warp_pays_its_hours_of_income_for_its_price_and_refuses_when_short()
    {
        // Exactly the price of the first two warps, 45 + 225, so the third has to be refused with
        // 0 gems left.
        using var game = BoostWindowsTestGame.Load(hardCurrency: 270);
        var player = game.Player();
        // Must come before OpenWindow: the amounts and the state of the buttons are set on
        // opening, and with no income the warps cannot be bought.
        player.AddIncome(new BigInt(10));
        Assert.Equal(1f, player.IncomeUpgradeMultiplier);
        var window = game.Window<TimewarpBoostWindowHandler>();

        window.OpenWindow();
        Assert.True(game.IsMoneyOnTop());
        // Income of 10 a second for 4, 24 and 48 hours: 10 x 3,600 x 4 = 144,000, and so on. The
        // amounts shown leave out the 1,000 coins already held, which appear in the balances
        // below.
        Assert.Equal([new BigInt(144000).ToString(), new BigInt(864000).ToString(), new BigInt(1728000).ToString()],
            [window.MoneyText1.Value, window.MoneyText2.Value, window.MoneyText3.Value]);

        window.BuyTimeWarp1ForHardCurrency();
        Assert.Equal(new BigInt(145000), player.GetCurrentMoney());
        window.BuyTimeWarp2ForHardCurrency();
        Assert.Equal(new BigInt(1009000), player.GetCurrentMoney());
        Assert.Equal(0, player.HardCurrency);

        // Nothing is left for the 48-hour warp.
        window.BuyTimeWarp3ForHardCurrency();
        Assert.Equal(new BigInt(1009000), player.GetCurrentMoney());
        Assert.Equal(0, player.HardCurrency);
        Assert.True(window.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(1, 4, 45)]
    [InlineData(2, 24, 225)]
    [InlineData(3, 48, 400)]
    public void Each_time_warp_costs_its_price_and_pays_its_hours_of_income(int offer, int hours, int price)
    {
        // Seven gems above the price, so the remainder shows that exactly the price was taken and
        // not the whole balance.
        using var game = BoostWindowsTestGame.Load(hardCurrency: price + 7);
        var player = game.Player();
        player.AddIncome(new BigInt(10));
        var window = game.Window<TimewarpBoostWindowHandler>();
        window.OpenWindow();

        Action buy = offer switch { 1 => window.BuyTimeWarp1ForHardCurrency, 2 => window.BuyTimeWarp2ForHardCurrency, _ => window.BuyTimeWarp3ForHardCurrency };
        buy();

        // 10 a second for that many hours, on top of the 1,000 in the save.
        Assert.Equal(new BigInt(1000 + (10 * 3600 * hours)), player.GetCurrentMoney());
        Assert.Equal(7, player.HardCurrency);
    }

    [Fact]
    public void With_no_korrin_on_the_skyway_the_time_warps_are_off_and_take_no_gems()
    {
        using var game = BoostWindowsTestGame.Load(hardCurrency: 1000);
        var player = game.Player();
        var window = game.Window<TimewarpBoostWindowHandler>();
        window.OpenWindow();

        Assert.Equal(["0", "0", "0"], [window.MoneyText1.Value, window.MoneyText2.Value, window.MoneyText3.Value]);
        Assert.All([window.BuyButton1, window.BuyButton2, window.BuyButton3], b => Assert.False(b.Interactable));
        // Called directly, past the disabled button, to show that the purchase method itself
        // refuses when there is no income. The 1,000 gems rule out a refusal over the price.
        window.BuyTimeWarp1ForHardCurrency();
        window.BuyTimeWarp3ForHardCurrency();
        Assert.Equal(1000, player.HardCurrency);
        Assert.Equal(new BigInt(1000), player.GetCurrentMoney());
        window.CloseWindow();

        // Once a korrin flies, the next opening sells them again.
        player.AddIncome(new BigInt(10));
        window.OpenWindow();
        Assert.All([window.BuyButton1, window.BuyButton2, window.BuyButton3], b => Assert.True(b.Interactable));
        window.BuyTimeWarp1ForHardCurrency();
        Assert.Equal(1000 - 45, player.HardCurrency);
    }

    [Fact]
    public void The_time_warp_window_explains_itself_through_the_talking_person_the_first_time_only()
    {
        using var game = BoostWindowsTestGame.Load(hardCurrency: 0);
        var window = game.Window<TimewarpBoostWindowHandler>();
        var talkingPerson = game.Window<Korrins.Game.Tutorial.TalkingPersonHandler>();
        var player = game.Player();
        // Dismisses anything the talking person may already be showing after the load, so that
        // IsShown below reflects the window alone.
        talkingPerson.OnUserClicked();

        window.OpenWindow();
        Assert.True(talkingPerson.IsShown, "the first opening brings the talking person");
        Assert.Equal("TalkingPersonTimeWarpsWindowOpen", talkingPerson.MainTextLocalize.Term);
        // This flag is what separates the first opening from later ones. It belongs to the player
        // and is written to the save entry, so it outlasts the window.
        Assert.True(player.OpenedTimeWarpsWindow);
        talkingPerson.OnUserClicked();
        window.CloseWindow();

        window.OpenWindow();
        Assert.False(talkingPerson.IsShown, "the explanation is given once per player");
    }

    [Fact]
    public void The_clock_writes_minutes_and_seconds_as_digit_sprites()
    {
        Assert.Equal("<sprite=0><sprite=2><sprite=10><sprite=3><sprite=0>", SpeedBoostWindowHandler.FormatClock(150));
        Assert.Equal(Clock("1500"), SpeedBoostWindowHandler.FormatClock(900));
        // Negative time is shown as zero, so a boost that has just run out never puts a minus sign
        // into the sprite markup.
        Assert.Equal(Clock("0000"), SpeedBoostWindowHandler.FormatClock(-5));
        // Ten digits and the separator. The markup refers to sprites by position, so adding or
        // reordering entries would change what the clock shows.
        Assert.Equal(11, BoostClockDigitSprites.Shared.Count);
    }
}
