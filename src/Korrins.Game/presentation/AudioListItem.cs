using Korrins.Runtime.Audio;

namespace Korrins.Game.Presentation;

/// <summary>One row of the id-to-clip table.</summary>
public sealed class AudioListItem
{
    public AudioListItem(SoundId soundId, AudioClip? clip)
    {
        SoundId = soundId;
        Clip = clip;
    }

    public SoundId SoundId { get; }

    public AudioClip? Clip { get; }

    /// <summary>
    /// The game's own table: each sound is the file of the same name under "Sounds/". The themes sit a little
    /// lower so the effects stay clear over them.
    /// </summary>
    public static List<AudioListItem> CreateDefaultList() =>
    [
        .. Enum.GetValues<SoundId>()
            .Where(id => id != SoundId.Unknown)
            .Select(id => new AudioListItem(id, new AudioClip("Sounds/" + id, IsMusic(id) ? 0.6f : 1f))),
    ];

    public static bool IsMusic(SoundId id) => id is SoundId.MainTheme or SoundId.SpeedBoostTheme;
}
