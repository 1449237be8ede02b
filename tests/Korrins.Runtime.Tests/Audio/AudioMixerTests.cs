/*
 * Exercises the audio mixer without a sound device, through two kinds of backend. The fade and
 * parameter tests use the null backend and read values back with GetFloat, because a fade moves
 * only when Step is called with a delta. The playback tests use the recording backend, where
 * sources made by CreateSource open voices whose gains can be checked after the mixer's parameters
 * change. Volumes are in decibels, while the gains handed to the backend are linear.
 */
using Korrins.Runtime.Audio;
using Korrins.Runtime.Logging;

namespace Korrins.Runtime.Tests.Audio;

public class AudioMixerTests
{
    /// <summary>
    /// With delta 0.25 the shares are 0.25, 0.5, 0.75 and 1 of the way still left: 0 to -20, then
    /// half of the remaining 60 to -50, then three quarters of the remaining 30 to -72.5, then -80.
    /// The curve is therefore not a straight line, and it depends on the step size.
    /// </summary>
    [Theory]
    // Each step moves by the share of time gone from where the last step left; the step that runs out of
    // time lands exactly on the end value.
    [InlineData(0.5f, new[] { -40f, -80f })]
    [InlineData(0.25f, new[] { -20f, -50f, -72.5f, -80f })]
    public void Fade_moves_from_the_last_value_by_the_share_of_time_gone(float delta, float[] expected)
    {
        var mixer = new AudioMixer(NullAudioBackend.Instance);
        mixer.ChangeFloatFaded(AudioMixer.MusicVolume, -80f, 1f);
        // Starting a fade must not move the value by itself; the parameter still reads its initial
        // 0 dB until the first Step.
        Assert.Equal(0f, mixer.GetFloat(AudioMixer.MusicVolume));

        var seen = new List<float>();
        for (var i = 0; i < expected.Length; i++)
        {
            mixer.Step(delta);
            seen.Add(mixer.GetFloat(AudioMixer.MusicVolume));
        }

        // The intermediate values come from float arithmetic, so they are compared within 1e-4
        // instead of bit for bit.
        Assert.Equal(expected, seen, new ToleranceComparer(1e-4f));
        Assert.Equal(0, mixer.ActiveFadeCount);
    }

    [Fact]
    public void Fade_ends_on_the_frame_its_time_runs_out_and_not_before()
    {
        var mixer = new AudioMixer(NullAudioBackend.Instance);
        mixer.SetFloat(AudioMixer.SfxVolume, -80f);
        mixer.ChangeFloatFaded(AudioMixer.SfxVolume, -7f, 0.85f);

        // Eight steps make 0.8 s, just short of the 0.85 s duration. The ninth reaches 0.9 s, and
        // the value must then be exactly -7 with no overshoot.
        for (var i = 0; i < 8; i++)
        {
            mixer.Step(0.1f);
        }

        var beforeEnd = mixer.GetFloat(AudioMixer.SfxVolume);
        Assert.True(beforeEnd > -80f && beforeEnd < -7f, $"after 0.8 s of 0.85 s the value is {beforeEnd}");
        Assert.Equal(1, mixer.ActiveFadeCount);

        mixer.Step(0.1f);
        Assert.Equal(-7f, mixer.GetFloat(AudioMixer.SfxVolume));
        Assert.Equal(0, mixer.ActiveFadeCount);
    }

    /// <summary>
    /// Zero and negative durations take the same path: the value is written inside the call and no
    /// fade is registered, so no Step is needed and no division by the duration can go wrong.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void A_fade_without_duration_sets_the_value_at_once(float seconds)
    {
        var mixer = new AudioMixer(NullAudioBackend.Instance);
        mixer.ChangeFloatFaded(AudioMixer.MasterVolume, -80f, seconds);
        Assert.Equal(-80f, mixer.GetFloat(AudioMixer.MasterVolume));
        Assert.Equal(0, mixer.ActiveFadeCount);
    }

    [Fact]
    public void Overlapping_fades_of_one_parameter_both_run_and_the_later_end_wins()
    {
        var mixer = new AudioMixer(NullAudioBackend.Instance);
        mixer.ChangeFloatFaded(AudioMixer.MasterVolume, -80f, 1f);
        mixer.Step(0.25f);
        // The first fade has 0.75 s left here and the second needs 0.25 s, so the second finishes
        // in the next step and only the first remains. That one keeps pulling towards -80 and has
        // the last word.
        mixer.ChangeFloatFaded(AudioMixer.MasterVolume, 0f, 0.25f);
        Assert.Equal(2, mixer.ActiveFadeCount);

        mixer.Step(0.25f);
        Assert.Equal(1, mixer.ActiveFadeCount);
        mixer.Step(0.25f);
        mixer.Step(0.25f);

        Assert.Equal(0, mixer.ActiveFadeCount);
        Assert.Equal(-80f, mixer.GetFloat(AudioMixer.MasterVolume));
    }

