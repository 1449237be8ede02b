using Korrins.Game.Core;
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

    private static void TapButton(GameFixture game, Korrins.Runtime.Scene.Component widget) =>
        game.Host.Tap(widget.GameObject.GetComponent<RectTransform>()!.ScreenRect.Center);

    [Theory]
    [InlineData("")]
    [InlineData(null)]
    public void An_empty_message_shows_the_no_advert_text(string? message)
    {
        using var game = new GameFixture();
        game.StepUntilLoaded();
        var info = game.Installer.Hud.InfoMessageWindow;

        info.ShowMessage("Your save was set aside");
        Assert.Equal("Your save was set aside", info.MessageText.Value);
        info.ShowMessage(message);

        Assert.True(info.GameObject.ActiveSelf);
        Assert.Equal(InfoMessageWindowHandler.DefaultNoAdsText, info.MessageText.Value);
        TapButton(game, info.OkButton);
        Assert.False(info.GameObject.ActiveSelf);
        info.CloseWindow();
        Assert.False(info.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_rate_window_opens_at_levels_11_20_30_until_the_player_rates()
    {
        using var game = new GameFixture();
        game.StepUntilLoaded();
        var player = game.Get<PlayerInfoController>();
        var urls = game.UrlOpener;
        var rate = Windows(game).RateUsWindow;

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
        using (var game = new GameFixture())
        {
            game.StepUntilLoaded();
            var settings = Windows(game).SettingsWindow;
            TapButton(game, game.Installer.Hud.SettingsButton);
            Assert.True(settings.MusicToggle.IsOn && settings.SfxToggle.IsOn);
            Assert.StartsWith("v0.1.0(", settings.VersionText.Value, StringComparison.Ordinal);

            TapButton(game, settings.MusicToggle);
            Assert.False(game.Get<AudioManager>().MusicIsOn);
            Assert.True(game.Get<AudioManager>().SfxIsOn);
            settings.CloseWindow();
            game.Get<SaveManager>().SaveNow();
            savedRecord = File.ReadAllText(game.SavePath);
        }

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
}
