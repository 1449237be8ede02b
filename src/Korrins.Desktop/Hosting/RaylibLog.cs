using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using Korrins.Runtime.Logging;
using Raylib_cs;

namespace Korrins.Desktop.Hosting;

/// <summary>
/// The window library's own messages (what it opened, the textures it loaded, a font glyph bigger than expected)
/// go to the game's log, where the log file keeps them; the console shows them only with --verbose, as it does the
/// game's own information. The library formats its messages printf-style, so the C library formats them here.
/// </summary>
internal static unsafe class RaylibLog
{
    private const int MaxMessage = 1024;

    private static delegate* unmanaged[Cdecl]<byte*, nuint, sbyte*, sbyte*, int> _format;

    /// <summary>Sends the library's messages to the log from now on (before the window opens, to catch all of them).</summary>
    public static void RouteToLog()
    {
        if (!TryFindFormatter(out var format))
        {
            // Without the C library's formatter the messages cannot be read: keep the console free of them.
            Raylib.SetTraceLogLevel(TraceLogLevel.None);
            return;
        }

        _format = (delegate* unmanaged[Cdecl]<byte*, nuint, sbyte*, sbyte*, int>)format;
        Raylib.SetTraceLogLevel(TraceLogLevel.Info);
        Raylib.SetTraceLogCallback(&OnMessage);
    }

    /// <summary>
    /// The library's errors are about one image or sound it could not read; the game reports what that costs the
    /// player itself, so they are kept as warnings (a warning never reaches the console without --verbose).
    /// </summary>
    internal static LogLevel LevelOf(int raylibLevel) => raylibLevel switch
    {
        >= (int)TraceLogLevel.Fatal => LogLevel.Error,
        >= (int)TraceLogLevel.Warning => LogLevel.Warning,
        _ => LogLevel.Information,
    };

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMessage(int level, sbyte* text, sbyte* args)
    {
        try
        {
            var buffer = stackalloc byte[MaxMessage];
            var written = _format(buffer, MaxMessage, text, args);
            if (written < 0)
            {
                return;
            }

            var message = "raylib: " + Encoding.UTF8.GetString(buffer, Math.Min(written, MaxMessage - 1));
            switch (LevelOf(level))
            {
                case LogLevel.Error:
                    Log.Error(message);
                    break;
                case LogLevel.Warning:
                    Log.Warning(message);
                    break;
                default:
                    Log.Info(message);
                    break;
            }
        }
        catch (Exception e)
        {
            // An exception must not cross back into native code.
            Console.Error.WriteLine($"Korrins: a window library message could not be logged: {e.Message}");
        }
    }

    private static bool TryFindFormatter(out nint format)
    {
        format = 0;
        var (library, name) = OperatingSystem.IsWindows() ? ("msvcrt.dll", "_vsnprintf")
            : OperatingSystem.IsMacOS() ? ("/usr/lib/libSystem.dylib", "vsnprintf")
            : ("libc.so.6", "vsnprintf");
        return NativeLibrary.TryLoad(library, out var handle) && NativeLibrary.TryGetExport(handle, name, out format);
    }
}
