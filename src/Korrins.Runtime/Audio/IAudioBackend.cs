namespace Korrins.Runtime.Audio;

/// <summary>
/// What the host's sound device offers the mixer. A voice is one playing clip; handle 0 means nothing plays
/// (no device, or the clip could not be loaded). Gains are linear and already include the clip, group and
/// master volumes: devices without mixer groups just apply the number.
/// </summary>
public interface IAudioBackend
{
    /// <summary>True when a real device plays sound; false when every call is a no-op.</summary>
    bool IsAvailable { get; }

    /// <summary>Starts the clip from its beginning; a looping clip repeats until stopped.</summary>
    int Play(AudioClip clip, bool loop, float gain);

    void SetGain(int voice, float gain);

    void Stop(int voice);

    /// <summary>False once a one-shot has finished, after Stop, and for handle 0.</summary>
    bool IsPlaying(int voice);
}

/// <summary>The backend used when there is no sound device: the game runs silently.</summary>
public sealed class NullAudioBackend : IAudioBackend
{
    public static NullAudioBackend Instance { get; } = new();

    public bool IsAvailable => false;

    public int Play(AudioClip clip, bool loop, float gain) => 0;

    public void SetGain(int voice, float gain)
    {
    }

    public void Stop(int voice)
    {
    }

    public bool IsPlaying(int voice) => false;
}
