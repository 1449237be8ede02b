/*
 * Drives pointer and key input through a headless host and checks which objects hear of it. Box
 * places unit-sized colliders in the scene, and the probe components on them append a line to the
 * shared event list, so tests can compare both the receiver and the order. Input calls such as
 * PointerDown only take effect in the next Step, while Tap and Drag run their own frames.
 * Positions are written in world units and converted by Screen.
 */
using System.Numerics;
using Korrins.Runtime.Hosting;
using Korrins.Runtime.Input;
using Korrins.Runtime.Scenes;

namespace Korrins.Runtime.Tests.Input;

public class PointerTests
{
    /// <summary>
    /// The test framework builds a new instance of the class for each test, so the host and the
    /// event list start fresh and no state leaks between tests.
    /// </summary>
    private readonly HeadlessHost _host = new();
    private readonly List<string> _events = [];

    public PointerTests()
    {
        // 100 pixels per unit, world origin at the screen centre (270, 480).
        _host.AddCamera(4.8f);
    }

    /// <summary>
    /// A draggable box gets the drag probe whatever the handler flag says. With handler false and
    /// no dragging, the object has only a collider, which is how the tests build blockers and child
    /// parts.
    /// </summary>
    private GameObject Box(string name, Vector2 at, int order = 0, GameObject? parent = null, bool handler = true, bool draggable = false)
    {
        var go = _host.Scene.CreateObject(name, parent);
        go.Transform.Position = at;
        go.AddComponent(new BoxCollider2D { Size = new Vector2(1, 1), SortingOrder = order });
        if (draggable)
        {
            go.AddComponent(new DragProbe(_events));
        }
        else if (handler)
        {
            go.AddComponent(new TapProbe(_events));
        }

        return go;
    }

    /// <summary>
    /// Inverts y because screen y grows downwards: world (0, -2) becomes pixel (270, 680).
    /// </summary>
    private static Vector2 Screen(float x, float y) => new(270 + (x * 100), 480 - (y * 100));

    [Fact]
    public void TapNeedsPressAndReleaseOnTheSameObjectWithinTheThreshold()
    {
        Box("a", Vector2.Zero);
        Box("b", new Vector2(3, 0));

        _host.Tap(Screen(0, 0));
        // The tap is delivered before the up event, and later tests rely on this by looking for
        // the tap at index 1.
        Assert.Equal(["a down", "a tap", "a up"], _events);
        _events.Clear();

        // Moving within the threshold (10 px) still taps.
        _host.PointerDown(Screen(0, 0));
        _host.Step();
        // 0.09 units are 9 pixels, just inside the threshold.
        _host.PointerMove(Screen(0.09f, 0));
        _host.Step();
        _host.PointerUp();
        _host.Step();
        Assert.Equal(["a down", "a tap", "a up"], _events);
        _events.Clear();

        // Beyond the threshold and back: no tap. Released over another object: no tap either.
        _host.Drag(Screen(0, 0), Screen(0.3f, 0), steps: 1);
        _host.PointerMove(Screen(0.3f, 0));
        _host.Drag(Screen(0.3f, 0), Screen(0, 0), steps: 1);
        _host.Drag(Screen(0, 0), Screen(3, 0), steps: 1);
        // The up event goes to the object that was pressed, even when the release happens over b,
        // so b does not appear in the list.
        Assert.Equal(["a down", "a up", "a down", "a up", "a down", "a up"], _events);
    }

    [Fact]
    public void TopmostBySortingOrderWinsThenTheLaterInTheTree()
    {
        Box("high", Vector2.Zero, order: 5);
        Box("low", Vector2.Zero, order: 1);
        _host.Tap(Screen(0, 0));
        Assert.Equal("high tap", _events[1]);
        _events.Clear();

        Box("later", Vector2.Zero, order: 5);
        // With equal sorting orders the object created later wins. The point (0.2, 0.2) still lies
        // inside all three boxes, so only the order decides.
        _host.Tap(Screen(0.2f, 0.2f));
        Assert.Equal("later tap", _events[1]);
    }

    [Fact]
    public void ABlockerInFrontSwallowsTheTapAndHandlersBubbleToParents()
    {
        var creature = Box("creature", Vector2.Zero, order: 1);
        var window = Box("window", Vector2.Zero, order: 10, handler: false);
        // The window has no handler, yet it takes the hit. The search for a handler climbs from
        // the hit object to its parents and does not go on to objects behind it.
        _host.Tap(Screen(0, 0));
        Assert.Empty(_events);

        window.SetActive(false);
        _host.Tap(Screen(0, 0));
        Assert.Equal(["creature down", "creature tap", "creature up"], _events);
        _events.Clear();

        // A collider on a child without handlers hands the event to the parent's handler.
        Box("part", new Vector2(0.8f, 0), order: 2, parent: creature, handler: false);
        // The part spans x 0.3 to 1.3 and the creature's own box ends at 0.5, so a tap at 0.9 can
        // reach the creature only through its child.
        _host.Tap(Screen(0.9f, 0));
        Assert.Equal(["creature down", "creature tap", "creature up"], _events);
    }

