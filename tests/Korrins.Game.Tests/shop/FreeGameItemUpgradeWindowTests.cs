/*
 * Plays the upgrade offer of a headless game from the purchase to the answer, and checks which box
 * lands on the board and what was charged. Most tests start from BuyWithOffer, which sets a known
 * balance, buys a level 5 and hands back the game with the offer open and nothing delivered. The
 * test then answers through the window's own methods and steps the host so the answer can take
 * effect. Deliveries are read back through Boxes, so one that is lost or made twice fails the
 * test. The test of the level range builds its own game because it varies the highest level.
 */
using Korrins.Game.Board;
using Korrins.Game.Economy;
using Korrins.Game.Services;
using Korrins.Game.Shop;
using Korrins.Game.Tests.Core;
using Korrins.Game.Ui;

namespace Korrins.Game.Tests.Shop;

/// <summary>
/// The upgrade offer after a purchase, through the whole game: a player whose best creature is level 9 buys a
/// level 5 and is offered a level 6.
/// </summary>
public sealed class FreeGameItemUpgradeWindowTests
{
    /// <summary>
    /// Four levels below the highest level of 9 that BuyWithOffer sets up, so inside the range that
    /// gets an offer.
    /// </summary>
    private const int Bought = 5;
    private const int Offered = 6;

    [Fact]
    public void A_watched_advert_delivers_the_offered_level_in_a_tier3_box()
    {
        using var game = BuyWithOffer(HouseAdAvailability.Always, out var window);
        var ads = game.Installer.Ads.AdsManager;

        window.BuyUpgradeForAds();
        Assert.Equal("game_item_upgrade_6", ads.LastRewardName);
        // Six seconds bring the advert to the point where closing it earns the reward. Closing is
        // what triggers the delivery, and the half second after it lets the box land.
        game.Host.StepSeconds(6);
        Assert.True(game.AdService.CanCloseWithReward);
        game.AdService.Close();
        game.Host.StepSeconds(0.5);

        Assert.False(window.GameObject.ActiveSelf);
        AssertSingleBox(game, Offered, tier3: true);
        Assert.False(game.Get<PlayerInfoController>().IsGameItemUpgradeAvailable, "the next offer waits for its cool-down");
    }

    [Fact]
    public void Without_an_advert_the_player_is_told_and_the_offer_stays_open()
    {
        using var game = BuyWithOffer(HouseAdAvailability.Never, out var window);

        window.BuyUpgradeForAds();
        // As long a wait as the watched advert gets, so a reward that came late without an advert
        // would show up in the checks below.
        game.Host.StepSeconds(6);

        var info = game.Installer.Hud.InfoMessageWindow;
        Assert.True(info.GameObject.ActiveSelf);
        Assert.Equal(InfoMessageWindowHandler.DefaultNoAdsText, info.MessageText.Value);
        // A later sibling is drawn over an earlier one, so the higher index puts the message on
        // top.
        Assert.True(info.GameObject.GetSiblingIndex() > window.GameObject.GetSiblingIndex(), "the message shows over the offer");
        Assert.True(window.GameObject.ActiveSelf);
        Assert.Empty(Boxes(game));
    }

    [Fact]
    public void Declining_is_ignored_at_first_then_delivers_the_bought_level_once()
    {
        using var game = BuyWithOffer(HouseAdAvailability.Always, out var window);

        // BuyWithOffer does not step after the purchase, so the offer has been open for 1 s at the
        // first close and 1.5 s at the second. The window starts to accept a close somewhere
        // between the two.
        game.Host.StepSeconds(1);
        window.CloseWindow();
        Assert.True(window.GameObject.ActiveSelf, "a tap right after opening does not dismiss the offer");
        Assert.Empty(Boxes(game));

        game.Host.StepSeconds(0.5);
        window.CloseWindow();
        // No frame passes between these calls, so the first answer must settle the offer. A
        // repeated close that delivered again would put a second box on the board.
        window.CloseWindow();
        window.BuyUpgradeForHardCurrency();
        game.Host.StepSeconds(0.5);

        Assert.False(window.GameObject.ActiveSelf);
        AssertSingleBox(game, Bought, tier3: false);
    }

    /// <summary>
    /// 3 is exactly the price of the upgrade and leaves a balance of 0; 2 is one short.
    /// </summary>
    [Theory]
    [InlineData(3, true)]
    [InlineData(2, false)]
    public void Hard_currency_upgrades_at_once_or_is_refused(int hardCurrency, bool upgraded)
    {
        using var game = BuyWithOffer(HouseAdAvailability.Always, out var window, hardCurrency);
        var player = game.Get<PlayerInfoController>();

        window.BuyUpgradeForHardCurrency();
        game.Host.StepSeconds(0.5);

        // A refusal leaves the offer open and the balance untouched, so the player can still
        // choose another answer.
        Assert.Equal(!upgraded, window.GameObject.ActiveSelf);
        Assert.Equal(upgraded ? 0 : hardCurrency, player.HardCurrency);
        if (upgraded)
        {
            AssertSingleBox(game, Offered, tier3: true);
        }
        else
        {
            Assert.Empty(Boxes(game));
        }
    }

