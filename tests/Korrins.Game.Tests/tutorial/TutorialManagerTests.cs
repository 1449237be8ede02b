/*
 * Tests the tutorial's bookkeeping on a bare TutorialManager, without a game. No step handlers
 * exist there, so each attempt to start a step ends in a "No handler" log entry, and the tests
 * read that entry to learn which step the manager tried to start. Progress goes in through
 * LoadGameData and StepCompleted and is read from the save's own list.
 */
using Korrins.Game.Save;
using Korrins.Game.Tutorial;
using Korrins.Runtime.Logging;

namespace Korrins.Game.Tests.Tutorial;

public class TutorialManagerTests
{
    [Fact]
    public void CompletelyFinishedList_FollowsThePlayOrder_NotTheEnumerationValues()
    {
        var list = new TutorialManager().GetCompletelyFinishedTutorialList();

        Assert.Equal(Enumerable.Range(1, 34), list.Select(e => e.StepOrder));
        Assert.All(list, e => Assert.True(e.Completed));
        // The first 23 steps have the same number in the enumeration and in the play order; from
        // step 24 the two part, so the ranking steps are listed by name.
        Assert.Equal(Enumerable.Range(1, 23).Select(i => (TutorialSteps)i), list.Take(23).Select(e => e.TutorialStep));
        Assert.Equal(
            [TutorialSteps.RankingAppear1, TutorialSteps.TalkingPersonRankingWindowOpen, TutorialSteps.TalkingPerson7, TutorialSteps.Tier2CurrencyBuyButton],
            list.Skip(23).Take(4).Select(e => e.TutorialStep));
        Assert.Equal(TutorialSteps.TalkingPerson8, list[^1].TutorialStep);
        Assert.Equal(34, list.Select(e => e.TutorialStep).Distinct().Count());
        Assert.DoesNotContain(TutorialSteps.Unknown, list.Select(e => e.TutorialStep));
        // The 34 steps and Unknown, so a value added to the enumeration but not to the order fails
        // here.
        Assert.Equal(35, Enum.GetValues<TutorialSteps>().Length);
    }

    [Fact]
    public void A_step_without_a_handler_is_an_error_and_the_chain_waits_there()
    {
        using var log = LogCapture.Begin();
        var tutorial = new TutorialManager();
        tutorial.LoadGameData(new GameSaveDto());

        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message == "No handler for tutorial step TalkingPerson1");
        Assert.False(tutorial.AllTutorialsFinished);
    }

    [Fact]
    public void Finishing_a_step_again_or_one_outside_the_order_warns_and_moves_the_position()
    {
        using var log = LogCapture.Begin();
        var tutorial = new TutorialManager();
        // 33 finished records leave only step 34, TalkingPerson8, to play.
        var save = new GameSaveDto { TutorialV2StepsList = [.. tutorial.GetCompletelyFinishedTutorialList().Take(33)] };
        tutorial.LoadGameData(save);

        tutorial.StepCompleted(TutorialSteps.TalkingPerson8);
        Assert.True(tutorial.AllTutorialsFinished, "position 34 ends the chain");
        Assert.Contains(log.Entries, e => e.Message == "Tutorial step completed: TalkingPerson8.");
        Assert.Contains(log.Entries, e => e.Message == "All tutorial steps are finished. latestFinishedStep: 34");
        const string warning = "Finished tutrial step order is less than the last one user has completed. Possible error.";
        Assert.DoesNotContain(log.Entries, e => e.Message == warning);

        // The same step again: one record, and the warning (the position equals the latest one).
        tutorial.StepCompleted(TutorialSteps.TalkingPerson8);
        // The manager writes into the list of the loaded save, so its records can be checked there
        // without saving.
        Assert.Single(save.TutorialV2StepsList, r => r.TutorialStep == TutorialSteps.TalkingPerson8);
        Assert.Single(log.Entries, e => e.Level == LogLevel.Warning && e.Message == warning);

        // A step outside the order is recorded at position 0 and the chain starts again from the first step.
        tutorial.StepCompleted(TutorialSteps.Unknown);
        Assert.Contains(save.TutorialV2StepsList, r => r.TutorialStep == TutorialSteps.Unknown && r.StepOrder == 0 && r.Completed);
        Assert.Contains(log.Entries, e => e.Message == "No handler for tutorial step TalkingPerson1");
    }

    [Fact]
    public void An_incomplete_record_does_not_count_for_resuming_but_its_step_reads_as_finished()
    {
        using var log = LogCapture.Begin();
        var tutorial = new TutorialManager();
        var list = tutorial.GetCompletelyFinishedTutorialList();
        // Resuming needs a completed record, so it goes back to step 34. IsStepFinished reads true
        // from the same record, so the two answers differ on purpose here.
        list[^1].Completed = false;
        tutorial.LoadGameData(new GameSaveDto { TutorialV2StepsList = list });

        Assert.False(tutorial.AllTutorialsFinished);
        Assert.True(tutorial.IsStepFinished(TutorialSteps.TalkingPerson8));
        Assert.Contains(log.Entries, e => e.Message == "No handler for tutorial step TalkingPerson8");
    }
}
