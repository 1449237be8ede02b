/*
 * Plays the whole headless game through GameFixture to pin down when it saves, what it pays for
 * time away, and how the start-up, tips, loading screen and some HUD windows behave. Each test
 * builds its own fixture and so has its own data folder, clock and game. Time passes in two ways:
 * StepSeconds runs frames, while AdvanceWallClock moves the clock without one, so that the next
 * frame sees a gap. Saves are observed through SaveManager.OnNeedToSave or in the file on disk. A
 * test that needs a certain save writes it in the fixture's callback, which runs before the game
 * is built.
 */
using Korrins.Game.Config;
using Korrins.Game.Core;
using Korrins.Game.Economy;
using Korrins.Game.Numbers;
using Korrins.Game.Save;
using Korrins.Game.Ui;
using Korrins.Runtime.Input;

namespace Korrins.Game.Tests.Core;

/// <summary>
/// Three limits recur here: an autosave after 30 seconds, 3 seconds between a save and one made on
/// pausing, and a frame gap of 5 seconds before offline pay. The waits are chosen to fall just on
/// either side of them, so changing a limit means changing the waits as well.
/// </summary>
public class GameManagerTests
{
    [Fact]
    public void StartUp_LoadsOnce_AndQuitWritesAVersion10Save()
    {
        using var game = new GameFixture();
        game.StepUntilLoaded();
        Assert.False(File.Exists(game.SavePath), "nothing is written before the first save is due");

        // Four seconds is far short of the autosave, so the file read below can only come from the
        // quit.
        game.Host.StepSeconds(4);
        game.Host.Loop.Shutdown();

        var saved = JsonSerializerQuorv.Deserialize<GameSaveDto>(File.ReadAllText(game.SavePath))!;
        Assert.Equal(SaveManager.SaveDataVersion, saved.SaveDataVersion);
        Assert.Equal("10,000", new Korrins.Game.Numbers.BigInt(saved.PlayerInfoSaveEntryDto.Money).ToString());
    }

    /// <summary>
    /// No frame is stepped, so the game has not loaded. A save at this point would put the state of
    /// an unloaded game in place of the player's progress.
    /// </summary>
    [Fact]
    public void QuittingBeforeLoaded_WritesNothing()
    {
        using var game = new GameFixture();
        game.Host.Loop.Shutdown();
        Assert.False(game.GameManager.IsGameLoaded);
        Assert.False(File.Exists(game.SavePath));
    }

    [Fact]
    public void Autosave_FiresOnTheFirstFrameAfter30Seconds_AndRestartsTheCount()
    {
        using var game = new GameFixture();
        game.StepUntilLoaded();
        var saves = 0;
        game.Get<SaveManager>().OnNeedToSave += _ => saves++;

        // The running totals are 29.9, 30.1, 59.9 and 60.2 seconds, so each save falls between two
        // checks. If the count did not restart after the first save, the frames that follow would
        // go on saving.
        game.Host.StepSeconds(29.9);
        Assert.Equal(0, saves);
        game.Host.StepSeconds(0.2);
        Assert.Equal(1, saves);
        game.Host.StepSeconds(29.8);
        Assert.Equal(1, saves);
        game.Host.StepSeconds(0.3);
        Assert.Equal(2, saves);
    }

    /// <summary>
    /// Only the pause shows the 3-second limit here, coming 2 seconds after the save on focus loss.
    /// The quit comes 3.5 seconds after that save, so the limit would not hold it back in any case;
    /// that a quit also saves sooner is shown by
    /// Quitting_right_after_an_autosave_still_saves_what_the_player_did_since.
    /// </summary>
    [Fact]
    public void LeavingTheApp_SavesOnPauseFocusLossAndQuit_ButNeverTwiceWithin3Seconds()
    {
        using var game = new GameFixture();
        game.StepUntilLoaded();
        var saves = 0;
        game.Get<SaveManager>().OnNeedToSave += _ => saves++;

        game.Host.StepSeconds(5);
        game.Host.Loop.SetFocused(false);
        Assert.Equal(1, saves);
        game.Host.Loop.SetFocused(true);
        game.Host.StepSeconds(2);
        game.Host.Loop.SetPaused(true);
        Assert.Equal(1, saves); // 2 s after the last save
        game.Host.Loop.SetPaused(false);
        game.Host.StepSeconds(1.5);
        game.Host.Loop.Shutdown();
        Assert.Equal(2, saves);
    }

