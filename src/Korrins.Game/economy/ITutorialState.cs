namespace Korrins.Game.Economy;

/// <summary>What the money asks of the tutorial: whether it is over (the upgrade offer and the welcome-back window wait for its end).</summary>
public interface ITutorialState
{
    bool AllTutorialsFinished { get; }
}
