namespace Korrins.Game.Core;

/// <summary>
/// The game's build, taken a step at a time so a window can show its loading screen in between (see
/// <see cref="GameInstaller.BeginInstall"/>). The first step puts up the loading screen; the last hands over the
/// installer. A broken configuration throws from the step that reads it.
/// </summary>
public sealed class GameBuild
{
    private readonly IEnumerator<GameInstaller?> _steps;

    internal GameBuild(IEnumerable<GameInstaller?> steps)
    {
        _steps = steps.GetEnumerator();
    }

    /// <summary>The finished game; null until the last step has run.</summary>
    public GameInstaller? Installer { get; private set; }

    /// <summary>Takes the next step; true once the game is whole (and on every call after that).</summary>
    public bool Step()
    {
        if (Installer != null)
        {
            return true;
        }

        if (!_steps.MoveNext())
        {
            throw new InvalidOperationException("The game's build ended without an installer.");
        }

        Installer = _steps.Current;
        if (Installer != null)
        {
            _steps.Dispose();
        }

        return Installer != null;
    }
}
