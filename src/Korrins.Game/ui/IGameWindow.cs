namespace Korrins.Game.Ui;

/// <summary>
/// A popup window under the HUD's windows parent. Opening plays the basic click and shows it; closing plays the
/// close click and hides it. Windows of the money-on-top group also tell the HUD through SetMoneyVisible.
/// </summary>
public interface IGameWindow
{
    void OpenWindow();

    void CloseWindow();
}
