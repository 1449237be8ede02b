using System.Globalization;

namespace Korrins.Desktop.Tests.EndToEnd;

/// <summary>
/// The game running in its window on a virtual display of its own, given real X input (xdotool) by the test. The
/// game rewrites its layout every few frames (--layout); the test waits on that, never on the clock:
/// <code>
/// using var game = GameWindow.Start(data);
/// var main = game.WaitUntilPlayable();
/// game.Click(main.Centre("/ExchangeButton"));
/// game.WaitFor("the exchange window open", l => l.Shows("CurrencyExchangeWindow"));
/// var result = game.Close();     // the window's close request: the game saves and quits
/// </code>
/// Every wait fails after a generous timeout, naming what it waited for, with the game's output and last layout.
/// </summary>
internal sealed class GameWindow : IDisposable
{
    /// <summary>How long any one wait may take: start-up on a loaded machine is the longest.</summary>
    public static readonly TimeSpan WaitTimeout = TimeSpan.FromSeconds(150);

    private readonly VirtualDisplay _display;
    private readonly DesktopProcess.Running _game;
    private readonly Dictionary<string, string?> _environment;
    private readonly string _folder;
    private X11.Connection? _screen;
    private DesktopProcess.Result? _result;

    private GameWindow(VirtualDisplay display, DesktopProcess.Running game, Dictionary<string, string?> environment, string folder, string layoutFile)
    {
        _display = display;
        _game = game;
        _environment = environment;
        _folder = folder;
        LayoutFile = layoutFile;
    }

    public string LayoutFile { get; }

    /// <summary>What the game printed so far (its log lines: the tests run it verbose).</summary>
    public string Output => _game.Output;

    /// <summary>The game's X window, once <see cref="WaitUntilPlayable"/> or <see cref="FindWindow"/> found it.</summary>
    public string Window { get; private set; } = "";

    /// <summary>The display's environment, for a tool the test runs itself.</summary>
    public IReadOnlyDictionary<string, string?> Environment => _environment;

    /// <summary>
    /// Starts the game on <paramref name="dataDirectory"/> with <paramref name="options"/> on a new display (by
    /// default 1280×1024); the layout goes to layout.jsonl in the data folder.
    /// </summary>
    public static GameWindow Start(string dataDirectory, IEnumerable<string>? options = null, IReadOnlyDictionary<string, string?>? environment = null,
        int screenWidth = DesktopProcess.ScreenWidth, int screenHeight = DesktopProcess.ScreenHeight)
    {
        Directory.CreateDirectory(dataDirectory);
        var layout = Path.Combine(dataDirectory, "layout.jsonl");
        File.Delete(layout);
        var display = VirtualDisplay.Start(screenWidth, screenHeight);
        try
        {
            var env = display.With(environment);
            var folder = Path.GetDirectoryName(Path.GetFullPath(dataDirectory))!;
            var game = DesktopProcess.Start("dotnet", [DesktopProcess.ProgramDll, "--data-dir", dataDirectory, "--layout", layout, .. options ?? []], folder, env);
            return new GameWindow(display, game, env, folder, layout);
        }
        catch
        {
            display.Dispose();
            throw;
        }
    }

    /// <summary>Polls <paramref name="condition"/> until it holds; fails with <paramref name="what"/> after the timeout.</summary>
    public void WaitUntil(string what, Func<bool> condition, TimeSpan? timeout = null)
    {
        var deadline = DateTime.UtcNow + (timeout ?? WaitTimeout);
        while (!condition())
        {
            if (_game.HasExited)
            {
                Assert.Fail($"the game ended while the test waited for {what}\n{_game.Output}");
            }

            if (DateTime.UtcNow > deadline)
            {
                Assert.Fail($"waited {(timeout ?? WaitTimeout).TotalSeconds} s for {what}\n{_game.Output}\nlast layout:\n{Current()?.Summary() ?? "(none yet)"}");
            }

            Thread.Sleep(50);
        }
    }

    /// <summary>Waits until the layout the game writes shows <paramref name="condition"/>, and returns that layout.</summary>
    public WindowLayout WaitFor(string what, Func<WindowLayout, bool> condition, TimeSpan? timeout = null)
    {
        WindowLayout? seen = null;
        WaitUntil(what, () => (seen = Current()) is { } l && condition(l), timeout);
        return seen!;
    }

    /// <summary>
    /// Waits until <paramref name="pick"/> finds something in three layouts in a row at the same place (a window
    /// done sliding in), and returns the last of them.
    /// </summary>
    public WindowLayout WaitForStill(string what, Func<WindowLayout, Korrins.Desktop.Hosting.LayoutEntry?> pick, TimeSpan? timeout = null)
    {
        var same = 0;
        long stamp = 0;
        Korrins.Desktop.Hosting.LayoutEntry? last = null;
        WindowLayout? seen = null;
        WaitUntil(what + " (and still)", () =>
        {
            var now = Stamp();
            if (now == stamp)
            {
                return false;
            }

            stamp = now;
            seen = Current();
            var e = seen == null ? null : pick(seen);
            same = e != null && last != null && (e.X, e.Y, e.Width, e.Height, e.Alpha) == (last.X, last.Y, last.Width, last.Height, last.Alpha) ? same + 1 : 0;
            last = e;
            return same >= 2;
        }, timeout);
        return seen!;
    }

