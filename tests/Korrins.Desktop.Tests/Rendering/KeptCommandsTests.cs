/*
 * Checks which UI commands are drawn live and which stay in a kept picture that is reused between
 * frames. A small canvas is laid out once for each test; Frame steps the host, rebuilds the
 * command list and passes it to the KeptCommands under test. Its result and the live state of
 * single graphics are then compared as text changes, settles, or graphics come and go.
 */
using System.Numerics;
using Korrins.Desktop.Rendering;
using Korrins.Runtime.Hosting;
using Korrins.Runtime.UI;
using Color = Korrins.Runtime.Rendering.Color;

namespace Korrins.Desktop.Tests.Rendering;

public sealed class KeptCommandsTests
{
    private readonly HeadlessHost _host = new(screenWidth: 540, screenHeight: 960);
    private readonly List<UiDrawCommand> _commands = [];
    private readonly KeptCommands _kept = new();
    private readonly Canvas _canvas;
    private readonly Image _body;
    private readonly Text _counter;
    private readonly Image _badge;
    private readonly Text _far;

    public KeptCommandsTests()
    {
        _canvas = UiFactory.Canvas(_host.Scene, "Canvas");
        // A window body; a counter on it; a badge drawn after the counter over its right end; a label far below.
        _body = UiFactory.Panel(_canvas.GameObject, "Body", Color.White).At(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 600));
        _counter = UiFactory.Label(_canvas.GameObject, "Counter", "100").At(new Vector2(0.5f, 0.5f), new Vector2(0, 200), new Vector2(200, 40));
        // The counter spans x -100 to 100 and the badge x 75 to 105 at the same height, so they
        // overlap. The far label, around y -250, touches neither.
        _badge = UiFactory.Panel(_canvas.GameObject, "Badge", Color.FromHex("#FF0000")).At(new Vector2(0.5f, 0.5f), new Vector2(90, 200), new Vector2(30, 30));
        _far = UiFactory.Label(_canvas.GameObject, "Far", "Close").At(new Vector2(0.5f, 0.5f), new Vector2(0, -250), new Vector2(200, 40));
    }

    /// <summary>
    /// Returns true when the kept picture has to be drawn again for this frame.
    /// </summary>
    private bool Frame()
    {
        _host.Step();
        UiSystem.For(_host.Scene).BuildDrawList(_commands);
        return _kept.Update(_commands, 0, _commands.Count);
    }

    /// <summary>
    /// Looks the graphic up in the list built by the last Frame, so a Frame has to run first.
    /// </summary>
    private bool Live(Graphic g) => _kept.IsLive(_commands.FindIndex(c => c.Graphic == g));

    [Fact]
    public void AChangingCounterIsDrawnLiveWithWhatLiesOverItAndIsKeptAgainOnceStill()
    {
        // The first frame has no picture yet and must make one; the second is unchanged and reuses
        // it.
        Assert.True(Frame());
        Assert.False(Frame());

        _counter.Value = "101";
        Assert.True(Frame());
        Assert.True(Live(_counter));
        // The badge did not change, but it is drawn over the counter. Left in the picture, it
        // would end up beneath the live text.
        Assert.True(Live(_badge));
        Assert.False(Live(_body));
        Assert.False(Live(_far));

        // Live already: changing again needs no new picture.
        _counter.Value = "102";
        Assert.False(Frame());

        // Two seconds still (120 frames) and it is kept again, the picture drawn anew once.
        var redrawn = Enumerable.Range(0, 125).Count(_ => Frame());
        Assert.Equal(1, redrawn);
        Assert.False(Live(_counter));
        Assert.False(Live(_badge));
    }

    [Fact]
    public void AGraphicAddedOrRemovedMakesThePictureAgainWithNothingLive()
    {
        Frame();
        _counter.Value = "101";
        Frame();
        Assert.True(Live(_counter));

        UiFactory.Panel(_canvas.GameObject, "New", Color.White).At(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(10, 10));
        // The set of graphics differs from the one the picture was made from, so the earlier split
        // into live and kept no longer applies.
        Assert.True(Frame());
        Assert.False(Live(_counter));

        _far.GameObject.SetActive(false);
        Assert.True(Frame());
    }
}
