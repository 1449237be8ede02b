using Korrins.Game.Lifecycle;
using Korrins.Game.Save;

namespace Korrins.Game.Board;

/// <summary>Installs the board: builds it and hands the economy its spawns.</summary>
internal static class BoardInstall
{
    public static BoardObjects Install(Korrins.Runtime.Scenes.Scene scene, BoardDependencies deps)
    {
        var board = BoardBuilder.Build(scene, deps);
        var player = deps.PlayerInfoController;
        player.OnGameItemSpawnRequested += (level, tier, queue) => board.GridController.SpawnNewGameItemByLevel(level, (LootBoxTier)tier, queue);
        return board;
    }
}

/// <summary>The board's part of loading (the slot indicator, then the grid) and of every frame (the grid).</summary>
internal sealed class BoardLifecycle(GridController grid, FlyingSlotsHandler slots) : IGameDataLoader, IGameFrameStep
{
    public void LoadGameData(GameSaveDto gameSaveDto)
    {
        slots.Init();
        grid.LoadGameData(gameSaveDto);
    }

    public void StepFrame() => grid.InternalUpdate();
}