    /// <summary>
    /// Waits until the scene is built, the loading screen has faded and the window is found: from here on the game
    /// takes input. Returns the layout of that moment.
    /// </summary>
    public WindowLayout WaitUntilPlayable()
    {
        var layout = WaitFor("the game to load and its loading screen to fade", l => l.Entries.Count > 0 && !l.Entries.Any(e => e.Path.StartsWith("LoadingScreenSplash/", StringComparison.Ordinal) && e.Alpha > 0f));
        FindWindow();
        return layout;
    }

    /// <summary>Finds the game's window (it is shown by the time the first layout is written).</summary>
    public void FindWindow()
    {
        WaitUntil("the game's window", () =>
        {
            var found = Tool("xdotool", "search", "--onlyvisible", "--name", "^Korrins$").Trim();
            Window = found.Split('\n')[0];
            return Window.Length > 0;
        });
    }

    /// <summary>The layout the game wrote last, or null before the first.</summary>
    public WindowLayout? Current()
    {
        try
        {
            return File.Exists(LayoutFile) ? WindowLayout.Read(LayoutFile) : null;
        }
        catch (IOException)
        {
            return null;
        }
    }

    /// <summary>
    /// Waits until the game has written its layout twice more: it has run at least a few whole frames since the
    /// call, so input sent before it has been seen by a frame. A game that quit meanwhile (the input closed it) has
    /// run all its frames: the caller finds out from its result.
    /// </summary>
    public void WaitFrames()
    {
        for (var i = 0; i < 2 && !_game.HasExited; i++)
        {
            var before = Stamp();
            WaitUntil("the game to draw more frames", () => Stamp() != before || _game.HasExited);
        }
    }

    private long Stamp()
    {
        try
        {
            return File.GetLastWriteTimeUtc(LayoutFile).Ticks ^ new FileInfo(LayoutFile).Length;
        }
        catch (IOException)
        {
            return 0;
        }
    }

    /// <summary>Moves the mouse there (window pixels) and clicks, the button held across frames.</summary>
    public void Click((int X, int Y) at)
    {
        Move(at);
        Press("mousedown", "mouseup", "1");
    }

    /// <summary>Presses the mouse at <paramref name="from"/>, moves it in steps to <paramref name="to"/> and lets go.</summary>
    public void Drag((int X, int Y) from, (int X, int Y) to, int steps = 12)
    {
        Move(from);
        Tool("xdotool", "mousedown", "1");
        WaitFrames();
        for (var i = 1; i <= steps; i++)
        {
            Move(((int)(from.X + ((to.X - from.X) * i / (float)steps)), (int)(from.Y + ((to.Y - from.Y) * i / (float)steps))), settle: false);
            if (i % 4 == 0 || i == steps)
            {
                WaitFrames();
            }
        }

        Tool("xdotool", "mouseup", "1");
        WaitFrames();
    }

    /// <summary>Presses and releases a key (an X key name: b, 7, shift+b, Escape), held across frames.</summary>
    public void Key(string key) => Press("keydown", "keyup", key);

    /// <summary>Gives the game's window the keyboard focus.</summary>
    public void Focus()
    {
        Tool("xdotool", "windowfocus", "--sync", Window);
        WaitFrames();
    }

    /// <summary>Moves the keyboard focus to the root window, as when the player clicks somewhere else.</summary>
    public void FocusElsewhere()
    {
        var root = Tool("xdotool", "search", "--maxdepth", "0", "--name", "").Trim().Split('\n')[0];
        Tool("xdotool", "windowfocus", root);
        WaitFrames();
    }

    /// <summary>Runs a tool on this display and returns what it printed.</summary>
    public string Tool(string file, params string[] arguments) =>
        DesktopProcess.Run(file, arguments, _folder, TimeSpan.FromSeconds(60), _environment).StdOut;

    /// <summary>What the window shows now, read from the display (0xRRGGBB, row by row); null while it cannot be read.</summary>
    public (int Width, int Height, uint[] Pixels)? Screen(int width, int height)
    {
        _screen ??= new X11.Connection(_display.Name);
        return _screen.Read(ulong.Parse(Window, CultureInfo.InvariantCulture), width, height);
    }

    /// <summary>
    /// Asks the window to close, as its close button does, and waits for the game to quit (it saves, writes its last
    /// layout). Returns what it printed; fails if it does not quit in time.
    /// </summary>
    public DesktopProcess.Result Close()
    {
        if (_result != null)
        {
            return _result;
        }

        if (Window.Length == 0)
        {
            FindWindow();
        }

        Assert.True(_game.HasExited || X11.RequestClose(_display.Name, ulong.Parse(Window, CultureInfo.InvariantCulture)), "the close request was not sent");
        _result = _game.WaitForExit(WaitTimeout);
        return _result;
    }

    /// <summary>The program's end, when it quits by itself (a script's quit, --frames).</summary>
    public DesktopProcess.Result WaitForExit() => _result ??= _game.WaitForExit(WaitTimeout);

    public void Dispose()
    {
        _screen?.Dispose();
        _game.Dispose();
        _display.Dispose();
    }

    private void Move((int X, int Y) at, bool settle = true)
    {
        Tool("xdotool", "mousemove", "--window", Window, at.X.ToString(CultureInfo.InvariantCulture), at.Y.ToString(CultureInfo.InvariantCulture));
        if (settle)
        {
            WaitFrames();
        }
    }

    private void Press(string down, string up, string what)
    {
        Tool("xdotool", down, what);
        WaitFrames();
        Tool("xdotool", up, what);
        WaitFrames();
    }
}
