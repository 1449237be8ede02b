using Korrins.Game.Shop;
using Korrins.Game.Tutorial;
using Korrins.Runtime;
using Korrins.Runtime.UI;

namespace Korrins.Game.Tests.Tutorial;

public class SpeechBesideItsTargetTests
{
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
            game.Host.StepSeconds(1);
            var hole = tutorial.DarkPanel.HoleScreenRect;
            Assert.True(hole.Width > 0f);
            Assert.False(Overlap(person.Bubble.RectTransform.ScreenRect, hole), $"the bubble covers the ship's hole after {second + 1} s");
        }

        Assert.Equal("Tap the ship!", person.PromptText.Value);

        // A tap on the ship goes to the ship, not only to the speech.
        var ship = game.Host.Scene.FindComponent<FlyingBonusUfoWindow>(includeInactive: true)!;
        game.Host.Tap(tutorial.DarkPanel.HoleScreenRect.Center);
        game.Host.Step(2);
        Assert.False(person.IsShown);
        Assert.True(ship.IsShown || tutorial.IsStepFinished(TutorialSteps.TalkingPersonUfoAppear1), "the tap on the ship did not open its window");
    }
}
