using System.Numerics;
using Korrins.Runtime.Logging;

namespace Korrins.Desktop.Hosting.X11;

/// <summary>
/// Hears every press and release of the primary button over the game's window, with where it happened, however
/// short. The window library reads the button's state once a frame, so a touchpad tap (press and release sent
/// together) between two frames never shows there. This listener keeps its own connection to the X server and
/// asks for the input extension's raw button events, which every client may receive (unlike ordinary button events
/// on the window, which belong to the window library's connection); each one is placed by asking the server
/// where the pointer is, and kept only when the pointer is over the game's window and the window is the one on top.
/// <para>Its thread only talks over its own connection; the frame loop takes the changes in order.</para>
/// </summary>
internal sealed unsafe class XPointerListener : IDisposable
{
    private const int PrimaryButton = 1;
    private const int PollMilliseconds = 100;

    private readonly nint _display;
    private readonly nuint _root;
    private readonly int _opcode;
    private readonly nuint _pidAtom;
    private readonly Thread _thread;
    private volatile bool _stop;
    private volatile bool _lost;
    private nuint _window;
    private bool _pressed;

    private XPointerListener(nint display, int opcode)
    {
        _display = display;
        _opcode = opcode;
        _root = Xlib.XDefaultRootWindow(display);
        _pidAtom = Xlib.XInternAtom(display, "_NET_WM_PID", 0);
        _thread = new Thread(Listen) { IsBackground = true, Name = "X pointer listener" };
    }

    /// <summary>The listener's own connection (errors on it are its own business).</summary>
    public static nint ListenerDisplay { get; private set; }

    /// <summary>False once its connection broke or the game's window cannot be found; the window library's own
    /// reading is used then.</summary>
    public bool Working => !_lost;

