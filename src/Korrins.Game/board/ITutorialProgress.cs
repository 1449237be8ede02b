using Korrins.Game.Economy;
using Korrins.Game.Save;

namespace Korrins.Game.Board;

/// <summary>
/// The tutorial as the board, the money and the HUD see it (the tutorial manager): which of its steps are behind
/// the player, and the board's events it hands on to the step being played.
/// </summary>
public interface ITutorialProgress : ITutorialState
{
    bool IsStepFinished(TutorialSteps step);

    /// <summary>Whether the talking person speaks or the focus panel darkens the screen round a step's target.</summary>
    bool IsSpeechOrFocusShown { get; }

    void GameItemMerged(GameItem newGameItem);

    void LootBoxOpened(GameItem gameItem);

    void GameItemStartFly(GameItem gameItem);

    void GameItemStopFly(GameItem gameItem);
}
