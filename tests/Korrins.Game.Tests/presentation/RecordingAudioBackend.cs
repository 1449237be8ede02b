/*
 * Stands in for a sound device by noting each request as a Voice, so tests can look up what was
 * played, at what gain, and whether it was stopped.
 */
using Korrins.Runtime.Audio;

namespace Korrins.Game.Tests.Presentation;

/// <summary>A device that keeps what it was asked to play; a voice plays until it is stopped.</summary>
internal sealed class RecordingAudioBackend : IAudioBackend
{
    public List<Voice> Voices { get; } = [];

    public bool IsAvailable => true;

    public IEnumerable<string> Playing(bool loop) =>
        Voices.Where(v => v.Playing && v.Loop == loop).Select(v => v.Clip.ResourceName);

    public int Play(AudioClip clip, bool loop, float gain)
    {
        Voices.Add(new Voice(clip, loop) { Gain = gain, Playing = true });
        // The count after adding is a handle starting at 1, which the other methods turn back into
        // an index. Entries are never removed here, so handles stay valid.
        return Voices.Count;
    }

    public void SetGain(int voice, float gain) => Voices[voice - 1].Gain = gain;

    public void Stop(int voice) => Voices[voice - 1].Playing = false;

    public bool IsPlaying(int voice) => Voices[voice - 1].Playing;

    internal sealed class Voice(AudioClip clip, bool loop)
    {
        public AudioClip Clip { get; } = clip;

        public bool Loop { get; } = loop;

        public float Gain { get; set; }

        public bool Playing { get; set; }
    }
}