    [Fact]
    public void Unknown_parameters_change_nothing()
    {
        using var log = LogCapture.Begin();
        var mixer = new AudioMixer(NullAudioBackend.Instance);

        // Each entry point reports an unknown name by returning false instead of throwing, and the
        // failed fade must not leave an entry in the active count.
        Assert.False(mixer.SetFloat("Volume", -3f));
        Assert.False(mixer.GetFloat("Volume", out _));
        Assert.False(mixer.ChangeFloatFaded("Volume", -3f, 1f));
        Assert.Equal(0, mixer.ActiveFadeCount);
        Assert.True(log.Contains(LogLevel.Error, "The audio mixer has no parameter Volume"));
    }

    /// <summary>
    /// Gain is 10 to the power of dB / 20, so -20 gives 0.1. At -80 that formula would give 0.0001,
    /// which still differs from 0 at four decimals, so the row proves that the floor is cut to true
    /// silence.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-6.0206f, 0.5f)]
    [InlineData(-20f, 0.1f)]
    [InlineData(-80f, 0f)]
    [InlineData(-200f, 0f)]
    public void Decibels_turn_into_linear_gain_and_the_floor_is_silence(float decibels, float gain)
    {
        Assert.Equal(gain, AudioMixer.DecibelsToGain(decibels), 4);
    }

    [Fact]
    public void Playing_sounds_follow_the_master_and_group_volumes()
    {
        var backend = new RecordingAudioBackend();
        var mixer = new AudioMixer(backend);
        var music = mixer.CreateSource(AudioGroup.Music);
        var effects = mixer.CreateSource(AudioGroup.Effects);
        mixer.SetFloat(AudioMixer.SfxVolume, -20f);

        music.Clip = new AudioClip("Sounds/Theme", 0.8f);
        music.Loop = true;
        music.Play();
        effects.PlayOneShot(new AudioClip("Sounds/Ping", 0.5f));
        effects.PlayOneShot(new AudioClip("Sounds/Ping", 0.5f));

        // The recording backend numbers voices from 1 in the order they start: 1 is the theme, 2
        // and 3 are the two pings. A ping's gain is its clip volume 0.5 times the effects gain
        // 0.1, hence 0.05.
        var theme = backend.Voices[1];
        Assert.True(theme.Loop);
        Assert.Equal(0.8f, theme.Gain, 4);
        Assert.Equal(0.05f, backend.Voices[2].Gain, 4);
        Assert.Equal(2, effects.OneShotsPlaying);

        // The master fades the whole mix, the music's own volume only the music.
        mixer.SetFloat(AudioMixer.MasterVolume, -6.0206f);
        // The master gain of 0.5 multiplies what is already there: 0.8 becomes 0.4 for the theme
        // and 0.05 becomes 0.025 for the pings.
        Assert.Equal(0.4f, theme.Gain, 4);
        Assert.Equal(0.025f, backend.Voices[3].Gain, 4);
        mixer.SetFloat(AudioMixer.MusicVolume, -80f);
        Assert.Equal(0f, theme.Gain);
        Assert.Equal(0.025f, backend.Voices[2].Gain, 4);

        // A finished one-shot is forgotten and no longer adjusted.
        backend.Finish(2);
        mixer.Step(0.016f);
        Assert.Equal(1, effects.OneShotsPlaying);
        mixer.SetFloat(AudioMixer.SfxVolume, 0f);
        Assert.Equal(0.025f, backend.Voices[2].Gain, 4);
        // Voice 3 is now 0.5 clip volume times 0.5 master times 1 for the effects group. Voice 2
        // keeps its old 0.025 because the mixer has dropped it.
        Assert.Equal(0.25f, backend.Voices[3].Gain, 4);
    }

    [Fact]
    public void Play_restarts_the_sources_clip_and_stop_silences_it()
    {
        var backend = new RecordingAudioBackend();
        var mixer = new AudioMixer(backend);
        var music = mixer.CreateSource(AudioGroup.Music);

        // A source without a clip ignores Play and opens no voice, so the first real voice below
        // still gets id 1.
        music.Play();
        Assert.Empty(backend.Voices);

        music.Clip = new AudioClip("Sounds/A");
        music.Loop = true;
        music.Play();
        music.Clip = new AudioClip("Sounds/B");
        music.Play();

        // A second Play must stop the looping first voice before opening the next; otherwise both
        // clips would sound together.
        Assert.False(backend.Voices[1].Playing);
        Assert.True(backend.Voices[2].Playing);
        Assert.Equal("Sounds/B", backend.Voices[2].Clip.ResourceName);
        Assert.True(music.IsPlaying);

        music.Stop();
        Assert.False(music.IsPlaying);
        Assert.False(backend.Voices[2].Playing);
    }

    private sealed class ToleranceComparer(float tolerance) : IEqualityComparer<float>
    {
        /// <summary>
        /// Closeness within a tolerance is not transitive, so this comparer suits pairwise checks
        /// only, not keys or grouping.
        /// </summary>
        public bool Equals(float x, float y) => Math.Abs(x - y) <= tolerance;

        /// <summary>
        /// Values that compare equal must share a hash code, and no hash of the float itself could
        /// promise that within a tolerance, so one constant serves for all.
        /// </summary>
        public int GetHashCode(float obj) => 0;
    }
}
