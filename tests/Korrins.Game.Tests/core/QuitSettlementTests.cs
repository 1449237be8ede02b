using Korrins.Game.Config;
using Korrins.Game.Core;
using Korrins.Game.Economy;
using Korrins.Game.Save;
using Korrins.Game.Shop;
using Korrins.Game.Tests.Economy;

namespace Korrins.Game.Tests.Core;

/// <summary>Quitting never loses what an open window still holds for the player.</summary>
public sealed class QuitSettlementTests
{
    [Fact]
    public void Quitting_with_the_offline_earnings_window_open_saves_the_money_as_collected()
    {
        using var game = BoostWindowsTestGame.Load(hardCurrency: 0, awayFor: TimeSpan.FromHours(3));
        var window = game.Window<OfflineEarningsWindow>();
        Assert.True(window.GameObject.ActiveSelf);
        var expected = game.Player().GetCurrentMoney().Clone();
        expected.Add(window.CurrentMoneyToAdd);

        game.Host.Loop.Shutdown();

        Assert.Equal(expected.ToString(), Saved(game).PlayerInfoSaveEntryDto.Money);
    }

    [Fact]
    public void Quitting_with_an_upgrade_offer_unanswered_saves_the_bought_creature()
    {
        using var game = new GameFixture();
        game.StepUntilLoaded();
        var player = game.Get<PlayerInfoController>();
        var offer = game.Host.Scene.FindComponent<FreeGameItemUpgradeWindowHandler>(includeInactive: true)!;
        offer.OpenWidow(4, 5, player.GameItemUpgradeSuccessCallbackHandler, player.GameItemUpgradeFailCallbackHandler);
        game.Host.Step();

        game.Host.Loop.Shutdown();

        Assert.Contains(Saved(game).PlatformInfoDtos, p => p.ParkedItem?.Level == 4);
    }

    private static GameSaveDto Saved(GameFixture game) =>
        JsonSerializerQuorv.Deserialize<GameSaveDto>(File.ReadAllText(game.SavePath))!;
}
