using Korrins.Runtime.Logging;

namespace Korrins.Desktop.Hosting;

/// <summary>
/// The folder of a file named on the command line (--screenshot, --layout, --frame-times). A missing folder is
/// made only one level below a folder that exists and is not the root of the file system ("shots/a.png" beside
/// the data): a mistyped path never leaves a chain of new folders, or a new one at the top of the disk.
/// </summary>
internal static class OutputFile
{
    /// <summary>True when the file's folder is there (made if it may be); otherwise one error naming <paramref name="what"/>.</summary>
    public static bool PrepareFolder(string file, string what)
    {
        try
        {
            var full = Path.GetFullPath(file);
            var folder = Path.GetDirectoryName(full);
            if (string.IsNullOrEmpty(folder) || Directory.Exists(folder))
            {
                return true;
            }

            var parent = Path.GetDirectoryName(folder);
            if (string.IsNullOrEmpty(parent) || Path.GetPathRoot(parent) == parent || !Directory.Exists(parent))
            {
                Log.Error($"Cannot write the {what} '{file}': the folder '{folder}' does not exist.");
                return false;
            }

            Directory.CreateDirectory(folder);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"Cannot write the {what} '{file}': {e.Message}");
            return false;
        }
    }
}
