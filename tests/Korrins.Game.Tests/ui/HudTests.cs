/*
 * Exercises the main HUD in a loaded headless game: counters, badges, warnings, the money display
 * shared by windows, and flying coins. Most tests change the player's economy or call the HUD
 * directly, then read the texts and active flags. Some values follow at once through events, while
 * timers, badges and the tournament place are read after the host has stepped frames. Warnings
 * share one label, and windows share the money display at the top, so several tests check what
 * happens when two of them overlap.
 */
using System.Numerics;
using Korrins.Game.Board;
using Korrins.Game.Economy;
using Korrins.Game.Numbers;
using Korrins.Game.Tests.Core;
using Korrins.Game.Ui;
using Korrins.Runtime.Logging;
using Korrins.Runtime.Scenes;
using Korrins.Runtime.UI;
using RewardType = Korrins.Game.Ui.BonusEffectSplashScreenWindowHandler.RewardType;

namespace Korrins.Game.Tests.Ui;

/// <summary>The HUD of the whole game built headless, after loading a fresh save.</summary>
public sealed class HudTests : IDisposable
{
    private readonly GameFixture _game = new();

    public HudTests() => _game.StepUntilLoaded();

    private MainUiCanvasHandler Hud => _game.Installer.Hud.MainUiCanvasHandler;

    private PlayerInfoController Player => _game.Get<PlayerInfoController>();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void Counters_follow_the_economy_events()
    {
        Player.AddMoneyNoMultipliers(new BigInt(1234567));
        Player.AddTier2Currency(new BigInt(42));
        Player.AddHardCurrency(5, "");
        Player.AddIncome(new BigInt(10));

        // The 10,000 starting coins are included: 1,244,567 is shown as "1,244K", cut and not
        // rounded.
        Assert.Equal("1,244K", Hud.MoneyText.Value);
        Assert.Equal("1,244K", Hud.PlayerMoneyTopText.Value);
        Assert.Equal("42", Hud.Tier2CurrencyText.Value);
        Assert.Equal((Player.HardCurrency).ToString(System.Globalization.CultureInfo.InvariantCulture), Hud.HardCurrencyText.Value);
        Assert.Equal(Player.GetCurrentIncome() + "/sec", Hud.IncomeText.Value);
        Assert.Equal("x1.00", Hud.IncomeMultiplierText.Value);
        Assert.Equal("1", Hud.PlayerLevelText.Value);

        // A gem count reads like the coins: grouped, and short with the coins' letters once it is big.
        foreach (var (gems, shown) in new[] { (9999, "9,999"), (10000, "10K"), (999999, "999K"), (987654321, "987M") })
        {
            // Adding the difference to the present balance sets the count to exactly the wanted
            // number, whether that means more or fewer gems.
            Player.AddHardCurrency(gems - Player.HardCurrency, "");
            Assert.Equal(shown, Hud.HardCurrencyText.Value);
        }

        Player.AddSpeedBoostTime(245);
        _game.Host.Step();
        Assert.True(Hud.SpeedBoostTimerText.GameObject.ActiveSelf);
        Assert.False(Hud.SpeedBoostButtonIcon.ActiveSelf);
        // 245 seconds is 04:05, but the frame just stepped may already have taken the timer to
        // 04:04.
        Assert.Matches(@"^04:0[45]$", Hud.SpeedBoostTimerText.Value);
        Assert.Equal("x2.50", Hud.SpeedMultiplierText.Value);

        Player.AddIncomeBoostTime(60);
        // No frame is stepped after adding the income boost, so the particles, the multiplier and
        // the banner must all react to the call itself.
        Assert.True(Hud.IncomeBoostParticlesObject.ActiveSelf);
        Assert.Equal("x5.00", Hud.IncomeMultiplierText.Value);
        Assert.Equal(RewardType.Earnings, _game.Installer.Hud.BonusEffectSplashScreenWindowHandler.CurrentRewardType);
    }

