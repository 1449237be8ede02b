namespace Korrins.Game.Ui;

/// <summary>
/// What the heads-up display and the windows ask of the tutorial. The tutorial manager exists before them, so
/// they are given it when they are built; its scene (focus panel, talking person) joins it before the first frame.
/// </summary>
public interface ITutorialGuide
{
    /// <summary>
    /// True while the tutorial holds the screen for one touch (its focus is shown): Escape then closes nothing, or
    /// the window the hole points into would vanish and leave the player under a dark screen with nothing to tap.
    /// </summary>
    bool IsFocusShown { get; }

    /// <summary>Opens the talking person with the text of <paramref name="term"/>.</summary>
    void OpenTalkingPersonDialog(string term);
}
