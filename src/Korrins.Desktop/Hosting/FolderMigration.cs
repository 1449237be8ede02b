namespace Korrins.Desktop.Hosting;

/// <summary>
/// Moves a player's files from where an earlier version kept them to where they belong now, once, at start-up.
/// A file is copied beside its new place under a temporary name, flushed, renamed into place, and only then is the
/// old one deleted; so a move stopped at any point (a crash, a full disk, a folder on another drive) leaves a whole
/// file in one of the two places, and the next start finishes it. A file already at the new place is never
/// overwritten: the same old file is simply deleted, a different one is renamed aside beside the old place.
/// </summary>
public static class FolderMigration
{
    public const string TemporarySuffix = ".moving";
    public const string AsideSuffix = ".old";

    /// <summary>
    /// Moves each (old, new) pair of <see cref="DataFolders.EarlierPlaces"/>; a path ending in a separator is a
    /// folder whose files move one by one. Returns what happened, one line each, for the log; a file that cannot be
    /// moved stays where it is and is named in a line starting "Could not move".
    /// </summary>
    /// <param name="afterStep">Called after each step ("copied", "placed") of a file's move; tests stop a move there.</param>
    public static IReadOnlyList<string> Run(IEnumerable<(string From, string To)> moves, Action<string, string>? afterStep = null)
    {
        var report = new List<string>();
        foreach (var (from, to) in moves)
        {
            if (Path.EndsInDirectorySeparator(from))
            {
                MoveFolder(Path.TrimEndingDirectorySeparator(from), Path.TrimEndingDirectorySeparator(to), afterStep, report);
            }
            else
            {
                MoveFile(from, to, afterStep, report);
            }
        }

        return report;
    }

    private static void MoveFolder(string from, string to, Action<string, string>? afterStep, List<string> report)
    {
        if (!Directory.Exists(from))
        {
            return;
        }

        string[] files;
        try
        {
            files = Directory.GetFiles(from);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            report.Add($"Could not move the files of '{from}' to '{to}': {e.Message}; they stay where they are");
            return;
        }

        foreach (var file in files)
        {
            MoveFile(file, Path.Combine(to, Path.GetFileName(file)), afterStep, report);
        }

        try
        {
            if (Directory.GetFileSystemEntries(from).Length == 0)
            {
                Directory.Delete(from);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // An empty folder left behind loses nothing.
        }
    }

    private static void MoveFile(string from, string to, Action<string, string>? afterStep, List<string> report)
    {
        var temporary = to + TemporarySuffix;
        try
        {
            // A copy that was cut short: the old file is still whole, the move starts again.
            if (File.Exists(temporary))
            {
                File.Delete(temporary);
            }

            if (!File.Exists(from))
            {
                return;
            }

            if (File.Exists(to))
            {
                if (SameContent(from, to))
                {
                    // The new file was in place when the last move stopped; only the deletion was left.
                    File.Delete(from);
                    report.Add($"Finished moving '{from}' to '{to}'");
                }
                else
                {
                    var aside = FreeName(from + AsideSuffix);
                    File.Move(from, aside);
                    report.Add($"'{to}' is kept; the different copy found at '{from}' was set aside as '{aside}'");
                }

                return;
            }

            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            using (var source = new FileStream(from, FileMode.Open, FileAccess.Read, FileShare.Read))
            using (var target = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                source.CopyTo(target);
                target.Flush(flushToDisk: true);
            }

            afterStep?.Invoke("copied", from);
            File.Move(temporary, to, overwrite: false);
            afterStep?.Invoke("placed", from);
            File.Delete(from);
            report.Add($"Moved '{from}' to '{to}'");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try
            {
                File.Delete(temporary);
            }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException)
            {
                // The next start deletes it.
            }

            report.Add($"Could not move '{from}' to '{to}': {e.Message}; it stays where it is and is moved at the next start");
        }
    }

    private static bool SameContent(string a, string b)
    {
        var left = new FileInfo(a);
        var right = new FileInfo(b);
        return left.Length == right.Length && File.ReadAllBytes(a).AsSpan().SequenceEqual(File.ReadAllBytes(b));
    }

    private static string FreeName(string path)
    {
        var candidate = path;
        for (var n = 2; File.Exists(candidate) || Directory.Exists(candidate); n++)
        {
            candidate = path + "." + n;
        }

        return candidate;
    }
}
