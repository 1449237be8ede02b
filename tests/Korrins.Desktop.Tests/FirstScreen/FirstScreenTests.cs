/*
 * Checks the first screen without opening a window: the constructor builds the scene on a headless
 * host and steps it once, and each test then drags or taps the box through simulated input. The
 * results are read from the box's position and the captured log.
 */
using Korrins.Desktop.Hosting;
using Korrins.Runtime.Hosting;
using Korrins.Runtime.Logging;
using Korrins.Runtime.Resources;
using Korrins.Runtime.Scenes;
using Screen = Korrins.Desktop.FirstScreen.FirstScreenBuilder;

namespace Korrins.Desktop.Tests.FirstScreen;

public class FirstScreenTests
{
    private readonly HeadlessHost _host = new();
    private readonly GameObject _box;

    public FirstScreenTests()
    {
        CommandLineOptions.TryParse([], out var options, out _);
        Screen.Build(new SceneSetup(_host.Loop, Path.GetTempPath(), ResourceLoader.Default, options, new Korrins.Desktop.Services.DesktopScreenCapture()));
        _host.Step();
        _box = _host.Scene.RootObjects.Single(o => o.Name == "Box");
    }

    /// <summary>
    /// The starting position plays no part in the choice: a small offset to either side of the
    /// middle decides it, and so does a drop far out.
    /// </summary>
    [Theory]
    [InlineData(0.3f, -1.5f, "Right Target")]
    [InlineData(-0.3f, -1f, "Left Target")]
    [InlineData(2.5f, 3f, "Right Target")]
    public void DroppedBoxSnapsToTheNearerTarget(float dropX, float dropY, string target)
    {
        using var log = LogCapture.Begin();
        _host.DragWorld(Screen.BoxStart, new(dropX, dropY));
        _host.StepSeconds(0.5);

        // Read from the scene, so moving a target doesn't break the test. The comparison is exact,
        // so the snap must have finished within the half second.
        var expected = _host.Scene.RootObjects.Single(o => o.Name == target).Transform.Position;
        Assert.Equal(expected, _box.Transform.Position);
        Assert.True(log.Contains(LogLevel.Information, $"Box dropped, snapping to {target}"));
    }

    [Fact]
    public void TappingTheBoxDoesNotMoveItAndEscapeAsksToQuit()
    {
        using var log = LogCapture.Begin();
        _host.TapObject(_box);
        _host.StepSeconds(0.5);
        Assert.Equal(Screen.BoxStart, _box.Transform.Position);
        Assert.True(log.Contains(LogLevel.Information, "Box tapped"));

        _host.PressKey(Runtime.Input.Key.Escape);
        Assert.True(_host.Loop.QuitRequested);
    }
}
