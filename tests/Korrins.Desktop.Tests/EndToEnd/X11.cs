using System.Runtime.InteropServices;

namespace Korrins.Desktop.Tests.EndToEnd;

/// <summary>
/// The few X calls the window tests make themselves, through the X client library the window library loads anyway:
/// reading a window's pixels (what the player sees, with no screenshot program), asking a window to close as its
/// close button does, and turning off key repeat. An X error is returned as a failure, never the library's default
/// of ending the test process.
/// </summary>
internal static unsafe partial class X11
{
    private const string Library = "libX11.so.6";
    private const int ZPixmap = 2;
    private const int ClientMessage = 33;

    private static readonly object ErrorLock = new();
    private static bool _handlerSet;

    /// <summary>Sends the window the close request its title bar's button sends (the game then quits normally).</summary>
    public static bool RequestClose(string display, ulong window) => With(display, d =>
    {
        var e = new ClientMessageEvent
        {
            Type = ClientMessage,
            Window = (nuint)window,
            MessageType = XInternAtom(d, "WM_PROTOCOLS", 0),
            Format = 32,
            Data0 = (nint)XInternAtom(d, "WM_DELETE_WINDOW", 0),
        };
        var sent = XSendEvent(d, (nuint)window, 0, 0, ref e) != 0;
        XSync(d, 0);
        return sent;
    });

    /// <summary>A connection to a display, for reading a window's pixels many times.</summary>
    public sealed class Connection : IDisposable
    {
        private IntPtr _display;

        public Connection(string display)
        {
            SetHandler();
            _display = XOpenDisplay(display);
            if (_display == IntPtr.Zero)
            {
                throw new InvalidOperationException($"cannot open the X display {display}");
            }
        }

        /// <summary>The window's pixels as 0xRRGGBB, row by row; null when it cannot be read (not shown, gone).</summary>
        public (int Width, int Height, uint[] Pixels)? Read(ulong window, int width, int height)
        {
            var image = XGetImage(_display, (nuint)window, 0, 0, (uint)width, (uint)height, nuint.MaxValue, ZPixmap);
            if (image == IntPtr.Zero)
            {
                return null;
            }

            try
            {
                var w = Marshal.ReadInt32(image, 0);
                var h = Marshal.ReadInt32(image, 4);
                var data = Marshal.ReadIntPtr(image, 16);
                var bytesPerLine = Marshal.ReadInt32(image, 44);
                var bitsPerPixel = Marshal.ReadInt32(image, 48);
                var redMask = (ulong)Marshal.ReadInt64(image, 56);
                if (bitsPerPixel != 32 || redMask != 0xFF0000)
                {
                    throw new InvalidOperationException($"an unexpected pixel format: {bitsPerPixel} bits, red mask {redMask:X}");
                }

                var pixels = new uint[w * h];
                for (var y = 0; y < h; y++)
                {
                    new ReadOnlySpan<uint>((byte*)data + ((long)y * bytesPerLine), w).CopyTo(pixels.AsSpan(y * w, w));
                }

                for (var i = 0; i < pixels.Length; i++)
                {
                    pixels[i] &= 0xFFFFFF;
                }

                return (w, h, pixels);
            }
            finally
            {
                // The image's own destroy function (the second of its function table) frees its data too.
                var destroy = (delegate* unmanaged<IntPtr, int>)Marshal.ReadIntPtr(image, 96);
                destroy(image);
            }
        }

        public void Dispose()
        {
            if (_display != IntPtr.Zero)
            {
                XCloseDisplay(_display);
                _display = IntPtr.Zero;
            }
        }
    }

    private static bool With(string display, Func<IntPtr, bool> act)
    {
        SetHandler();
        var d = XOpenDisplay(display);
        if (d == IntPtr.Zero)
        {
            return false;
        }

        try
        {
            return act(d);
        }
        finally
        {
            XCloseDisplay(d);
        }
    }

    private static void SetHandler()
    {
        lock (ErrorLock)
        {
            if (!_handlerSet)
            {
                XSetErrorHandler(&IgnoreError);
                _handlerSet = true;
            }
        }
    }

    // A window that went away between two reads is an X error; the caller sees a failed call instead.
    [UnmanagedCallersOnly]
    private static int IgnoreError(IntPtr display, IntPtr errorEvent) => 0;

    [StructLayout(LayoutKind.Explicit, Size = 192)]
    private struct ClientMessageEvent
    {
        [FieldOffset(0)]
        public int Type;

        [FieldOffset(32)]
        public nuint Window;

        [FieldOffset(40)]
        public nuint MessageType;

        [FieldOffset(48)]
        public int Format;

        [FieldOffset(56)]
        public nint Data0;
    }

    [LibraryImport(Library, StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string name);

    [LibraryImport(Library)]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport(Library)]
    private static partial int XSync(IntPtr display, int discard);

    [LibraryImport(Library, StringMarshalling = StringMarshalling.Utf8)]
    private static partial nuint XInternAtom(IntPtr display, string name, int onlyIfExists);

    [LibraryImport(Library)]
    private static partial int XSendEvent(IntPtr display, nuint window, int propagate, nint eventMask, ref ClientMessageEvent sent);

    [LibraryImport(Library)]
    private static partial IntPtr XGetImage(IntPtr display, nuint drawable, int x, int y, uint width, uint height, nuint planeMask, int format);

    [LibraryImport(Library)]
    private static partial IntPtr XSetErrorHandler(delegate* unmanaged<IntPtr, IntPtr, int> handler);
}
