/*
 * Runs the shop's creature-for-an-advert purchase from the button click to the board, with adverts
 * always or never available. Each test loads a game from a save written by hand, clicks the offer,
 * moves time forward and, where an advert plays, closes it in the player's place. What was
 * delivered is read from the occupied platforms.
 */
using Korrins.Game.Board;
using Korrins.Game.Config;
using Korrins.Game.Economy;
using Korrins.Game.Presentation;
using Korrins.Game.Save;
using Korrins.Game.Services;
using Korrins.Game.Tests.Core;
using Korrins.Game.Ui;

namespace Korrins.Game.Tests.Services;

/// <summary>The shop's creature for an advert, through the real game and its own advert service.</summary>
public sealed class AdvertPurchaseTests
{
    private const int Level = 3;

    [Fact]
    public void A_watched_advert_delivers_the_creature_in_a_box_and_starts_the_cool_down()
    {
        using var game = NewGame(HouseAdAvailability.Always);
        var player = game.Get<PlayerInfoController>();
        Assert.True(player.IsFreeGameItemForAdsAvailable);

        game.Installer.Shop.ShopWindowHandler.BuyGameItemForAdsClicked(Level);
        game.Host.StepSeconds(0.5);
        Assert.True(game.AdService.IsShowing, "the advert plays");
        Assert.True(game.Get<AudioManager>().IsMuted, "the game is muted while the advert plays");
        // Together with the half second above, this makes six seconds since the click, long enough
        // for the advert to play out, so closing it now pays.
        game.Host.StepSeconds(5.5);
        Assert.True(game.AdService.CanCloseWithReward);
        game.AdService.Close();
        game.Host.StepSeconds(0.2);

        var box = Assert.Single(Items(game), i => !i.IsLootBoxOpened);
        Assert.Equal(Level, box.Level);
        Assert.False(player.IsFreeGameItemForAdsAvailable, "the next free creature waits for its cool-down");
        Assert.False(game.Get<AudioManager>().IsMuted);
    }

    [Fact]
    public void Closing_the_advert_early_gives_nothing_and_says_nothing()
    {
        using var game = NewGame(HouseAdAvailability.Always);
        game.Installer.Shop.ShopWindowHandler.BuyGameItemForAdsClicked(Level);
        game.Host.StepSeconds(2);
        // Two seconds in, the advert has not played out, so this close forfeits the creature. The
        // three seconds after it give a late box or message time to appear and fail the checks.
        game.AdService.Close();
        game.Host.StepSeconds(3);

        Assert.Empty(Items(game));
        Assert.False(game.Installer.Hud.InfoMessageWindow.GameObject.ActiveSelf);
        // The cool-down starts with a delivered creature, so an advert closed early leaves the
        // offer open.
        Assert.True(game.Get<PlayerInfoController>().IsFreeGameItemForAdsAvailable);
    }

    [Fact]
    public void Without_an_advert_the_player_is_told_and_nothing_is_given()
    {
        using var game = NewGame(HouseAdAvailability.Never);
        game.Installer.Shop.ShopWindowHandler.BuyGameItemForAdsClicked(Level);
        // The request gives up only after waiting about four seconds for an advert, so a shorter
        // step would find no message yet.
        game.Host.StepSeconds(6);

        Assert.Empty(Items(game));
        var info = game.Installer.Hud.InfoMessageWindow;
        Assert.True(info.GameObject.ActiveSelf);
        Assert.Equal(InfoMessageWindowHandler.DefaultNoAdsText, info.MessageText.Value);
    }

    private static GameFixture NewGame(HouseAdAvailability availability)
    {
        // A player whose best creature is level 6: the free creature for an advert is on offer.
        var game = new GameFixture(folder =>
        {
            var save = new GameSaveDto { SaveDataVersion = SaveManager.SaveDataVersion, SaveTime = new DateTimeOffset(2026, 12, 23, 10, 0, 0, TimeSpan.Zero) };
            save.PlayerInfoSaveEntryDto.Money = "1000";
            save.PlayerInfoSaveEntryDto.MaxGameItemLevelReached = 6;
            Directory.CreateDirectory(Path.Combine(folder, SaveManager.SaveFileLocalFolderName));
            // The file has to be in the data folder before the game loads, which is why it is
            // written in the fixture's callback.
            File.WriteAllText(Path.Combine(folder, SaveManager.SaveFileLocalFolderName, SaveManager.SaveFileName), JsonSerializerQuorv.SerializeNoFormatting(save));
        }, availability);
        game.StepUntilLoaded();
        return game;
    }

    /// <summary>
    /// Opened creatures and closed boxes are both listed, so an empty result means that nothing at
    /// all stands on the board. Free platforms are filtered out first, as they have no parked item
    /// to return.
    /// </summary>
    private static List<GameItem> Items(GameFixture game) =>
        [.. game.Host.Scene.FindComponent<GridController>()!.ParkingPlatforms.Where(p => !p.IsFree()).Select(p => p.ParkedItem!)];
}
