/*
 * Plays a new game up to the first flying step and prints where the swipe starts and ends, the
 * hole, what lies under the end point and the launch platform's centre. It asserts nothing about
 * these values; they are for reading in the test output.
 */
using Korrins.Game.Tests.Core;
using Korrins.Game.Tutorial;
using Xunit.Abstractions;

namespace Korrins.Game.Tests.Tutorial;

public class ScratchTests(ITestOutputHelper output)
{
    [Fact]
    public void Scratch()
    {
        using var game = new GameFixture();
        game.StepUntilLoaded();
        var tutorial = game.Get<TutorialManager>();
        var player = new TutorialPlayer(game);
        // A timeout in PlayUntil is swallowed so that the state reached is still printed, provided
        // that the current step is a focus step.
        try { player.PlayUntil(() => tutorial.CurrentStepHandler?.TutorialStep == TutorialSteps.GameItemStartFly1, 120); } catch { }
        var h = (TutorialFocusStepHandler)tutorial.CurrentStepHandler!;
        output.WriteLine($"from {h.CursorStartScreenPoint} to {h.CursorEndScreenPoint} hole {tutorial.DarkPanel.HoleScreenRect}");
        var hit = game.Host.Scene.Pointer.Raycast(h.CursorEndScreenPoint);
        output.WriteLine("hit at end: " + hit?.Name + " parent " + hit?.Parent?.Name);
        var launch = game.Host.Scene.FindComponent<Korrins.Game.Board.FlyStarterPlatform>()!;
        output.WriteLine("launch centre " + game.Host.WorldToScreen(Korrins.Runtime.Hosting.HeadlessHost.ColliderCentre(launch.GameObject)));
        output.WriteLine(string.Join(" | ", player.Actions));
    }
}
