using Korrins.Runtime.Logging;

namespace Korrins.Runtime.Audio;

/// <summary>
/// Our own mixer: a master volume over two groups (music and effects), each an exposed parameter in decibels,
/// and the sources that play into the groups. Fades are stepped by the frame loop through <see cref="Step"/>,
/// never by a thread. Every change of a parameter reaches the sounds already playing.
/// </summary>
public sealed class AudioMixer
{
    public const string MasterVolume = "MasterVolume";
    public const string MusicVolume = "MusicVolume";
    public const string SfxVolume = "SfxVolume";

    /// <summary>At or below this level a group is silent.</summary>
    public const float MinimumDecibels = -80f;

    public const float MaximumDecibels = 20f;

    private readonly Dictionary<string, float> _parameters = new(StringComparer.Ordinal)
    {
        [MasterVolume] = 0f,
        [MusicVolume] = 0f,
        [SfxVolume] = 0f,
    };

    private readonly List<Fade> _fades = [];
    private readonly List<AudioSource> _sources = [];

    public AudioMixer(IAudioBackend backend)
    {
        Backend = backend;
    }

    public IAudioBackend Backend { get; }

    public IReadOnlyCollection<string> ParameterNames => _parameters.Keys;

    /// <summary>Fades that have not reached their end value yet.</summary>
    public int ActiveFadeCount => _fades.Count;

    public static float DecibelsToGain(float decibels) =>
        decibels <= MinimumDecibels || float.IsNaN(decibels) ? 0f : MathF.Pow(10f, decibels / 20f);

    /// <summary>False (and nothing changes) for a name the mixer does not expose.</summary>
    public bool SetFloat(string name, float value)
    {
        if (!_parameters.ContainsKey(name) || float.IsNaN(value))
        {
            return false;
        }

        _parameters[name] = Math.Clamp(value, MinimumDecibels, MaximumDecibels);
        foreach (var source in _sources)
        {
            source.ApplyGain();
        }

        return true;
    }

    public bool GetFloat(string name, out float value) => _parameters.TryGetValue(name, out value);

    /// <summary>The current value of an exposed parameter; throws for a name the mixer does not expose.</summary>
    public float GetFloat(string name) =>
        _parameters.TryGetValue(name, out var value)
            ? value
            : throw new ArgumentException("The mixer exposes no parameter " + name, nameof(name));

    /// <summary>Master gain times the group's gain, linear.</summary>
    public float GetGroupGain(AudioGroup group) =>
        DecibelsToGain(_parameters[MasterVolume]) *
        DecibelsToGain(_parameters[group == AudioGroup.Music ? MusicVolume : SfxVolume]);

    public AudioSource CreateSource(AudioGroup group)
    {
        var source = new AudioSource(this, group);
        _sources.Add(source);
        return source;
    }

    /// <summary>
    /// Moves the parameter towards <paramref name="endValue"/> over <paramref name="seconds"/> of frames. Each
    /// step moves from the value the previous step left by the share of the time already gone, so the approach
    /// speeds up towards the end; the frame on which the time runs out sets the end value exactly. A duration of
    /// zero or less sets the end value at once. Fades of one parameter that overlap all run to their end.
    /// </summary>
    public bool ChangeFloatFaded(string name, float endValue, float seconds)
    {
        if (!_parameters.ContainsKey(name))
        {
            Log.Error("The audio mixer has no parameter " + name);
            return false;
        }

        if (!(seconds > 0f))
        {
            SetFloat(name, endValue);
            return true;
        }

        // The value stays as it is until the next frame's step.
        _fades.Add(new Fade(name, endValue, seconds));
        return true;
    }

    /// <summary>One frame: advances the fades and forgets finished one-shots. Call once per frame.</summary>
    public void Step(float unscaledDeltaSeconds)
    {
        var delta = float.IsFinite(unscaledDeltaSeconds) && unscaledDeltaSeconds > 0f ? unscaledDeltaSeconds : 0f;
        for (var i = 0; i < _fades.Count; i++)
        {
            var fade = _fades[i];
            fade.TimeLeft -= delta;
            if (fade.TimeLeft > 0f)
            {
                var value = _parameters[fade.Name];
                SetFloat(fade.Name, value + ((fade.EndValue - value) * (1f - (fade.TimeLeft / fade.Duration))));
            }
            else
            {
                SetFloat(fade.Name, fade.EndValue);
                _fades.RemoveAt(i);
                i--;
            }
        }

        foreach (var source in _sources)
        {
            source.ForgetFinishedVoices();
        }
    }

    private sealed class Fade(string name, float endValue, float duration)
    {
        public string Name { get; } = name;

        public float EndValue { get; } = endValue;

        public float Duration { get; } = duration;

        public float TimeLeft { get; set; } = duration;
    }
}
