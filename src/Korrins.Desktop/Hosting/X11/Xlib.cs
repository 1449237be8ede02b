/*
 * Binds the libX11 and libXi functions and libc's poll that the host calls on an X connection of
 * its own, with the structs they exchange. An XInput2 event arrives from XNextEvent as an XEvent
 * whose Type is GenericEvent; the same memory is then read as an XGenericEventCookie, and
 * XGetEventData fills in its Data. For raw buttons Data points at an XIRawEventHead, readable
 * until XFreeEventData. Field order and widths must match the C headers, with nint and nuint
 * standing for pointers and C longs.
 */
using System.Runtime.InteropServices;

namespace Korrins.Desktop.Hosting.X11;

/// <summary>The few X11 client calls the host makes itself (the window library keeps its own connection).</summary>
internal static unsafe class Xlib
{
    private const string X11 = "libX11.so.6";
    private const string Xi = "libXi.so.6";

    public const int GenericEvent = 35;
    public const int XIAllMasterDevices = 1;
    public const int XIRawButtonPress = 15;
    public const int XIRawButtonRelease = 16;

    /// <summary>XEvent is a union of 24 longs.</summary>
    [StructLayout(LayoutKind.Sequential, Size = 192)]
    public struct XEvent
    {
        /// <summary>
        /// Shared first member of the union; the struct's size leaves room for the rest, as
        /// XNextEvent writes a whole event (24 × 8 = 192 bytes on 64-bit).
        /// </summary>
        public int Type;
    }

    [StructLayout(LayoutKind.Sequential)]
    public struct XGenericEventCookie
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public nint Display;
        public int Extension;
        public int EvType;
        public uint Cookie;
        /// <summary>
        /// Valid only between a successful XGetEventData and XFreeEventData; Xlib owns the memory.
        /// </summary>
        public void* Data;
    }

    /// <summary>
    /// Leading part of the C raw event, which goes on with valuator data; read it through the
    /// cookie's pointer, not as a full-size copy.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    public struct XIRawEventHead
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public nint Display;
        public int Extension;
        public int EvType;
        public nuint Time;
        public int DeviceId;
        public int SourceId;
        public int Detail;
        public int Flags;
    }

    [StructLayout(LayoutKind.Sequential)]
    public struct XIEventMask
    {
        public int DeviceId;
        public int MaskLength;
        /// <summary>
        /// Bit n lies in byte n / 8 at position n % 8: 15 is byte 1, bit 7 and 16 is byte 2, bit 0,
        /// so selecting both needs a MaskLength of 3 bytes.
        /// </summary>
        public byte* Mask;
    }

    [StructLayout(LayoutKind.Sequential)]
    public struct XErrorEvent
    {
        public int Type;
        public nint Display;
        public nuint ResourceId;
        public nuint Serial;
        public byte ErrorCode;
        public byte RequestCode;
        public byte MinorCode;
    }

    /// <summary>
    /// A zero name takes the DISPLAY environment variable; the result is zero when no connection
    /// could be made.
    /// </summary>
    [DllImport(X11)]
    public static extern nint XOpenDisplay(nint name);

    [DllImport(X11)]
    public static extern int XCloseDisplay(nint display);

    [DllImport(X11)]
    public static extern nuint XDefaultRootWindow(nint display);

    [DllImport(X11)]
    public static extern int XConnectionNumber(nint display);

    /// <summary>
    /// Counts events already read into Xlib's queue too, which poll on the descriptor cannot see;
    /// check it before waiting.
    /// </summary>
    [DllImport(X11)]
    public static extern int XPending(nint display);

    [DllImport(X11)]
    public static extern int XNextEvent(nint display, XEvent* e);

    [DllImport(X11)]
    public static extern int XGetEventData(nint display, XGenericEventCookie* cookie);

    [DllImport(X11)]
    public static extern void XFreeEventData(nint display, XGenericEventCookie* cookie);

    [DllImport(X11, CharSet = CharSet.Ansi, BestFitMapping = false, ThrowOnUnmappableChar = true)]
    public static extern int XQueryExtension(nint display, string name, out int opcode, out int firstEvent, out int firstError);

    [DllImport(X11)]
    public static extern int XQueryPointer(nint display, nuint window, out nuint root, out nuint child, out int rootX, out int rootY, out int winX, out int winY, out uint mask);

    [DllImport(X11)]
    public static extern int XTranslateCoordinates(nint display, nuint source, nuint destination, int x, int y, out int destX, out int destY, out nuint child);

    [DllImport(X11)]
    public static extern int XGetGeometry(nint display, nuint drawable, out nuint root, out int x, out int y, out uint width, out uint height, out uint border, out uint depth);

    /// <summary>
    /// Xlib allocates the children array; release it with XFree when it is not null.
    /// </summary>
    [DllImport(X11)]
    public static extern int XQueryTree(nint display, nuint window, out nuint root, out nuint parent, out nuint* children, out uint count);

    [DllImport(X11, CharSet = CharSet.Ansi, BestFitMapping = false, ThrowOnUnmappableChar = true)]
    public static extern nuint XInternAtom(nint display, string name, int onlyIfExists);

    /// <summary>
    /// Offset and length count 32-bit units, yet items of format 32 come back as C longs, 8 bytes
    /// each on 64-bit. Release value with XFree.
    /// </summary>
    [DllImport(X11)]
    public static extern int XGetWindowProperty(nint display, nuint window, nuint property, nint offset, nint length, int delete, nuint requestedType,
        out nuint actualType, out int actualFormat, out nuint items, out nuint bytesAfter, out byte* value);

    [DllImport(X11)]
    public static extern int XFree(void* data);

    [DllImport(X11)]
    public static extern int XFlush(nint display);

    [DllImport(X11)]
    public static extern nint XSetIOErrorHandler(delegate* unmanaged<nint, int> handler);

    /// <summary>
    /// One handler serves the whole process, so it also receives errors from the window library's
    /// connection. Returns the previous handler.
    /// </summary>
    [DllImport(X11)]
    public static extern nint XSetErrorHandler(delegate* unmanaged<nint, XErrorEvent*, int> handler);

    /// <summary>
    /// Pass the version the client wants; the server's answer overwrites it. Zero means success,
    /// unlike XQueryExtension, where zero means absent.
    /// </summary>
    [DllImport(Xi)]
    public static extern int XIQueryVersion(nint display, ref int major, ref int minor);

    [DllImport(Xi)]
    public static extern int XISelectEvents(nint display, nuint window, XIEventMask* masks, int count);

    [DllImport("libc", SetLastError = true)]
    public static extern int poll(PollFd* fds, nuint count, int timeoutMilliseconds);

    [StructLayout(LayoutKind.Sequential)]
    public struct PollFd
    {
        public int Fd;
        public short Events;
        public short ReturnedEvents;
    }

    public const short PollIn = 1;
}
