using System.ComponentModel;
using System.Diagnostics;
using Korrins.Game.Services;
using Korrins.Runtime.Logging;

namespace Korrins.Desktop.Services;

/// <summary>
/// Opens web addresses in the user's browser through the desktop's own opener, started directly with the address
/// as its one argument (no shell). Only absolute http and https addresses are opened; without a browser or a
/// display the address is logged so the player can open it by hand.
/// </summary>
public sealed class DesktopUrlOpener : IExternalUrlOpener
{
    private readonly Func<ProcessStartInfo?> _findOpener;
    private readonly Func<ProcessStartInfo, bool> _start;

    public DesktopUrlOpener()
        : this(FindSystemOpener, StartProcess)
    {
    }

    /// <param name="findOpener">The program that opens an address (its arguments are appended to), or null when there is none.</param>
    /// <param name="start">Starts the program; false when it could not be started.</param>
    internal DesktopUrlOpener(Func<ProcessStartInfo?> findOpener, Func<ProcessStartInfo, bool> start)
    {
        _findOpener = findOpener;
        _start = start;
    }

    public void OpenUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp))
        {
            Log.Warning("Not opening an address that is not a web page: " + Printable(url));
            return;
        }

        var opener = _findOpener();
        if (opener == null)
        {
            Log.Info("Open this address in a browser: " + uri.AbsoluteUri);
            return;
        }

        opener.ArgumentList.Add(uri.AbsoluteUri);
        if (_start(opener))
        {
            Log.Info("Opened in the browser: " + uri.AbsoluteUri);
        }
        else
        {
            Log.Info("Open this address in a browser: " + uri.AbsoluteUri);
        }
    }

    private static ProcessStartInfo? FindSystemOpener()
    {
        if (OperatingSystem.IsWindows())
        {
            return new ProcessStartInfo("explorer.exe") { UseShellExecute = false };
        }

        if (OperatingSystem.IsMacOS())
        {
            return new ProcessStartInfo("/usr/bin/open") { UseShellExecute = false };
        }

        var hasDisplay = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ||
                         !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
        var xdgOpen = FindOnPath("xdg-open");
        return hasDisplay && xdgOpen != null ? new ProcessStartInfo(xdgOpen) { UseShellExecute = false } : null;
    }

    internal static string? FindOnPath(string program)
    {
        foreach (var folder in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(folder, program);
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }

        return null;
    }

    private static bool StartProcess(ProcessStartInfo info)
    {
        try
        {
            using var process = Process.Start(info);
            return process != null;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or IOException)
        {
            Log.Warning("Cannot start the browser: " + e.Message);
            return false;
        }
    }

    private static string Printable(string s) => new([.. s.Select(c => char.IsControl(c) ? '?' : c)]);
}
