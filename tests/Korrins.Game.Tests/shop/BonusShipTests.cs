/*
 * Plays the bonus ship's life in a fully loaded game: the wait, the crossing, the tap, the reward
 * window and the ways to pay. NewGame writes a save to disk before loading, and that save decides
 * whether ships come by themselves. Tests then either wait for a ship with StepUntilShip or summon
 * one with BonusShow, and move game time by stepping the host. Window tests open the window
 * directly and use OpenWith to get the wanted reward, since the kind is drawn at opening.
 */
using Korrins.Game.Board;
using Korrins.Game.Config;
using Korrins.Game.Economy;
using Korrins.Game.Save;
using Korrins.Game.Services;
using Korrins.Game.Shop;
using Korrins.Game.Tests.Core;
using Korrins.Game.Tutorial;
using Korrins.Game.Ui;
using Korrins.Runtime.Logging;
using Korrins.Runtime.UI;

namespace Korrins.Game.Tests.Shop;

/// <summary>The bonus ship and its window, in the whole game.</summary>
public sealed class BonusShipTests
{
    [Fact]
    public void A_ship_comes_after_90_s_stays_20_s_and_the_next_comes_90_s_after_it_left()
    {
        using var game = NewGame();
        var ship = game.Installer.BonusShip.FlyingBonusUfoHandler;
        // The first wait counts from this time, which is already set once loading ends.
        var created = ship.LastActiveTime;

        var appeared = StepUntilShip(game, active: true);
        // The ship is polled once a frame, so it may be seen slightly late: the margin of 1.5
        // frames at 60 a second is 0.025 s.
        Assert.InRange((appeared - created).TotalSeconds, 90.0, 90.0 + (1.5 / 60));
        Assert.True(game.Installer.BonusShip.Ship.GameObject.ActiveSelf);
        Assert.Equal(appeared.AddSeconds(20), ship.TimeWhenBonusDisappear, TimeSpan.FromMilliseconds(1));

        // Inside the band while it drifts, bobbing between its bottom and top.
        game.Host.StepSeconds(5);
        var band = game.Installer.BonusShip.Band.Rect;
        var position = game.Installer.BonusShip.Ship.RectTransform.AnchoredPosition;
        // The anchored position keeps 65 units away from the band's edges; the extra half unit
        // only absorbs rounding.
        Assert.InRange(position.X, band.X + 65f - 0.5f, band.X + band.Width - 65f + 0.5f);
        Assert.InRange(position.Y, band.Y + 65f - 0.5f, band.Y + band.Height - 65f + 0.5f);

        var gone = StepUntilShip(game, active: false);
        // IsActive turns false when the ship starts to leave, not when it has left, so the stay is
        // measured up to that frame.
        Assert.InRange((gone - appeared).TotalSeconds, 20.0, 20.0 + (1.5 / 60));
        Assert.Equal(gone, ship.LastActiveTime);
        Assert.True(game.Installer.BonusShip.Ship.GameObject.ActiveSelf, "it is flying off");
        // The flight out takes two seconds, so after 2.1 s the object must be switched off.
        game.Host.StepSeconds(2.1);
        Assert.False(game.Installer.BonusShip.Ship.GameObject.ActiveSelf);

        var next = StepUntilShip(game, active: true);
        // The wait runs from the start of the departure: the 2.1 s already stepped count towards
        // the 90 s.
        Assert.InRange((next - gone).TotalSeconds, 90.0, 90.0 + (1.5 / 60));
    }

