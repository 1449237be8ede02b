using Korrins.Game.Save;
using Korrins.Runtime.Hosting;

namespace Korrins.Game.Presentation;

/// <summary>Installs the sound: its saved switches, and its fades stepped on real time.</summary>
internal static class PresentationInstall
{
    /// <param name="isGameLoaded">GameManager.IsGameLoaded: the music waits for the save.</param>
    /// <returns>The frame system that steps the volume fades.</returns>
    public static IFrameSystem Install(AudioManager audio, SaveManager saveManager, Func<bool> isGameLoaded)
    {
        audio.Construct(saveManager, isGameLoaded);
        return new AudioFrameSystem(audio);
    }

    /// <summary>Volume fades run on real time, so they go on while the game clock is scaled or stopped.</summary>
    private sealed class AudioFrameSystem(AudioManager audio) : IFrameSystem
    {
        public void Step(float scaledDeltaSeconds, float unscaledDeltaSeconds) => audio.Update(unscaledDeltaSeconds);
    }
}
