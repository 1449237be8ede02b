/*
 * Opens, taps and closes the game's popup windows in a headless game, then checks which window is
 * active, what it shows and which one lies on top. Each test builds its own GameFixture and must
 * call StepUntilLoaded before it reaches for a window. Button taps go to screen positions, so a
 * widget lying under another window cannot be tapped until the upper one is closed. The settings
 * test runs two games one after the other and passes only the save text between them.
 */
using Korrins.Game.Economy;
using Korrins.Game.Presentation;
using Korrins.Game.Save;
using Korrins.Game.Services;
using Korrins.Game.Tests.Core;
using Korrins.Game.Ui;
using Korrins.Runtime.Resources;
using Korrins.Runtime.UI;

namespace Korrins.Game.Tests.Ui;

public sealed class PopupWindowTests
{
    private static UiParts Windows(GameFixture game) => game.Installer.Ui;

    /// <summary>
    /// Taps the middle of the widget's screen rectangle instead of calling its handler, so a test
    /// also fails when something covers the widget. The widget's object must carry a RectTransform;
    /// without one the call throws.
    /// </summary>
    private static void TapButton(GameFixture game, Korrins.Runtime.Scenes.Component widget) =>
        game.Host.Tap(widget.GameObject.GetComponent<RectTransform>()!.ScreenRect.Center);

