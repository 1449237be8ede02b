using System.Text;
using Korrins.Game.Config;
using Korrins.Runtime.Logging;

namespace Korrins.Game.Save;

/// <summary>File operations of the save files.</summary>
public static class FileManager
{
    /// <summary>Appended to a file's path while its new content is being written.</summary>
    public const string TempFileSuffix = "tmp";

    /// <summary>Appended to a file's path for the previous good generation.</summary>
    public const string BackupFileSuffix = ".bak";

    private static readonly UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false);

    public static string GetTempFilePath(string path) => path + TempFileSuffix;

    public static string GetBackupFilePath(string path) => path + BackupFileSuffix;

    /// <summary>The file's text, or null with a warning when there is no such file.</summary>
    public static string? LoadFileAsString(string path)
    {
        if (!File.Exists(path))
        {
            Log.Warning("File not found: " + path);
            return null;
        }

        return File.ReadAllText(path);
    }

    /// <summary>The record in the file; null when the file is missing or empty. Malformed text throws a <see cref="Newtonsoft.Json.JsonException"/>.</summary>
    public static T? LoadFromStorageJson<T>(string path)
    {
        var text = LoadFileAsString(path);
        return string.IsNullOrEmpty(text) ? default : JsonSerializerQuorv.Deserialize<T>(text);
    }

    /// <summary>Writes the record as compact JSON; false (with an error logged) when it could not be written.</summary>
    public static bool SaveToStorageAsJson<T>(T itemDto, string path) => SaveToStorageAsJson(itemDto, path, Log.Error);

    /// <summary>As <see cref="SaveToStorageAsJson{T}(T, string)"/>, telling <paramref name="problem"/> what failed instead of logging it.</summary>
    public static bool SaveToStorageAsJson<T>(T itemDto, string path, Action<string> problem)
    {
        var text = JsonSerializerQuorv.SerializeNoFormatting(itemDto);
        return SafeWriteToFile(text, path, problem);
    }

    /// <summary>
    /// Replaces the file so that at every moment a complete version of it exists on the disk under its own
    /// name: the new text goes to a temporary file that is synced, then <see cref="CommitTempFile(string)"/> puts it in
    /// place. When anything fails, an error is logged, the current file is left exactly as it was, and false is
    /// returned.
    /// </summary>
    public static bool SafeWriteToFile(string stringToWrite, string path) => SafeWriteToFile(stringToWrite, path, Log.Error);

    /// <summary>As <see cref="SafeWriteToFile(string, string)"/>, telling <paramref name="problem"/> what failed instead of logging it.</summary>
    public static bool SafeWriteToFile(string stringToWrite, string path, Action<string> problem) =>
        SafeWriteToFile(path, stream => stream.Write(Utf8NoBom.GetBytes(stringToWrite)), problem);

    /// <summary>
    /// <see cref="SafeWriteToFile(string, string, Action{string})"/> for a file written piece by piece into the
    /// stream by <paramref name="write"/>, so a large file needs no text of its own in memory.
    /// </summary>
    public static bool SafeWriteToFile(string path, Action<Stream> write, Action<string> problem)
    {
        ArgumentNullException.ThrowIfNull(write);
        ArgumentNullException.ThrowIfNull(problem);
        var temp = GetTempFilePath(path);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path) ?? ".");
            using var stream = CreateFresh(temp);
            write(stream);
            DurableFileSystem.SyncFile(stream);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem("Could not write " + path + ": " + e.Message);
            TryDelete(temp);
            return false;
        }

        return CommitTempFile(path, problem);
    }

    /// <summary>
    /// Opens a new, empty file under <paramref name="path"/> for writing. Whatever stood under that name is
    /// removed first, and the file is then created exclusively: a link or a file placed there is never followed
    /// or written through (a link would otherwise make the game overwrite its target, and the rename after
    /// would put the link in place of the real file). Throws <see cref="IOException"/> when the name cannot be
    /// taken.
    /// </summary>
    public static FileStream CreateFresh(string path)
    {
        try
        {
            // Removes a link itself, never its target.
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A folder or an undeletable file under the name: the exclusive create below fails and says so.
        }

        return new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None);
    }

    /// <summary>
    /// Whether a link (not a file) stands under the name. A link under a temporary name is none of the game's
    /// work: it is never read as an interrupted write, and the next write replaces it.
    /// </summary>
    public static bool IsLink(string path)
    {
        try
        {
            return new FileInfo(path).LinkTarget != null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>
    /// The second half of a safe write, for a complete and synced temporary file: the current file gets a
    /// second name as the previous generation (".bak"; a copy where hard links are missing), the temporary
    /// file is renamed over the current one in a single step, and the folder is synced. The current file's name
    /// therefore never stands empty. False (with an error logged, the current file untouched) on failure.
    /// </summary>
    public static bool CommitTempFile(string path) => CommitTempFile(path, Log.Error);

    private static bool CommitTempFile(string path, Action<string> problem)
    {
        var temp = GetTempFilePath(path);
        var backup = GetBackupFilePath(path);
        var folder = Path.GetDirectoryName(path) ?? ".";
        try
        {
            if (File.Exists(path))
            {
                KeepPreviousGeneration(path, backup);
            }

            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem("Could not write " + path + ": " + e.Message);
            TryDelete(temp);
            return false;
        }

        try
        {
            DurableFileSystem.SyncFolder(folder);
        }
        catch (IOException e)
        {
            // The new file is in place already; only its survival of a power cut is in doubt.
            problem("Could not sync the folder of " + path + ": " + e.Message);
        }

        return true;
    }

    /// <summary>Makes <paramref name="backup"/> the same bytes as <paramref name="path"/>, never touching <paramref name="path"/>.</summary>
    private static void KeepPreviousGeneration(string path, string backup)
    {
        var staged = backup + TempFileSuffix;
        TryDelete(staged);
        if (!DurableFileSystem.TryHardLink(path, staged))
        {
            using var source = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            using var copy = CreateFresh(staged);
            source.CopyTo(copy);
            DurableFileSystem.SyncFile(copy);
        }

        // A kill before this rename leaves the older generation in place; after it, the current file's.
        File.Move(staged, backup, overwrite: true);

        // Renaming one name of a file onto another of its names does nothing: a kill between the two renames of
        // the last write left the previous generation and the current file as one.
        TryDelete(staged);
    }

    /// <summary>The record in the file's binary JSON form, or null with a warning when there is no such file.</summary>
    public static T? LoadFromStorageBson<T>(string path)
    {
        if (!File.Exists(path))
        {
            Log.Warning("File not found: " + path);
            return default;
        }

        using var stream = File.OpenRead(path);
        return JsonSerializerQuorv.DeserializFromBson<T>(stream);
    }

    /// <summary>Writes the record in the binary JSON form, replacing the file's content.</summary>
    public static void SaveToStorageAsBson<T>(T itemDto, string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path) ?? ".");
        using var stream = CreateFresh(path);
        JsonSerializerQuorv.SerializeToBson(itemDto!, stream);
    }

    /// <summary>
    /// Renames the file to its path + "." + <paramref name="label"/> + "-" + the UTC time (a counter is added
    /// when that name is taken) and returns the new path; null when it could not be renamed.
    /// </summary>
    public static string? MoveAside(string path, string label, DateTimeOffset utcNow)
    {
        var stem = path + "." + label + "-" + utcNow.UtcDateTime.ToString("yyyyMMdd'T'HHmmss'Z'", System.Globalization.CultureInfo.InvariantCulture);
        var target = stem;
        for (var counter = 2; File.Exists(target) || Directory.Exists(target); counter++)
        {
            target = stem + "-" + counter;
        }

        try
        {
            File.Move(path, target, overwrite: false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("Could not move " + path + " aside: " + e.Message);
            return null;
        }

        TrySyncFolder(path);
        return target;
    }

    /// <summary>Renames a file into a free place and syncs its folder; false when it could not be renamed.</summary>
    public static bool TryMove(string from, string to)
    {
        try
        {
            File.Move(from, to, overwrite: false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("Could not move " + from + " to " + to + ": " + e.Message);
            return false;
        }

        TrySyncFolder(to);
        return true;
    }

    private static void TrySyncFolder(string path)
    {
        try
        {
            DurableFileSystem.SyncFolder(Path.GetDirectoryName(path) ?? ".");
        }
        catch (IOException e)
        {
            Log.Error("Could not sync the folder of " + path + ": " + e.Message);
        }
    }

    internal static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Left for the next write, which truncates it.
        }
    }
}
