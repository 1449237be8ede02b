using Korrins.Game.Board;
using Korrins.Game.Economy;
using Korrins.Game.Lifecycle;
using Korrins.Game.Save;
using Korrins.Runtime.Scenes;
using Korrins.Runtime.UI;

namespace Korrins.Game.Ui;

/// <summary>
/// Which HUD buttons a new player sees when. A new game opens on the board, the buy button and the settings; the
/// speed boost appears when the tutorial comes to it. Once the guided start is over (the speed boost is closed, a
/// minute or two in), the shop, the exchange, the quests, the lucky wheel and the time warp join at once, so the
/// player has something to do while the tutorial waits for its later creatures; the tutorial still walks through
/// the shop and the exchange when the upgrades open. The tournament comes with its own speech. A player who
/// finished the tutorial sees every button whose creature level is reached.
/// </summary>
public static class HudButtonGatesInstall
{
    /// <summary>The highest creature level from which the exchange button shows.</summary>
    public const int ExchangeButtonVisibleAfterLevel = 3;

    /// <summary>The tournament comes with the creature level its tutorial step waits for.</summary>
    public const int TournamentButtonVisibleAfterLevel = 7;

    /// <summary>The last step of the guided start: from here on the tutorial only speaks when a creature level comes.</summary>
    public const TutorialSteps GuidedStartEnd = TutorialSteps.SpeedBoostClose1;

    /// <summary>One gate: the button, the creature level, the step it waits for, and whether it waits for the end.</summary>
    public sealed record Gate(Button Button, int VisibleAfterReachingLevel, TutorialSteps VisibleAfterTutorialStep, bool OnlyAfterTutorialFinished);

    public static IReadOnlyList<Gate> Gates(HudObjects hud) =>
    [
        // Introduced by the tutorial: shown from the step that points at it.
        new(hud.SpeedBoostButton, 0, TutorialSteps.TalkingPerson6, false),
        new(hud.TournamentButton, TournamentButtonVisibleAfterLevel, TutorialSteps.UfoWindowFreeButtonTap1, false),

        // Shown when the guided start is over; the quests, the wheel and the time warp explain themselves on their
        // first opening, the shop and the exchange are walked through again when the upgrades open.
        new(hud.ShopButton, 0, GuidedStartEnd, false),
        new(hud.ExchangeButton, ExchangeButtonVisibleAfterLevel, GuidedStartEnd, false),
        new(hud.QuestsButton, 0, GuidedStartEnd, false),
        new(hud.SpinButton, 0, GuidedStartEnd, false),
        new(hud.TimewarpButton, 0, GuidedStartEnd, false),
    ];

    /// <summary>
    /// Puts a <see cref="ShowOrHideBasedOnMaxGameItemLevel"/> per gated button on one always-active object, so a
    /// hidden button is still looked at every frame.
    /// </summary>
    public static void Install(Scene scene, HudObjects hud, PlayerInfoController playerInfoController,
        IGameSession gameManager, ITutorialProgress tutorialManager)
    {
        var host = scene.CreateObject("HudButtonGates");
        foreach (var gate in Gates(hud))
        {
            var component = host.AddComponent<ShowOrHideBasedOnMaxGameItemLevel>();
            component.Target = gate.Button.GameObject;
            component.VisibleAfterReachingLevel = gate.VisibleAfterReachingLevel;
            component.VisibleAfterTutorialStep = gate.VisibleAfterTutorialStep;
            component.OnlyAfterTutorialFinished = gate.OnlyAfterTutorialFinished;
            component.Init(playerInfoController, gameManager, tutorialManager);
        }
    }
}
