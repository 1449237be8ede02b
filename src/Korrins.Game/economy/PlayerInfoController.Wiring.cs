namespace Korrins.Game.Economy;

/// <summary>The warnings the economy asks the heads-up display to show over the board.</summary>
public enum EconomyWarning
{
    NotEnoughMoney,
    NoFreePlatforms,
    NotEnoughHardCurrency,
}

/// <summary>Whether the board has a free platform for a bought creature (the board's platforms answer).</summary>
public interface IBoardSpace
{
    bool HasFreeSpace();
}

// The calls the economy makes into the board, the windows and the tutorial. The board's free space is given at
// construction; the composition root connects the events to GridController, MainUiCanvasHandler,
// NewMaxLevelGameItemReachedWindowHandler and FreeGameItemUpgradeWindowHandler.
public sealed partial class PlayerInfoController
{
    /// <summary>Loot-box tier numbers passed with <see cref="OnGameItemSpawnRequested"/> (None 0, Tier1 1, …).</summary>
    public const int LootBoxTier2 = 2;
    public const int LootBoxTier3 = 3;

    private readonly IBoardSpace _board;

    /// <summary>
    /// Whether the whole tutorial is behind the player: TutorialManager.AllTutorialsFinished unless replaced. While
    /// it is not, no upgrade offers are made and offline earnings are added without their window.
    /// </summary>
    public Func<bool> AllTutorialsFinished { get; set; }

    /// <summary>
    /// A creature of (level) should drop in a loot box of (tier) — GridController.SpawnNewGameItemByLevel; the
    /// flag says whether it is queued when the board is full.
    /// </summary>
    public event Action<int, int, bool>? OnGameItemSpawnRequested;

    /// <summary>MainUiCanvasHandler.ShowWarningMessage.</summary>
    public event Action<EconomyWarning>? OnWarningMessageRequested;

    /// <summary>NewMaxLevelGameItemReachedWindowHandler.Init(level) then OpenWindow().</summary>
    public event Action<int>? OnNewMaxLevelGameItemWindowRequested;

    /// <summary>
    /// FreeGameItemUpgradeWindowHandler.OpenWidow(bought level, offered level, success, failure). The window calls
    /// exactly one of the two handlers: success with the offered level, failure with the bought level.
    /// </summary>
    public event Action<int, int, Action<int>, Action<int>>? OnGameItemUpgradeOfferRequested;

    /// <summary>Whether a platform is free for a bought creature.</summary>
    public bool HasFreeSpaceOnGrid() => _board.HasFreeSpace();

    private bool AreAllTutorialsFinished() => AllTutorialsFinished();

    private void ShowWarningMessage(EconomyWarning warning) => OnWarningMessageRequested?.Invoke(warning);

    private void SpawnNewGameItemByLevel(int level, int lootBoxTier, bool queueWhenFull) =>
        OnGameItemSpawnRequested?.Invoke(level, lootBoxTier, queueWhenFull);
}
