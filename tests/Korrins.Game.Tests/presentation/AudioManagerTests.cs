/*
 * Checks the sound manager against a real AudioMixer and a backend that only records voices.
 * NewManager builds a manager with the default sound list and ties it to a save manager and to the
 * _loaded flag; a test then sets the flag, flips switches or plays sounds. Fades advance only in
 * Update, so Frames has to run for as long as a fade lasts before its final level can be read.
 * Levels are read from the mixer in decibels, voices and their gains from the backend.
 */
using Korrins.Game.Config;
using Korrins.Game.Presentation;
using Korrins.Game.Save;
using Korrins.Game.Tutorial;
using Korrins.Runtime.Audio;
using Korrins.Runtime.Logging;
using Korrins.Runtime.Resources;
using Microsoft.Extensions.Time.Testing;

namespace Korrins.Game.Tests.Presentation;

public sealed class AudioManagerTests : IDisposable
{
    private const float Frame = 1f / 60;

    private static readonly ConfigsManager Configs = new(ResourceLoader.Default);

    private readonly string _dataFolder = Directory.CreateTempSubdirectory("korrins-audio-").FullName;
    private readonly FakeTimeProvider _time = new(new DateTimeOffset(2026, 12, 23, 3, 15, 0, TimeSpan.Zero));
    private readonly RecordingAudioBackend _backend = new();
    private readonly AudioMixer _mixer;
    /// <summary>
    /// Stands for the end of loading; a test sets it at the moment the game should become audible.
    /// </summary>
    private bool _loaded;

    public AudioManagerTests()
    {
        _mixer = new AudioMixer(_backend);
    }

    public void Dispose() => Directory.Delete(_dataFolder, true);

    private SaveManager NewSaveManager() => new(Configs, new TutorialManager(), _dataFolder, _time);

    private AudioManager NewManager(SaveManager? saveManager = null)
    {
        var manager = new AudioManager(_mixer, AudioListItem.CreateDefaultList());
        // The lambda reads the field at each call, so setting _loaded after construction still
        // reaches the manager.
        manager.Construct(saveManager ?? NewSaveManager(), () => _loaded);
        return manager;
    }

    /// <summary>
    /// Rounds up to whole frames, so at least the given time passes, and a fade can be tested
    /// shortly before and after its end.
    /// </summary>
    private void Frames(AudioManager manager, float seconds)
    {
        for (var t = 0f; t < seconds; t += Frame)
        {
            manager.Update(Frame);
        }
    }

    private float Volume(string parameter) => _mixer.GetFloat(parameter);

    [Fact]
    public void The_game_starts_muted_and_fades_in_with_the_main_theme_once_loaded()
    {
        var manager = NewManager();
        Frames(manager, 2f);
        Assert.Equal(-80f, Volume(AudioMixer.MasterVolume));
        Assert.Empty(_backend.Voices);
        Assert.True(manager.IsMuted);

        _loaded = true;
        // One frame is enough to start the theme, while the master volume has barely left -80 dB.
        manager.Update(Frame);
        Assert.Equal(["Sounds/MainTheme"], _backend.Playing(loop: true));
        Assert.False(manager.IsMuted);
        Assert.True(Volume(AudioMixer.MasterVolume) < -70f, "the fade-in had jumped instead of starting low");

        Frames(manager, 1.05f);
        Assert.Equal(0f, Volume(AudioMixer.MasterVolume));
        // Still one voice after the fade: the theme was started once and not again on later
        // frames.
        Assert.Single(_backend.Voices);
    }

