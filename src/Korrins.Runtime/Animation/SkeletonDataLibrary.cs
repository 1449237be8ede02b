using Korrins.Runtime.Logging;
using Korrins.Runtime.Resources;

namespace Korrins.Runtime.Animation;

/// <summary>
/// Finds animation data by name under one resource folder ("CreatureAnimations/Korrin07") and keeps what it loaded.
/// </summary>
public sealed class SkeletonDataLibrary
{
    public const string DefaultFolder = "CreatureAnimations";

    private readonly ResourceLoader _loader;
    private readonly string _folder;
    private readonly Dictionary<string, SkeletonData?> _cache = new(StringComparer.Ordinal);

    public SkeletonDataLibrary(ResourceLoader loader, string folder = DefaultFolder)
    {
        _loader = loader;
        _folder = folder.TrimEnd('/');
    }

    /// <summary>
    /// The data named <paramref name="name"/>, or null when there is no such file (silently: callers log their
    /// own message) or it cannot be read (logged here, since only this place knows why).
    /// </summary>
    public SkeletonData? Get(string name)
    {
        if (_cache.TryGetValue(name, out var known))
        {
            return known;
        }

        SkeletonData? data = null;
        var text = string.IsNullOrWhiteSpace(name) ? null : _loader.LoadText(_folder + "/" + name);
        if (text != null)
        {
            try
            {
                data = SkeletonData.Parse(text);
            }
            catch (FormatException e)
            {
                Log.Error("Animation data " + name + " cannot be read: " + e.Message);
            }
        }

        _cache[name] = data;
        return data;
    }
}