    /// <summary>Starts listening; null (logged once) where there is no X display or no raw input events.</summary>
    public static XPointerListener? Start()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            return null;
        }

        nint display;
        try
        {
            display = Xlib.XOpenDisplay(0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Log.Warning($"Quick taps between two frames may be missed: {e.Message}");
            return null;
        }

        if (display == 0)
        {
            Log.Warning("Quick taps between two frames may be missed: a second connection to the display was refused");
            return null;
        }

        string? problem = null;
        var opcode = 0;
        try
        {
            var major = 2;
            var minor = 2;
            if (Xlib.XQueryExtension(display, "XInputExtension", out opcode, out _, out _) == 0)
            {
                problem = "the display has no input extension";
            }
            else if (Xlib.XIQueryVersion(display, ref major, ref minor) != 0 || major < 2 || (major == 2 && minor < 1))
            {
                problem = $"the display's input extension is too old ({major}.{minor})";
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            problem = e.Message;
        }

        if (problem != null)
        {
            Xlib.XCloseDisplay(display);
            Log.Warning($"Quick taps between two frames may be missed: {problem}");
            return null;
        }

        var listener = new XPointerListener(display, opcode);
        ListenerDisplay = display;
        var mask = stackalloc byte[4];
        mask[Xlib.XIRawButtonPress >> 3] |= (byte)(1 << (Xlib.XIRawButtonPress & 7));
        mask[Xlib.XIRawButtonRelease >> 3] |= (byte)(1 << (Xlib.XIRawButtonRelease & 7));
        var eventMask = new Xlib.XIEventMask { DeviceId = Xlib.XIAllMasterDevices, MaskLength = 4, Mask = mask };
        Xlib.XISelectEvents(display, listener._root, &eventMask, 1);
        Xlib.XFlush(display);
        listener._thread.Start();
        Log.Info("Every press of the pointer is heard, also between two frames");
        return listener;
    }

    /// <summary>The presses and releases heard, oldest first.</summary>
    public PointerChangeQueue Changes { get; } = new();

    /// <summary>Called from the X error handler on the listener's thread: it stops for good.</summary>
    public void MarkLost() => _lost = true;

    public void Dispose()
    {
        _stop = true;
        if (!_lost && _thread.IsAlive)
        {
            _thread.Join(TimeSpan.FromSeconds(1));
        }

        if (!_lost && !_thread.IsAlive)
        {
            Xlib.XCloseDisplay(_display);
            ListenerDisplay = 0;
        }
    }

    private void Listen()
    {
        var fd = new Xlib.PollFd { Fd = Xlib.XConnectionNumber(_display), Events = Xlib.PollIn };
        Xlib.XEvent e;
        while (!_stop)
        {
            while (!_stop && Xlib.XPending(_display) > 0)
            {
                Xlib.XNextEvent(_display, &e);
                if (e.Type != Xlib.GenericEvent)
                {
                    continue;
                }

                var cookie = *(Xlib.XGenericEventCookie*)&e;
                if (cookie.Extension != _opcode || Xlib.XGetEventData(_display, &cookie) == 0)
                {
                    continue;
                }

                var raw = (Xlib.XIRawEventHead*)cookie.Data;
                var kind = raw->EvType;
                var button = raw->Detail;
                Xlib.XFreeEventData(_display, &cookie);
                if (button == PrimaryButton)
                {
                    OnButton(kind == Xlib.XIRawButtonPress);
                }
            }

            fd.ReturnedEvents = 0;
            Xlib.poll(&fd, 1, PollMilliseconds);
        }
    }

    private void OnButton(bool down)
    {
        if (down)
        {
            if (!_pressed && Locate(requireOnTop: true) is { } at)
            {
                _pressed = true;
                Changes.Add(new PointerChange(true, at));
            }
        }
        else if (_pressed)
        {
            // The window holds the pointer from its press to the release, wherever the release happens.
            _pressed = false;
            Changes.Add(new PointerChange(false, Locate(requireOnTop: false) ?? Vector2.Zero));
        }
    }

    /// <summary>Where the pointer is in the game's window; null when it is not over the window (or not on top).</summary>
    private Vector2? Locate(bool requireOnTop)
    {
        if (Xlib.XQueryPointer(_display, _root, out _, out var child, out var rootX, out var rootY, out _, out _, out _) == 0)
        {
            return null;
        }

        if (_window == 0 || Xlib.XGetGeometry(_display, _window, out _, out _, out _, out _, out _, out _, out _) == 0)
        {
            FindWindow();
            if (_window == 0)
            {
                // Without knowing which window is the game's, no press can be placed: the window library's own
                // reading of the button takes over.
                Log.Warning("The pointer listener cannot find the game's window: quick taps between two frames may be missed");
                _lost = true;
                _stop = true;
                return null;
            }
        }

        // A window manager may have put the window into a frame since: the top is looked up each time.
        if (requireOnTop && child != TopLevel(_window))
        {
            return null;
        }

        if (Xlib.XTranslateCoordinates(_display, _root, _window, rootX, rootY, out var x, out var y, out _) == 0 ||
            Xlib.XGetGeometry(_display, _window, out _, out _, out _, out var width, out var height, out _, out _) == 0)
        {
            return null;
        }

        if (requireOnTop && (x < 0 || y < 0 || x >= width || y >= height))
        {
            return null;
        }

        return new Vector2(x, y);
    }

    /// <summary>The game's window: the largest one this process owns, at the top or inside a window manager's frame
    /// (a few levels down).</summary>
    private void FindWindow()
    {
        _window = 0;
        var best = 0UL;
        void Look(nuint window, int depth)
        {
            if (OwnerPid(window) == Environment.ProcessId &&
                Xlib.XGetGeometry(_display, window, out _, out _, out _, out var width, out var height, out _, out _) != 0 &&
                (ulong)width * height > best)
            {
                best = (ulong)width * height;
                _window = window;
            }

            if (depth < 3)
            {
                foreach (var child in Children(window))
                {
                    Look(child, depth + 1);
                }
            }
        }

        foreach (var top in Children(_root))
        {
            Look(top, 0);
        }
    }

    /// <summary>The window's ancestor just below the root (itself when it is at the top).</summary>
    private nuint TopLevel(nuint window)
    {
        for (var i = 0; i < 16; i++)
        {
            if (Xlib.XQueryTree(_display, window, out _, out var parent, out var children, out _) == 0)
            {
                return 0;
            }

            if (children != null)
            {
                Xlib.XFree(children);
            }

            if (parent == _root || parent == 0)
            {
                return window;
            }

            window = parent;
        }

        return 0;
    }

    private List<nuint> Children(nuint window)
    {
        var list = new List<nuint>();
        if (Xlib.XQueryTree(_display, window, out _, out _, out var children, out var count) == 0)
        {
            return list;
        }

        for (var i = 0; i < count; i++)
        {
            list.Add(children[i]);
        }

        if (children != null)
        {
            Xlib.XFree(children);
        }

        return list;
    }

    private long OwnerPid(nuint window)
    {
        const nuint cardinal = 6;
        if (_pidAtom == 0 || Xlib.XGetWindowProperty(_display, window, _pidAtom, 0, 1, 0, cardinal, out _, out var format, out var items, out _, out var value) != 0)
        {
            return -1;
        }

        var pid = items == 1 && format == 32 && value != null ? (long)*(nuint*)value : -1;
        if (value != null)
        {
            Xlib.XFree(value);
        }

        return pid;
    }
}
