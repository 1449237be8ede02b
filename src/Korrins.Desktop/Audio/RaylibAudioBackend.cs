using Korrins.Runtime.Audio;
using Korrins.Runtime.Logging;
using Korrins.Runtime.Resources;
using Raylib_cs;

namespace Korrins.Desktop.Audio;

/// <summary>
/// Plays the mixer's voices through raylib. One-shots are loaded whole as sounds, with a few aliases per clip so
/// the same effect can overlap itself; looping clips are streamed and must be fed every frame by
/// <see cref="Update"/>. raylib has no groups: the gain handed in already holds clip × group × master.
/// Without a sound device (or before <see cref="Init"/>) every call does nothing, and Init logs one warning.
/// </summary>
public sealed class RaylibAudioBackend : IAudioBackend
{
    public const string NoDeviceWarning = "No sound device: the game runs silently.";

    /// <summary>How many copies of one effect may sound at once; a further play restarts the oldest.</summary>
    private const int VoicesPerEffect = 4;

    private static readonly string[] Extensions = [".wav", ".ogg"];

    private readonly ResourceLoader _resources;
    private readonly Dictionary<string, EffectSlots?> _effects = new(StringComparer.Ordinal);
    private readonly Dictionary<string, StreamSlot?> _streams = new(StringComparer.Ordinal);
    private readonly Dictionary<int, object> _voices = [];
    private int _nextVoice = 1;
    private bool _initialised;
    private bool _ownsDevice = true;

    public RaylibAudioBackend(ResourceLoader resources)
    {
        _resources = resources;
    }

    public bool IsAvailable { get; private set; }

    /// <summary>Opens the sound device once. Safe to call again; logs <see cref="NoDeviceWarning"/> once if
    /// there is no device.</summary>
    public void Init()
    {
        if (_initialised)
        {
            return;
        }

        _initialised = true;
        Raylib.InitAudioDevice();
        IsAvailable = Raylib.IsAudioDeviceReady();
        if (!IsAvailable)
        {
            Log.Warning(NoDeviceWarning);
        }
    }

    /// <summary>
    /// Uses a device the host has already opened (or found missing); <see cref="Shutdown"/> then unloads the clips
    /// but leaves closing the device to the host.
    /// </summary>
    public void AttachToOpenDevice(bool deviceReady)
    {
        _initialised = true;
        _ownsDevice = false;
        IsAvailable = deviceReady;
    }

    /// <summary>Once per frame: refills the streams that are playing and forgets voices that have ended.</summary>
    public void Update()
    {
        if (!IsAvailable)
        {
            return;
        }

        foreach (var stream in _streams.Values)
        {
            if (stream is { Voice: not 0 })
            {
                Raylib.UpdateMusicStream(stream.Music);
            }
        }
    }

    /// <summary>Unloads every clip and closes the device.</summary>
    public void Shutdown()
    {
        if (IsAvailable)
        {
            foreach (var slots in _effects.Values.OfType<EffectSlots>())
            {
                for (var i = 1; i < slots.Sounds.Length; i++)
                {
                    Raylib.UnloadSoundAlias(slots.Sounds[i]);
                }

                Raylib.UnloadSound(slots.Sounds[0]);
            }

            foreach (var stream in _streams.Values.OfType<StreamSlot>())
            {
                Raylib.StopMusicStream(stream.Music);
                Raylib.UnloadMusicStream(stream.Music);
            }

            if (_ownsDevice)
            {
                Raylib.CloseAudioDevice();
            }
        }

        _effects.Clear();
        _streams.Clear();
        _voices.Clear();
        IsAvailable = false;
        _initialised = false;
    }

    public int Play(AudioClip clip, bool loop, float gain)
    {
        if (!IsAvailable)
        {
            return 0;
        }

        return loop ? PlayStream(clip, gain) : PlayEffect(clip, gain);
    }

    public void SetGain(int voice, float gain)
    {
        switch (Find(voice))
        {
            case EffectSlots slots:
                Raylib.SetSoundVolume(slots.Sounds[Array.IndexOf(slots.Voices, voice)], gain);
                break;
            case StreamSlot stream:
                Raylib.SetMusicVolume(stream.Music, gain);
                break;
        }
    }

    public void Stop(int voice)
    {
        switch (Find(voice))
        {
            case EffectSlots slots:
                var index = Array.IndexOf(slots.Voices, voice);
                Raylib.StopSound(slots.Sounds[index]);
                slots.Voices[index] = 0;
                break;
            case StreamSlot stream:
                Raylib.StopMusicStream(stream.Music);
                stream.Voice = 0;
                break;
        }

        _voices.Remove(voice);
    }