    [Fact]
    public void No_ship_crosses_while_the_tutorial_darkens_the_screen_around_something_else()
    {
        using var game = NewGame();
        var ship = game.Installer.BonusShip.FlyingBonusUfoHandler;
        var focus = game.Get<TutorialManager>().DarkPanel;
        focus.GameObject.SetActive(true);
        // 95 s is beyond the 90 s wait, so a ship is due and only the dark panel holds it back.
        game.Host.StepSeconds(95);
        Assert.False(ship.IsActive, "a ship came under the dark panel, where it cannot be tapped");

        focus.GameObject.SetActive(false);
        // The overdue ship comes within two frames of the panel going away; the wait does not
        // start again.
        game.Host.Step(2);
        Assert.True(ship.IsActive);

        // A focus coming up while a ship flies sends it away.
        focus.GameObject.SetActive(true);
        game.Host.Step(2);
        Assert.False(ship.IsActive);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(400, 700)]
    [InlineData(1280, 800)]
    public void A_passing_ship_never_lies_over_the_small_buttons(int width, int height)
    {
        using var game = NewGame();
        game.Host.Scene.Screen.Resize(width, height);
        var hud = game.Installer.Hud;
        var objects = game.Installer.BonusShip;
        objects.FlyingBonusUfoHandler.BonusShow();
        Button[] buttons = [hud.QuestsButton, hud.TournamentButton, hud.SettingsButton, hud.TimewarpButton, hud.SpinButton];
        // Screen Y grows downwards, so the largest Max.Y is the bottom edge of the lowest button.
        var lowestButton = buttons.Max(b => b.GameObject.GetComponent<RectTransform>()!.ScreenRect.Max.Y);

        // In, across, back and forth while it bobs: its top edge stays below the row and the place under it.
        for (var frame = 0; frame < 60 * 19; frame += 6)
        {
            // The loop covers 60 × 19 = 1140 frames, looking at one in six. That is 19 s, which
            // ends before a 20 s visit would and so keeps the ship in its crossing.
            game.Host.Step(6);
            var ship = objects.Ship.RectTransform.ScreenRect;
            Assert.True(ship.Y > lowestButton, $"frame {frame}: the ship's top {ship.Y} is over the buttons (down to {lowestButton})");
        }
    }

    [Fact]
    public void No_ship_before_the_tutorial_has_given_its_free_one()
    {
        using var game = NewGame(tutorialShipTaken: false);
        // 200 s would hold two full 90 s waits, so a ship that merely came late would still be
        // caught.
        game.Host.StepSeconds(200);
        Assert.False(game.Installer.BonusShip.FlyingBonusUfoHandler.IsActive);
    }

    [Fact]
    public void Tapping_the_ship_opens_its_window_and_the_wait_restarts_when_the_window_closes()
    {
        using var game = NewGame();
        var objects = game.Installer.BonusShip;
        objects.FlyingBonusUfoHandler.BonusShow();
        // After 6 s the ship has finished its two-second entry and is inside the band, where a tap
        // can hit it.
        game.Host.StepSeconds(6);

        game.Host.Tap(objects.Ship.RectTransform.ScreenRect.Center);
        Assert.False(objects.FlyingBonusUfoHandler.IsActive);
        // A tapped ship vanishes at once, unlike one that leaves by itself and stays visible while
        // it flies off.
        Assert.False(objects.Ship.GameObject.ActiveSelf);
        Assert.True(objects.FlyingBonusUfoWindow.IsOpen);
        Assert.Contains(objects.FlyingBonusUfoWindow.CurrentRewardType, new[] { FlyingBonusUfoWindowRewardType.LootBoxes, FlyingBonusUfoWindowRewardType.IncomeBoost });

        // These 30 s with the window open must not shorten the wait: the next ship is measured
        // from the closing, not from the tap.
        game.Host.StepSeconds(30);
        objects.FlyingBonusUfoWindow.CloseWindow();
        var closed = game.Host.Time.GetUtcNow();
        var next = StepUntilShip(game, active: true);
        Assert.InRange((next - closed).TotalSeconds, 90.0, 90.0 + (1.5 / 60));
    }

    [Fact]
    public void The_window_shows_the_drawn_reward_and_both_kinds_come_up()
    {
        using var game = NewGame();
        var window = game.Installer.BonusShip.FlyingBonusUfoWindow;
        var seen = new HashSet<FlyingBonusUfoWindowRewardType>();
        for (var i = 0; i < 40; i++)
        {
            window.OpenWindow();
            // The reward is drawn anew at opening, so the window is closed and reopened to collect
            // kinds. The test needs both to turn up within 40 draws.
            seen.Add(window.CurrentRewardType);
            Assert.Equal(window.CurrentRewardType == FlyingBonusUfoWindowRewardType.LootBoxes, window.RewardLootBoxesParentObject.ActiveSelf);
            Assert.Equal(window.CurrentRewardType == FlyingBonusUfoWindowRewardType.IncomeBoost, window.RewardIncomeBoostParentObject.ActiveSelf);
            window.CloseWindow();
        }

        Assert.Equal(2, seen.Count);
    }

    /// <summary>
    /// Ways in which a theory case tries to pay. The value picks the advert availability, the
    /// starting crystals and the branch of the switch that acts it out.
    /// </summary>
    public enum Payment
    {
        AdvertWatched,
        AdvertUnavailable,
        AdvertClosedEarly,
        HardCurrencyEnough,
        HardCurrencyShort,
        TutorialFree,
    }

