namespace Korrins.Game.Save;

/// <summary>
/// The tutorial as the save sees it (the tutorial manager): a completed record for every step of the play order,
/// which a save gets when its player began before the tutorial existed, so that they are not taken through it.
/// </summary>
public interface ICompletedTutorialRecord
{
    List<TutorialStepSaveEntryDto> GetCompletelyFinishedTutorialList();
}
