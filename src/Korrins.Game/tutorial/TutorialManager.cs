using Korrins.Game.Save;

namespace Korrins.Game.Tutorial;

/// <summary>
/// The first-run tutorial. For now it holds the play order, which the save migration needs; the step protocol,
/// the handlers and the tutorial's own saving arrive with the tutorial itself.
/// </summary>
public class TutorialManager
{
    private const int _maxOrderPositionsExamined = 999;

    public TutorialManager()
    {
        var order = new Dictionary<int, TutorialSteps>();
        for (var step = TutorialSteps.TalkingPerson1; step <= TutorialSteps.UfoWindowFreeButtonTap1; step++)
        {
            order.Add((int)step, step);
        }

        // The ranking steps were added later and play before the tier-2 currency part.
        order.Add(24, TutorialSteps.RankingAppear1);
        order.Add(25, TutorialSteps.TalkingPersonRankingWindowOpen);
        order.Add(26, TutorialSteps.TalkingPerson7);
        for (var step = TutorialSteps.Tier2CurrencyBuyButton; step <= TutorialSteps.TalkingPerson8; step++)
        {
            order.Add(order.Count + 1, step);
        }

        TutorialStepsOrder = order;
    }

    /// <summary>Order position (from 1, without gaps) to the step played there.</summary>
    public IReadOnlyDictionary<int, TutorialSteps> TutorialStepsOrder { get; }

    /// <summary>
    /// A completed record for every position of the order: what a save gets when its player began before the
    /// tutorial existed, so that they are not taken through it.
    /// </summary>
    public List<TutorialStepSaveEntryDto> GetCompletelyFinishedTutorialList()
    {
        var list = new List<TutorialStepSaveEntryDto>();
        for (var position = 1; position <= _maxOrderPositionsExamined; position++)
        {
            if (!TutorialStepsOrder.TryGetValue(position, out var step))
            {
                break;
            }

            list.Add(new TutorialStepSaveEntryDto { StepOrder = position, TutorialStep = step, Completed = true });
        }

        return list;
    }
}