    /// <summary>
    /// The last two columns say whether the reward is given and how many crystals remain. Advert
    /// and free cases start with 10 and must still have 10, while a purchase takes 3 → 0 and a
    /// refused one leaves 2.
    /// </summary>
    [Theory]
    [InlineData(FlyingBonusUfoWindowRewardType.LootBoxes, Payment.AdvertWatched, true, 10)]
    [InlineData(FlyingBonusUfoWindowRewardType.IncomeBoost, Payment.AdvertWatched, true, 10)]
    [InlineData(FlyingBonusUfoWindowRewardType.LootBoxes, Payment.AdvertUnavailable, false, 10)]
    [InlineData(FlyingBonusUfoWindowRewardType.IncomeBoost, Payment.AdvertClosedEarly, false, 10)]
    [InlineData(FlyingBonusUfoWindowRewardType.LootBoxes, Payment.HardCurrencyEnough, true, 0)]
    [InlineData(FlyingBonusUfoWindowRewardType.IncomeBoost, Payment.HardCurrencyEnough, true, 0)]
    [InlineData(FlyingBonusUfoWindowRewardType.IncomeBoost, Payment.HardCurrencyShort, false, 2)]
    [InlineData(FlyingBonusUfoWindowRewardType.LootBoxes, Payment.TutorialFree, true, 10)]
    public void Each_payment_path_gives_the_reward_or_keeps_the_window(FlyingBonusUfoWindowRewardType reward, Payment payment, bool given, int hardCurrencyAfter)
    {
        // 3 crystals buy it: 3 leave 0, 2 are not enough.
        using var game = NewGame(adverts: payment == Payment.AdvertUnavailable ? HouseAdAvailability.Never : HouseAdAvailability.Always);
        var window = game.Installer.BonusShip.FlyingBonusUfoWindow;
        var player = game.Get<PlayerInfoController>();
        var grid = game.Host.Scene.FindComponent<GridController>()!;
        var ads = game.Installer.Ads.AdsManager;
        // The save holds 10 crystals, so the removal below takes 7, 8 or 0 to reach 3, 2 or 10. It
        // must report success even when it removes 0.
        var startingCrystals = payment switch { Payment.HardCurrencyEnough => 3, Payment.HardCurrencyShort => 2, _ => 10 };
        Assert.True(player.TryRemoveHardCurrency(player.HardCurrency - startingCrystals, "test"));
        // Counted before the payment, so that boxes already on the board do not pass for a reward.
        var boxesBefore = Boxes(grid);
        OpenWith(window, reward);

        switch (payment)
        {
            case Payment.AdvertClosedEarly:
                window.BuyRewardForAds();
                // Two seconds are enough for the advert to be on screen but not for it to pay, so
                // closing it now must count as abandoned.
                game.Host.StepSeconds(2);
                Assert.True(game.AdService.IsShowing);
                game.AdService.Close();
                game.Host.StepSeconds(3.5);
                break;
            case Payment.AdvertWatched:
            case Payment.AdvertUnavailable:
                window.BuyRewardForAds();
                // The reward name ends in the enum member, for example
                // flying_bonus_ufo_reward_LootBoxes, and it is recorded even when no advert can be
                // shown.
                Assert.Equal("flying_bonus_ufo_reward_" + reward, ads.LastRewardName);
                game.Host.StepSeconds(6);
                // The guard lets both cases share this branch: a watched advert is closed once it
                // can pay, while the unavailable case has none to close.
                if (game.AdService.CanCloseWithReward)
                {
                    game.AdService.Close();
                }

                game.Host.StepSeconds(3.5);
                break;
            case Payment.HardCurrencyEnough:
            case Payment.HardCurrencyShort:
                window.BuyRewardForHardCurrency();
                break;
            case Payment.TutorialFree:
                // Must be set after OpenWith, because opening the window clears this flag.
                window.DontShowAdsGiveFreeReward = true;
                Assert.Equal("Take it free!", UiFactory.LabelOf(window.AdsButton)!.Value);
                window.BuyRewardForAds();
                Assert.False(ads.IsRequestPending, "no advert for the tutorial's ship");
                Assert.False(game.AdService.IsShowing);
                break;
        }

        game.Host.Step();
        Assert.Equal(hardCurrencyAfter, player.HardCurrency);
        // A paid reward closes the window; a failed payment leaves it open so that the player can
        // try another way.
        Assert.Equal(!given, window.IsOpen);
        var boxesGiven = Boxes(grid) - boxesBefore;
        var boostSeconds = player.GetIncomeBoostSecondsLeft();
        if (!given)
        {
            Assert.Equal(0, boxesGiven);
            Assert.False(player.IsIncomeBoostActive());
        }
        else if (reward == FlyingBonusUfoWindowRewardType.LootBoxes)
        {
            Assert.Equal(4, boxesGiven);
            Assert.False(player.IsIncomeBoostActive());
        }
        else
        {
            Assert.Equal(0, boxesGiven);
            // The boost is 60 s long and already runs down during the steps after the payment, 3.5
            // s in the advert case, hence a range and not an exact value.
            Assert.InRange(boostSeconds, 55, 60);
        }

        var info = game.Installer.Hud.InfoMessageWindow;
        // The message is for a missing advert only; closing one early or lacking crystals brings
        // up no message.
        Assert.Equal(payment == Payment.AdvertUnavailable, info.GameObject.ActiveSelf);
        if (payment == Payment.AdvertUnavailable)
        {
            Assert.Equal(InfoMessageWindowHandler.DefaultNoAdsText, info.MessageText.Value);
        }
    }