    [Fact]
    public void A_disabled_canvas_stops_following_money_and_catches_up_when_shown()
    {
        Hud.GameObject.SetActive(false);
        Player.AddMoneyNoMultipliers(new BigInt(5));
        // With the canvas off the text keeps its old amount. Switching it on must refresh the text
        // by itself, because no further money change comes to trigger it.
        Assert.NotEqual(Player.GetCurrentMoney().ToString(), Hud.MoneyText.Value);
        Hud.GameObject.SetActive(true);
        Assert.Equal(Player.GetCurrentMoney().ToString(), Hud.MoneyText.Value);
    }

    [Theory]
    [InlineData(1.01f, false)]
    [InlineData(1.02f, true)]
    public void The_speed_badge_needs_more_than_1_01(float multiplier, bool shown)
    {
        // The limit is strict: exactly 1.01 keeps the badge hidden. The whole badge is the parent
        // of the text, so that is the object checked.
        Hud.UpdateSpeedBoostButton(multiplier, false);
        Assert.Equal(shown, Hud.SpeedMultiplierText.GameObject.Parent!.ActiveSelf);
    }

    [Fact]
    public void Badges_follow_spins_adverts_and_quests()
    {
        _game.Host.Step();
        Assert.Equal(Player.SpinAttemptsAvailable > 0, Hud.FreeSpinAvailableIndicator.ActiveSelf);
        Assert.Equal(Player.IsFreeGameItemForAdsAvailable, Hud.FreeGameItemForAdsAvailableIndicator.ActiveSelf);

        // Level 6 together with a waiting time long past makes the free creature available; the
        // indicator picks this up on the next frame.
        Player.MaxGameItemLevelReached = 6;
        Player.TimeWhenGameItemForAdsAvailable = DateTimeOffset.MinValue;
        _game.Host.Step();
        Assert.True(Hud.FreeGameItemForAdsAvailableIndicator.ActiveSelf);

        // Calls the handler directly, so no quest has to be completed to light the badge.
        Hud._questsManager_OnNewClaimableRewardAvailable(true);
        Assert.True(Hud.NewQuestRewardClaimableIndicator.ActiveSelf);
    }

    [Fact]
    public void The_tournament_place_is_read_every_15_seconds_and_0_shows_9999()
    {
        var place = 0;
        // The delegate reads the local variable, so assigning to place later changes what the HUD
        // will get at its next reading.
        Hud.TournamentPlace = new ScriptedPlace(() => place);
        _game.Host.Step();
        Assert.Equal("9999", Hud.PlayerTourneyRankText.Value);
        place = 1;
        // The first frame has read the place. Ten seconds later the new value must not show yet;
        // six more make 16, past the 15-second interval, and it does.
        _game.Host.StepSeconds(10);
        Assert.Equal("9999", Hud.PlayerTourneyRankText.Value);
        _game.Host.StepSeconds(6);
        Assert.Equal("1", Hud.PlayerTourneyRankText.Value);
    }

