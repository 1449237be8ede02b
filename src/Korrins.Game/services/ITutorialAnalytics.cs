using Korrins.Game.Save;

namespace Korrins.Game.Services;

/// <summary>What the tutorial tells the analytics: every finished step, and the end of the whole chain during play.</summary>
public interface ITutorialAnalytics
{
    void SendTutorialStepCopleted(TutorialSteps tutorialStep);

    void SendTutorialFullCompletion();
}
