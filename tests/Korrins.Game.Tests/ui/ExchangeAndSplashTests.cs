/*
 * Runs the token exchange window and the bonus splash banner inside a whole headless game and
 * checks them through their handlers. The constructor steps the game until it is loaded, so a test
 * body starts on a running game and can set the wallet with SetMoney before it opens the window.
 * The exchange tests drive the amount field and the buttons, then read back the text, the price,
 * the button state and the wallet. The banner tests call Show, or trigger boosts through the
 * player, and step the host to see when things move, change or hide.
 */
using Korrins.Game.Economy;
using Korrins.Game.Numbers;
using Korrins.Game.Tests.Core;
using Korrins.Game.Ui;
using Korrins.Runtime.Logging;
using Korrins.Runtime.Scenes;
using RewardType = Korrins.Game.Ui.BonusEffectSplashScreenWindowHandler.RewardType;

namespace Korrins.Game.Tests.Ui;

public sealed class ExchangeAndSplashTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for every test case, so wallets, open windows and
    /// running banners do not carry over from one case to the next.
    /// </summary>
    private readonly GameFixture _game = new();

    public ExchangeAndSplashTests() => _game.StepUntilLoaded();

    private CurrencyExchangeWindowHandler Exchange => _game.Installer.Ui.CurrencyExchangeWindowHandler;

    private PlayerInfoController Player => _game.Get<PlayerInfoController>();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Sets the wallet to exactly this amount: a new game already holds coins, so they are taken
    /// out first. Without that step, Max and the affordability checks would count the starting
    /// coins too.
    /// </summary>
    private void SetMoney(int amount)
    {
        Player.TryRemoveMoney(Player.GetCurrentMoney());
        Player.AddMoneyNoMultipliers(new BigInt(amount));
    }

    [Fact]
    public void The_handlers_follow_the_amount_and_the_money()
    {
        SetMoney(25000);
        // It opens offering one token, not an amount of nothing with a disabled button.
        Exchange.OpenWindow();
        Assert.Equal("1", Exchange.InputAmount.Text);
        Assert.Equal("10,000", Exchange.TotalPrice.Value);
        Assert.True(Exchange.BuyButton.Interactable);

        Exchange.OnMinusOneButtonPressed();
        Assert.Equal("0", Exchange.InputAmount.Text);
        Assert.Equal("0", Exchange.TotalPrice.Value);
        Assert.False(Exchange.BuyButton.Interactable);
        Exchange.OnMinusOneButtonPressed();
        Assert.Equal("0", Exchange.InputAmount.Text);

        // At 10,000 coins a token, 25,000 coins pay for two whole tokens; the 5,000 left over buy
        // nothing.
        Exchange.OnMaxButtonPressed();
        Assert.Equal("2", Exchange.InputAmount.Text);
        Assert.Equal("20,000", Exchange.TotalPrice.Value);
        Assert.True(Exchange.BuyButton.Interactable);

        // Plus is not capped at what the money pays for: three tokens cost 30,000 against 25,000,
        // so the amount goes up and only the button turns off. The 5,000 coins added next make up
        // the difference, and the button comes back without any input in the window.
        Exchange.OnPlusOneButtonPressed();
        Assert.False(Exchange.BuyButton.Interactable);
        Player.AddMoneyNoMultipliers(new BigInt(5000));
        Assert.True(Exchange.BuyButton.Interactable);

        Exchange.OnBuyButtonPressed();
        Assert.Equal("0", Player.GetCurrentMoney().ToString());
        Assert.Equal("3", Player.GetCurrentTier2Currency().ToString());
        Assert.Equal("3", Exchange.InputAmount.Text);

        // The amount stays at 3 after the purchase while the wallet is empty, so pressing Buy
        // again reaches the handler's own money check. It logs an error and leaves the tokens as
        // they were.
        using var log = LogCapture.Begin();
        Exchange.OnBuyButtonPressed();
        Assert.True(log.Contains(LogLevel.Error, "Not enough money when trying to buy tier2 currency (3) for (30,000), player has (0)."));
        Assert.Equal("3", Player.GetCurrentTier2Currency().ToString());

        Exchange.OnMinButtonPressed();
        Assert.Equal("1", Exchange.InputAmount.Text);
    }

    [Theory]
    [InlineData("abc", "", "0")]
    [InlineData("1.5", "15", "15")]
    [InlineData("-5", "5", "5")]
    [InlineData("+7e2", "72", "72")]
    [InlineData(" 1 2 ", "12", "12")]
    [InlineData("", "", "0")]
    [InlineData("0042", "0042", "42")]
    [InlineData("1234567", "1234567", "1,234K")]
    public void Only_digits_reach_the_field_typed_or_pasted_and_the_field_shows_what_is_bought(string typed, string field, string amount)
    {
        // A billion coins pay for every amount in the rows except 1,234,567 tokens, which would
        // cost 12,345,670,000. That row therefore shows its amount but keeps the button off.
        SetMoney(1_000_000_000);
        Exchange.OpenWindow();
        Exchange.InputAmount.Focus();
        // Selecting all first makes the insert replace the opening "1"; otherwise the typed text
        // would join it.
        Exchange.InputAmount.SelectAll();
        Exchange.InputAmount.Insert(typed);
        Assert.Equal(field, Exchange.InputAmount.Text);
        Assert.Equal(amount, Exchange.CurrentAmountTier2ToBuy.ToString());
        Assert.Equal(amount, Exchange.AmountToBuyText.Value);
        Assert.Equal(amount is not "0" and not "1,234K", Exchange.BuyButton.Interactable);
        // The clone keeps the balance from before the purchase, to work out the expected one from.
        var money = Player.GetCurrentMoney().Clone();
        Exchange.OnBuyButtonPressed();
        // The button is read after the purchase, which still works because an affordable row
        // leaves enough money to buy the same amount again. The refused rows give "0", so the
        // shortened "1,234K" is not handed to BigInt as a number.
        var bought = Exchange.BuyButton.Interactable ? amount : "0";
        Assert.Equal(money.TrySubstract(CurrencyExchangeWindowHandler.GetTotalPrice(new BigInt(bought), Exchange.Rate)), Player.GetCurrentMoney());
        Assert.Equal(bought, Player.GetCurrentTier2Currency().ToString());

        // Leaving the field writes the amount back as it was read.
        Exchange.InputAmount.Blur();
        // Blur turns an empty field into "0" and "0042" into "42", while the big amount is written
        // with all its digits and not in the short form of the label.
        Assert.Equal(amount == "1,234K" ? "1234567" : amount, Exchange.InputAmount.Text);
    }

    [Fact]
    public void Max_with_a_late_game_s_money_shows_the_whole_amount_in_the_box_and_typing_keeps_it()
    {
        // 10^60 coins buy 10^56 tokens: 57 digits.
        Player.AddMoneyNoMultipliers(CurrencyExchangeWindowHandler.FromDigits("1" + new string('0', 60)));
        Exchange.OpenWindow();
        Exchange.OnMaxButtonPressed();
        // The insert further down changes the current amount, so Max is cloned here to be compared
        // with later.
        var max = Exchange.CurrentAmountTier2ToBuy.Clone();
        Assert.Equal(CurrencyExchangeWindowHandler.ToDigits(max), Exchange.InputAmount.Text);
        Assert.Equal(57, Exchange.InputAmount.Text.Length);

        // Too long even when shrunk: the field shows the amount's leading digits, and its end, where typing goes,
        // once the player edits it.
        _game.Host.Step();
        var text = Exchange.InputAmount.TextComponent!;
        var layout = text.GetLayout();
        Assert.True(layout.FontSize < text.FontSize, "a long amount shrinks");
        var box = text.RectTransform.Rect;
        // Unfocused, the text starts at the left edge of its box, within a small rounding margin.
        Assert.InRange(layout.Runs.Min(r => r.X), box.X - 0.5f, box.X + 1f);
        Exchange.InputAmount.Focus();
        _game.Host.Step();
        layout = text.GetLayout();
        var end = layout.Runs.Max(r => r.X + r.Width);
        // Focused, the right end of the text meets the right edge of the box, so the view has
        // moved to the last digits.
        Assert.InRange(end, box.X + box.Width - 1f, box.X + box.Width + 0.5f);

        // Typing a digit at the end reads the amount from the whole text: ten times Max plus 7, not a cut-off number.
        Exchange.InputAmount.Focus();
        _game.Host.PressKey(Korrins.Runtime.Input.Key.End);
        Exchange.InputAmount.Insert("7");
        var expected = max.Clone();
        // Multiply and Add change the number in place, which is why their results are not
        // assigned.
        expected.Multiply(10);
        expected.Add(new BigInt(7));
        Assert.Equal(expected, Exchange.CurrentAmountTier2ToBuy);
    }

    [Theory]
    [InlineData("7", "7")]
    [InlineData("1000", "1,000")]
    [InlineData("999999999999", "999,999M")]
    [InlineData("1000000000000000000000000000000", "1,000ae")]
    public void Amounts_of_any_length_are_read_exactly_and_written_back_in_digits(string digits, string shown)
    {
        // The short form drops digits without rounding: 999,999,999,999 shows as "999,999M".
        // Comparing only the shown text would miss lost digits, so the number is also turned back
        // into its full digits.
        var amount = CurrencyExchangeWindowHandler.FromDigits(digits);
        Assert.Equal(shown, amount.ToString());
        Assert.Equal(digits, CurrencyExchangeWindowHandler.ToDigits(amount));
    }

    [Fact]
    public void A_second_splash_restarts_the_banner_which_hides_two_seconds_later()
    {
        var splash = _game.Installer.Hud.BonusEffectSplashScreenWindowHandler;
        var back1 = splash.Back1.Transform;
        splash.Show(RewardType.LootBox);
        var resting = back1.LocalPosition.X;
        // The first X is where the back band starts, off to the left of the screen, read before
        // any frame has run.
        Assert.Equal(-1500f, resting);
        Assert.True(splash.IconLootBox.ActiveSelf);
        _game.Host.StepSeconds(0.5);
        splash.Show(RewardType.HardCurrency);
        Assert.True(splash.IconHardCurrency.ActiveSelf);
        Assert.False(splash.IconLootBox.ActiveSelf);
        Assert.Equal("Splash_HardCurrency", splash.LabelLocalize.Term);
        // This point is 2.4 seconds after the first Show but only 1.9 after the second, so a
        // banner still on the first one's timer would be gone already. The next 0.2 seconds bring
        // the second to 2.1 and hide it.
        _game.Host.StepSeconds(1.9);
        Assert.True(splash.GameObject.ActiveSelf);
        _game.Host.StepSeconds(0.2);
        Assert.False(splash.GameObject.ActiveSelf);

        using var log = LogCapture.Begin();
        splash.Show(RewardType.Unknown);
        Assert.True(log.Contains(LogLevel.Error, "Trying to lunch splash animation with unknown type."));
    }

    [Fact]
    public void The_banner_s_label_leaves_with_its_orange_band_so_no_empty_band_is_left_on_the_screen()
    {
        var splash = _game.Installer.Hud.BonusEffectSplashScreenWindowHandler;
        splash.Show(RewardType.SoftCurrency);

        // From the middle of its life (the bands at rest) until it hides, frame by frame: while the orange band
        // (820 wide) still reaches into the 540-wide screen, the label (540 wide) is within 60 of it.
        _game.Host.StepSeconds(1.0);
        var framesChecked = 0;
        // The frame limit ends the loop if the banner never hides; the assertion after the loop
        // then fails instead of the test hanging.
        while (splash.GameObject.ActiveSelf && framesChecked < 200)
        {
            var band = splash.Back3.Transform.LocalPosition.X;
            var label = splash.Front1.Transform.LocalPosition.X;
            // Half the band plus half the screen is 680: with both centred on 0, the band is in
            // view while its centre is nearer than that.
            if (MathF.Abs(band) < 410f + 270f)
            {
                Assert.True(MathF.Abs(label - band) < 60f, $"frame {framesChecked}: the band at {band}, its label at {label}");
            }

            _game.Host.Step();
            framesChecked++;
        }

        Assert.False(splash.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(-1500.5f, 2999.5f)]
    [InlineData(-1000f, -1000f)]
    [InlineData(-4600f, 1400f + 1500f)]
    public void Drifting_items_wrap_back_in_from_the_right(float x, float expected)
    {
        // The zero passed to MoveXposition adds no drift, as the -1000 row shows, so only the wrap
        // changes X. Both wrapped rows land at 3000 minus the remainder of the distance by 1500:
        // 1500.5 leaves 0.5 and gives 2999.5, 4600 leaves 100 and gives 2900. Y must stay as it
        // was.
        var item = _game.Host.Scene.CreateObject("Item");
        item.Transform.LocalPosition = new System.Numerics.Vector2(x, 7f);
        BonusEffectSplashScreenWindowHandler.MoveXposition(item, 0f, 0.1f);
        Assert.Equal(expected, item.Transform.LocalPosition.X, 3);
        Assert.Equal(7f, item.Transform.LocalPosition.Y);
    }

    [Fact]
    public void Boost_banners_announce_the_multiplier_the_hud_then_shows()
    {
        var splash = _game.Installer.Hud.BonusEffectSplashScreenWindowHandler;
        // The Text on the localized object holds the finished sentence with the multiplier filled
        // in, whereas the localizer's Term is only the key.
        var label = splash.LabelLocalize.GameObject.GetComponent<Korrins.Runtime.UI.Text>()!;

        // The speed boost doubles the base speed, on top of the permanent half: 2 + 0.5.
        Player.AddSpeedBoostTime(150);
        _game.Host.Step();
        Assert.Equal(RewardType.FlySpeed, splash.CurrentRewardType);
        Assert.Equal("Speed x2.50!", label.Value);
        Assert.Equal("x2.50", _game.Installer.Hud.MainUiCanvasHandler.SpeedMultiplierText.Value);

        // The income boost adds 5 − 1 to the upgrade's 1.
        Player.AddIncomeBoostTime(60);
        _game.Host.Step();
        // The speed banner is still running at this point, so the income banner has to take over
        // both the type and the label.
        Assert.Equal(RewardType.Earnings, splash.CurrentRewardType);
        Assert.Equal("Earnings x5.00!", label.Value);
    }
}
