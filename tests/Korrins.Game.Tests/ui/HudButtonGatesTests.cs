/*
 * Checks which HUD buttons are visible for a given tutorial progress and best creature level. Game
 * writes a save with that progress into the fixture's folder, loads it and lets the HUD settle;
 * Shown then lists the names of the visible buttons to compare. One test starts without a save,
 * and another changes progress and level while the game runs. The save has to be on disk before
 * the game loads, so it is written in the callback given to the fixture.
 */
using Korrins.Game.Config;
using Korrins.Game.Economy;
using Korrins.Game.Save;
using Korrins.Game.Tests.Core;
using Korrins.Game.Tutorial;

namespace Korrins.Game.Tests.Ui;

/// <summary>Which HUD buttons show as the tutorial goes on.</summary>
public sealed class HudButtonGatesTests
{
    [Fact]
    public void A_new_game_opens_on_the_board_the_buy_button_and_the_settings_only()
    {
        using var game = new GameFixture();
        game.StepUntilLoaded();
        game.Host.Step();
        var hud = game.Installer.Hud;
        Assert.Equal(["SettingsButton"], Shown(game));
        Assert.True(hud.MainScreenBuyGameItemButtonHandler.GameObject.ActiveInHierarchy);
    }

    /// <summary>
    /// Finished up to a play position (18: the talk before the speed boost; 21: the speed boost closed, the end of the
    /// guided start; 23: the ship's free reward; 34: all), with the best creature of a level.
    /// </summary>
    [Theory]
    [InlineData(17, 3, new[] { "SettingsButton" })]
    [InlineData(18, 3, new[] { "SettingsButton", "SpeedBoostButton" })]
    [InlineData(21, 3, new[] { "ExchangeButton", "QuestsButton", "SettingsButton", "ShopButton", "SpeedBoostButton", "SpinButton", "TimewarpButton" })]
    [InlineData(21, 2, new[] { "QuestsButton", "SettingsButton", "ShopButton", "SpeedBoostButton", "SpinButton", "TimewarpButton" })]
    [InlineData(22, 7, new[] { "ExchangeButton", "QuestsButton", "SettingsButton", "ShopButton", "SpeedBoostButton", "SpinButton", "TimewarpButton" })]
    [InlineData(23, 6, new[] { "ExchangeButton", "QuestsButton", "SettingsButton", "ShopButton", "SpeedBoostButton", "SpinButton", "TimewarpButton" })]
    [InlineData(23, 7, new[] { "ExchangeButton", "QuestsButton", "SettingsButton", "ShopButton", "SpeedBoostButton", "SpinButton", "TimewarpButton", "TournamentButton" })]
    [InlineData(34, 7, new[] { "ExchangeButton", "QuestsButton", "SettingsButton", "ShopButton", "SpeedBoostButton", "SpinButton", "TimewarpButton", "TournamentButton" })]
    [InlineData(34, 2, new[] { "QuestsButton", "SettingsButton", "ShopButton", "SpeedBoostButton", "SpinButton", "TimewarpButton" })]
    public void Each_button_shows_once_the_tutorial_comes_to_it_and_its_creature_level_is_reached(int finishedUpTo, int maxLevel, string[] shown)
    {
        // Two rows side by side show each condition. At position 21 the exchange is missing at
        // level 2 and present at level 3. The tournament needs both position 23 and level 7: 22
        // with 7 and 23 with 6 each leave it out.
        using var game = Game(finishedUpTo, maxLevel);
        Assert.Equal(shown, Shown(game));
    }

    [Fact]
    public void A_step_finished_or_a_level_reached_during_play_shows_its_button_on_the_next_frame()
    {
        using var game = Game(22, 6);
        var tutorial = game.Get<TutorialManager>();
        Assert.DoesNotContain("TournamentButton", Shown(game));

        // The step alone is not enough, since the level is still 6.
        tutorial.TutorialStepsFinishedList.Add(new TutorialStepSaveEntryDto { StepOrder = 23, TutorialStep = TutorialSteps.UfoWindowFreeButtonTap1, Completed = true });
        game.Host.Step();
        Assert.DoesNotContain("TournamentButton", Shown(game));

        // With the step already in the list, reaching level 7 is the last condition. The button is
        // on right after this call, with no frame stepped in between.
        game.Get<PlayerInfoController>().UpdateMaxGameItemLevelReached(7);
        Assert.Contains("TournamentButton", Shown(game));
    }

    /// <summary>
    /// Names are sorted ordinally, so expected lists must be alphabetical, whatever the order of
    /// the array here. ActiveSelf reads the button's own switch and ignores a hidden parent.
    /// </summary>
    private static string[] Shown(GameFixture game)
    {
        var hud = game.Installer.Hud;
        return new[] { hud.ShopButton, hud.ExchangeButton, hud.SpeedBoostButton, hud.QuestsButton, hud.SpinButton, hud.TournamentButton, hud.SettingsButton, hud.TimewarpButton }
            .Where(b => b.GameObject.ActiveSelf).Select(b => b.GameObject.Name).Order(StringComparer.Ordinal).ToArray();
    }

    /// <summary>
    /// Returns a loaded game that the caller must dispose.
    /// </summary>
    private static GameFixture Game(int finishedUpTo, int maxLevel)
    {
        // The order is needed to write the save, before there is a game to ask, so it comes from a
        // separate manager.
        var order = new TutorialManager().TutorialStepsOrder;
        var game = new GameFixture(folder =>
        {
            var save = new GameSaveDto { SaveDataVersion = SaveManager.SaveDataVersion, SaveTime = new DateTimeOffset(2026, 12, 23, 10, 0, 0, TimeSpan.Zero) };
            save.PlayerInfoSaveEntryDto.Money = "1000";
            save.PlayerInfoSaveEntryDto.MaxGameItemLevelReached = maxLevel;
            // Positions count from 1 without gaps, and the position and its step are saved
            // together, both taken from the same order.
            save.TutorialV2StepsList = [.. Enumerable.Range(1, finishedUpTo).Select(p => new TutorialStepSaveEntryDto { StepOrder = p, TutorialStep = order[p], Completed = true })];
            Directory.CreateDirectory(Path.Combine(folder, SaveManager.SaveFileLocalFolderName));
            File.WriteAllText(Path.Combine(folder, SaveManager.SaveFileLocalFolderName, SaveManager.SaveFileName), JsonSerializerQuorv.SerializeNoFormatting(save));
        });
        game.StepUntilLoaded();
        // Gives the HUD frames to apply the loaded progress before anyone reads the buttons.
        game.Host.Step(2);
        return game;
    }
}