    [Fact]
    public void Quitting_right_after_an_autosave_still_saves_what_the_player_did_since()
    {
        using var game = new GameFixture();
        game.StepUntilLoaded();
        game.Host.StepSeconds(30.5);
        Assert.True(File.Exists(game.SavePath), "the autosave came");

        // Added after the autosave, so the money exists only in memory until the quit writes it.
        game.Get<PlayerInfoController>().AddMoneyNoMultipliers(new BigInt(5000));
        // One second later a pause would still be held back by the 3-second limit. A quit must
        // write all the same, since no later save can follow it.
        game.Host.StepSeconds(1);
        game.Host.Loop.Shutdown();

        var saved = JsonSerializerQuorv.Deserialize<GameSaveDto>(File.ReadAllText(game.SavePath))!;
        // A new player's 10,000 plus the 5,000 added, compared as the stored text with its group
        // separator.
        Assert.Equal("15,000", saved.PlayerInfoSaveEntryDto.Money);
    }

    [Theory]
    [InlineData(4, false)]
    [InlineData(6, true)]
    public void AFrameGapOfMoreThan5Seconds_PaysOfflineEarningsForTheGap(int gapSeconds, bool paid)
    {
        using var game = new GameFixture(WriteSaveWithAFlyer);
        game.StepUntilLoaded();
        var player = game.Get<PlayerInfoController>();
        // BigInt's Add changes the number in place, so a clone is kept as the amount to compare
        // with.
        var before = player.GetCurrentMoney().Clone();

        game.Host.Loop.SetPaused(true);
        // The clock jumps while the loop is paused and no frame runs, so the whole absence reaches
        // the next step as a single gap.
        game.Host.AdvanceWallClock(TimeSpan.FromSeconds(gapSeconds));
        game.Host.Loop.SetPaused(false);
        game.Host.Step();

        Assert.Equal(paid, player.GetCurrentMoney() > before);
    }

    [Fact]
    public void Tips_StartAfterMoreThan5SecondsWithoutInput_AndAnyInputStopsThem()
    {
        using var game = new GameFixture();
        game.StepUntilLoaded();
        var events = new List<string>();
        game.GameManager.OnShowTipsStart += () => events.Add("start");
        game.GameManager.OnShowTipsStop += () => events.Add("stop");

        game.Host.StepSeconds(4.9);
        Assert.Empty(events);
        game.Host.StepSeconds(0.3);
        Assert.Equal(["start"], events);
        // Three more idle seconds add no second "start" to the list: the event is raised once, not
        // on each idle frame.
        game.Host.StepSeconds(3);
        game.Host.PressKey(Key.Space);
        Assert.Equal(["start", "stop"], events);
        Assert.False(game.GameManager.ShowTips);
    }

