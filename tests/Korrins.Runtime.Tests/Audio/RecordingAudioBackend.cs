/*
 * Stands in for a sound device so that tests can inspect what the mixer asked for. Play files a
 * Voice under a new id, the mixer then changes it through SetGain and Stop, and a test reads it
 * from Voices or ends it with Finish. Ended voices stay in the dictionary, so their last gain
 * remains readable.
 */
using Korrins.Runtime.Audio;

namespace Korrins.Runtime.Tests.Audio;

/// <summary>A device that keeps what it was asked to play; a voice plays until the test finishes or stops it.</summary>
internal sealed class RecordingAudioBackend : IAudioBackend
{
    /// <summary>
    /// Ids count up from 1 and are not reused, which lets tests address voices by the order in
    /// which they started.
    /// </summary>
    private int _next = 1;

    public Dictionary<int, Voice> Voices { get; } = [];

    public bool IsAvailable => true;

    public int Play(AudioClip clip, bool loop, float gain)
    {
        var id = _next++;
        Voices[id] = new Voice(clip, loop) { Gain = gain, Playing = true };
        return id;
    }

    /// <summary>
    /// An id that Play did not hand out throws KeyNotFoundException here, which fails the test;
    /// IsPlaying answers false for it instead.
    /// </summary>
    public void SetGain(int voice, float gain) => Voices[voice].Gain = gain;

    public void Stop(int voice) => Voices[voice].Playing = false;

    public bool IsPlaying(int voice) => Voices.TryGetValue(voice, out var v) && v.Playing;

    public void Finish(int voice) => Voices[voice].Playing = false;

    internal sealed class Voice(AudioClip clip, bool loop)
    {
        public AudioClip Clip { get; } = clip;

        public bool Loop { get; } = loop;

        public float Gain { get; set; }

        public bool Playing { get; set; }
    }
}