    public bool IsPlaying(int voice) => Find(voice) switch
    {
        EffectSlots slots => Raylib.IsSoundPlaying(slots.Sounds[Array.IndexOf(slots.Voices, voice)]),
        StreamSlot stream => Raylib.IsMusicStreamPlaying(stream.Music),
        _ => false,
    };

    /// <summary>The slot still playing this voice, or null once another voice has taken it over.</summary>
    private object? Find(int voice)
    {
        if (voice == 0 || !_voices.TryGetValue(voice, out var slot))
        {
            return null;
        }

        var current = slot switch
        {
            EffectSlots slots => Array.IndexOf(slots.Voices, voice) >= 0,
            StreamSlot stream => stream.Voice == voice,
            _ => false,
        };
        if (!current)
        {
            _voices.Remove(voice);
            return null;
        }

        return slot;
    }

    private int PlayEffect(AudioClip clip, float gain)
    {
        if (!_effects.TryGetValue(clip.ResourceName, out var slots))
        {
            slots = LoadEffect(clip);
            _effects[clip.ResourceName] = slots;
        }

        if (slots == null)
        {
            return 0;
        }

        // A free copy if there is one, otherwise the one that started longest ago.
        var index = -1;
        for (var i = 0; i < slots.Sounds.Length; i++)
        {
            if (!Raylib.IsSoundPlaying(slots.Sounds[i]))
            {
                index = i;
                break;
            }
        }

        if (index < 0)
        {
            index = slots.Oldest;
            slots.Oldest = (slots.Oldest + 1) % slots.Sounds.Length;
        }

        if (slots.Voices[index] != 0)
        {
            _voices.Remove(slots.Voices[index]);
        }

        var voice = _nextVoice++;
        slots.Voices[index] = voice;
        _voices[voice] = slots;
        Raylib.SetSoundVolume(slots.Sounds[index], gain);
        Raylib.PlaySound(slots.Sounds[index]);
        return voice;
    }

    private int PlayStream(AudioClip clip, float gain)
    {
        if (!_streams.TryGetValue(clip.ResourceName, out var stream))
        {
            stream = LoadStream(clip);
            _streams[clip.ResourceName] = stream;
        }

        if (stream == null)
        {
            return 0;
        }

        if (stream.Voice != 0)
        {
            _voices.Remove(stream.Voice);
        }

        // Stopping first rewinds, so the clip starts from its beginning.
        Raylib.StopMusicStream(stream.Music);
        Raylib.SetMusicVolume(stream.Music, gain);
        Raylib.PlayMusicStream(stream.Music);
        stream.Voice = _nextVoice++;
        _voices[stream.Voice] = stream;
        return stream.Voice;
    }

    private EffectSlots? LoadEffect(AudioClip clip)
    {
        var file = FindFile(clip);
        if (file == null)
        {
            return null;
        }

        var sound = Raylib.LoadSound(file);
        if (!Raylib.IsSoundValid(sound))
        {
            Log.Warning("The sound could not be loaded: " + clip.ResourceName);
            return null;
        }

        var sounds = new Sound[VoicesPerEffect];
        sounds[0] = sound;
        for (var i = 1; i < sounds.Length; i++)
        {
            sounds[i] = Raylib.LoadSoundAlias(sound);
        }

        return new EffectSlots(sounds);
    }

    private StreamSlot? LoadStream(AudioClip clip)
    {
        var file = FindFile(clip);
        if (file == null)
        {
            return null;
        }

        var music = Raylib.LoadMusicStream(file);
        if (!Raylib.IsMusicValid(music))
        {
            Log.Warning("The sound could not be loaded: " + clip.ResourceName);
            return null;
        }

        music.Looping = true;
        return new StreamSlot(music);
    }

    private string? FindFile(AudioClip clip)
    {
        var file = _resources.FindFile(clip.ResourceName, Extensions);
        if (file == null)
        {
            Log.Warning("The sound file is missing: " + clip.ResourceName);
        }

        return file;
    }

    private sealed class EffectSlots(Sound[] sounds)
    {
        public Sound[] Sounds { get; } = sounds;

        public int[] Voices { get; } = new int[sounds.Length];

        public int Oldest { get; set; }
    }

    private sealed class StreamSlot(Music music)
    {
        public Music Music { get; } = music;

        public int Voice { get; set; }
    }
}