    [Fact]
    public void Splash_FadesOnceAfterLoading_AndHides()
    {
        using var game = new GameFixture();
        // Fetched before loading and kept, so the same object can still be checked once it is
        // hidden.
        var splash = game.Get<LoadingScreenSplashHandler>();
        game.StepUntilLoaded();
        Assert.Equal(1f, splash.Alpha);

        // The wide range only asks for a fade under way, without fixing its curve. At 0.75 seconds
        // in total it must be over, and the extra second below shows that the screen does not come
        // back.
        game.Host.StepSeconds(0.35);
        Assert.InRange(splash.Alpha, 0.05f, 0.95f);
        game.Host.StepSeconds(0.4);
        Assert.False(splash.GameObject.ActiveSelf);
        game.Host.StepSeconds(1);
        Assert.False(splash.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Before_the_game_has_loaded_leaving_writes_nothing_even_long_after_the_start(bool quit)
    {
        using var game = new GameFixture();
        // Ten seconds is well past the 3-second limit, so only the unfinished loading can be what
        // keeps the file from being written.
        game.Host.AdvanceWallClock(TimeSpan.FromSeconds(10));
        if (quit)
        {
            game.Host.Loop.Shutdown();
        }
        else
        {
            game.Host.Loop.SetPaused(true);
        }

        Assert.False(game.GameManager.IsGameLoaded);
        Assert.False(File.Exists(game.SavePath));
    }

    /// <summary>
    /// The limit is inclusive: 2,999 milliseconds is too soon, 3,000 is enough.
    /// </summary>
    [Theory]
    [InlineData(2999, 0)]
    [InlineData(3000, 1)]
    public void A_pause_saves_once_3_seconds_have_passed_since_the_last_save(int millisecondsAfterSave, int saves)
    {
        using var game = new GameFixture();
        game.StepUntilLoaded();
        game.Host.StepSeconds(4);
        // Sets the moment the limit is measured from. The counter is attached afterwards so that
        // this save is not counted, and the clock is then moved without frames, as whole frames
        // could not hit a single millisecond.
        game.GameManager.SaveNow();
        var count = 0;
        game.Get<SaveManager>().OnNeedToSave += _ => count++;

        game.Host.AdvanceWallClock(TimeSpan.FromMilliseconds(millisecondsAfterSave));
        game.Host.Loop.SetPaused(true);

        Assert.Equal(saves, count);
    }

    // A level-9 creature flies: 4,530 × 0.167 = 756 a second, × 1.5 = 1,134 with the permanent bonus; the first
    // hour of an absence pays half of that per second, and the total is raised by a fifth. Six seconds pay
    // 1,134 × 0.5 × 6 × 1.2 = 4,082; a gap of exactly five seconds is an ordinary frame and pays nothing. A gap
    // of 5.4 or 5.6 s is paid, for its whole seconds only: 1,134 × 0.5 × 5 = 2,835, and 2,835 × 1.2 by groups is
    // 835 × 1.2 = 1,002 plus 2 × 1.2 = 2.4, whose 0.4 carries down as 399 thousandths (0.4 × 1000 falls just short
    // in double precision): 3,401.
    [Theory]
    [InlineData(5.0, 0)]
    [InlineData(5.4, 3401)]
    [InlineData(5.6, 3401)]
    [InlineData(6.0, 4082)]
    public void A_frame_gap_of_more_than_5_seconds_pays_the_offline_share_for_the_gap(double gapSeconds, int paid)
    {
        using var game = new GameFixture(folder =>
        {
            // The save time equals the fixture's default start, so loading finds no absence to pay
            // for and the gap below is the only one.
            var save = new GameSaveDto { SaveDataVersion = SaveManager.SaveDataVersion, SaveTime = new DateTimeOffset(2026, 12, 23, 10, 0, 0, TimeSpan.Zero) };
            save.PlayerInfoSaveEntryDto.Money = "100";
            save.PlayerInfoSaveEntryDto.MaxGameItemLevelReached = 9;
            // A day after the start, so the daily reward does not fall due during the test.
            save.PlayerInfoSaveEntryDto.NextDailyRewardAvailableTime = new DateTimeOffset(2026, 12, 24, 10, 0, 0, TimeSpan.Zero);
            save.PlatformInfoDtos.Add(new ParkingPlatformSaveEntryDto { ParkedItem = new GameItemSaveEntryDto { Level = 9, IsFlying = true } });
            var saves = Path.Combine(folder, SaveManager.SaveFileLocalFolderName);
            Directory.CreateDirectory(saves);
            File.WriteAllText(Path.Combine(saves, SaveManager.SaveFileName), JsonSerializerQuorv.SerializeNoFormatting(save));
        });
        game.StepUntilLoaded();
        var player = game.Get<PlayerInfoController>();
        var before = player.GetCurrentMoney().Clone();

        // The next frame comes exactly this long after the last one.
        game.Host.AdvanceWallClock(TimeSpan.FromSeconds(gapSeconds) - TimeSpan.FromSeconds(game.Host.FixedDelta));
        // The step itself moves the clock by one frame, which is why that much was taken off
        // above. Otherwise the 5.0 case would become about 5.017 seconds and count as more than
        // five.
        game.Host.Step();

        var expected = before.Clone();
        expected.Add(new BigInt(paid));
        Assert.Equal(expected, player.GetCurrentMoney());
    }

    /// <summary>
    /// Passed to the fixture as its callback, so it runs before the game is built and has to create
    /// the save folder itself. The flying level 3 creature provides the income that an absence pays
    /// a share of; without it the money would not grow for either gap. The exact sum does not
    /// matter, as the test only asks whether there is more.
    /// </summary>
    private static void WriteSaveWithAFlyer(string dataFolder)
    {
        var save = new GameSaveDto { SaveDataVersion = SaveManager.SaveDataVersion, SaveTime = new DateTimeOffset(2026, 12, 23, 10, 0, 0, TimeSpan.Zero) };
        save.PlayerInfoSaveEntryDto.Money = "100";
        save.PlayerInfoSaveEntryDto.MaxGameItemLevelReached = 3;
        save.PlatformInfoDtos.Add(new ParkingPlatformSaveEntryDto { ParkedItem = new GameItemSaveEntryDto { Level = 3, IsFlying = true } });
        var folder = Path.Combine(dataFolder, SaveManager.SaveFileLocalFolderName);
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, SaveManager.SaveFileName), JsonSerializerQuorv.SerializeNoFormatting(save));
    }
}

