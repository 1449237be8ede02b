using Korrins.Game.Tutorial;

namespace Korrins.Game.Tests.Tutorial;

public class TutorialManagerTests
{
    [Fact]
    public void CompletelyFinishedList_FollowsThePlayOrder_NotTheEnumerationValues()
    {
        var list = new TutorialManager().GetCompletelyFinishedTutorialList();

        Assert.Equal(Enumerable.Range(1, 34), list.Select(e => e.StepOrder));
        Assert.All(list, e => Assert.True(e.Completed));
        Assert.Equal(Enumerable.Range(1, 23).Select(i => (TutorialSteps)i), list.Take(23).Select(e => e.TutorialStep));
        Assert.Equal(
            [TutorialSteps.RankingAppear1, TutorialSteps.TalkingPersonRankingWindowOpen, TutorialSteps.TalkingPerson7, TutorialSteps.Tier2CurrencyBuyButton],
            list.Skip(23).Take(4).Select(e => e.TutorialStep));
        Assert.Equal(TutorialSteps.TalkingPerson8, list[^1].TutorialStep);
        Assert.Equal(34, list.Select(e => e.TutorialStep).Distinct().Count());
        Assert.DoesNotContain(TutorialSteps.Unknown, list.Select(e => e.TutorialStep));
        Assert.Equal(35, Enum.GetValues<TutorialSteps>().Length);
    }
}
