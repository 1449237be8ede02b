using System.Runtime.InteropServices;
using Korrins.Runtime.Logging;

namespace Korrins.Desktop.Hosting.X11;

/// <summary>
/// When the connection to the X server breaks (the display is gone, the window manager killed the window's
/// connection) or the server reports an error, X ends the process. These handlers first run the game's quit save
/// on the main thread, where the frame loop stands still between two frames while the window library talks to the
/// server, and then end the process with 1. Trouble on the pointer listener's own connection only stops the
/// listener.
/// </summary>
internal static unsafe class XConnectionLoss
{
    private static Action<string>? s_saveBeforeExit;
    private static XPointerListener? s_listener;
    private static int s_mainThread;
    private static int s_ran;

    /// <param name="saveBeforeExit">Logs the reason, runs the quit save and closes the log.</param>
    public static void Install(Action<string> saveBeforeExit)
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        s_saveBeforeExit = saveBeforeExit;
        s_mainThread = Environment.CurrentManagedThreadId;
        try
        {
            Xlib.XSetIOErrorHandler(&OnConnectionLost);
            Xlib.XSetErrorHandler(&OnError);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Log.Warning($"A lost display connection cannot save first: {e.Message}");
        }
    }

    /// <summary>The pointer listener, stopped for good when its own connection breaks.</summary>
    public static XPointerListener? Listener
    {
        set => s_listener = value;
    }

    /// <summary>The window is closed normally: nothing is left to save on the way out.</summary>
    public static void Uninstall()
    {
        s_saveBeforeExit = null;
        s_listener = null;
    }

    [UnmanagedCallersOnly]
    private static int OnConnectionLost(nint display)
    {
        if ((display != 0 && display == XPointerListener.ListenerDisplay) || Environment.CurrentManagedThreadId != s_mainThread)
        {
            // The listener's thread may not return (X would end the process); it waits here while the game goes on.
            s_listener?.MarkLost();
            Log.Warning("The pointer listener lost its display connection: quick taps between two frames may be missed");
            Thread.Sleep(Timeout.Infinite);
        }

        SaveAndExit("The connection to the display was lost");
        return 0;
    }

    [UnmanagedCallersOnly]
    private static int OnError(nint display, Xlib.XErrorEvent* error)
    {
        if (display != 0 && display == XPointerListener.ListenerDisplay)
        {
            // A window closed while the listener looked at it: the next press looks again.
            return 0;
        }

        SaveAndExit($"The display reported an error (code {error->ErrorCode}, request {error->RequestCode}.{error->MinorCode})");
        return 0;
    }

    private static void SaveAndExit(string reason)
    {
        if (Interlocked.Exchange(ref s_ran, 1) == 0 && s_saveBeforeExit is { } save)
        {
            try
            {
                save(reason);
            }
            catch (Exception e)
            {
                Console.Error.WriteLine($"Korrins: saving after the display was lost failed: {e.Message}");
            }
        }

        Environment.Exit(1);
    }
}
