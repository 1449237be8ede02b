using Korrins.Game.Core;
using Korrins.Game.Economy;
using Korrins.Game.Tests.Core;
using Korrins.Game.Ui;
using Korrins.Runtime.Logging;
using Korrins.Runtime.Scene;
using RewardType = Korrins.Game.Ui.BonusEffectSplashScreenWindowHandler.RewardType;

namespace Korrins.Game.Tests.Ui;

public sealed class ExchangeAndSplashTests : IDisposable
{
    private readonly GameFixture _game = new();

    public ExchangeAndSplashTests() => _game.StepUntilLoaded();

    private CurrencyExchangeWindowHandler Exchange => _game.Installer.Ui.CurrencyExchangeWindowHandler;

    private PlayerInfoController Player => _game.Get<PlayerInfoController>();

    public void Dispose() => _game.Dispose();

    private void SetMoney(int amount)
    {
        Player.TryRemoveMoney(Player.GetCurrentMoney());
        Player.AddMoneyNoMultipliers(new BigInt(amount));
    }

    [Fact]
    public void The_handlers_follow_the_amount_and_the_money()
    {
        SetMoney(25000);
        Exchange.OpenWindow();
        Assert.Equal("0", Exchange.InputAmount.Text);
        Assert.Equal("0", Exchange.TotalPrice.Value);
        Assert.False(Exchange.BuyButton.Interactable);

        Exchange.OnMinusOneButtonPressed();
        Assert.Equal("0", Exchange.InputAmount.Text);

        Exchange.OnMaxButtonPressed();
        Assert.Equal("2", Exchange.InputAmount.Text);
        Assert.Equal("20,000", Exchange.TotalPrice.Value);
        Assert.True(Exchange.BuyButton.Interactable);

        Exchange.OnPlusOneButtonPressed();
        Assert.False(Exchange.BuyButton.Interactable);
        Player.AddMoneyNoMultipliers(new BigInt(5000));
        Assert.True(Exchange.BuyButton.Interactable);

        Exchange.OnBuyButtonPressed();
        Assert.Equal("0", Player.GetCurrentMoney().ToString());
        Assert.Equal("3", Player.GetCurrentTier2Currency().ToString());
        Assert.Equal("3", Exchange.InputAmount.Text);

        using var log = LogCapture.Begin();
        Exchange.OnBuyButtonPressed();
        Assert.True(log.Contains(LogLevel.Error, "Not enough money when trying to buy tier2 currency (3) for (30,000), player has (0)."));
        Assert.Equal("3", Player.GetCurrentTier2Currency().ToString());

        Exchange.OnMinButtonPressed();
        Assert.Equal("1", Exchange.InputAmount.Text);
    }

    [Theory]
    [InlineData("abc", "0")]
    [InlineData("1.5", "15")]
    [InlineData("-5", "0")]
    [InlineData("1234567890123456789012345678901234567890", "0")]
    [InlineData(" 1 2 ", "12")]
    [InlineData("", "0")]
    [InlineData("x", "0")]
    public void Typed_text_is_read_as_amounts_are_always_read_and_never_charges_wrongly(string typed, string amount)
    {
        SetMoney(1_000_000_000);
        Exchange.OpenWindow();
        Exchange.InputAmount.Text = typed;
        Assert.Equal(amount, Exchange.CurrentAmountTier2ToBuy.ToString());
        Assert.Equal(amount != "0", Exchange.BuyButton.Interactable);
        var money = Player.GetCurrentMoney().Clone();
        Exchange.OnBuyButtonPressed();
        var expectedSpent = CurrencyExchangeWindowHandler.GetTotalPrice(new BigInt(amount), Exchange.Rate);
        Assert.Equal(money.TrySubstract(expectedSpent), Player.GetCurrentMoney());
        Assert.Equal(amount, Player.GetCurrentTier2Currency().ToString());
    }

    [Fact]
    public void A_second_splash_restarts_the_banner_which_hides_two_seconds_later()
    {
        var splash = _game.Installer.Hud.BonusEffectSplashScreenWindowHandler;
        var back1 = splash.Back1.Transform;
        splash.Show(RewardType.LootBox);
        var resting = back1.LocalPosition.X;
        Assert.Equal(-1500f, resting);
        Assert.True(splash.IconLootBox.ActiveSelf);
        _game.Host.StepSeconds(0.5);
        splash.Show(RewardType.HardCurrency);
        Assert.True(splash.IconHardCurrency.ActiveSelf);
        Assert.False(splash.IconLootBox.ActiveSelf);
        Assert.Equal("Splash_HardCurrency", splash.LabelLocalize.Term);
        _game.Host.StepSeconds(1.9);
        Assert.True(splash.GameObject.ActiveSelf);
        _game.Host.StepSeconds(0.2);
        Assert.False(splash.GameObject.ActiveSelf);

        using var log = LogCapture.Begin();
        splash.Show(RewardType.Unknown);
        Assert.True(log.Contains(LogLevel.Error, "Trying to lunch splash animation with unknown type."));
    }

    [Theory]
    [InlineData(-1500.5f, 2999.5f)]
    [InlineData(-1000f, -1000f)]
    [InlineData(-4600f, 1400f + 1500f)]
    public void Drifting_items_wrap_back_in_from_the_right(float x, float expected)
    {
        var item = _game.Host.Scene.CreateObject("Item");
        item.Transform.LocalPosition = new System.Numerics.Vector2(x, 7f);
        BonusEffectSplashScreenWindowHandler.MoveXposition(item, 0f, 0.1f);
        Assert.Equal(expected, item.Transform.LocalPosition.X, 3);
        Assert.Equal(7f, item.Transform.LocalPosition.Y);
    }
}
