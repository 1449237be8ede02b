using System.Numerics;
using Korrins.Desktop.Rendering;
using Korrins.Runtime.Hosting;
using Korrins.Runtime.UI;
using Color = Korrins.Runtime.Rendering.Color;
using Rect = Korrins.Runtime.Rect;

namespace Korrins.Desktop.Tests.Rendering;

public sealed class OpaqueCoversTests
{
    // A 540×960 canvas, one unit a pixel: a canvas point (x, y up from the centre) is screen (270 + x, 480 - y).
    private readonly HeadlessHost _host = new(screenWidth: 540, screenHeight: 960);
    private readonly List<UiDrawCommand> _commands = [];
    private readonly OpaqueCovers _covers = new();
    private readonly Canvas _canvas;

    public OpaqueCoversTests()
    {
        _canvas = UiFactory.Canvas(_host.Scene, "Canvas");
    }

    private Image Panel(string name, Vector2 size, Color color, float corner = 0f) =>
        UiFactory.Panel(_canvas.GameObject, name, color, corner).At(new Vector2(0.5f, 0.5f), Vector2.Zero, size);

    private int IndexOf(Graphic g) => _commands.FindIndex(c => c.Graphic == g);

    private void Build()
    {
        _host.Step();
        UiSystem.For(_host.Scene).BuildDrawList(_commands);
        _covers.Find(_commands, 540f * 960f);
    }

    [Fact]
    public void AnOpaquePanelHidesTheWorldAndTheUiBeforeItThatLieWhollyInsideIt()
    {
        // A 400×600 window body with 20-pixel corners, centred: screen 70..470 × 180..780.
        var under = Panel("Under", new Vector2(100, 100), Color.White);
        var window = Panel("Window", new Vector2(400, 600), Color.FromHex("#FFF8EC"), corner: 20f);
        var over = Panel("Over", new Vector2(100, 100), Color.White);
        Build();

        Assert.True(_covers.Any);
        // The board under the middle of the window, and the display element drawn before it.
        Assert.True(_covers.Hides(new Rect(200, 300, 140, 300), -1));
        Assert.True(_covers.Hides(_commands[IndexOf(under)].DrawnBounds(), IndexOf(under)));
        // What is drawn after it, what reaches past its edge, and what lies in its rounded corner still show.
        Assert.False(_covers.Hides(_commands[IndexOf(over)].DrawnBounds(), IndexOf(over)));
        Assert.False(_covers.Hides(new Rect(60, 300, 50, 50), -1));
        Assert.False(_covers.Hides(new Rect(72, 182, 10, 10), -1));
        // Just inside the straight part of the edge (a corner radius and a pixel in) is covered.
        Assert.True(_covers.Hides(new Rect(92, 300, 10, 10), -1));
    }

    [Theory]
    [InlineData("see-through", 0.8f, 0f)]
    [InlineData("turned", 1f, 10f)]
    [InlineData("small", 1f, 0f)]
    public void ASeeThroughTurnedOrSmallPanelHidesNothing(string kind, float alpha, float rotation)
    {
        var size = kind == "small" ? new Vector2(120, 120) : new Vector2(400, 600);
        var panel = Panel("Window", size, Color.White with { A = alpha });
        panel.GameObject.Transform.LocalRotation = rotation;
        Build();

        Assert.False(_covers.Hides(new Rect(250, 460, 40, 40), -1));
    }

    [Fact]
    public void AFadedGroupIsNoCover()
    {
        var window = Panel("Window", new Vector2(400, 600), Color.White);
        window.GameObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        Build();

        Assert.False(_covers.Any);
    }
}