    [Theory]
    [InlineData(WarningMessages.NoFlyingSlots, "x", "No room on the skyway")]
    [InlineData(WarningMessages.NoFreePlatforms, "", "Not enough space")]
    [InlineData(WarningMessages.NotEnoughMoney, "", "Not enough coins")]
    [InlineData(WarningMessages.ComingSoon, "", "Coming soon")]
    [InlineData(WarningMessages.Custom, "Exchange_Title", "Exchange")]
    public void Warnings_show_their_translated_text_then_fade_away(WarningMessages warning, string param, string shown)
    {
        // Only the Custom row uses its parameter, as a translation key: "Exchange_Title" becomes
        // "Exchange". The "x" given with NoFlyingSlots does not appear in the text.
        Hud.ShowWarningMessage(warning, param);
        var label = Hud.WarningPopupHandler.Label;
        Assert.True(label.GameObject.ActiveSelf);
        Assert.Equal(shown, label.Value);
        // The label is active at once but fully transparent. It is opaque after one second and
        // switched off by the third.
        Assert.Equal(0f, label.Color.A);
        _game.Host.StepSeconds(1.0);
        Assert.Equal(1f, label.Color.A);
        _game.Host.StepSeconds(2.0);
        Assert.False(label.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_window_that_shows_the_money_on_top_hides_the_board_s_own_counter()
    {
        var field = Hud.MoneyText.GameObject.Parent!;
        Assert.True(field.ActiveInHierarchy);
        // A closed window is inactive, so the search must include inactive objects or it would
        // find nothing.
        var wheel = _game.Host.Scene.FindComponent<LuckySpinWindow>(includeInactive: true)!;
        wheel.OpenWindow();
        Assert.True(Hud.PlayerMoneyTopText.GameObject.ActiveInHierarchy);
        Assert.False(field.ActiveInHierarchy, "the board's coin counter peeks out above the window");

        wheel.CloseWindow();
        Assert.True(field.ActiveInHierarchy);
    }

    [Fact]
    public void A_tap_on_a_multiplier_says_what_it_multiplies()
    {
        // Uses its own game with the tutorial finished, beside the one the class holds, and
        // disposes it at the end of the test.
        using var game = new GameFixture(tutorialFinished: true);
        game.StepUntilLoaded();
        var hud = game.Installer.Hud.MainUiCanvasHandler;
        var label = hud.WarningPopupHandler.Label;
        game.Host.Tap(hud.IncomeMultiplierText.RectTransform.ScreenRect.Center);
        Assert.True(label.GameObject.ActiveSelf);
        Assert.Equal("Income: every lap pays its coins times this (upgrades and the income boost)", label.Value);

        // The first message is still up, so the second tap must replace its text.
        game.Host.Tap(hud.SpeedMultiplierText.RectTransform.ScreenRect.Center);
        Assert.Equal("Speed: korrins fly this many times as fast (the speed boost raises it)", label.Value);
    }

    [Fact]
    public void Hard_currency_warnings_show_nothing_and_unknown_values_warn_with_an_empty_text()
    {
        var label = Hud.WarningPopupHandler.Label;
        Hud.ShowWarningMessage(WarningMessages.NotEnoughHardCurrency, "");
        Assert.False(label.GameObject.ActiveSelf);

        using var log = LogCapture.Begin();
        // 77 is not a defined warning. It is logged, and the label is still switched on, with an
        // empty text.
        Hud.ShowWarningMessage((WarningMessages)77, "ignored");
        Assert.True(log.Contains(LogLevel.Warning, "Trying to show user Unknown warning message."));
        Assert.True(label.GameObject.ActiveSelf);
        Assert.Equal("", label.Value);
    }

    [Fact]
    public void A_new_warning_restarts_the_sequence()
    {
        Hud.ShowWarningMessage(WarningMessages.NotEnoughMoney, "");
        _game.Host.StepSeconds(2.2);
        Hud.ShowWarningMessage(WarningMessages.NoFreePlatforms, "");
        // 4.4 seconds have passed since the first warning, which would be over by the third, but
        // only 2.2 since the second. The label is still on only because the second warning started
        // the sequence again.
        _game.Host.StepSeconds(2.2);
        var label = Hud.WarningPopupHandler.Label;
        Assert.True(label.GameObject.ActiveSelf);
        Assert.Equal("Not enough space", label.Value);
    }

    [Fact]
    public void Economy_refusals_reach_the_warning_text()
    {
        // The starting coins cannot pay for this purchase. The test does not call
        // ShowWarningMessage, so the text can only come from the player's refusal reaching the
        // HUD.
        Player.BuyGameItem(20);
        Assert.Equal("Not enough coins", Hud.WarningPopupHandler.Label.Value);
    }

    [Fact]
    public void Two_money_on_top_windows_keep_the_money_at_the_top_until_both_close()
    {
        var shop = _game.Installer.Shop.ShopWindowHandler;
        var exchange = _game.Installer.Ui.CurrencyExchangeWindowHandler;
        shop.OpenWindow();
        exchange.OpenWindow();
        Assert.True(Hud.PlayerMoneyRoot.ActiveSelf);
        // The exchange still needs the money display, so closing the shop must not bring the level
        // back in its place.
        shop.CloseWindow();
        Assert.True(Hud.PlayerMoneyRoot.ActiveSelf);
        Assert.False(Hud.PlayerLevelRoot.ActiveSelf);
        exchange.CloseWindow();
        Assert.False(Hud.PlayerMoneyRoot.ActiveSelf);
        Assert.True(Hud.PlayerLevelRoot.ActiveSelf);

        using var log = LogCapture.Begin();
        // The exchange is closed already, so releasing the display a second time is logged as an
        // error and must leave the level visible.
        Hud.SetMoneyVisible(false, exchange);
        Assert.Contains(log.Messages(LogLevel.Error), m => m.StartsWith("Window is closed, but it was not opened: ", StringComparison.Ordinal));
        Assert.True(Hud.PlayerLevelRoot.ActiveSelf);
    }

    [Fact]
    public void Close_all_and_close_all_except_one()
    {
        var shop = _game.Installer.Shop.ShopWindowHandler;
        var exchange = _game.Installer.Ui.CurrencyExchangeWindowHandler;
        Assert.False(Hud.IsAnyPopupWindowsActive());
        // With nothing open this call must simply do nothing.
        Hud.CloseAllPopupWindowsIfAnyOpened();

        shop.OpenWindow();
        exchange.OpenWindow();
        // The comparison includes the order: the shop comes before the exchange.
        Assert.Equal(new IGameWindow[] { shop, exchange }, Hud.GetAllActivePopupWindows());
        Hud.CloseAllPopupWindowsExcept(exchange.GameObject);
        Assert.False(shop.GameObject.ActiveSelf);
        Assert.True(exchange.GameObject.ActiveSelf);

        Hud.CloseAllPopupWindowsIfAnyOpened();
        Assert.False(Hud.IsAnyPopupWindowsActive());
        // Closing the windows in bulk must also give up the money display, just as closing them
        // singly does.
        Assert.False(Hud.IsMoneyVisibleOnTopLeft());
    }

    [Fact]
    public void Coins_fly_to_the_top_left_while_a_window_is_open()
    {
        _game.Installer.Shop.ShopWindowHandler.OpenWindow();
        Hud.AnimateFlyingSoftCurrency(new Vector2(270f, 480f), isWorldCoords: false);
        Hud.AnimateFlyingHardCurrency(Vector2.Zero, isWorldCoords: true);
        var soft = Hud.MovingSpritesEmitterForSoftCurrency;
        Assert.True(soft.IsAnimationActive);
        // While the shop is open the coins aim at the icon of the top-left display.
        Assert.Equal(Hud.SoftCurrencyIconLeftTop.ScreenPosition, soft.EndPosition);
        Assert.Equal(Hud.HardCurrencyIcon.ScreenPosition, Hud.MovingSpritesEmitterForHardCurrency.EndPosition);
        _game.Installer.Shop.ShopWindowHandler.CloseWindow();
        // Closing the shop during the flight changes the target, since that display goes away with
        // the window.
        Assert.NotEqual(Hud.SoftCurrencyIconLeftTop.ScreenPosition, soft.EndPosition);
        _game.Host.StepSeconds(3);
        Assert.False(soft.IsAnimationActive);
        // Once the animation ends no sprite may be left behind in the emitter's list.
        Assert.Empty(soft.MovingSpriteItems);
        Assert.False(Hud.MovingSpritesEmitterForHardCurrency.IsAnimationActive);
    }
}

/// <summary>A loaded tournament whose place the test sets.</summary>
internal sealed class ScriptedPlace(Func<int> place) : ITournamentPlace
{
    public bool IsInitialized => true;

    public int GetUserPlace() => place();
}