    [Fact]
    public void A_save_with_music_off_and_effects_on_ends_at_minus_80_and_minus_7()
    {
        var manager = NewManager();
        var record = new GameSaveDto { OptionsSaveEntryDto = new OptionsSaveEntryDto { MusicOn = false, SfxOn = true } };

        // The record arrives before loading ends, so the theme starts with its group already told
        // to be off.
        manager.LoadGameDate(record);
        _loaded = true;
        Frames(manager, 1.1f);

        Assert.False(manager.MusicIsOn);
        Assert.True(manager.SfxIsOn);
        Assert.Equal(-80f, Volume(AudioMixer.MusicVolume));
        Assert.Equal(-7f, Volume(AudioMixer.SfxVolume));
        Assert.Equal(0f, Volume(AudioMixer.MasterVolume));
        // The theme plays on unheard. A plain conversion of -80 dB would give 0.0001, so an exact
        // 0 shows that this level counts as full silence.
        Assert.Equal(0f, _backend.Voices.Single().Gain);
    }

    [Theory]
    [InlineData(false, true, -80f, -7f)]
    [InlineData(true, false, 0f, -80f)]
    [InlineData(false, false, -80f, -80f)]
    public void Switches_fade_their_group_over_085_seconds(bool music, bool sfx, float musicDb, float sfxDb)
    {
        var manager = NewManager();
        manager.MusicIsOn = music;
        manager.SfxIsOn = sfx;

        Frames(manager, 0.8f);
        // Both fades run in every case, also for a switch that is set to on. They are still active
        // at 0.8 seconds and finished at about 0.9.
        Assert.Equal(2, _mixer.ActiveFadeCount);
        Frames(manager, 0.1f);

        Assert.Equal(0, _mixer.ActiveFadeCount);
        Assert.Equal(musicDb, Volume(AudioMixer.MusicVolume));
        Assert.Equal(sfxDb, Volume(AudioMixer.SfxVolume));
    }

    [Fact]
    public void Muting_twice_fades_once_and_unmuting_when_not_muted_does_nothing()
    {
        var manager = NewManager();
        _loaded = true;
        Frames(manager, 1.1f);
        Assert.Equal(0f, Volume(AudioMixer.MasterVolume));

        // The game is already audible here, so the call must not start a fade.
        manager.SetMute(false);
        Assert.Equal(0, _mixer.ActiveFadeCount);

        manager.SetMute(true);
        manager.SetMute(true);
        // The second call finds the mute already under way and must not add another fade.
        Assert.Equal(1, _mixer.ActiveFadeCount);
        Frames(manager, 0.9f);
        Assert.Equal(-80f, Volume(AudioMixer.MasterVolume));

        manager.SetMute(false);
        manager.SetMute(false);
        Assert.Equal(1, _mixer.ActiveFadeCount);
        Frames(manager, 1.05f);
        Assert.Equal(0f, Volume(AudioMixer.MasterVolume));
    }

    [Fact]
    public void Music_chosen_before_loading_is_kept()
    {
        var manager = NewManager();
        manager.SetMusic(SoundId.SpeedBoostTheme);
        // Loading normally brings in the main theme; with music already chosen, it must not
        // replace it or start beside it.
        _loaded = true;
        Frames(manager, 0.5f);

        Assert.Equal(["Sounds/SpeedBoostTheme"], _backend.Playing(loop: true));
        Assert.Single(_backend.Voices);
    }

    [Fact]
    public void The_speed_boost_swaps_the_music_and_the_income_boost_only_sounds_at_its_start()
    {
        var manager = NewManager();
        _loaded = true;
        manager.Update(Frame);

        manager.SpeedBoostStatusChanged(true);
        // A voice of this backend plays until stopped, so a single looping name proves that the
        // main theme was stopped.
        Assert.Equal(["Sounds/SpeedBoostTheme"], _backend.Playing(loop: true));
        Assert.Equal(["Sounds/SpeedBoostStart"], _backend.Playing(loop: false));

        manager.SpeedBoostStatusChanged(false);
        Assert.Equal(["Sounds/MainTheme"], _backend.Playing(loop: true));

        // Voices keeps stopped entries too, so growth by one over both calls means the end of the
        // boost makes no sound.
        var before = _backend.Voices.Count;
        manager.IncomeBoostStatusChanged(true);
        manager.IncomeBoostStatusChanged(false);
        Assert.Equal(before + 1, _backend.Voices.Count);
        Assert.Equal("Sounds/Bonus5xStart", _backend.Voices[^1].Clip.ResourceName);
    }

