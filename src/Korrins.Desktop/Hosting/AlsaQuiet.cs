using System.Runtime.InteropServices;

namespace Korrins.Desktop.Hosting;

/// <summary>
/// Without a sound card the Linux sound library prints dozens of lines while the audio device is probed. The
/// host reports the missing device itself in one warning, so those lines are silenced here.
/// </summary>
internal static unsafe class AlsaQuiet
{
    public static void Silence()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libasound.so.2", out var library))
        {
            return;
        }

        if (NativeLibrary.TryGetExport(library, "snd_lib_error_set_handler", out var setHandler))
        {
            ((delegate* unmanaged<delegate* unmanaged<nint, int, nint, int, nint, void>, int>)setHandler)(&Ignore);
        }
    }

    // The real handler is variadic; one that reads none of the extra arguments can safely ignore them.
    [UnmanagedCallersOnly]
    private static void Ignore(nint file, int line, nint function, int error, nint format)
    {
    }
}
