namespace Korrins.Desktop.Hosting;

/// <summary>
/// Whether the window asks for four samples a pixel. On a graphics card they smooth the edges of the rounded
/// panels and other shapes for next to nothing; a software driver (no card: a container, a remote session, a CI
/// machine) pays more than twice the frame for them, so there the window opens without.
/// </summary>
internal static class Multisampling
{
    /// <param name="alwaysSoftware">The value of LIBGL_ALWAYS_SOFTWARE (the GL library's switch to its software driver).</param>
    /// <param name="renderDevices">On Linux, the entries of /dev/dri (a card shows as card0, renderD128…).</param>
    public static bool Wanted(bool isLinux, string? alwaysSoftware, IEnumerable<string> renderDevices)
    {
        ArgumentNullException.ThrowIfNull(renderDevices);
        if (!isLinux)
        {
            return true;
        }

        if (alwaysSoftware is { Length: > 0 } and not "0" and not "false")
        {
            return false;
        }

        return renderDevices.Select(Path.GetFileName).Any(name => name != null
            && (name.StartsWith("renderD", StringComparison.Ordinal) || name.StartsWith("card", StringComparison.Ordinal)));
    }

    /// <summary>For this machine.</summary>
    public static bool Wanted()
    {
        const string devices = "/dev/dri";
        IEnumerable<string> entries;
        try
        {
            entries = Directory.Exists(devices) ? Directory.EnumerateFileSystemEntries(devices).ToList() : [];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            entries = [];
        }

        return Wanted(OperatingSystem.IsLinux(), Environment.GetEnvironmentVariable("LIBGL_ALWAYS_SOFTWARE"), entries);
    }
}
