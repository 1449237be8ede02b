/*
 * Plays the opening tutorial in the real program on a virtual X display and then asserts on the
 * save it leaves. A bash script, run through xvfb-run on a background task, starts the program and
 * writes the display's name and authority to files, which the test thread reads in order to reach
 * the same display. WaitForWindow has to come first, because it fills the display, window and
 * origin fields that clicks and screenshots depend on; Play then repeats a cycle of taking a shot,
 * classifying it and acting. Creating the stop file ends the script, and only after that is the
 * final save loaded. Positions are window coordinates in a 540 by 960 space, and Pixels adds the
 * window's origin when it reads a shot.
 */
using System.Diagnostics;
using System.Numerics;
using Korrins.Game.Save;
using Korrins.Game.Tutorial;
using Raylib_cs;

namespace Korrins.Desktop.Tests.EndToEnd;

/// <summary>
/// A new player in the real window, seen only through screenshots: the test finds the talking person's bubble,
/// the dark focus panel's hole and the hand cursor in the pixels, taps and swipes there with the X input tool,
/// and checks the save afterwards.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class TutorialWindowTests : IDisposable
{
    /// <summary>
    /// Limit for the whole scripted session, from starting the virtual display to shutting the
    /// program down.
    /// </summary>
    private static readonly TimeSpan Timeout = TimeSpan.FromMinutes(4);
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "korrins-tutorial-window-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Every click and swipe in order, kept only to make the failure messages readable.
    /// </summary>
    private readonly List<string> _actions = [];
    /// <summary>
    /// Environment handed to each tool call. It stays empty until WaitForWindow has read the
    /// script's two files.
    /// </summary>
    private Dictionary<string, string?> _display = [];
    /// <summary>
    /// Top left corner of the window on the screen. Only screenshots need it, since xdotool is
    /// given window coordinates.
    /// </summary>
    private Vector2 _windowOrigin;
    private string _window = "";

    public TutorialWindowTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        // A temporary folder that can't be deleted is left behind, so an IOException here doesn't
        // turn a passed test into a failure.
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [WindowFact(needsInput: true)]
    public void From_an_empty_folder_the_player_follows_the_hints_up_to_the_first_flight()
    {
        Assert.True(DesktopProcess.HasTool("scrot"), "the test reads the screen with scrot");
        var data = Path.Combine(_folder, "data");
        var stop = Path.Combine(_folder, "stop");
        // The authority file is written after the display file, so a reader that sees text in the
        // second can rely on the first. The loop ends when the stop file appears or when kill -0
        // finds the program gone. The closing exit 0 hides the status of the killed program, so
        // the exit code checked later speaks for the script and xvfb-run, not for the game.
        var script = $"""
            echo "$DISPLAY" > "{_folder}/display"
            echo "$XAUTHORITY" > "{_folder}/xauthority"
            dotnet "{DesktopProcess.ProgramDll}" --data-dir "{data}" --frames 100000 &
            app=$!
            while [ ! -e "{stop}" ] && kill -0 $app 2>/dev/null; do sleep 0.2; done
            xdotool search --name '^Korrins$' windowminimize 2>/dev/null
            sleep 2
            kill $app 2>/dev/null
            wait $app
            exit 0
            """;
        // Run returns only when the script has ended, so it needs its own task while this thread
        // plays. The virtual screen has the same 540 by 960 size that Pixels scans.
        var run = Task.Run(() => DesktopProcess.Run("xvfb-run", ["-a", "-s", "-screen 0 540x960x24", "bash", WriteScript(script)], _folder, Timeout));
        try
        {
            WaitForWindow();
            Play(swipesWanted: 2, TimeSpan.FromSeconds(150));

            // The autosave comes within half a minute.
            var until = DateTime.UtcNow + TimeSpan.FromSeconds(45);
            // Leaves as soon as the step is on disk. Running out of time doesn't fail here; the
            // assertions on the final save decide.
            while (DateTime.UtcNow < until && !SavedSteps(data).Contains(TutorialSteps.GameItemStartFly1))
            {
                Thread.Sleep(1000);
            }
        }
        finally
        {
            // Written in the finally block so that a failed assertion during play also ends the
            // script, which would otherwise keep the program running.
            File.WriteAllText(stop, "");
        }

        var result = run.Result;
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.StdErr}");
        var saved = Load(data);
        Assert.NotNull(saved);
        var steps = saved.TutorialV2StepsList.Select(r => r.TutorialStep).ToList();
        Assert.True(steps.Contains(TutorialSteps.GameItemStartFly1), $"saved steps: {string.Join(", ", steps)}; actions: {string.Join(" | ", _actions)}");
        // The saved order must count up from 1 without gaps or repeats: three steps must carry 1,
        // 2, 3.
        Assert.Equal(Enumerable.Range(1, steps.Count), saved.TutorialV2StepsList.Select(r => r.StepOrder));
    }

    /// <summary>
    /// Reads the folder through the game's own save code, with new managers on each call, so no
    /// state of an earlier read is carried over.
    /// </summary>
    private static GameSaveDto? Load(string data) =>
        new SaveManager(new Korrins.Game.Config.ConfigsManager(Korrins.Runtime.Resources.ResourceLoader.Default), new TutorialManager(), data,
            TimeProvider.System).LoadFromStorageJson();

    private static List<TutorialSteps> SavedSteps(string data)
    {
        // The running game may be writing the save during a poll. An IOException counts as nothing
        // saved yet, and the caller's next round tries again.
        try
        {
            return Load(data)?.TutorialV2StepsList.Select(r => r.TutorialStep).ToList() ?? [];
        }
        catch (IOException)
        {
            return [];
        }
    }

    private string WriteScript(string text)
    {
        var file = Path.Combine(_folder, "run.sh");
        File.WriteAllText(file, text);
        return file;
    }

    private void WaitForWindow()
    {
        // One deadline of 60 seconds is shared by both waits, for the display and for the window.
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(60);
        // The shell creates the file before echo fills it, so existence alone isn't enough and the
        // text must be non-empty too.
        while (!File.Exists(Path.Combine(_folder, "xauthority")) || File.ReadAllText(Path.Combine(_folder, "xauthority")).Trim().Length == 0)
        {
            Assert.True(DateTime.UtcNow < deadline, "the virtual display did not start");
            Thread.Sleep(200);
        }

        _display = new Dictionary<string, string?>
        {
            ["DISPLAY"] = File.ReadAllText(Path.Combine(_folder, "display")).Trim(),
            ["XAUTHORITY"] = File.ReadAllText(Path.Combine(_folder, "xauthority")).Trim(),
        };
        while (true)
        {
            Assert.True(DateTime.UtcNow < deadline, "the game's window did not open");
            // The search prints one window id per line and nothing while there is no match. The
            // anchored pattern keeps out windows that merely contain the name.
            var found = Tool("xdotool", "search", "--onlyvisible", "--name", "^Korrins$").Trim();
            if (found.Length > 0)
            {
                _window = found.Split('\n')[0];
                break;
            }

            Thread.Sleep(300);
        }

        var geometry = Tool("xdotool", "getwindowgeometry", "--shell", _window);
        // The output holds lines such as X=12. Matching the key together with its equals sign
        // picks the right line, and skipping key length plus one, here 2, leaves "12".
        int Value(string key) => int.Parse(geometry.Split('\n').First(l => l.StartsWith(key + "=", StringComparison.Ordinal))[(key.Length + 1)..],
            System.Globalization.CultureInfo.InvariantCulture);
        _windowOrigin = new Vector2(Value("X"), Value("Y"));

        // The loading splash fades out before the first speech.
        Thread.Sleep(2500);
    }

    /// <summary>Acts on what the screen shows until the wanted number of swipes (merge, take-off) is done.</summary>
    private void Play(int swipesWanted, TimeSpan limit)
    {
        var deadline = DateTime.UtcNow + limit;
        var swipes = 0;
        // Each pass judges one fresh shot and takes the first matching case: speech bubble, focus
        // panel, then a plain window. Taps don't count towards the goal, only swipes do.
        while (swipes < swipesWanted)
        {
            Assert.True(DateTime.UtcNow < deadline, "the hints ran out before the first flight: " + string.Join(" | ", _actions));
            using var shot = Shot();
            if (shot.ShowsSpeechBubble())
            {
                // This point lies near the top edge, well above the band where the bubble is
                // looked for.
                Click(new Vector2(270f, 80f), "dismiss the talking person");
                Thread.Sleep(700);
                continue;
            }

            if (shot.IsDarkened() && shot.Hole() is { } hole)
            {
                var cursor = SampleCursor(hole);
                if (cursor.Count == 0)
                {
                    // The new korrin's window is framed without a cursor: its green button closes it.
                    if (shot.Centroid(hole, Pixels.IsButtonGreen) is { } green)
                    {
                        Click(green, "close the new korrin");
                    }

                    Thread.Sleep(500);
                    continue;
                }

                var (from, to) = SwipeEnds(cursor);
                // A resting cursor gives two equal ends, so the distance is 0. A moving one has
                // ends at least 20 apart, which the lead-in of 6 percent stretches to 21.2 or
                // more, so the two cases can't overlap.
                if (Vector2.Distance(from, to) < 20f)
                {
                    Click(from, $"tap the hint in hole {hole}");
                }
                else
                {
                    Drag(from, to);
                    // Counts swipes sent; whether the game accepted them shows only in the save.
                    swipes++;
                }

                Thread.Sleep(900);
                continue;
            }

            // No tutorial on screen: a window (a level-up) waits for its green button.
            if (shot.Centroid(new RectangleF(20, 150, 500, 760), Pixels.IsButtonGreen, minimum: 400, windowCardOnly: true) is { } collect)
            {
                Click(collect, "collect a window");
            }

            Thread.Sleep(500);
        }
    }

    /// <summary>Cursor positions over two seconds (empty when no cursor shows in the hole).</summary>
    private List<Vector2> SampleCursor(RectangleF hole)
    {
        var samples = new List<Vector2>();
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(2.2);
        while (DateTime.UtcNow < until)
        {
            using var shot = Shot();
            // Shots without enough purple add no sample, so a cursor that blinks or fades only
            // thins the list.
            if (shot.Centroid(hole, Pixels.IsCursorPurple, minimum: 30) is { } c)
            {
                samples.Add(c);
            }

            Thread.Sleep(20);
        }

        // One to three sightings are treated as no cursor, which sends Play to the green button
        // instead.
        return samples.Count >= 4 ? samples : [];
    }

    /// <summary>
    /// The two ends of the cursor's path; a swipe eases out, so the cursor lingers at its end: the end is the
    /// extreme with more samples near it.
    /// </summary>
    private static (Vector2 From, Vector2 To) SwipeEnds(List<Vector2> samples)
    {
        // Needs at least one sample; Play has already dealt with the empty list.
        var (a, b) = (samples[0], samples[0]);
        var best = -1f;
        foreach (var p in samples)
        {
            // Compares each pair and keeps the two points furthest apart. Starting best at -1 lets
            // even a single sample, at distance 0 from itself, set the pair.
            foreach (var q in samples)
            {
                if (Vector2.Distance(p, q) > best)
                {
                    best = Vector2.Distance(p, q);
                    (a, b) = (p, q);
                }
            }
        }

        // Movement under 20 pixels counts as a resting cursor, and the mean evens out the jitter.
        if (best < 20f)
        {
            var mean = samples.Aggregate(Vector2.Zero, (s, p) => s + p) / samples.Count;
            return (mean, mean);
        }

        // For samples at x = 100, 180, 260, 290 and 300, best is 200 and the radius 60. One sample
        // lies near 100 and three near 300, so the swipe runs from 100 to 300, and the lead-in
        // moves its start to 88. On a tie, a is taken as the start.
        var nearA = samples.Count(p => Vector2.Distance(p, a) < best * 0.3f);
        var nearB = samples.Count(p => Vector2.Distance(p, b) < best * 0.3f);
        var (from, to) = nearA > nearB ? (b, a) : (a, b);

        // The cursor leaves its start fast: the earliest sample is a little way along, so start a bit before it.
        return (from + ((from - to) * 0.06f), to);
    }

    private Pixels Shot()
    {
        var file = Path.Combine(_folder, "shot.png");
        // The same file name serves every shot. Deleting it first keeps a failed capture from
        // passing off the previous screen as the current one.
        File.Delete(file);
        Tool("scrot", "-o", file);
        return new Pixels(file, _windowOrigin);
    }

    private void Click(Vector2 at, string what)
    {
        Tool("xdotool", "mousemove", "--window", _window, ((int)at.X).ToString(System.Globalization.CultureInfo.InvariantCulture),
            ((int)at.Y).ToString(System.Globalization.CultureInfo.InvariantCulture));
        // The pauses keep move, press and release apart in time, so the game can see them as
        // separate events.
        Thread.Sleep(80);
        Tool("xdotool", "mousedown", "1");
        Thread.Sleep(80);
        Tool("xdotool", "mouseup", "1");
        _actions.Add($"{what} at {at}");
    }

    private void Drag(Vector2 from, Vector2 to)
    {
        string I(float v) => ((int)v).ToString(System.Globalization.CultureInfo.InvariantCulture);
        Tool("xdotool", "mousemove", "--window", _window, I(from.X), I(from.Y));
        Thread.Sleep(80);
        Tool("xdotool", "mousedown", "1");
        // Fourteen moves with 40 ms between them make a drag of at least 0.56 s that passes
        // through points in between. The last step has i / 14 = 1 and lands exactly on the end.
        for (var i = 1; i <= 14; i++)
        {
            var p = Vector2.Lerp(from, to, i / 14f);
            Tool("xdotool", "mousemove", "--window", _window, I(p.X), I(p.Y));
            Thread.Sleep(40);
        }

        Thread.Sleep(80);
        Tool("xdotool", "mouseup", "1");
        _actions.Add($"swipe {from} to {to}");
    }

    /// <summary>
    /// Only the standard output comes back. A tool that fails looks like one that printed nothing,
    /// which is what the window search relies on while it waits.
    /// </summary>
    private string Tool(string file, params string[] arguments) =>
        DesktopProcess.Run(file, arguments, _folder, TimeSpan.FromSeconds(20), _display).StdOut;

    /// <summary>
    /// A box in window coordinates; the rounded text form is for the action log.
    /// </summary>
    private readonly record struct RectangleF(float X, float Y, float Width, float Height)
    {
        public override string ToString() => $"({X:0},{Y:0} {Width:0}×{Height:0})";
    }

    /// <summary>A screenshot cut to the game's window, read on the CPU.</summary>
    private sealed class Pixels : IDisposable
    {
        /// <summary>
        /// Native memory owned by this object, so each shot has to be disposed by whoever took it.
        /// </summary>
        private readonly Image _image;
        private readonly Vector2 _origin;

        public Pixels(string file, Vector2 origin)
        {
            _image = Raylib.LoadImage(file);
            Assert.True(_image.Width > 0, "the screenshot is not readable");
            _origin = origin;
        }

        /// <summary>
        /// Takes window coordinates and shifts them by the window's origin, because the shot shows
        /// the whole screen.
        /// </summary>
        private (int R, int G, int B) At(int x, int y)
        {
            var c = Raylib.GetImageColor(_image, x + (int)_origin.X, y + (int)_origin.Y);
            return (c.R, c.G, c.B);
        }

        private const int Width = 540;
        private const int Height = 960;

        /// <summary>The talking person: her cream bubble fills the middle band of the screen, she stands below it.</summary>
        public bool ShowsSpeechBubble()
        {
            var cream = 0;
            var total = 0;
            for (var y = 340; y < 520; y += 6)
            {
                for (var x = 60; x < 480; x += 6)
                {
                    var (r, g, b) = At(x, y);
                    total++;
                    if (r > 245 && g > 238 && b > 215)
                    {
                        cream++;
                    }
                }
            }

            // Captain Pip's red scarf below the bubble tells it from a window's cream card.
            var scarf = 0;
            for (var y = 560; y < 820; y += 3)
            {
                for (var x = 20; x < 280; x += 3)
                {
                    var (r, g, b) = At(x, y);
                    if (r > 220 && Math.Abs(g - 94) < 40 && Math.Abs(b - 108) < 40)
                    {
                        scarf++;
                    }
                }
            }

            // The first grid has 30 rows of 70 samples, 2100 in all, so more than 1050 must be
            // cream. The second needs more than 40 reddish samples, a small share, since the scarf
            // fills only part of its area.
            return cream > total / 2 && scarf > 40;
        }

        /// <summary>Most of the screen is dark: the focus panel is up.</summary>
        public bool IsDarkened()
        {
            var dark = 0;
            var total = 0;
            for (var y = 0; y < Height; y += 12)
            {
                for (var x = 0; x < Width; x += 12)
                {
                    var (r, g, b) = At(x, y);
                    total++;
                    if (Math.Max(r, Math.Max(g, b)) < 90)
                    {
                        dark++;
                    }
                }
            }

            // The grid has 80 rows of 45 samples, 3600 in all, so more than 2160 must be dark.
            return dark > total * 6 / 10;
        }

        /// <summary>The box of the bright pixels: the hole of the focus panel.</summary>
        public RectangleF? Hole()
        {
            // The limits start inside out, so the first bright pixel sets all four, and maxX stays
            // at -1 when there is none.
            int minX = Width, minY = Height, maxX = -1, maxY = -1;
            for (var y = 0; y < Height; y += 2)
            {
                for (var x = 0; x < Width; x += 2)
                {
                    var (r, g, b) = At(x, y);
                    // Brighter than the limit of 90 used for darkness; values from 90 to 140 count
                    // as neither dark nor part of the hole.
                    if (Math.Max(r, Math.Max(g, b)) > 140)
                    {
                        minX = Math.Min(minX, x);
                        minY = Math.Min(minY, y);
                        maxX = Math.Max(maxX, x);
                        maxY = Math.Max(maxY, y);
                    }
                }
            }

            return maxX < 0 ? null : new RectangleF(minX, minY, maxX - minX + 1, maxY - minY + 1);
        }

        /// <summary>
        /// Each channel may differ by up to 29 from the expected colour, which leaves room for
        /// blending at the edges.
        /// </summary>
        public static bool IsCursorPurple(int r, int g, int b) => Math.Abs(r - 108) < 30 && Math.Abs(g - 79) < 30 && Math.Abs(b - 216) < 30;

        public static bool IsButtonGreen(int r, int g, int b) => Math.Abs(r - 61) < 30 && Math.Abs(g - 190) < 30 && Math.Abs(b - 98) < 30;

        /// <summary>The centre of the pixels of a colour inside a box, when enough of them are there.</summary>
        public Vector2? Centroid(RectangleF box, Func<int, int, int, bool> match, int minimum = 60, bool windowCardOnly = false)
        {
            var sum = Vector2.Zero;
            var count = 0;
            for (var y = (int)box.Y; y < (int)(box.Y + box.Height) && y < Height; y += 2)
            {
                for (var x = (int)box.X; x < (int)(box.X + box.Width) && x < Width; x += 2)
                {
                    var (r, g, b) = At(x, y);
                    if (match(r, g, b) && (!windowCardOnly || y < 800))
                    {
                        sum += new Vector2(x, y);
                        count++;
                    }
                }
            }

            // Every second pixel is read in both directions, so one sample stands for four pixels:
            // a minimum of 60 needs 15 matches, 400 needs 100. With a minimum above 0, an empty
            // match returns null before the division.
            return count * 4 >= minimum ? sum / count : null;
        }

        public void Dispose() => Raylib.UnloadImage(_image);
    }
}
