using System.Runtime.InteropServices;

namespace Korrins.Desktop.Hosting;

/// <summary>
/// The window library crashes the process when it cannot reach an X display, so on Linux the host first tries to
/// open the display itself and, failing that, reports it and exits cleanly.
/// </summary>
internal static unsafe class DisplayCheck
{
    /// <returns>Null when a window can be opened, else why not.</returns>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux())
        {
            return null;
        }

        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name))
        {
            return "no display (DISPLAY is not set)";
        }

        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11) ||
            !NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var open) ||
            !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out var close))
        {
            return "the X11 library (libX11.so.6) is not installed";
        }

        var display = ((delegate* unmanaged<nint, nint>)open)(0);
        if (display == 0)
        {
            return $"cannot open display '{name}'";
        }

        _ = ((delegate* unmanaged<nint, int>)close)(display);
        return null;
    }
}
