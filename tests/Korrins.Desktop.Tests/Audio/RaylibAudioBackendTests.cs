/*
 * Checks the raylib audio backend by ear: sound goes through a mixer into the null sink, and the
 * RMS of the recording shows whether it was heard. The first two tests need PulseAudio, and each
 * opens the backend with Init and closes it with Shutdown in a finally block, since the process
 * has one audio device. The last test runs with or without a device and adjusts what it expects to
 * IsAvailable.
 */
using Korrins.Desktop.Audio;
using Korrins.Runtime.Audio;
using Korrins.Runtime.Logging;
using Korrins.Runtime.Resources;

namespace Korrins.Desktop.Tests.Audio;

[Collection(RaylibAudioCollection.Name)]
public class RaylibAudioBackendTests(PulseAudioFixture pulse)
{
    private static readonly AudioClip LevelUp = new("Sounds/LevelUp");

    /// <summary>
    /// Each access builds a new loader over the resources folder beside the test binaries.
    /// </summary>
    private static ResourceLoader Resources => new(Path.Combine(AppContext.BaseDirectory, "resources"));

    [PulseAudioFact]
    public void An_effect_is_heard_on_the_sink_and_silenced_by_the_effects_volume()
    {
        var sink = pulse.Sink!;
        var backend = new RaylibAudioBackend(Resources);
        backend.Init();
        try
        {
            Assert.True(backend.IsAvailable, "raylib found no sound device although the null sink is up");
            var mixer = new AudioMixer(backend);
            var effects = mixer.CreateSource(AudioGroup.Effects);
            // As an amplitude ratio, -7 dB is about 0.45, so the effect stays well audible; -80 dB
            // is 0.0001.
            mixer.SetFloat(AudioMixer.SfxVolume, -7f);

            var heard = sink.Record(() => effects.PlayOneShot(LevelUp), 2.5);
            var heardRms = PulseAudioNullSink.Rms(heard);
            // 2.5 seconds ask for 110250 samples, but Record also gives up on a time limit, so at
            // least 88200 are required.
            Assert.True(heard.Length >= 2 * 44100, $"only {heard.Length} samples were recorded");
            Assert.True(heardRms > 0.01, $"the effect at -7 dB came out at RMS {heardRms:0.000000}");

            mixer.SetFloat(AudioMixer.SfxVolume, -80f);
            var silenced = sink.Record(() => effects.PlayOneShot(LevelUp), 2.5);
            var silencedRms = PulseAudioNullSink.Rms(silenced);
            // The length matters most here: Rms returns 0 for an empty recording, which would pass
            // as silence.
            Assert.True(silenced.Length >= 2 * 44100, $"only {silenced.Length} samples were recorded");
            Assert.True(silencedRms < 0.0005, $"the effect at -80 dB still came out at RMS {silencedRms:0.000000}");
        }
        finally
        {
            backend.Shutdown();
        }
    }

    [PulseAudioFact]
    public void Music_streams_while_updated_and_stops_on_request()
    {
        var sink = pulse.Sink!;
        var backend = new RaylibAudioBackend(Resources);
        backend.Init();
        try
        {
            var mixer = new AudioMixer(backend);
            var music = mixer.CreateSource(AudioGroup.Music);
            music.Clip = new AudioClip("Sounds/MainTheme");
            music.Loop = true;

            // Record calls Update about 60 times a second, which keeps the music stream fed while
            // it is recorded.
            var playing = sink.Record(music.Play, 2.0, backend.Update);
            Assert.True(music.IsPlaying);
            Assert.True(PulseAudioNullSink.Rms(playing) > 0.01, "the streamed theme was not heard");

            music.Stop();
            // What was already queued in the device drains first; the last second must be silent.
            var stopped = sink.Record(backend.Update, 3.0, backend.Update);
            Assert.False(music.IsPlaying);
            // Three seconds are about 132300 samples, so the first two seconds or so are left for
            // draining and only the last 44100 are measured.
            var tail = PulseAudioNullSink.Rms(stopped[^44100..]);
            Assert.True(tail < 0.0005, $"the theme kept sounding after it was stopped: RMS {tail:0.000000}");
        }
        finally
        {
            backend.Shutdown();
        }
    }

    [Fact]
    public void Without_a_device_every_call_is_harmless_and_one_warning_is_logged()
    {
        using var log = LogCapture.Begin();
        var backend = new RaylibAudioBackend(Resources);

        // Not opened yet: exactly what a machine without a sound device sees.
        Assert.False(backend.IsAvailable);
        // Voice 0 means nothing was started.
        Assert.Equal(0, backend.Play(LevelUp, false, 1f));
        backend.SetGain(1, 0.5f);
        backend.Stop(1);
        Assert.False(backend.IsPlaying(1));
        backend.Update();

        // The second Init must not log the warning again: the count below is one without a device
        // and none with one.
        backend.Init();
        backend.Init();
        try
        {
            var warnings = log.Messages(LogLevel.Warning).Count(m => m == RaylibAudioBackend.NoDeviceWarning);
            Assert.Equal(backend.IsAvailable ? 0 : 1, warnings);

            var voice = backend.Play(new AudioClip("Sounds/NoSuchSound"), false, 1f);
            Assert.Equal(0, voice);
            // The missing file is reported only when a device is open; without one, Play still
            // returns 0 but logs nothing about the file.
            Assert.Equal(backend.IsAvailable, log.Contains(LogLevel.Warning, "The sound file is missing: Sounds/NoSuchSound"));
        }
        finally
        {
            backend.Shutdown();
        }
    }
}
