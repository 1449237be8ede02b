namespace Korrins.Game.Board;

/// <summary>Told of each creature the grid places on a cloud (the quests count the creatures collected).</summary>
internal interface IGameItemCollectedListener
{
    void NewGameItemCollected(GameItem newGameItem);
}

/// <summary>The banner over the board that names a reward; the grid shows it when a prize drops loot boxes.</summary>
public interface ILootBoxBanner
{
    void ShowLootBoxBanner();
}
