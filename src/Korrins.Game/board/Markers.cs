using Korrins.Runtime.Scenes;

namespace Korrins.Game.Board;

/// <summary>Marks the drop target that sends a creature flying.</summary>
public sealed class FlyStarterPlatform : Component
{
}

/// <summary>Marks the drop target that sells a creature.</summary>
public sealed class TrashCanHandler : Component
{
}

/// <summary>How a loot box looks; <see cref="None"/> is no box at all.</summary>
public enum LootBoxTier
{
    None = 0,
    Tier1 = 1,
    Tier2 = 2,
    Tier3 = 3,
}