    [Theory]
    [InlineData("")]
    [InlineData(null)]
    public void An_empty_message_shows_the_no_advert_text(string? message)
    {
        using var game = new GameFixture(tutorialFinished: true);
        game.StepUntilLoaded();
        var info = game.Installer.Hud.InfoMessageWindow;

        // A real message goes first, so the fallback has to replace old text and cannot pass
        // merely because the window started with it.
        info.ShowMessage("Your save was set aside");
        Assert.Equal("Your save was set aside", info.MessageText.Value);
        info.ShowMessage(message);

        Assert.True(info.GameObject.ActiveSelf);
        Assert.Equal(InfoMessageWindowHandler.DefaultNoAdsText, info.MessageText.Value);
        TapButton(game, info.OkButton);
        Assert.False(info.GameObject.ActiveSelf);
        // Closing a window that the OK button has already closed must change nothing.
        info.CloseWindow();
        Assert.False(info.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_rate_window_opens_at_levels_11_20_30_until_the_player_rates()
    {
        using var game = new GameFixture(tutorialFinished: true);
        game.StepUntilLoaded();
        var player = game.Get<PlayerInfoController>();
        var urls = game.UrlOpener;
        var rate = Windows(game).RateUsWindow;

        // The window is closed each time it is seen open, so a level is recorded only if the
        // window opened anew there. Without that, the window opened at 11 would still be active at
        // 12 and 13, and those levels would be listed too.
        var openedAt = new List<int>();
        for (var level = 2; level <= 30; level++)
        {
            player.UpdateMaxGameItemLevelReached(level);
            if (rate.GameObject.ActiveSelf)
            {
                openedAt.Add(level);
                rate.CloseWindow();
            }
        }

        Assert.Equal([11, 20, 30], openedAt);

        // The new-creature window opened with the same records and lies over the rate window.
        game.Host.Scene.FindComponent<Korrins.Game.Shop.NewMaxLevelGameItemReachedWindowHandler>(includeInactive: true)!.CloseWindow();
        // The loop closed the window after level 30, so it is opened by hand here to have a rate
        // button on screen to tap.
        rate.OpenWindow();
        TapButton(game, rate.RateButton);

        Assert.True(player.RateUsCompleted);
        Assert.False(rate.GameObject.ActiveSelf);
        Assert.Equal(["https://store.example.com/apps/details?id=com.korrins.idlemerge"], urls.Opened);
        player.UpdateMaxGameItemLevelReached(40);
        Assert.False(rate.GameObject.ActiveSelf, "after rating the window never opens again");
    }

    [Fact]
    public void Settings_switches_drive_the_audio_and_survive_a_restart()
    {
        string savedRecord;
        using (var game = new GameFixture(tutorialFinished: true))
        {
            game.StepUntilLoaded();
            var settings = Windows(game).SettingsWindow;
            TapButton(game, game.Installer.Hud.SettingsButton);
            // A tap flips a switch, so both must start on for the single tap below to mean that
            // the music goes off and the effects stay on.
            Assert.True(settings.MusicToggle.IsOn && settings.SfxToggle.IsOn);
            Assert.StartsWith("v0.1.0(", settings.VersionText.Value, StringComparison.Ordinal);

            TapButton(game, settings.MusicToggle);
            Assert.False(game.Get<AudioManager>().MusicIsOn);
            Assert.True(game.Get<AudioManager>().SfxIsOn);
            settings.CloseWindow();
            // SaveNow comes before the read so that the file already holds the changed switch. The
            // text is kept in a variable declared outside the block because it has to outlive this
            // game.
            game.Get<SaveManager>().SaveNow();
            savedRecord = File.ReadAllText(game.SavePath);
        }

        // The callback receives the second game's folder and writes the first game's save to the
        // folder and file name that SaveManager defines. The second game then loads it as after a
        // restart, so the music state can only have come through the file.
        using var restarted = new GameFixture(folder =>
        {
            Directory.CreateDirectory(Path.Combine(folder, SaveManager.SaveFileLocalFolderName));
            File.WriteAllText(Path.Combine(folder, SaveManager.SaveFileLocalFolderName, SaveManager.SaveFileName), savedRecord);
        });
        restarted.StepUntilLoaded();
        var again = Windows(restarted).SettingsWindow;
        again.OpenWindow();

        Assert.False(again.MusicToggle.IsOn, "music stays off after the restart");
        Assert.True(again.SfxToggle.IsOn);
        Assert.True(again.MusicToggle.OffObject!.ActiveSelf, "the switch shows off");
    }

    /// <summary>The window drawn on top at the middle of the screen (what a tap there would reach).</summary>
    private static IGameWindow? TopWindowAtCentre(GameFixture game)
    {
        // The point (270, 480) is the middle of a 540 by 960 screen. The hit may be a label or a
        // background deep inside a window, so the loop climbs the parents until one carries an
        // IGameWindow. The result is null when nothing was hit or no parent is a window.
        var hit = UiSystem.For(game.Host.Scene).Raycast(new System.Numerics.Vector2(270f, 480f), null);
        for (var o = hit; o != null; o = o.Parent)
        {
            if (o.GetComponent<IGameWindow>() is { } window)
            {
                return window;
            }
        }

        return null;
    }

    [Theory]
    [InlineData("speed boost")]
    [InlineData("lucky wheel")]
    public void A_missing_advert_is_explained_above_the_window_that_asked_and_escape_closes_from_the_top(string asker)
    {
        // With Never, no advert can be had, so either request below has to end in the message
        // window.
        using var game = new GameFixture(adsAvailability: HouseAdAvailability.Never, tutorialFinished: true);
        game.StepUntilLoaded();
        var hud = game.Installer.Hud.MainUiCanvasHandler;
        var info = game.Installer.Hud.InfoMessageWindow;
        IGameWindow window;
        if (asker == "speed boost")
        {
            var boost = game.Host.Scene.FindComponent<SpeedBoostWindowHandler>(includeInactive: true)!;
            boost.OpenWindow();
            boost.BuySpeedBoostTimeForAds();
            window = boost;
        }
        else
        {
            var wheel = game.Host.Scene.FindComponent<LuckySpinWindow>(includeInactive: true)!;

            // The wheel has explained itself before (the talking person would be on top the first time).
            game.Get<PlayerInfoController>().OpenedLuckySpinWindow = true;
            wheel.OpenWindow();
            wheel.BuyForAds();
            window = wheel;
        }

        // The request is given six seconds of frames to give up before the message is checked.
        game.Host.StepSeconds(6);
        Assert.True(info.GameObject.ActiveSelf, "the player is told that no advert came");
        Assert.Same(info, TopWindowAtCentre(game));

        // Escape closes the message, then the window under it, then nothing: the board stays.
        game.Host.PressKey(Korrins.Runtime.Input.Key.Escape);
        Assert.False(info.GameObject.ActiveSelf);
        // The message is gone but the asking window is still open and on top, so one Escape closes
        // one window and not the whole stack.
        Assert.Same(window, TopWindowAtCentre(game));
        game.Host.PressKey(Korrins.Runtime.Input.Key.Escape);
        // The variable has the interface type, so the cast is what gives access to the GameObject.
        // Both windows assigned above were found as scene components, so it holds.
        Assert.False(((Korrins.Runtime.Scenes.Component)window).GameObject.ActiveSelf);
        Assert.False(hud.IsAnyPopupWindowsActive());
        game.Host.PressKey(Korrins.Runtime.Input.Key.Escape);
        Assert.False(hud.IsAnyPopupWindowsActive());
        // The third Escape finds no window open. It must neither open one nor ask the game to
        // quit.
        Assert.False(game.Host.Loop.QuitRequested);
    }

    [Fact]
    public void Escape_while_typing_only_ends_the_typing_and_b_buys_nothing()
    {
        using var game = new GameFixture(tutorialFinished: true);
        game.StepUntilLoaded();
        var exchange = game.Installer.Ui.CurrencyExchangeWindowHandler;
        var player = game.Get<PlayerInfoController>();
        // The amount is cloned so that the expected value stays fixed: if the player's own object
        // were changed by a purchase, comparing it with itself would still pass.
        var money = player.GetCurrentMoney().Clone();
        exchange.OpenWindow();
        game.Host.Tap(exchange.InputAmount.GameObject.GetComponent<RectTransform>()!.ScreenRect.Center);
        Assert.True(exchange.InputAmount.IsFocused);
        // The field drops the letter and keeps the digit, which leaves "2". The B key is then
        // pressed as a key as well, while the field still has the focus.
        game.Host.Input.AddText('b');
        game.Host.Input.AddText('2');
        game.Host.PressKey(Korrins.Runtime.Input.Key.B);
        Assert.Equal("2", exchange.InputAmount.Text);

        game.Host.PressKey(Korrins.Runtime.Input.Key.Escape);
        Assert.False(exchange.InputAmount.IsFocused);
        Assert.True(exchange.GameObject.ActiveSelf, "the first Escape ends the typing only");
        game.Host.PressKey(Korrins.Runtime.Input.Key.Escape);
        Assert.False(exchange.GameObject.ActiveSelf);

        // B is pressed again with the window closed and nothing focused. Unchanged money and no
        // occupied platform show that neither press bought a creature.
        game.Host.PressKey(Korrins.Runtime.Input.Key.B);
        Assert.Equal(money, player.GetCurrentMoney());
        Assert.Equal(0, game.Host.Scene.FindComponent<Korrins.Game.Board.GridController>()!.ParkingPlatforms.Count(p => !p.IsFree()));
    }
}
