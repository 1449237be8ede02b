/*
 * Checks that tutorial speeches do not get in the way of what the player has to see or tap. Each
 * test resumes the tutorial shortly before the speech in question and reads the live positions and
 * windows while the game runs. The first class follows the bonus ship and its hole in the dark
 * panel, the second the order of the level-up window and the next speech.
 */
using Korrins.Game.Save;
using Korrins.Game.Shop;
using Korrins.Game.Tutorial;
using Korrins.Game.Tutorialsteps;
using Korrins.Runtime;
using Korrins.Runtime.UI;

namespace Korrins.Game.Tests.Tutorial;

public class SpeechBesideItsTargetTests
{
    /// <summary>
    /// The comparisons are strict, so rectangles that only touch do not overlap: one ending at x =
    /// 10 and one starting there are clear of each other.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) => a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    [Fact]
    public void The_bonus_ship_speech_keeps_clear_of_the_ship_s_hole_says_to_tap_the_ship_and_a_tap_on_it_opens_its_window()
    {
        using var game = TutorialStepsTests.Resumed(21, [5], hardCurrency: 5, playerLevel: 3);
        var tutorial = game.Get<TutorialManager>();
        var person = tutorial.TalkingPersonHandler;
        Assert.IsType<TutorialTalkingPersonUfoAppearStepHandler>(tutorial.CurrentStepHandler);
        Assert.True(person.IsShown);

        // The ship flies in and drifts along its band: the bubble stays off the hole all the way.
        for (var second = 0; second < 12; second++)
        {
            // The hole moves with the ship, so its position is read again every second.
            game.Host.StepSeconds(1);
            var hole = tutorial.DarkPanel.HoleScreenRect;
            // Rules out an empty hole, which the bubble could keep clear of without the layout
            // being right.
            Assert.True(hole.Width > 0f);
            Assert.False(Overlap(person.Bubble.RectTransform.ScreenRect, hole), $"the bubble covers the ship's hole after {second + 1} s");
        }

        Assert.Equal("Tap the ship!", person.PromptText.Value);

        // A tap on the ship goes to the ship, not only to the speech.
        var ship = game.Host.Scene.FindComponent<FlyingBonusUfoWindow>(includeInactive: true)!;
        // The centre is read at the moment of the tap, because the ship has moved since the loop's
        // last check.
        game.Host.Tap(tutorial.DarkPanel.HoleScreenRect.Center);
        game.Host.Step(2);
        Assert.False(person.IsShown);
        // Either sign will do: the window is open, or the step that waits for the ship has been
        // finished.
        Assert.True(ship.IsShown || tutorial.IsStepFinished(TutorialSteps.TalkingPersonUfoAppear1), "the tap on the ship did not open its window");
    }
}

public class SpeechAfterWindowsTests
{
    [Fact]
    public void After_the_first_merge_the_launch_pad_speech_waits_for_the_level_up_window_to_close()
    {
        using var game = TutorialStepsTests.Resumed(7, [1, 1]);
        var tutorial = game.Get<TutorialManager>();
        var player = new TutorialPlayer(game);
        // Plays through the merge and the closing of its window, with a limit of 60 so that a
        // stuck tutorial cannot run forever.
        player.PlayUntil(() => tutorial.IsStepFinished(TutorialSteps.CloseNewGameItemMergedWindow1), 60);
        game.Host.Step(5);
        var levelUp = game.Host.Scene.FindComponent<Korrins.Game.Shop.LevelUpWindowHandler>(includeInactive: true)!;

        Assert.True(levelUp.IsShown, "the first merge levels the player up");
        // By now the tutorial could go on to its next speech, so this shows that the speech is
        // held back by the open window.
        Assert.False(tutorial.TalkingPersonHandler.IsShown, "the speech about the launch pad shows over the level-up window");

        game.Host.Tap(levelUp.CollectButton.GameObject.GetComponent<RectTransform>()!.ScreenRect.Center);
        // Collecting closes the window, and the same second is enough for the waiting speech to
        // open.
        game.Host.StepSeconds(1);
        Assert.False(levelUp.IsShown);
        Assert.True(tutorial.TalkingPersonHandler.IsShown);
        Assert.Equal("Tutorial_TalkingPerson4", tutorial.TalkingPersonHandler.MainTextLocalize.Term);
    }
}
