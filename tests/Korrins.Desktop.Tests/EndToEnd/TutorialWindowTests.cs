using System.Numerics;
using Korrins.Game.Save;
using Korrins.Game.Tutorial;

namespace Korrins.Desktop.Tests.EndToEnd;

/// <summary>
/// A new player in the real window, seen only through its pixels (read from the display): the test finds the
/// talking person's bubble, the dark focus panel's hole and the hand cursor, taps and swipes there with the X input
/// tool, and checks the save the game writes when its window is closed.
/// </summary>
public sealed class TutorialWindowTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "korrins-tutorial-window-" + Guid.NewGuid().ToString("N"));
    private readonly List<string> _actions = [];
    private GameWindow _game = null!;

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
        var data = Path.Combine(_folder, "data");
        using (_game = GameWindow.Start(data, screenWidth: Pixels.Width, screenHeight: Pixels.Height))
        {
            // The loading splash fades out before the first speech.
            _game.WaitUntilPlayable();
            Play(swipesWanted: 2, TimeSpan.FromMinutes(5));

            // Closing the window saves the game.
            var result = _game.Close();
            Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.StdErr}");
        }

        var saved = Load(data);
        Assert.NotNull(saved);
        var steps = saved.TutorialV2StepsList.Select(r => r.TutorialStep).ToList();
        Assert.True(steps.Contains(TutorialSteps.GameItemStartFly1), $"saved steps: {string.Join(", ", steps)}; actions: {string.Join(" | ", _actions)}");
        Assert.Equal(Enumerable.Range(1, steps.Count), saved.TutorialV2StepsList.Select(r => r.StepOrder));
    }

    /// <summary>
    /// Reads the folder through the game's own save code, with new managers on each call, so no
    /// state of an earlier read is carried over.
    /// </summary>
    private static GameSaveDto? Load(string data) =>
        new SaveManager(new Korrins.Game.Config.ConfigsManager(Korrins.Runtime.Resources.ResourceLoader.Default), new TutorialManager(), data,
            TimeProvider.System).LoadFromStorageJson();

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

    /// <summary>The window as it is now, read from the display (tried again while it cannot be read).</summary>
    private Pixels Shot()
    {
        (int Width, int Height, uint[] Pixels)? read = null;
        _game.WaitUntil("a readable screen", () => (read = _game.Screen(Pixels.Width, Pixels.Height)) != null);
        return new Pixels(read!.Value.Pixels, read.Value.Width);
    }

    private void Click(Vector2 at, string what)
    {
        _game.Click(((int)at.X, (int)at.Y));
        _actions.Add($"{what} at {at}");
    }

    private void Drag(Vector2 from, Vector2 to)
    {
        _game.Drag(((int)from.X, (int)from.Y), ((int)to.X, (int)to.Y), steps: 14);
        _actions.Add($"swipe {from} to {to}");
    }

    /// <summary>
    /// A box in window coordinates; the rounded text form is for the action log.
    /// </summary>
    private readonly record struct RectangleF(float X, float Y, float Width, float Height)
    {
        public override string ToString() => $"({X:0},{Y:0} {Width:0}×{Height:0})";
    }

    /// <summary>The game window's pixels (0xRRGGBB), as the player sees them.</summary>
    private sealed class Pixels(uint[] pixels, int stride) : IDisposable
    {
        public const int Width = 540;
        public const int Height = 960;

        private (int R, int G, int B) At(int x, int y)
        {
            var c = pixels[(y * stride) + x];
            return ((int)(c >> 16) & 0xFF, (int)(c >> 8) & 0xFF, (int)c & 0xFF);
        }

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

            return dark > total * 6 / 10;
        }

        /// <summary>The box of the bright pixels: the hole of the focus panel.</summary>
        public RectangleF? Hole()
        {
            int minX = Width, minY = Height, maxX = -1, maxY = -1;
            for (var y = 0; y < Height; y += 2)
            {
                for (var x = 0; x < Width; x += 2)
                {
                    var (r, g, b) = At(x, y);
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

            return count * 4 >= minimum ? sum / count : null;
        }

        public void Dispose()
        {
        }
    }
}
