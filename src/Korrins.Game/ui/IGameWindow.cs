namespace Korrins.Game.Ui;

/// <summary>A popup window: opening plays the basic click and shows it, closing plays the close click and hides it.</summary>
public interface IGameWindow
{
    void OpenWindow();

    void CloseWindow();
}
