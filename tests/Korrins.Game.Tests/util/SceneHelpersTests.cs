/*
 * Runs scene components in a headless host, where the test sets the screen size and clock and
 * advances time with Step. CoroutinesHelper is checked for delays counted in scaled time,
 * CameraSizeAdjuster for the orthographic size it sets at start and after a resize. Log output is
 * captured where the adjuster's message is part of the check.
 */
using Korrins.Game.Util;
using Korrins.Runtime.Hosting;
using Korrins.Runtime.Logging;

namespace Korrins.Game.Tests.Util;

public sealed class SceneHelpersTests
{
    [Fact]
    public void A_delayed_action_runs_after_its_seconds_of_game_time()
    {
        var host = new HeadlessHost(fixedDelta: 0.1f);
        var helper = host.Scene.CreateObject("Coroutines").AddComponent<CoroutinesHelper>();
        var ran = 0;
        helper.DoActionWithDelay(() => ran++, 2);
        helper.DoActionWithDelay(null, 1);
        host.Clock.TimeScale = 0.5f;

        // Each step adds 0.1 × 0.5 = 0.05 s of game time, so the 2 s delay needs 40 steps. The
        // null action falls due on the way, at step 20, and must not throw.
        host.Step(39);
        Assert.Equal(0, ran);
        host.Step(1);
        Assert.Equal(1, ran);
    }

    /// <summary>
    /// 9/16 is 0.5625 and 1080/2340 about 0.4615, so the size becomes 10 × 0.5625 / 0.4615 =
    /// 12.1875, which keeps the visible width. 540/960 is exactly 9:16 and stays at 10.
    /// </summary>
    [Theory]
    [InlineData(1080, 2340, 12.1875f)]
    [InlineData(1536, 2048, 10f)]
    [InlineData(540, 960, 10f)]
    public void The_camera_widens_only_for_screens_narrower_than_nine_by_sixteen(int width, int height, float expected)
    {
        var host = new HeadlessHost(screenWidth: width, screenHeight: height);
        var camera = host.AddCamera(10f);
        camera.GameObject.AddComponent<CameraSizeAdjuster>();
        using var log = LogCapture.Begin();

        host.Step();

        Assert.Equal(expected, camera.OrthographicSize, 3);
        Assert.Contains(log.Messages(LogLevel.Information), m => m.StartsWith($"{width}/{height}, currentScreenRatio (", StringComparison.Ordinal));
    }

    [Fact]
    public void The_camera_follows_screen_changes_while_enabled()
    {
        var host = new HeadlessHost(screenWidth: 540, screenHeight: 960);
        var camera = host.AddCamera(10f);
        var adjuster = camera.GameObject.AddComponent<CameraSizeAdjuster>();
        host.Step();

        host.Scene.Screen.Resize(1080, 2340);
        // No step follows the resize, so the adjuster has to react within the Resize call itself.
        Assert.Equal(12.1875f, camera.OrthographicSize, 3);

        using var log = LogCapture.Begin();
        host.Scene.Screen.Resize(1536, 2048);
        Assert.Equal(10f, camera.OrthographicSize, 3);
        Assert.True(log.Contains(LogLevel.Information, "Camera size set to 10. Minimum is 10."));

        // If the disabled adjuster still listened, the next resize would bring back 12.1875.
        adjuster.Enabled = false;
        host.Scene.Screen.Resize(1080, 2340);
        Assert.Equal(10f, camera.OrthographicSize, 3);
    }
}