    [Fact]
    public void A_second_offer_over_an_unanswered_one_delivers_the_first_purchase()
    {
        using var game = BuyWithOffer(HouseAdAvailability.Always, out var window);
        var calls = new List<string>();

        // Opens a new offer directly while the first is unanswered. The first is then settled as
        // declined, through the callbacks its own purchase gave. The callbacks passed here only
        // record, so the one box on the board must come from the first purchase.
        window.OpenWidow(Bought, Offered, l => calls.Add("success " + l), l => calls.Add("failure " + l));
        game.Host.StepSeconds(0.5);

        AssertSingleBox(game, Bought, tier3: false);
        Assert.True(window.GameObject.ActiveSelf);
        // Together with the half second above, the second offer has been open for 2 s, past the
        // time in which a close is ignored. Declining passes the bought level, 5, to the failure
        // callback and leaves the success callback uncalled.
        game.Host.StepSeconds(1.5);
        window.CloseWindow();
        Assert.Equal(["failure 5"], calls);
    }

    [Theory]
    [InlineData(10, true)] // five levels below the highest: offered
    [InlineData(11, false)] // six below: bought as usual
    public void Only_a_purchase_two_to_five_levels_below_the_highest_is_offered_an_upgrade(int highest, bool offered)
    {
        using var game = CelebrationWindowsTests.NewGame(maxLevel: highest);
        var player = game.Get<PlayerInfoController>();
        player.AllTutorialsFinished = () => true;
        var window = CelebrationWindowsTests.Find<FreeGameItemUpgradeWindowHandler>(game);
        var hard = player.HardCurrency;
        // The price and balance are read before the purchase, because buying can change the price
        // of the next one. The sum is done on a clone so that it cannot touch the player's own
        // money.
        var expected = player.GetCurrentMoney().Clone().TrySubstract(player.GetCurrentGameItemPriceForLevel(Bought))!;

        Assert.True(player.BuyGameItem(Bought));

        Assert.Equal(offered, window.GameObject.ActiveSelf);
        if (!offered)
        {
            AssertSingleBox(game, Bought, tier3: false);
        }

        // With a highest level of 10 the offer is still unanswered here, yet the money is already
        // gone. The purchase itself takes the price, and the answer only decides which level
        // arrives.
        Assert.Equal(expected, player.GetCurrentMoney()); // the price, once
        Assert.Equal(hard, player.HardCurrency);
    }

    /// <summary>
    /// The caller owns the returned game and must dispose of it. The hard currency defaults to 0,
    /// so a test that wants to pay for the upgrade must pass a balance.
    /// </summary>
    private static GameFixture BuyWithOffer(HouseAdAvailability ads, out FreeGameItemUpgradeWindowHandler window, int hardCurrency = 0)
    {
        var game = CelebrationWindowsTests.NewGame(ads, maxLevel: 9);
        var player = game.Get<PlayerInfoController>();
        // The day's first start has just paid its daily hard currency; the test wants its own balance.
        Assert.True(player.TryRemoveHardCurrency(player.HardCurrency, ""));
        player.AddHardCurrency(hardCurrency, "");
        player.AllTutorialsFinished = () => true;
        window = CelebrationWindowsTests.Find<FreeGameItemUpgradeWindowHandler>(game);

        // The purchase reports success although nothing is on the board yet: it has been paid for
        // and waits for the answer to the offer.
        Assert.True(player.BuyGameItem(Bought));

        Assert.True(window.GameObject.ActiveSelf, "the offer opens instead of the purchase being placed");
        Assert.Equal((Bought, Offered), (window.GameItemLevelBought, window.GameItemLevelUpgradeTo));
        Assert.Empty(Boxes(game));
        return game;
    }

    /// <summary>
    /// Fails on no box as well as on two. The tier is read from the sprite on show, compared by
    /// reference with the box's own two sprites: tier 3 for an upgrade, tier 2 for a plain
    /// purchase.
    /// </summary>
    private static void AssertSingleBox(GameFixture game, int level, bool tier3)
    {
        var box = Assert.Single(Boxes(game));
        Assert.Equal(level, box.Level);
        Assert.Same(tier3 ? box.LootBoxSpriteTier3 : box.LootBoxSpriteTier2, box.LootBoxSprite.Sprite);
    }

    /// <summary>
    /// Free platforms are filtered out first, which is why the parked item can be taken as present.
    /// Creatures whose box is already open are left out, so those on the board from the start do
    /// not count as deliveries.
    /// </summary>
    private static List<GameItem> Boxes(GameFixture game) =>
        [.. game.Host.Scene.FindComponent<GridController>()!.ParkingPlatforms.Where(p => !p.IsFree()).Select(p => p.ParkedItem!).Where(i => !i.IsLootBoxOpened)];
}
