using Korrins.Game.Save;

namespace Korrins.Game.Tutorial;

/// <summary>Installs the tutorial's progress, which the save keeps.</summary>
public static class TutorialInstall
{
    public static TutorialManager Install(TutorialManager tutorial, SaveManager saveManager)
    {
        tutorial.Construct(saveManager);
        return tutorial;
    }
}
