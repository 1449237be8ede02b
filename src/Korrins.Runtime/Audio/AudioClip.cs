namespace Korrins.Runtime.Audio;

/// <summary>
/// A sound known by its resource name ("Sounds/Merge"); the backend finds and loads the file on first use.
/// </summary>
public sealed class AudioClip
{
    public AudioClip(string resourceName, float gain = 1f)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(resourceName);
        ResourceName = resourceName;
        Gain = Math.Clamp(gain, 0f, 1f);
    }

    public string ResourceName { get; }

    /// <summary>Linear gain of this clip on its own, before the group and master volumes.</summary>
    public float Gain { get; }

    public override string ToString() => ResourceName;
}

/// <summary>The mixer group a source plays into; each group has its own volume under the master volume.</summary>
public enum AudioGroup
{
    Music = 0,
    Effects = 1,
}
