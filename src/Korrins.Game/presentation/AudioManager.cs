using Korrins.Game.Save;
using Korrins.Runtime.Audio;
using Korrins.Runtime.Logging;

namespace Korrins.Game.Presentation;

/// <summary>
/// The one place that plays sounds. Effects play as one-shots on the effects source, music loops on the music
/// source, and the volumes move only through the mixer's three parameters with short fades. The game starts
/// muted and fades in once loading has finished; adverts mute it while they play.
/// </summary>
public class AudioManager
{
    public const float MutedDecibels = -80f;
    public const float MusicOnDecibels = 0f;

    /// <summary>Effects play this far below the music when both are on.</summary>
    public const float SfxOnDecibels = -7f;

    private const float MuteFadeSeconds = 0.85f;
    private const float UnmuteFadeSeconds = 1f;
    private const float SwitchFadeSeconds = 0.85f;

    private bool _musicIsInited;
    private bool _isMuted = true;
    private bool _sfxIsOn = true;
    private bool _musicIsOn = true;
    // Given by Construct (a required parameter); before it nothing has loaded, so the start-up music waits.
    private Func<bool>? _isGameLoaded;
    private bool _startUpFinished;

    public AudioManager(AudioMixer masterAudioMixer, IEnumerable<AudioListItem> soundsList)
    {
        MasterAudioMixer = masterAudioMixer;
        SoundsList = [.. soundsList];
        MusicAudioSource = masterAudioMixer.CreateSource(AudioGroup.Music);
        SfxAudioSource = masterAudioMixer.CreateSource(AudioGroup.Effects);

        // Silent from the first frame: the master comes up only once the game has loaded.
        masterAudioMixer.SetFloat(AudioMixer.MasterVolume, MutedDecibels);
        masterAudioMixer.SetFloat(AudioMixer.MusicVolume, MusicOnDecibels);
        masterAudioMixer.SetFloat(AudioMixer.SfxVolume, SfxOnDecibels);
    }

    public List<AudioListItem> SoundsList { get; }

    public AudioMixer MasterAudioMixer { get; }

    public AudioSource MusicAudioSource { get; }

    public AudioSource SfxAudioSource { get; }

    public bool IsMuted => _isMuted;

    public bool SfxIsOn
    {
        get => _sfxIsOn;
        set
        {
            _sfxIsOn = value;
            ChangeFloatFaded(MasterAudioMixer, AudioMixer.SfxVolume, value ? SfxOnDecibels : MutedDecibels, SwitchFadeSeconds);
        }
    }

    public bool MusicIsOn
    {
        get => _musicIsOn;
        set
        {
            _musicIsOn = value;
            ChangeFloatFaded(MasterAudioMixer, AudioMixer.MusicVolume, value ? MusicOnDecibels : MutedDecibels, SwitchFadeSeconds);
        }
    }

    /// <summary>
    /// Subscribes to saving. <paramref name="isGameLoaded"/> answers whether the start-up has finished; the
    /// composition root passes the game manager's IsGameLoaded.
    /// </summary>
    public void Construct(SaveManager saveManager, Func<bool> isGameLoaded)
    {
        saveManager.OnNeedToSave += SaveGameData;
        _isGameLoaded = isGameLoaded;
    }

    /// <summary>
    /// Once per frame: until the game has loaded, waits; on the first loaded frame starts the main theme (unless
    /// some music was already chosen) and fades in. Then steps the mixer's fades. The mixer is stepped here and
    /// nowhere else.
    /// </summary>
    public void Update(float unscaledDeltaSeconds)
    {
        if (!_startUpFinished && _isGameLoaded != null && _isGameLoaded())
        {
            _startUpFinished = true;
            if (!_musicIsInited)
            {
                SetMusic(SoundId.MainTheme);
            }

            SetMute(false);
        }

        MasterAudioMixer.Step(unscaledDeltaSeconds);
    }

    public void SaveGameData(GameSaveDto gameSaveDto)
    {
        gameSaveDto.OptionsSaveEntryDto ??= new OptionsSaveEntryDto();
        gameSaveDto.OptionsSaveEntryDto.MusicOn = MusicIsOn;
        gameSaveDto.OptionsSaveEntryDto.SfxOn = SfxIsOn;
    }

    /// <summary>Applies the saved switches, each with its fade. A record without options keeps both on.</summary>
    public void LoadGameDate(GameSaveDto gameSaveDto)
    {
        var options = gameSaveDto?.OptionsSaveEntryDto ?? new OptionsSaveEntryDto();
        MusicIsOn = options.MusicOn;
        SfxIsOn = options.SfxOn;
    }

    /// <summary>Plays the sound once; plays may overlap.</summary>
    public void PlaySound(SoundId soundId)
    {
        var clip = FindClip(soundId);
        if (clip != null)
        {
            SfxAudioSource.PlayOneShot(clip);
        }
    }

    public void PlayBasicClick() => PlaySound(SoundId.ClickBasic);

    /// <summary>Loops the sound on the music source from its start.</summary>
    public void SetMusic(SoundId soundId)
    {
        _musicIsInited = true;
        var clip = FindClip(soundId);
        if (clip == null)
        {
            return;
        }

        MusicAudioSource.Loop = true;
        MusicAudioSource.Clip = clip;
        MusicAudioSource.Play();
    }

    /// <summary>Fades the whole game out (adverts) or back in; asking for the state it is already in does nothing.</summary>
    public void SetMute(bool mute)
    {
        if (mute && !_isMuted)
        {
            _isMuted = true;
            ChangeFloatFaded(MasterAudioMixer, AudioMixer.MasterVolume, MutedDecibels, MuteFadeSeconds);
        }
        else if (!mute && _isMuted)
        {
            _isMuted = false;
            ChangeFloatFaded(MasterAudioMixer, AudioMixer.MasterVolume, MusicOnDecibels, UnmuteFadeSeconds);
        }
    }

    /// <summary>The player economy calls this when a speed boost starts or ends.</summary>
    public void SpeedBoostStatusChanged(bool active)
    {
        if (active)
        {
            PlaySound(SoundId.SpeedBoostStart);
            SetMusic(SoundId.SpeedBoostTheme);
        }
        else
        {
            SetMusic(SoundId.MainTheme);
        }
    }

    /// <summary>The player economy calls this when an income boost starts or ends; its end is silent.</summary>
    public void IncomeBoostStatusChanged(bool active)
    {
        if (active)
        {
            PlaySound(SoundId.Bonus5xStart);
        }
    }

    public void ChangeFloatFaded(AudioMixer mixer, string parameterName, float endValue, float seconds) =>
        mixer.ChangeFloatFaded(parameterName, endValue, seconds);

    private AudioClip? FindClip(SoundId soundId)
    {
        AudioClip? clip = null;
        foreach (var item in SoundsList)
        {
            if (item.SoundId == soundId)
            {
                clip = item.Clip;
                break;
            }
        }

        if (clip == null)
        {
            Log.Error("Can't find a sound: " + soundId);
        }

        return clip;
    }
}
