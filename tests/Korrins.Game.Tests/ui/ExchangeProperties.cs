using System.Globalization;
using System.Numerics;
using FsCheck;
using FsCheck.Fluent;
using FsCheck.Xunit;
using Korrins.Game.Economy;
using Korrins.Game.Numbers;
using Korrins.Game.Tests.Core;
using Korrins.Game.Tests.Numbers;
using Korrins.Game.Ui;

namespace Korrins.Game.Tests.Ui;

/// <summary>One headless game for every generated case: each case sets the wallet it needs.</summary>
public sealed class ExchangeGame : IDisposable
{
    public ExchangeGame() => Game.StepUntilLoaded();

    public GameFixture Game { get; } = new();

    public void Dispose() => Game.Dispose();
}

/// <summary>The exchange on generated wallets and amounts of every size, against exact arithmetic.</summary>
public sealed class ExchangeProperties(ExchangeGame fixture) : IClassFixture<ExchangeGame>
{
    private static readonly Arbitrary<Amount> Amounts = AmountArbitraries.Amounts();

    private static readonly Arbitrary<int> WalletShapes = Arb.From(Gen.Choose(0, 3), shape => shape > 0 ? [0] : []);

    private CurrencyExchangeWindowHandler Exchange => fixture.Game.Installer.Ui.CurrencyExchangeWindowHandler;

    private PlayerInfoController Player => fixture.Game.Get<PlayerInfoController>();

    private static BigInteger Exact(BigInt value) => new Amount([.. value.Value]).Exact;

    private void SetWallet(Amount money)
    {
        Player.TryRemoveMoney(Player.GetCurrentMoney());
        Player.TryRemoveTier2Currency(Player.GetCurrentTier2Currency());
        Player.AddMoneyNoMultipliers(money.ToBigInt());
        if (!Exchange.IsActiveAndEnabled)
        {
            Exchange.OpenWindow();
        }
    }

    /// <summary>Wallets a multiplication by 0.01 by groups would shortchange (0.2 × 1000 falls just below 200).</summary>
    [Theory]
    [InlineData("25000", "2")]
    [InlineData("120000", "12")]
    [InlineData("120000000", "12000")]
    [InlineData("1000000", "100")]
    [InlineData("9999", "0")]
    public void Max_at_a_few_wallets(string money, string max)
    {
        SetWallet(Amount.FromExact(BigInteger.Parse(money, CultureInfo.InvariantCulture)));
        Exchange.OnMaxButtonPressed();
        Assert.Equal(max, CurrencyExchangeWindowHandler.ToDigits(Exchange.CurrentAmountTier2ToBuy));
    }

    /// <summary>Max buys as many tokens as the money pays for: never one more, never one fewer.</summary>
    [Property(MaxTest = 300)]
    public Property Max_is_the_most_the_money_pays_for() =>
        Prop.ForAll(Amounts, money =>
        {
            SetWallet(money);
            Exchange.OnMaxButtonPressed();
            var rate = new BigInteger(Exchange.Rate);
            var max = Exact(Exchange.CurrentAmountTier2ToBuy);
            Assert.True(max * rate <= money.Exact, $"Max {max} costs more than the money {money.Exact}");
            Assert.Equal(money.Exact / rate, max);
            Assert.Equal(max * rate, Exact(Exchange.TotalPriceMoney));
        });

    /// <summary>
    /// Buying takes exactly amount × rate and gives exactly the amount, or, when the money does not reach, is
    /// refused with nothing taken or given.
    /// </summary>
    [Property(MaxTest = 200)]
    public Property Buying_never_gives_more_than_the_money_pays_for() =>
        Prop.ForAll(Amounts, Amounts, WalletShapes, (generated, amount, shape) =>
        {
            // Besides any wallet, the edges: just the price, one coin short, one coin short of the next token.
            var exactPrice = amount.Exact * Exchange.Rate;
            var money = shape switch
            {
                1 => Amount.FromExact(exactPrice),
                2 when exactPrice > 0 => Amount.FromExact(exactPrice - 1),
                3 => Amount.FromExact(exactPrice + Exchange.Rate - 1),
                _ => generated,
            };
            SetWallet(money);
            Exchange.InputAmount.Focus();
            Exchange.InputAmount.SelectAll();
            Exchange.InputAmount.Insert(amount.Exact.ToString(CultureInfo.InvariantCulture));
            Assert.Equal(amount.Exact, Exact(Exchange.CurrentAmountTier2ToBuy));

            var price = amount.Exact * Exchange.Rate;
            var affordable = amount.Exact > 0 && price <= money.Exact;
            Assert.Equal(affordable, Exchange.BuyButton.Interactable);
            Exchange.OnBuyButtonPressed();
            Exchange.InputAmount.Blur();
            Assert.Equal(affordable ? money.Exact - price : money.Exact, Exact(Player.GetCurrentMoney()));
            Assert.Equal(affordable ? amount.Exact : 0, Exact(Player.GetCurrentTier2Currency()));
        });
}
