using Korrins.Game.Board;

namespace Korrins.Game.Ui;

/// <summary>
/// Warnings raised by subsystems built before the HUD (the board): the HUD listens and shows each
/// over the board.
/// </summary>
internal sealed class WarningChannel
{
    public event Action<WarningMessages>? OnWarning;

    public void Show(WarningMessages warning) => OnWarning?.Invoke(warning);
}