/// <summary>
/// Covers what the player sees after a start: the notice about an unusable save, and HUD buttons
/// and banners that depend on progress or open a window.
/// </summary>
public class GameStartTests
{
    [Fact]
    public void A_save_that_was_set_aside_is_told_to_the_player_in_the_info_window()
    {
        using var game = new GameFixture(folder =>
        {
            Directory.CreateDirectory(Path.Combine(folder, SaveManager.SaveFileLocalFolderName));
            // JSON cut off in the middle of a property name, put where the game looks for its
            // save, so that loading meets it as the player's own file and fails to parse it.
            File.WriteAllText(Path.Combine(folder, SaveManager.SaveFileLocalFolderName, SaveManager.SaveFileName), "{\"SaveDataVer");
        });
        game.StepUntilLoaded();

        var info = game.Installer.Hud.InfoMessageWindow;
        Assert.True(info.GameObject.ActiveSelf, "the player is told once");
        // Only the opening words are pinned, so the rest of the message can change without
        // breaking the test.
        Assert.StartsWith("A saved game could not be used", info.MessageText.Value, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(2, false)]
    [InlineData(3, true)]
    [InlineData(9, true)]
    public void The_exchange_button_shows_from_the_third_creature_level(int highestLevel, bool visible)
    {
        using var game = new GameFixture();
        game.StepUntilLoaded();
        // An unfinished tutorial can hold HUD buttons back, so it has to be out of the way before
        // the creature level alone decides.
        game.FinishTutorial();
        game.Get<PlayerInfoController>().UpdateMaxGameItemLevelReached(highestLevel);
        // The button follows the new level on the next frame, not within the call above.
        game.Host.Step();

        Assert.Equal(visible, game.Installer.Hud.ExchangeButton.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_time_warp_button_opens_the_time_warp_window()
    {
        using var game = new GameFixture(tutorialFinished: true);
        game.StepUntilLoaded();
        game.FinishTutorial();
        var button = game.Installer.Hud.TimewarpButton;
        Assert.True(button.GameObject.ActiveInHierarchy);

        // Tapping the middle of the button on screen goes through the real input path, so the test
        // also fails if something lies over the button and takes the tap.
        game.Host.Tap(button.GameObject.GetComponent<Korrins.Runtime.UI.RectTransform>()!.ScreenRect.Center);

        // Inactive objects are searched too, so a window that stayed closed is found and fails the
        // assert below instead of ending in a null reference.
        var window = game.Host.Scene.FindComponent<TimewarpBoostWindowHandler>(includeInactive: true)!;
        Assert.True(window.GameObject.ActiveSelf);
    }

    [Fact]
    public void Bonus_loot_boxes_show_the_loot_box_banner()
    {
        using var game = new GameFixture();
        game.StepUntilLoaded();
        var splash = game.Installer.Hud.BonusEffectSplashScreenWindowHandler;
        Assert.False(splash.GameObject.ActiveInHierarchy);

        // No frame is stepped before the check, so the banner has to become active within this
        // call.
        game.Host.Scene.FindComponent<Korrins.Game.Board.GridController>()!.SpawnBonusLootBoxes(2);

        Assert.True(splash.GameObject.ActiveInHierarchy, "the banner slides in");
    }
}