    [Fact]
    public void DragCapturesThePointerAndEndsWithTheObjectUnderIt()
    {
        var dragged = Box("dragged", Vector2.Zero, order: 1, draggable: true);
        Box("target", new Vector2(2, 0), order: 0);
        Box("cover", new Vector2(1, 0), order: 3);

        // Four steps over 2 units move 0.5 units, or 50 pixels, each. The first already passes the
        // threshold, so it raises both the begin event, at the pressed position, and the first
        // drag event.
        _host.Drag(Screen(0, 0), Screen(2, 0), steps: 4);

        Assert.Equal("dragged begin at (0, 0)", _events[0]);
        Assert.Equal("dragged drag by (0.5, 0)", _events[1]);
        Assert.Equal(4, _events.Count(e => e.StartsWith("dragged drag", StringComparison.Ordinal)));
        // At x = 2 the cover, which ends at 1.5, is out of the way, so the target is found despite
        // its lower sorting order.
        Assert.Equal("dragged end over target", _events[^1]);
        Assert.DoesNotContain(_events, e => e.StartsWith("cover", StringComparison.Ordinal) || e.Contains("tap", StringComparison.Ordinal));
        Assert.Null(_host.Scene.Pointer.DraggedObject);
        Assert.NotNull(dragged);
    }

    [Fact]
    public void DragOfAnObjectDestroyedMidwayEndsQuietly()
    {
        var dragged = Box("dragged", Vector2.Zero, draggable: true);
        _host.PointerDown(Screen(0, 0));
        _host.Step();
        _host.PointerMove(Screen(1, 0));
        _host.Step();
        Assert.True(_host.Scene.Pointer.IsDragging);
        // Destroying the object while the drag is running must neither throw on the next move nor
        // deliver an end event to the dead object.
        dragged.Destroy();
        _host.PointerMove(Screen(2, 0));
        _host.Step();
        _host.PointerUp();
        _host.Step();
        Assert.False(_host.Scene.Pointer.IsDragging);
        Assert.DoesNotContain(_events, e => e.Contains("end", StringComparison.Ordinal));
    }

    [Fact]
    public void ARaycasterAddedForTheUiClaimsHitsBeforeTheWorld()
    {
        Box("world", Vector2.Zero);
        var button = _host.Scene.CreateObject("button");
        button.AddComponent(new TapProbe(_events));
        // The rectangle is in screen pixels, x 200 to 350 and y 400 to 550, so it contains (270,
        // 480), where the world box also lies. The button has no collider and can be hit only
        // through this raycaster.
        _host.Scene.Pointer.AddRaycaster(new FixedRaycaster(button, new Rect(200, 400, 150, 150)));

        _host.Tap(Screen(0, 0));
        // Pixel (270, 680) lies outside both the rectangle and the world box, so this tap adds no
        // events.
        _host.Tap(Screen(0, -2));
        Assert.Equal(["button down", "button tap", "button up"], _events);
    }

    [Fact]
    public void PressAndReleaseBetweenTwoFramesStillTapsAndCountsAsInput()
    {
        Box("a", Vector2.Zero);
        _host.PointerDown(Screen(0, 0));
        _host.PointerUp();
        _host.Step();
        Assert.Equal(["a down", "a tap", "a up"], _events);
        // The press counts as held for the one frame that handled it, although the pointer was
        // already up by then; without that, a very quick tap would go unnoticed by code polling
        // AnyHeld.
        Assert.True(_host.Input.AnyHeld);
        _host.Step();
        Assert.False(_host.Input.AnyHeld);
    }

    [Fact]
    public void KeysReportHeldPressedAndReleased()
    {
        _host.KeyDown(Key.Escape);
        _host.Step();
        Assert.True(_host.Input.WasKeyPressed(Key.Escape));
        Assert.True(_host.Input.IsKeyHeld(Key.Escape));
        Assert.True(_host.Input.AnyHeld);
        _host.Step();
        // Pressed and released are true for a single frame, whereas held lasts from the press
        // until the frame that handles the release.
        Assert.False(_host.Input.WasKeyPressed(Key.Escape));
        Assert.True(_host.Input.AnyHeld);
        _host.KeyUp(Key.Escape);
        _host.Step();
        Assert.True(_host.Input.WasKeyReleased(Key.Escape));
        Assert.False(_host.Input.AnyHeld);
    }

    private sealed class FixedRaycaster(GameObject target, Rect area) : IPointerRaycaster
    {
        /// <summary>
        /// Honours the ignore argument so that a caller can look beneath one object, such as the
        /// one being dragged.
        /// </summary>
        public GameObject? Raycast(Vector2 screenPosition, GameObject? ignore) =>
            area.Contains(screenPosition) && target != ignore ? target : null;
    }

    private sealed class TapProbe(List<string> events) : Component, IPointerDownHandler, IPointerUpHandler, IPointerTapHandler
    {
        public void OnPointerDown(PointerEvent e) => events.Add($"{GameObject.Name} down");

        public void OnPointerUp(PointerEvent e) => events.Add($"{GameObject.Name} up");

        public void OnPointerTap(PointerEvent e) => events.Add($"{GameObject.Name} tap");
    }

    private sealed class DragProbe(List<string> events) : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IPointerTapHandler
    {
        /// <summary>
        /// Reports where the press happened, not where the pointer was when the threshold was
        /// passed.
        /// </summary>
        public void OnBeginDrag(PointerEvent e) => events.Add($"{GameObject.Name} begin at {Round(e.PressWorldPosition)}");

        public void OnDrag(PointerEvent e) => events.Add($"{GameObject.Name} drag by {Round(e.WorldDelta)}");

        public void OnEndDrag(PointerEvent e) => events.Add($"{GameObject.Name} end over {e.ObjectUnderPointer?.Name ?? "nothing"}");

        public void OnPointerTap(PointerEvent e) => events.Add($"{GameObject.Name} tap");

        private static string Round(Vector2 v) => $"({MathF.Round(v.X, 2)}, {MathF.Round(v.Y, 2)})";
    }
}
