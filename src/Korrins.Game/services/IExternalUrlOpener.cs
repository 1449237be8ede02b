namespace Korrins.Game.Services;

/// <summary>The host's way to open an address outside the game (the store page), in the user's browser where there is one.</summary>
public interface IExternalUrlOpener
{
    void OpenUrl(string url);
}
