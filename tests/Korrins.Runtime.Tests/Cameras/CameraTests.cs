/*
 * Checks the mapping between world units and screen pixels, and the screen's change notifications.
 * Cameras come from a headless host and take half the view height in world units, so the scale is
 * the screen height divided by twice that size. World y points up and screen y points down.
 */
using System.Numerics;
using Korrins.Runtime.Cameras;
using Korrins.Runtime.Hosting;

namespace Korrins.Runtime.Tests.Cameras;

public class CameraTests
{
    /// <summary>
    /// The screen is 540 by 960, so a size of 4.8 gives 960 / 9.6 = 100 pixels per unit around the
    /// centre (270, 480). World (1, -1) lands at 270 + 100 and 480 + 100.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 270f, 480f)]
    [InlineData(2.7f, 4.8f, 540f, 0f)]
    [InlineData(-2.7f, -4.8f, 0f, 960f)]
    [InlineData(1f, -1f, 370f, 580f)]
    public void WorldAndScreenConvertBothWays(float wx, float wy, float sx, float sy)
    {
        var camera = new HeadlessHost().AddCamera(4.8f);
        var screen = camera.WorldToScreen(new Vector2(wx, wy));
        Assert.True(Vector2.Distance(new Vector2(sx, sy), screen) < 1e-3f, $"world ({wx}, {wy}) drew at {screen}");
        var back = camera.ScreenToWorld(screen);
        Assert.True(Vector2.Distance(new Vector2(wx, wy), back) < 1e-4f, $"screen {screen} mapped back to {back}");
    }

    [Fact]
    public void CameraPositionAndScreenSizeShapeTheView()
    {
        var host = new HeadlessHost(screenWidth: 1080, screenHeight: 960);
        var camera = host.AddCamera(2f);
        camera.Transform.Position = new Vector2(10, 5);

        // 960 / (2 * 2) is 240 pixels per unit. Half the width is 540 / 240 = 2.25 units, so the
        // view starts at 10 - 2.25 = 7.75 and is 4.5 wide.
        Assert.Equal(240f, camera.PixelsPerUnit);
        Assert.Equal(new Vector2(540, 480), camera.WorldToScreen(new Vector2(10, 5)));
        Assert.Equal(new Rect(7.75f, 3f, 4.5f, 4f), camera.ViewRect);
    }

    [Fact]
    public void ScreenRaisesChangedOnlyOnRealChangesAndAFullSafeAreaFollowsTheSize()
    {
        var screen = new Screen(540, 960);
        var changes = 0;
        screen.Changed += _ => changes++;

        screen.Resize(540, 960);
        screen.Resize(600, 900);
        Assert.Equal(1, changes);
        Assert.Equal(new Rect(0, 0, 600, 900), screen.SafeArea);

        // This safe area leaves out 40 pixels at either end of the height, so it is no longer the
        // full screen and the next Resize must leave it as it is.
        screen.Set(600, 900, new Rect(0, 40, 600, 820));
        screen.Resize(700, 900);
        Assert.Equal(3, changes);
        Assert.Equal(new Rect(0, 40, 600, 820), screen.SafeArea);
    }
}