    [Fact]
    public void Four_boxes_on_a_board_with_two_free_platforms_land_two_and_queue_two()
    {
        using var game = NewGame();
        var grid = game.Host.Scene.FindComponent<GridController>()!;
        // Fills the board until two platforms are free. Queueing is switched off so that the queue
        // is still empty before the purchase, and the null check stops the loop from spinning if a
        // spawn fails.
        while (grid.ParkingPlatforms.Count(p => p.IsFree()) > 2)
        {
            Assert.NotNull(grid.SpawnNewGameItemByLevel(1, LootBoxTier.None, addToQueueIfNoFreeSpace: false));
        }

        var window = game.Installer.BonusShip.FlyingBonusUfoWindow;
        OpenWith(window, FlyingBonusUfoWindowRewardType.LootBoxes);
        // Paying with crystals gives the reward within the call, so no frames are stepped before
        // counting. The 10 crystals of the save cover the price of 3.
        window.BuyRewardForHardCurrency();
        Assert.Equal(0, grid.ParkingPlatforms.Count(p => p.IsFree()));
        // Four boxes were bought: two filled the free platforms, and the other two wait in the
        // queue and are not lost.
        Assert.Equal(2, grid.QueuedLootBoxesCount);
    }

    [Fact]
    public void The_tutorial_ship_stays_until_tapped_and_reopening_clears_the_free_reward()
    {
        using var game = NewGame(tutorialShipTaken: false);
        var objects = game.Installer.BonusShip;
        objects.FlyingBonusUfoHandler.ShowBonusForTutorial();
        // 60 s is three times an ordinary visit, so a ship with the usual 20 s limit would be gone
        // by now.
        game.Host.StepSeconds(60);
        Assert.True(objects.FlyingBonusUfoHandler.IsActive);

        game.Host.Tap(objects.Ship.RectTransform.ScreenRect.Center);
        Assert.True(objects.FlyingBonusUfoWindow.IsOpen);
        // The flag is left set through the closing on purpose: it is the next opening that must
        // clear it and bring back the advert label.
        objects.FlyingBonusUfoWindow.DontShowAdsGiveFreeReward = true;
        objects.FlyingBonusUfoWindow.CloseWindow();
        objects.FlyingBonusUfoWindow.OpenWindow();
        Assert.False(objects.FlyingBonusUfoWindow.DontShowAdsGiveFreeReward);
        Assert.Equal("Watch a video", UiFactory.LabelOf(objects.FlyingBonusUfoWindow.AdsButton)!.Value);
    }

    [Fact]
    public void A_leaving_ship_cannot_be_caught_and_closing_a_closed_window_is_an_error()
    {
        using var game = NewGame();
        var objects = game.Installer.BonusShip;
        objects.FlyingBonusUfoHandler.BonusShow();
        game.Host.StepSeconds(3);
        objects.FlyingBonusUfoHandler.BonusHide();
        // Called directly because the ship is still visible on its way out. It is no longer
        // active, so the click must be ignored.
        objects.FlyingBonusUfoHandler.OnObjectClicked();
        Assert.False(objects.FlyingBonusUfoWindow.IsOpen);

        using var log = LogCapture.Begin();
        // The window was never opened in this test, so this one call is already a close too many
        // and must log the error.
        objects.FlyingBonusUfoWindow.CloseWindow();
        Assert.Contains("Trying to close FlyingBonusUfoWindow, but it is not opened.", log.Messages(LogLevel.Error));
    }

