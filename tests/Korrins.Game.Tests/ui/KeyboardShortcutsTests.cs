/*
 * Checks the keyboard shortcuts by pressing keys on the headless host and reading the wallet and
 * the shop window. Each test builds its own game in one of three states: tutorial finished,
 * tutorial waiting without a speech, and tutorial speaking. Together they show that an open window
 * or a speech blocks the keys, while an unfinished tutorial alone does not.
 */
using Korrins.Game.Config;
using Korrins.Game.Economy;
using Korrins.Game.Numbers;
using Korrins.Game.Save;
using Korrins.Game.Tests.Core;
using Korrins.Game.Tutorial;
using Korrins.Runtime.Input;

namespace Korrins.Game.Tests.Ui;

public sealed class KeyboardShortcutsTests
{
    [Fact]
    public void Space_buys_the_big_buttons_creature_and_S_opens_the_shop_on_the_main_screen_only()
    {
        using var game = new GameFixture();
        game.StepUntilLoaded();
        // A new game opens with the tutorial speaking, which blocks both keys, so it is finished
        // first.
        game.FinishTutorial();
        var player = game.Get<PlayerInfoController>();
        var shop = game.Installer.Shop.ShopWindowHandler;

        // A new game has 10,000 coins and the first creature costs 1,000.
        game.Host.PressKey(Key.Space);
        Assert.Equal(new BigInt(9_000), player.GetCurrentMoney());

        game.Host.PressKey(Key.S);
        Assert.True(shop.GameObject.ActiveSelf, "S opens the shop");

        // With a window open the keys belong to it: nothing is bought behind it, and Escape closes it.
        game.Host.PressKey(Key.Space);
        Assert.Equal(new BigInt(9_000), player.GetCurrentMoney());
        game.Host.PressKey(Key.Escape);
        Assert.False(shop.GameObject.ActiveSelf);
    }

    [Fact]
    public void While_the_tutorial_waits_for_a_creature_S_opens_the_shown_shop()
    {
        // The guided start is over (the speed boost closed); the next speech waits for the bonus ship's creature.
        var order = new TutorialManager().TutorialStepsOrder;
        using var game = new GameFixture(folder =>
        {
            var save = new GameSaveDto { SaveDataVersion = SaveManager.SaveDataVersion, SaveTime = new DateTimeOffset(2026, 12, 23, 10, 0, 0, TimeSpan.Zero) };
            save.PlayerInfoSaveEntryDto.MaxGameItemLevelReached = 3;
            // Marks positions 1 to 21 as done, each with the step that the order gives for it, so
            // the loaded game resumes after them.
            save.TutorialV2StepsList = [.. Enumerable.Range(1, 21).Select(p => new TutorialStepSaveEntryDto { StepOrder = p, TutorialStep = order[p], Completed = true })];
            Directory.CreateDirectory(Path.Combine(folder, SaveManager.SaveFileLocalFolderName));
            File.WriteAllText(Path.Combine(folder, SaveManager.SaveFileLocalFolderName, SaveManager.SaveFileName), JsonSerializerQuorv.SerializeNoFormatting(save));
        });
        game.StepUntilLoaded();
        game.Host.Step(2);
        // These two checks fix the state under test: steps remain, yet nobody is talking. If a
        // speech were showing, S would be blocked for another reason.
        Assert.False(game.Get<TutorialManager>().AllTutorialsFinished);
        Assert.False(game.Get<TutorialManager>().TalkingPersonHandler.IsShown);

        game.Host.PressKey(Key.S);

        Assert.True(game.Installer.Shop.ShopWindowHandler.GameObject.ActiveSelf, "the shop's button is shown, so its key opens it");
    }

    [Fact]
    public void While_the_tutorial_speaks_the_keys_do_nothing()
    {
        using var game = new GameFixture();
        game.StepUntilLoaded();
        game.Host.Step();
        // Confirms that the speech is up, because without it the key presses below would prove
        // nothing.
        Assert.True(game.Get<TutorialManager>().TalkingPersonHandler.IsShown);
        var player = game.Get<PlayerInfoController>();

        game.Host.PressKey(Key.Space);
        game.Host.PressKey(Key.S);

        // The full 10,000 coins show that Space bought nothing; the closed shop shows the same for
        // S.
        Assert.Equal(new BigInt(10_000), player.GetCurrentMoney());
        Assert.False(game.Installer.Shop.ShopWindowHandler.GameObject.ActiveSelf);
    }
}
