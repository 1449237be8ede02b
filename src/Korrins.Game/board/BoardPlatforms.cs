using Korrins.Game.Economy;

namespace Korrins.Game.Board;

/// <summary>
/// The board's platforms, in board order. Made before the economy and the board, so the economy is given the
/// board's free-space answer when it is built; the grid fills and empties the list.
/// </summary>
public sealed class BoardPlatforms : IBoardSpace
{
    /// <summary>The platforms in board order; the index is the platform's identity in the save file.</summary>
    public List<ParkingPlatform> Items { get; } = [];

    public bool HasFreeSpace()
    {
        foreach (var platform in Items)
        {
            if (platform != null && platform.IsFree())
            {
                return true;
            }
        }

        return false;
    }
}
