namespace Korrins.Runtime.Audio;

/// <summary>
/// Plays clips into one group of the mixer: one clip of its own (<see cref="Play"/>, optionally looping) and any
/// number of overlapping one-shots. Created by <see cref="AudioMixer.CreateSource"/>.
/// </summary>
public sealed class AudioSource
{
    private readonly AudioMixer _mixer;
    private readonly List<(int Voice, AudioClip Clip)> _oneShots = [];
    private int _voice;
    private AudioClip? _voiceClip;

    internal AudioSource(AudioMixer mixer, AudioGroup group)
    {
        _mixer = mixer;
        Group = group;
    }

    public AudioGroup Group { get; }

    /// <summary>The clip <see cref="Play"/> starts; changing it does not stop what is playing.</summary>
    public AudioClip? Clip { get; set; }

    public bool Loop { get; set; }

    public bool IsPlaying => _voice != 0 && _mixer.Backend.IsPlaying(_voice);

    /// <summary>Number of one-shots still sounding.</summary>
    public int OneShotsPlaying => _oneShots.Count;

    /// <summary>Stops the source's own clip and starts <see cref="Clip"/> from the beginning.</summary>
    public void Play()
    {
        Stop();
        if (Clip == null)
        {
            return;
        }

        _voiceClip = Clip;
        _voice = _mixer.Backend.Play(Clip, Loop, GainOf(Clip));
    }

    public void Stop()
    {
        if (_voice != 0)
        {
            _mixer.Backend.Stop(_voice);
        }

        _voice = 0;
        _voiceClip = null;
    }

    /// <summary>Plays the clip once on top of whatever this source is playing.</summary>
    public void PlayOneShot(AudioClip clip)
    {
        var voice = _mixer.Backend.Play(clip, false, GainOf(clip));
        if (voice != 0)
        {
            _oneShots.Add((voice, clip));
        }
    }

    internal void ApplyGain()
    {
        if (_voice != 0 && _voiceClip != null)
        {
            _mixer.Backend.SetGain(_voice, GainOf(_voiceClip));
        }

        foreach (var (voice, clip) in _oneShots)
        {
            _mixer.Backend.SetGain(voice, GainOf(clip));
        }
    }

    internal void ForgetFinishedVoices()
    {
        // Backwards with no predicate, so the check allocates nothing each frame.
        for (var i = _oneShots.Count - 1; i >= 0; i--)
        {
            if (!_mixer.Backend.IsPlaying(_oneShots[i].Voice))
            {
                _oneShots.RemoveAt(i);
            }
        }
        if (_voice != 0 && !_mixer.Backend.IsPlaying(_voice))
        {
            _voice = 0;
            _voiceClip = null;
        }
    }

    private float GainOf(AudioClip clip) => clip.Gain * _mixer.GetGroupGain(Group);
}