    [Fact]
    public void Turning_around_mirrors_the_ship_and_a_resize_restarts_its_flight()
    {
        using var game = NewGame();
        var objects = game.Installer.BonusShip;
        objects.FlyingBonusUfoHandler.BonusShow();
        Assert.True(objects.FlyingBonusUfoHandler.DirectionIsLeft);
        // In from the right (2 s), across to the left (7.87 s): there it turns to face right.
        game.Host.StepSeconds(2 + 7.87 + 0.2);
        // 0.2 s past the turn at 9.87 s, the ship faces right, which is drawn by a horizontal
        // scale of -1.
        Assert.False(objects.FlyingBonusUfoHandler.DirectionIsLeft);
        Assert.Equal(-1f, objects.Ship.Transform.LocalScale.X);

        game.Host.Scene.Screen.Resize(1080, 1920);
        // No frame is stepped after the resize, so the restart happens inside the resize itself:
        // the ship faces left again and sits one ship's width beyond the band's right edge.
        Assert.True(objects.FlyingBonusUfoHandler.DirectionIsLeft);
        var band = objects.Band.Rect;
        Assert.Equal(band.X + band.Width + objects.Ship.RectTransform.Rect.Width, objects.Ship.RectTransform.AnchoredPosition.X, 1f);
    }

    /// <summary>
    /// Reopens the window until the wanted reward is drawn, and leaves it open. The window must be
    /// closed between draws, since a new reward comes with an opening.
    /// </summary>
    private static void OpenWith(FlyingBonusUfoWindow window, FlyingBonusUfoWindowRewardType reward)
    {
        window.OpenWindow();
        while (window.CurrentRewardType != reward)
        {
            window.CloseWindow();
            window.OpenWindow();
        }
    }

    /// <summary>
    /// Counts unopened boxes on platforms plus queued ones, so a reward of four reads as four even
    /// if only two fit on the board. IsFree is tested first because a free platform may have no
    /// parked item to look at.
    /// </summary>
    private static int Boxes(GridController grid) =>
        grid.ParkingPlatforms.Count(p => !p.IsFree() && !p.ParkedItem!.IsLootBoxOpened) + grid.QueuedLootBoxesCount;

    /// <summary>Steps frames until a ship is (or is no longer) present; the time of that frame.</summary>
    private static DateTimeOffset StepUntilShip(GameFixture game, bool active)
    {
        // The limit of 60 × 200 = 12,000 frames is 200 s, well over one 90 s wait. If no change
        // comes, the loop ends and the assertion below fails, so the test cannot hang.
        for (var i = 0; i < 60 * 200 && game.Installer.BonusShip.FlyingBonusUfoHandler.IsActive != active; i++)
        {
            game.Host.Step();
        }

        Assert.Equal(active, game.Installer.BonusShip.FlyingBonusUfoHandler.IsActive);
        return game.Host.Time.GetUtcNow();
    }

    /// <summary>
    /// Builds a game from a save written before loading, with 10 crystals and creature level 5.
    /// Without the tutorial's ship step no ship comes by itself; the caller disposes the game.
    /// </summary>
    private static GameFixture NewGame(bool tutorialShipTaken = true, HouseAdAvailability adverts = HouseAdAvailability.Always)
    {
        var game = new GameFixture(folder =>
        {
            var save = new GameSaveDto { SaveDataVersion = SaveManager.SaveDataVersion, SaveTime = new DateTimeOffset(2026, 12, 23, 10, 0, 0, TimeSpan.Zero) };
            save.PlayerInfoSaveEntryDto.Money = "1000";
            save.PlayerInfoSaveEntryDto.HardCurrency = 10;
            save.PlayerInfoSaveEntryDto.MaxGameItemLevelReached = 5;
            if (tutorialShipTaken)
            {
                // This single completed step is enough for ships to start coming by themselves.
                save.TutorialV2StepsList = [new TutorialStepSaveEntryDto { StepOrder = 23, TutorialStep = TutorialSteps.UfoWindowFreeButtonTap1, Completed = true }];
            }
            else
            {
                // Past the tutorial's screens, but without the ship's step: no ship comes by itself.
                save.TutorialV2StepsList = [.. new TutorialManager().GetCompletelyFinishedTutorialList().Where(r => r.TutorialStep != TutorialSteps.UfoWindowFreeButtonTap1)];
            }

            // The folder has to exist before the file is written, as WriteAllText does not create
            // it.
            Directory.CreateDirectory(Path.Combine(folder, SaveManager.SaveFileLocalFolderName));
            File.WriteAllText(Path.Combine(folder, SaveManager.SaveFileLocalFolderName, SaveManager.SaveFileName), JsonSerializerQuorv.SerializeNoFormatting(save));
        }, adverts);
        game.StepUntilLoaded();
        return game;
    }
}
