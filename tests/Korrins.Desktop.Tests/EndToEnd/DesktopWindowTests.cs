/*
 * Runs the built program from start to exit and judges it by its exit code, its console output and
 * the screenshot it leaves. Command builds a quoted shell line for a run on a virtual display,
 * GameWindow supplies real mouse and key input, and the two tests without a window start the
 * program directly. Screenshots are read back through Png only after the program has ended.
 * ToScreen turns world points of the first screen into pixels, both for aiming the mouse and for
 * choosing the pixels to check.
 */
using Korrins.Desktop.Hosting;
using Raylib_cs;
using Screen = Korrins.Desktop.FirstScreen.FirstScreenBuilder;

namespace Korrins.Desktop.Tests.EndToEnd;

/// <summary>
/// The class names no collection, so xUnit may run it beside other test classes; its own temporary
/// folder keeps their files apart.
/// </summary>
public sealed class DesktopWindowTests : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(90);
    private readonly string _folder = Directory.CreateTempSubdirectory("korrins-e2e-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// Inside single quotes the shell takes everything literally except the quote itself, so each
    /// one closes the string, adds an escaped quote and opens it again: it's becomes 'it'\''s'.
    /// </summary>
    private static string Quote(string s) => "'" + s.Replace("'", "'\\''", StringComparison.Ordinal) + "'";

    private string Command(params string[] args) =>
        string.Join(' ', new[] { "dotnet", Quote(DesktopProcess.ProgramDll), "--data-dir", Quote(Path.Combine(_folder, "data")) }.Concat(args.Select(Quote)));

    [WindowFact]
    public void RunsSixtyFramesAndWritesAPortraitScreenshot()
    {
        // The shots folder does not exist yet, so the run must also create it.
        var shot = Path.Combine(_folder, "shots", "first.png");
        // The command is the script's only line, so bash ends with the program's exit code and
        // ExitCode below is the program's own.
        var result = DesktopProcess.RunUnderXvfb(Command("--frames", "60", "--screenshot", shot), _folder, Timeout);

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.StdOut}\n{result.StdErr}");
        using var image = new Png(shot);
        Assert.Equal((DesktopApp.DefaultWidth, DesktopApp.DefaultHeight), (image.Width, image.Height));
        // A window that opened but drew nothing would still give a PNG of the right size; counting
        // colours on a coarse grid catches that.
        Assert.True(image.DistinctColours(step: 7) > 20, "the screenshot is (nearly) a single colour");
        Assert.True(Directory.Exists(Path.Combine(_folder, "data")), "the data folder was not created");
        // A first start logs warnings (no save yet, no sound card) but no error.
        Assert.DoesNotContain("[Error]", result.StdErr, StringComparison.Ordinal);
        Assert.Contains("[Information] Savefile load ended.", result.StdOut, StringComparison.Ordinal);
    }

    [WindowFact(needsInput: true)]
    public void MouseDragMovesTheBoxOntoTheNearerTarget()
    {
        var shot = Path.Combine(_folder, "drag.png");
        var start = ToScreen(Screen.BoxStart);
        // Released 30 px left of and 10 px above the target's centre, so the box has a distance
        // left to snap.
        var drop = ToScreen(Screen.RightTarget) - new System.Numerics.Vector2(30, 10);
        // Escape then quits the first screen normally.
        DesktopProcess.Result result;
        using (var game = GameWindow.Start(Path.Combine(_folder, "data"), ["--demo", "--screenshot", shot]))
        {
            // The mouse moves are relative to the window, so its id must be found before Drag.
            game.FindWindow();
            game.WaitFrames();
            game.Drag(((int)start.X, (int)start.Y), ((int)drop.X, (int)drop.Y));
            game.Key("Escape");
            // Taken before the block ends, because disposing the game would kill a run that is
            // still going.
            result = game.WaitForExit();
        }

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.StdOut}\n{result.StdErr}");
        Assert.Contains("[Information] Box dropped, snapping to Right Target", result.StdOut, StringComparison.Ordinal);
        using var image = new Png(shot);
        var target = ToScreen(Screen.RightTarget);
        Assert.True(image.IsBoxColour((int)target.X, (int)target.Y), $"no box at the right target: {image.At((int)target.X, (int)target.Y)}");
        // Together with the check above this shows that the box moved and was not merely drawn a
        // second time.
        Assert.False(image.IsBoxColour((int)start.X, (int)start.Y), "the box is still where it started");
    }

    [Fact]
    public void ABadOptionPrintsOneLineAndExitsWithTwo()
    {
        var result = DesktopProcess.Run("dotnet", [DesktopProcess.ProgramDll, "--frames", "soon"], _folder, Timeout);

        // Exit code 2 marks a bad command line, while a display that cannot be opened gives 1 in
        // the next test.
        Assert.Equal(2, result.ExitCode);
        Assert.Equal("Korrins: --frames: expected a whole number above 0, got 'soon'" + Environment.NewLine, result.StdErr);
        Assert.Equal("", result.StdOut);
    }

    [Fact]
    public void WithoutADisplayItSaysSoAndExitsWithOne()
    {
        // A null value leaves DISPLAY out of the child's environment, so the result is the same on
        // a machine with a desktop.
        var result = DesktopProcess.Run("dotnet", [DesktopProcess.ProgramDll, "--frames", "5", "--data-dir", _folder], _folder, Timeout,
            new Dictionary<string, string?> { ["DISPLAY"] = null });

        Assert.Equal(1, result.ExitCode);
        Assert.Equal("[Error] Cannot open a window: no display (DISPLAY is not set)" + Environment.NewLine, result.StdErr);
    }

    /// <summary>Where a world point of the first screen lands in the default window (100 px per unit).</summary>
    private static System.Numerics.Vector2 ToScreen(System.Numerics.Vector2 world)
    {
        // CameraSize is half the visible height in world units, so twice that spans the window.
        var ppu = DesktopApp.DefaultHeight / (2f * Screen.CameraSize);
        // The world's origin is the window's centre and its y axis points up, while pixels count
        // down from the top. In a 540×960 window at 100 px per unit, world (1, 2) lands at (370,
        // 280).
        return new(DesktopApp.DefaultWidth / 2f + (world.X * ppu), DesktopApp.DefaultHeight / 2f - (world.Y * ppu));
    }

    /// <summary>A PNG read on the CPU (no window needed).</summary>
    private sealed class Png : IDisposable
    {
        private readonly Image _image;

        public Png(string file)
        {
            Assert.True(File.Exists(file), $"no screenshot at {file}");
            _image = Raylib.LoadImage(file);
            // LoadImage reports a file it cannot decode as an empty image and does not throw, so
            // the width is what tells.
            Assert.True(_image.Width > 0, $"{file} is not a readable image");
        }

        public int Width => _image.Width;

        public int Height => _image.Height;

        public (byte R, byte G, byte B) At(int x, int y)
        {
            var c = Raylib.GetImageColor(_image, x, y);
            return (c.R, c.G, c.B);
        }

        public bool IsBoxColour(int x, int y)
        {
            var (r, g, b) = At(x, y);
            var (er, eg, eb, _) = Screen.BoxColor.ToRgba32();
            // Each channel may differ by up to 23, so an expected 200 accepts 177 to 223.
            return Math.Abs(r - er) < 24 && Math.Abs(g - eg) < 24 && Math.Abs(b - eb) < 24;
        }

        /// <summary>
        /// Looks only at every step-th pixel in both directions, so the count is a lower bound. The
        /// step must be above 0 or the loops never end.
        /// </summary>
        public int DistinctColours(int step)
        {
            var seen = new HashSet<(byte, byte, byte)>();
            for (var y = 0; y < Height; y += step)
            {
                for (var x = 0; x < Width; x += step)
                {
                    seen.Add(At(x, y));
                }
            }

            return seen.Count;
        }

        /// <summary>
        /// The pixels live in native memory that the garbage collector does not free.
        /// </summary>
        public void Dispose() => Raylib.UnloadImage(_image);
    }
}
