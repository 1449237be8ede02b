namespace Korrins.Game.Economy;

/// <summary>A creature a merge has just made, as the money and the quests see it: its level (the board's creature).</summary>
public interface IMergedCreature
{
    int Level { get; }
}
