using Korrins.Game.Core;
using Korrins.Game.Economy;
using Korrins.Game.Tutorial;
using Korrins.Runtime.Scenes;
using Korrins.Runtime.UI;

namespace Korrins.Game.Ui;

/// <summary>
/// Which HUD buttons a new player sees when. A new game opens on the board, the buy button and the settings; each
/// other button appears when the tutorial comes to introduce it (the step before its own is finished), and the
/// ones the tutorial does not introduce join when it is over. A player who finished the tutorial sees every
/// button whose creature level is reached.
/// </summary>
public static class HudButtonGatesInstall
{
    /// <summary>The highest creature level from which the exchange button shows.</summary>
    public const int ExchangeButtonVisibleAfterLevel = 3;

    /// <summary>The tournament comes with the creature level its tutorial step waits for.</summary>
    public const int TournamentButtonVisibleAfterLevel = 7;

    /// <summary>One gate: the button, the creature level, the step it waits for, and whether it waits for the end.</summary>
    public sealed record Gate(Button Button, int VisibleAfterReachingLevel, TutorialSteps VisibleAfterTutorialStep, bool OnlyAfterTutorialFinished);

    public static IReadOnlyList<Gate> Gates(HudObjects hud) =>
    [
        // Introduced by the tutorial: shown from the step that points at it.
        new(hud.SpeedBoostButton, 0, TutorialSteps.TalkingPerson6, false),
        new(hud.TournamentButton, TournamentButtonVisibleAfterLevel, TutorialSteps.UfoWindowFreeButtonTap1, false),
        new(hud.ExchangeButton, ExchangeButtonVisibleAfterLevel, TutorialSteps.TalkingPerson7, false),
        new(hud.ShopButton, 0, TutorialSteps.Tier2CurrencyClose, false),

        // Explained on their first opening, once the tutorial is over.
        new(hud.QuestsButton, 0, TutorialSteps.Unknown, true),
        new(hud.SpinButton, 0, TutorialSteps.Unknown, true),
        new(hud.TimewarpButton, 0, TutorialSteps.Unknown, true),
    ];

    /// <summary>
    /// Puts a <see cref="ShowOrHideBasedOnMaxGameItemLevel"/> per gated button on one always-active object, so a
    /// hidden button is still looked at every frame.
    /// </summary>
    public static void Install(Scene scene, HudObjects hud, PlayerInfoController playerInfoController,
        GameManager gameManager, TutorialManager tutorialManager)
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
