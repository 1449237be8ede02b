/*
 * Checks how canvas units become screen pixels: canvas scaling, anchors and pivots, rotation, the
 * safe area and stacked children. Tests build elements through UiFactory on a UiFixture canvas and
 * compare the resulting screen rectangles with hand-computed ones. Canvas positions have y
 * pointing up, while screen rectangles have y pointing down from the top edge, so many expected
 * values are a subtraction from the height.
 */
using System.Numerics;
using Korrins.Runtime.UI;

namespace Korrins.Runtime.Tests.UI;

public class LayoutTests
{
    [Theory]
    // Same aspect as the reference: scale 2; wider: the height limits (the reference always fits).
    [InlineData(1080, 1920, 2f)]
    [InlineData(1080, 960, 1f)]
    [InlineData(540, 960, 1f)]
    public void CanvasScalesSoThatTheReferenceFits(int width, int height, float scale)
    {
        var f = new UiFixture(width, height);
        // The smaller of width / 540 and height / 960 wins: 1080×960 gives min(2, 1) = 1, and the
        // canvas is then 1080 units wide instead of 540.
        Assert.Equal(scale, f.Canvas.ScaleFactor, 4);
        Assert.Equal(new Vector2(width, height) / scale, f.Canvas.CanvasSize);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 960)]
    public void AnchorsAndPivotsPlaceElementsOnTheScreen(int width, int height)
    {
        var f = new UiFixture(width, height);
        var s = f.Canvas.ScaleFactor;
        var size = f.Canvas.CanvasSize;

        // A top-right corner badge: anchor and pivot (1,1), 10 units in from both edges, 100×50.
        var badge = UiFactory.Element(f.Canvas.GameObject, "Badge").Place(Vector2.One, Vector2.One, new Vector2(-10, -10), new Vector2(100, 50));
        var r = badge.ScreenRect;
        // The badge's right edge is 10 in from the screen edge and it is 100 wide, so its left
        // edge is 110 away.
        Assert.Equal(width - (110 * s), r.X, 2);
        Assert.Equal(10 * s, r.Y, 2);
        Assert.Equal(new Vector2(100 * s, 50 * s), r.Size);

        // A band stretched along the bottom, inset 20 left and right, 80 high; a child centred in it.
        var band = UiFactory.Element(f.Canvas.GameObject, "Band");
        band.AnchorMin = Vector2.Zero;
        band.AnchorMax = new Vector2(1, 0);
        band.Pivot = new Vector2(0.5f, 0);
        // Where anchors are apart, SizeDelta is added to the span between them (width - 40); where
        // they coincide, it is the size itself (80).
        band.SizeDelta = new Vector2(-40, 80);
        band.AnchoredPosition = Vector2.Zero;
        Assert.Equal(new Vector2(size.X - 40, 80), band.Size);
        var child = UiFactory.Element(band.GameObject, "Child").Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(30, 30));
        Assert.Equal(new Vector2(width / 2f, height - (40 * s)), child.ScreenPosition);

        // Offsets read back as set, and a stretched element follows its parent's size.
        band.OffsetMin = new Vector2(5, 0);
        Assert.Equal(new Vector2(5, 0), band.OffsetMin);
        Assert.Equal(new Vector2(-20, 80), band.OffsetMax);
        var fill = UiFactory.Element(band.GameObject, "Fill").Stretch(2, 3, 4, 5);
        // The first and third insets are horizontal (2 + 4 = 6), the second and fourth vertical
        // (80 - 3 - 5 = 72).
        Assert.Equal(new Vector2(band.Size.X - 6, 72), fill.Size);
    }

    [Fact]
    public void ScaleAndRotationApplyAroundThePivotAndCornersFollow()
    {
        var f = new UiFixture();
        // With the pivot at the lower left, that corner stays fixed at screen (270, 480), and the
        // doubled box grows right and up to y 400.
        var box = UiFactory.Element(f.Canvas.GameObject, "Box").Place(new Vector2(0.5f, 0.5f), new Vector2(0, 0), Vector2.Zero, new Vector2(100, 40));
        box.Transform.LocalScale = new Vector2(2, 2);
        Assert.Equal(new Runtime.Rect(270, 480 - 80, 200, 80), box.ScreenRect);

        box.Transform.LocalScale = Vector2.One;
        box.Transform.LocalRotation = 90;
        Span<Vector2> corners = stackalloc Vector2[4];
        box.GetScreenCorners(corners);
        // Turned counter-clockwise: the far right corner of the width now points up.
        Assert.Equal(270, corners[3].X, 3);
        Assert.Equal(380, corners[3].Y, 3);
        // The turned box covers x 230 to 270 and y 380 to 480. The second point lies inside the
        // unturned box, so it would pass if hit testing ignored the rotation.
        Assert.True(box.ContainsScreenPoint(new Vector2(250, 430)));
        Assert.False(box.ContainsScreenPoint(new Vector2(320, 470)));
    }

    [Fact]
    public void SafeAreaFitterKeepsContentOutOfTheUnsafeBands()
    {
        var f = new UiFixture();
        var safe = UiFactory.SafeArea(f.Canvas.GameObject);
        // Leaves 60 pixels out at the top and 40 at the bottom. No frame is stepped, so the fitter
        // has to follow the screen change by the time the rectangle is read.
        f.Scene.Screen.Set(540, 960, new Runtime.Rect(0, 60, 540, 860));
        var r = safe.ScreenRect;
        Assert.Equal((0f, 60f, 540f, 860f), (r.X, MathF.Round(r.Y, 3), r.Width, MathF.Round(r.Height, 3)));
        f.Scene.Screen.Set(540, 960, new Runtime.Rect(0, 0, 540, 960));
        Assert.Equal(new Runtime.Rect(0, 0, 540, 960), safe.ScreenRect);
    }

    [Fact]
    public void LayoutGroupStacksActiveChildrenAndFitsItsContent()
    {
        var f = new UiFixture();
        var list = UiFactory.Element(f.Canvas.GameObject, "List");
        list.AnchorMin = new Vector2(0, 1);
        list.AnchorMax = Vector2.One;
        list.Pivot = new Vector2(0.5f, 1);
        // Both vertical anchors are at the top, so SizeDelta.Y is the list's height, which
        // FitContent fills in from zero.
        list.SizeDelta = Vector2.Zero;
        list.AnchoredPosition = Vector2.Zero;
        var group = list.GameObject.AddComponent(new LayoutGroup { Spacing = 10, Padding = new Vector4(5), FitContent = true });
        var a = UiFactory.Element(list.GameObject, "a").Height(100);
        var hidden = UiFactory.Element(list.GameObject, "hidden").Height(1000);
        hidden.GameObject.SetActive(false);
        var b = UiFactory.Element(list.GameObject, "b").Height(50);
        // Lays out immediately, without a frame. The hidden row adds neither its height nor a gap,
        // so b starts at 5 + 100 + 10 = 115.
        group.Apply();

        Assert.Equal(5 + 100 + 10 + 50 + 5, list.SizeDelta.Y);
        Assert.Equal(new Runtime.Rect(5, 5, 530, 100), a.ScreenRect);
        Assert.Equal(new Runtime.Rect(5, 115, 530, 50), b.ScreenRect);
    }
}
