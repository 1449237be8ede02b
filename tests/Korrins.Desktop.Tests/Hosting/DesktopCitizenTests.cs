/*
 * Covers what surrounds the game on a desktop: options, input scripts, the saved window placement
 * and the log files. The script tests follow the path from text through InputScript.TryParse to
 * commands, and then through ScriptPlayer into a headless host frame by frame. The placement and
 * log tests work on real files in a temporary folder that belongs to one test, since xUnit creates
 * a new instance for each.
 */
using System.Numerics;
using Korrins.Desktop.Hosting;
using Korrins.Runtime.Input;

namespace Korrins.Desktop.Tests.Hosting;

/// <summary>The options, scripts, log file and remembered window a desktop player and a tester use.</summary>
public sealed class DesktopCitizenTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("korrins-citizen-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void VersionHelpScriptAndVerboseAreOptions()
    {
        Assert.True(CommandLineOptions.TryParse(["--version"], out var o, out _));
        Assert.True(o.ShowVersion);
        Assert.True(CommandLineOptions.TryParse(["-h"], out o, out _));
        Assert.True(o.ShowHelp);
        Assert.True(CommandLineOptions.TryParse(["--script=demo.txt", "--verbose"], out o, out var error), error);
        Assert.Equal("demo.txt", o.ScriptFile);
        Assert.True(o.Verbose);
        Assert.Contains("-h, --help", CommandLineOptions.HelpText(), StringComparison.Ordinal);
        Assert.Contains("--script FILE", CommandLineOptions.HelpText(), StringComparison.Ordinal);
    }

    [Fact]
    public void AScriptReadsEveryCommand()
    {
        const string text = """
            # a demo
            tap 270 900
            drag 100 400 300 400.5
            wait 1.5
            key Escape
            screenshot shots/a.png
            quit
            """;

        Assert.True(InputScript.TryParse(text, out var script, out var error), error);

        Assert.Equal(
        [
            new TapCommand(2, new Vector2(270, 900)),
            new DragCommand(3, new Vector2(100, 400), new Vector2(300, 400.5f)),
            new WaitCommand(4, 1.5),
            new KeyCommand(5, Key.Escape),
            new ScreenshotCommand(6, "shots/a.png"),
            new QuitCommand(7),
        ], script!.Commands);
    }

    [Theory]
    [InlineData("tap 270", "line 1: tap: expected X Y inside 0..540 × 0..960, got '270'")]
    [InlineData("tap 10 10\ntap 600 10", "line 2: tap: expected X Y inside 0..540 × 0..960, got '600 10'")]
    [InlineData("drag 1 2 3", "line 1: drag: expected X1 Y1 X2 Y2 inside 0..540 × 0..960, got '1 2 3'")]
    [InlineData("wait soon", "line 1: wait: expected seconds from 0 to 3600, got 'soon'")]
    [InlineData("wait -1", "line 1: wait: expected seconds from 0 to 3600, got '-1'")]
    [InlineData("\n\nkey Banana", "line 3: key: expected a key name such as Escape, Space or B, got 'Banana'")]
    [InlineData("key 27", "line 1: key: expected a key name such as Escape, Space or B, got '27'")]
    [InlineData("screenshot", "line 1: screenshot: expected one file name (without spaces)")]
    [InlineData("quit now", "line 1: quit: takes nothing after it")]
    [InlineData("jump 1 2", "line 1: unknown command 'jump' (tap, drag, wait, key, screenshot, quit)")]
    [InlineData("# only a comment", "the script has no commands")]
    public void ABadLineIsNamedAndNothingIsRead(string text, string expected)
    {
        Assert.False(InputScript.TryParse(text, out var script, out var error));
        Assert.Null(script);
        Assert.Equal(expected, error);
    }

    /// <summary>
    /// The 540 by 960 design space is scaled to fit and centred. At 1080 by 1920 the scale is 2, so
    /// (270, 480) becomes (540, 960). At 1000 by 960 the scale is 1 and (1000 - 540) / 2 = 230 is
    /// added to x; at 540 by 1200, (1200 - 960) / 2 = 120 is added to y.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 270, 480, 270, 480)]
    [InlineData(1080, 1920, 270, 480, 540, 960)]
    [InlineData(1080, 1920, 0, 0, 0, 0)]
    [InlineData(1000, 960, 0, 960, 230, 960)] // a wide window: the design space is centred
    [InlineData(540, 1200, 540, 0, 540, 120)] // a tall one
    public void DesignCoordinatesFollowTheWindow(int width, int height, float x, float y, float screenX, float screenY) =>
        Assert.Equal(new Vector2(screenX, screenY), InputScript.ToScreen(new Vector2(x, y), width, height));

    [Fact]
    public void APlayedScriptPressesForOneFrameDragsAcrossFramesAndWaits()
    {
        Assert.True(InputScript.TryParse("tap 270 480\nwait 0.05\nkey B\ndrag 0 0 540 960\nscreenshot a.png\nquit", out var script, out _));
        var player = new ScriptPlayer(script!);
        var host = new Korrins.Runtime.Hosting.HeadlessHost(screenWidth: 1080, screenHeight: 1920);
        var input = host.Input;
        var frames = new List<(bool Down, Vector2 At, ScriptPlayer.FrameRequest Request, bool B)>();
        // The limit of 40 frames turns a player that never finishes into a failed assertion rather
        // than an endless loop.
        for (var i = 0; i < 40 && !player.IsDone; i++)
        {
            // Feed has to come before Step: it places the input that the step then makes current,
            // and the recorded state is read after both.
            var request = player.Feed(input, 1080, 1920, 1 / 60.0);
            host.Step();
            frames.Add((input.PointerHeld, input.PointerPosition, request, input.IsKeyHeld(Key.B)));
        }

        // Tap: the pointer arrives at the scaled point, is pressed one frame, released the next.
        Assert.Equal((false, new Vector2(540, 960)), (frames[0].Down, frames[0].At));
        Assert.True(frames[1].Down);
        Assert.False(frames[2].Down);
        // Wait 0.05 s: three frames of 1/60 s.
        Assert.All(frames[3..6], f => Assert.False(f.Down || f.B));
        // The range 3..6 leaves out its end, so frames 3, 4 and 5 are the wait, and the key
        // follows at once in frame 6.
        Assert.True(frames[6].B);
        // Drag: arrives at the corner, pressed, moved to the far corner over 12 frames, then released.
        Assert.Equal((false, Vector2.Zero), (frames[7].Down, frames[7].At));
        Assert.Equal((true, Vector2.Zero), (frames[8].Down, frames[8].At));
        // The press is in frame 8, and twelve frames of movement later, in frame 20, the pointer
        // is at the far corner, still held down.
        Assert.Equal((true, new Vector2(1080, 1920)), (frames[20].Down, frames[20].At));
        Assert.False(frames[21].Down);
        // A screenshot and a quit are not input; they come back as requests from Feed, one frame
        // each.
        Assert.Equal("a.png", frames[22].Request.ScreenshotFile);
        Assert.True(frames[23].Request.Quit);
        Assert.True(player.IsDone);
    }

    [Fact]
    public void TheWindowPlaceIsRememberedAndABadOneIgnored()
    {
        // A folder without a saved placement gives null, not an exception.
        Assert.Null(WindowPlacement.Load(_folder));
        new WindowPlacement(40, 30, 600, 1000).Save(_folder);
        Assert.Equal(new WindowPlacement(40, 30, 600, 1000), WindowPlacement.Load(_folder));

        // Overwrites the good file just saved, so null here can't come from a missing file.
        File.WriteAllText(Path.Combine(_folder, WindowPlacement.FileName), "{ not json");
        Assert.Null(WindowPlacement.Load(_folder));

        // At (40, 30) the window ends at 640 by 1030, inside 1920 by 1080. The next one starts to
        // the right of the screen, and the last has its top edge 500 above it.
        Assert.True(new WindowPlacement(40, 30, 600, 1000).FitsOn(1920, 1080));
        Assert.False(new WindowPlacement(5000, 30, 600, 1000).FitsOn(1920, 1080));
        Assert.False(new WindowPlacement(40, -500, 600, 1000).FitsOn(1920, 1080));
    }

    /// <summary>
    /// A slightly negative X is kept. Missing numbers become 0, and unknown members are skipped
    /// with everything nested in them, so the inner X of 9 isn't picked up. A fraction, a number in
    /// quotes, an unclosed object or any other kind of content makes the whole placement null.
    /// </summary>
    [Theory]
    [InlineData("{\"X\":-8,\"Y\":30,\"Width\":600,\"Height\":1000}", "-8 30 600 1000")]
    [InlineData("\uFEFF { \"Height\": 1000, \"Note\": [1, {\"X\": 9}], \"Width\": 600 }", "0 0 600 1000")]
    [InlineData("{\"X\":1,\"Y\":2,\"Width\":600.5,\"Height\":1000}", null)]
    [InlineData("{\"X\":\"1\",\"Y\":2,\"Width\":600,\"Height\":1000}", null)]
    [InlineData("{\"X\":1,\"Y\":2,\"Width\":600,\"Height\":1000", null)]
    [InlineData("[600, 1000]", null)]
    [InlineData("null", null)]
    [InlineData("", null)]
    public void TheWindowPlaceIsReadAsTheSerializerWritesIt(string file, string? expected)
    {
        File.WriteAllText(Path.Combine(_folder, WindowPlacement.FileName), file);
        var placement = WindowPlacement.Load(_folder);
        Assert.Equal(expected, placement is { } p ? $"{p.X} {p.Y} {p.Width} {p.Height}" : null);
    }

    [Fact]
    public void TheLogFileKeepsTheLastFiveRunsWithTimeStamps()
    {
        // The clock starts at 08:00 UTC in a zone one hour ahead, so local time is 09:00. The file
        // name and the line's time stamp are both expected in local time.
        var time = new Microsoft.Extensions.Time.Testing.FakeTimeProvider(new DateTimeOffset(2026, 12, 24, 8, 0, 0, TimeSpan.Zero));
        time.SetLocalTimeZone(TimeZoneInfo.CreateCustomTimeZone("test", TimeSpan.FromHours(1), "test", "test"));
        string? last = null;
        // Seven runs are more than are kept, so the oldest files must go. Each log is closed at
        // the end of its round, before the next one opens.
        for (var run = 0; run < 7; run++)
        {
            using var log = LogFile.Open(_folder, time, out var problem);
            Assert.NotNull(log);
            Korrins.Runtime.Logging.Log.Info("run " + run);
            last = log!.Path;
            // Moving on a minute gives each run its own file name; the seventh starts at 09:06.
            time.Advance(TimeSpan.FromMinutes(1));
        }

        var files = Directory.GetFiles(Path.Combine(_folder, LogFile.FolderName));
        Assert.Equal(LogFile.RunsKept, files.Length);
        Assert.Equal(Path.Combine(_folder, "logs", "korrins-20261224-090600.log"), last);
        Assert.Contains("2026-12-24T09:06:00.000+01:00 [Information] run 6", File.ReadAllLines(last!));
    }
}
