namespace Korrins.Runtime.Resources;

/// <summary>
/// Loads the game's shipped resources by path ("Configs/GameItems", "Sounds/Click") from one root folder.
/// A path has no extension; the loader tries the usual extensions of each kind of resource.
/// </summary>
public sealed class ResourceLoader
{
    private static readonly string[] TextExtensions = [".json", ".txt", ""];

    public ResourceLoader(string rootFolder)
    {
        RootFolder = Path.GetFullPath(rootFolder);
    }

    /// <summary>The resources shipped next to the game's binaries.</summary>
    public static ResourceLoader Default { get; } = new(Path.Combine(AppContext.BaseDirectory, "resources"));

    public string RootFolder { get; }

    /// <summary>The text of a resource, or null when there is none at that path.</summary>
    public string? LoadText(string path)
    {
        var file = FindFile(path, TextExtensions);
        return file == null ? null : File.ReadAllText(file);
    }

    /// <summary>The bytes of a resource, or null when there is none at that path.</summary>
    public byte[]? LoadBytes(string path, params string[] extensions)
    {
        var file = FindFile(path, extensions.Length == 0 ? [""] : extensions);
        return file == null ? null : File.ReadAllBytes(file);
    }

    /// <summary>The full file name of a resource, or null. Paths that climb out of the root are refused.</summary>
    public string? FindFile(string path, params string[] extensions)
    {
        if (string.IsNullOrWhiteSpace(path))
        {
            return null;
        }

        var baseName = Path.GetFullPath(Path.Combine(RootFolder, path.Replace('\\', '/')));
        if (!baseName.StartsWith(RootFolder + Path.DirectorySeparatorChar, StringComparison.Ordinal))
        {
            return null;
        }

        foreach (var extension in extensions)
        {
            var candidate = baseName + extension;
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }

        return null;
    }
}
