using System.Numerics;
using Korrins.Game.Save;
using Korrins.Game.Shop;
using Korrins.Game.Tutorial;
using Korrins.Runtime.UI;

namespace Korrins.BalanceSim;

/// <summary>
/// What a new player does while the tutorial shows something: taps the talking person away, taps or swipes where
/// the hand cursor shows, and closes the new-creature window it frames. While the tutorial waits (nothing shown),
/// the player plays the ordinary game.
/// </summary>
public sealed class TutorialPlay(SimGame game)
{
    private const int DragSteps = 12;

    /// <summary>
    /// Until the second take-off every step leads the player by the hand; the free play (and the first free gift
    /// boxes) start after it.
    /// </summary>
    public bool FreePlayAllowed => game.Tutorial.IsStepFinished(TutorialSteps.GameItemStartFly2);

    /// <summary>Acts once on what the tutorial shows; null when it shows nothing.</summary>
    public string? Act()
    {
        var tutorial = game.Tutorial;
        if (tutorial.AllTutorialsFinished)
        {
            return null;
        }

        // A speech over a focus (the bonus ship's) is answered in the hole, below.
        if (tutorial.TalkingPersonHandler.IsShown && !tutorial.DarkPanel.GameObject.ActiveInHierarchy)
        {
            var term = tutorial.TalkingPersonHandler.MainTextLocalize.Term;
            Tap(new Vector2(270f, 200f));
            return "dismiss " + term;
        }

        // A level-up window comes between the steps: the focus steps aside until it is collected.
        var levelUp = game.Host.Scene.FindComponent<LevelUpWindowHandler>(includeInactive: true);
        if (levelUp is { GameObject.ActiveInHierarchy: true } && !FreePlayAllowed)
        {
            Tap(levelUp.CollectButton.GameObject.GetComponent<RectTransform>()!.ScreenRect.Center);
            return "collect level " + game.Player.PlayerLevel;
        }

        if (!tutorial.DarkPanel.GameObject.ActiveInHierarchy)
        {
            return null;
        }

        if (tutorial.CurrentStepHandler is TutorialFocusStepHandler { IsActive: true } handler && tutorial.SwipeCursor.GameObject.ActiveInHierarchy)
        {
            var from = handler.CursorStartScreenPoint;
            var to = handler.CursorEndScreenPoint;
            if (Vector2.Distance(from, to) < 1f)
            {
                Tap(from);
                return handler.TutorialStep + ": tap";
            }

            game.Host.Drag(from, to, DragSteps);
            game.Host.StepSeconds(0.5);
            return handler.TutorialStep + ": swipe";
        }

        var newItem = game.Host.Scene.FindComponent<NewMaxLevelGameItemReachedWindowHandler>(includeInactive: true);
        if (newItem is { GameObject.ActiveInHierarchy: true })
        {
            if (!newItem.IsScenePlaying)
            {
                Tap(newItem.CloseButton1.GetComponent<RectTransform>()!.ScreenRect.Center);
                return "close the new korrin";
            }

            game.Host.StepSeconds(0.5);
            return "watch the new korrin";
        }

        return null;
    }

    private void Tap(Vector2 at)
    {
        game.Host.Tap(at);
        game.Host.StepSeconds(0.3);
    }
}