    [Fact]
    public void Effects_overlap_at_clip_times_group_times_master_gain()
    {
        var manager = NewManager();
        _loaded = true;
        // Lets the fade-in finish, so the master stands at 0 dB and does not lower the gain
        // measured below.
        Frames(manager, 1.1f);

        manager.PlayBasicClick();
        manager.PlaySound(SoundId.ClickBasic);

        var clicks = _backend.Voices.Where(v => v.Clip.ResourceName == "Sounds/ClickBasic").ToList();
        Assert.Equal(2, clicks.Count);
        Assert.All(clicks, v => Assert.True(v.Playing));
        // With the master at full level only the effects group counts: -7 dB is a gain of about
        // 0.447.
        Assert.Equal(AudioMixer.DecibelsToGain(-7f), clicks[0].Gain, 4);
    }

    [Fact]
    public void A_sound_without_a_clip_only_logs_an_error()
    {
        using var log = LogCapture.Begin();
        // Covers both ways a clip can be missing: Merge has an entry with a null clip, Unknown and
        // MainTheme have no entry.
        var manager = new AudioManager(_mixer, [new AudioListItem(SoundId.Merge, null)]);

        manager.PlaySound(SoundId.Unknown);
        manager.PlaySound(SoundId.Merge);
        manager.SetMusic(SoundId.MainTheme);

        Assert.Empty(_backend.Voices);
        Assert.Equal(
            ["Can't find a sound: Unknown", "Can't find a sound: Merge", "Can't find a sound: MainTheme"],
            log.Messages(LogLevel.Error));
    }

    [Fact]
    public void The_first_entry_for_an_id_is_used()
    {
        var manager = new AudioManager(_mixer,
        [
            new AudioListItem(SoundId.Merge, new AudioClip("Sounds/First")),
            new AudioListItem(SoundId.Merge, new AudioClip("Sounds/Second")),
        ]);

        manager.PlaySound(SoundId.Merge);
        Assert.Equal("Sounds/First", _backend.Voices.Single().Clip.ResourceName);
    }

    [Fact]
    public void The_switches_survive_a_save_and_a_new_start()
    {
        var saveManager = NewSaveManager();
        // The manager is tied to this save manager, so SaveNow writes its switches into the file.
        var manager = NewManager(saveManager);
        manager.MusicIsOn = false;
        manager.SfxIsOn = false;
        Assert.True(saveManager.SaveNow());

        var nextRun = new AudioManager(new AudioMixer(NullAudioBackend.Instance), AudioListItem.CreateDefaultList());
        GameSaveDto? loaded = null;
        // A second save manager on the same folder reads the file back, as a new start would.
        NewSaveManager().LoadNow(record => loaded = record);
        Assert.NotNull(loaded);
        Assert.False(loaded.OptionsSaveEntryDto.MusicOn);
        Assert.False(loaded.OptionsSaveEntryDto.SfxOn);
        nextRun.LoadGameDate(loaded);
        Assert.False(nextRun.MusicIsOn);
        Assert.False(nextRun.SfxIsOn);

        // A record without options (or a new game) keeps both switches on.
        nextRun.LoadGameDate(new GameSaveDto { OptionsSaveEntryDto = null! });
        Assert.True(nextRun.MusicIsOn);
        Assert.True(nextRun.SfxIsOn);
        var fresh = new GameSaveDto();
        nextRun.SaveGameData(fresh);
        Assert.True(fresh.OptionsSaveEntryDto.MusicOn && fresh.OptionsSaveEntryDto.SfxOn);
    }
}
