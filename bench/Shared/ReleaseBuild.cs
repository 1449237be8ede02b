namespace Korrins.Bench;

/// <summary>Where the side-by-side benches find the game they start: the Release build of this repository.</summary>
internal static class ReleaseBuild
{
    /// <summary>The newest build: the platform-specific folder of the precompiled build, or an older plain one; null when none is built.</summary>
    public static string? FindGame()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var release = Path.Combine(dir.FullName, "src", "Korrins.Desktop", "bin", "Release");
            if (Directory.Exists(release))
            {
                return Directory.EnumerateFiles(release, OperatingSystem.IsWindows() ? "Korrins.Desktop.exe" : "Korrins.Desktop", SearchOption.AllDirectories)
                    .OrderByDescending(File.GetLastWriteTimeUtc)
                    .FirstOrDefault();
            }
        }

        return null;
    }
}
