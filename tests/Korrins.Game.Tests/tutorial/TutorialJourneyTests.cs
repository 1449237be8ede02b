/*
 * Plays the whole tutorial from a new game with the simulated player, then checks the order of the
 * finished steps and the progress read back from storage. The log is captured before the game is
 * built, so messages from loading are checked too.
 */
using Korrins.Game.Save;
using Korrins.Game.Tests.Core;
using Korrins.Game.Tutorial;
using Korrins.Runtime.Logging;

namespace Korrins.Game.Tests.Tutorial;

public class TutorialJourneyTests
{
    [Fact]
    public void A_new_player_is_led_through_all_34_steps_by_taps_and_swipes_only()
    {
        using var log = LogCapture.Begin();
        using var game = new GameFixture();
        game.StepUntilLoaded();
        var tutorial = game.Get<TutorialManager>();
        Assert.False(tutorial.AllTutorialsFinished);
        game.Host.Step();
        Assert.True(tutorial.TalkingPersonHandler.IsShown, "the first speech greets a new player");
        Assert.Equal("Tutorial_TalkingPerson1", tutorial.TalkingPersonHandler.MainTextLocalize.Term);

        var player = new TutorialPlayer(game);
        player.PlayUntil(() => tutorial.AllTutorialsFinished, maxSeconds: 3600);

        // The expected order comes from a fresh manager that has loaded nothing, so it is the
        // defined play order and not this game's progress.
        Assert.Equal(new TutorialManager().GetCompletelyFinishedTutorialList().Select(r => r.TutorialStep), player.Finished);
        game.Get<SaveManager>().SaveNow();
        // Saved records must be numbered 1 to 34 without gaps, in the order of play.
        var saved = game.Get<SaveManager>().LoadFromStorageJson()!;
        Assert.Equal(34, saved.TutorialV2StepsList.Count);
        Assert.Equal(Enumerable.Range(1, 34), saved.TutorialV2StepsList.Select(r => r.StepOrder));
        Assert.Contains(log.Entries, e => e.Message == "All tutorial steps are finished. latestFinishedStep: 34");
        Assert.DoesNotContain(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("tutrial", StringComparison.Ordinal));
    }
}
