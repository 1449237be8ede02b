using System.Numerics;
using Korrins.Runtime.Scenes;

namespace Korrins.Runtime.Input;

/// <summary>
/// Turns the latched pointer state into events once per frame, in the frame loop's input step.
/// <list type="bullet">
/// <item>Hit: the raycasters added with <see cref="AddRaycaster"/> are asked first, in the order added (the UI);
/// then the world's <see cref="BoxCollider2D"/>s: the highest sorting order wins, and within one order the one
/// later depth-first in sibling order (drawn on top).</item>
/// <item>Delivery: to every active, enabled handler of the event's kind on the hit object, or else on its nearest
/// parent that has one. If none has one, the event is swallowed: a collider without handlers blocks.</item>
/// <item>Press: <see cref="IPointerDownHandler"/>. Release: <see cref="IPointerTapHandler"/> if the pointer never
/// moved beyond <see cref="DragThreshold"/> and is still over the pressed object, then <see cref="IPointerUpHandler"/>.</item>
/// <item>Moving beyond the threshold from a draggable object (or one under a draggable parent) begins a drag: that
/// object captures the pointer (begin, drag each move, end at release; no tap). If it is deactivated or destroyed
/// mid-drag the gesture ends without an end event.</item>
/// </list>
/// </summary>
public sealed class PointerSystem
{
    private readonly Scenes.Scene _scene;
    private readonly List<IPointerRaycaster> _raycasters = [];
    private bool _gesture;
    private Vector2 _pressScreen;
    private Vector2 _pressWorld;
    private bool _beyondThreshold;
    private bool _dragBegun;

    internal PointerSystem(Scenes.Scene scene)
    {
        _scene = scene;
    }

    /// <summary>Screen pixels the pointer may move between press and release and still tap.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>The object hit by the current press, while the pointer is down.</summary>
    public GameObject? PressedObject { get; private set; }

    /// <summary>The object that captured the pointer, while a drag goes on.</summary>
    public GameObject? DraggedObject { get; private set; }

    public bool IsDragging => DraggedObject != null;

    public void AddRaycaster(IPointerRaycaster raycaster) => _raycasters.Add(raycaster);

    public void RemoveRaycaster(IPointerRaycaster raycaster) => _raycasters.Remove(raycaster);

    /// <summary>The object the pointer would hit at a screen point: raycasters first, then the world.</summary>
    public GameObject? Raycast(Vector2 screenPosition, GameObject? ignore = null)
    {
        for (var i = 0; i < _raycasters.Count; i++)
        {
            var hit = _raycasters[i].Raycast(screenPosition, ignore);
            if (hit != null)
            {
                return hit;
            }
        }

        return RaycastWorld(screenPosition, ignore);
    }

    /// <summary>The topmost world collider's object at a screen point, through the main camera (none without one).</summary>
    public GameObject? RaycastWorld(Vector2 screenPosition, GameObject? ignore = null)
    {
        var camera = _scene.MainCamera;
        if (camera == null)
        {
            return null;
        }

        var world = camera.ScreenToWorld(screenPosition);
        var best = default(BoxCollider2D);
        var bestOrder = int.MinValue;
        var roots = _scene.RootObjects;
        for (var i = 0; i < roots.Count; i++)
        {
            Search(roots[i], world, ignore, ref best, ref bestOrder);
        }

        return best?.GameObject;
    }

    private static void Search(GameObject go, Vector2 world, GameObject? ignore, ref BoxCollider2D? best, ref int bestOrder)
    {
        if (!go.ActiveInHierarchy || go == ignore)
        {
            return;
        }

        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
        {
            // ">=": among equal orders the later one in the walk is on top.
            if (components[i] is BoxCollider2D { IsActiveAndEnabled: true } box && box.SortingOrder >= bestOrder &&
                box.ContainsWorldPoint(world))
            {
                best = box;
                bestOrder = box.SortingOrder;
            }
        }

        var children = go.Children;
        for (var i = 0; i < children.Count; i++)
        {
            Search(children[i], world, ignore, ref best, ref bestOrder);
        }
    }

    internal void Process()
    {
        var input = _scene.Input;
        var position = input.PointerPosition;
        if (input.PointerPressed)
        {
            _gesture = true;
            _pressScreen = position;
            _pressWorld = ToWorld(position);
            _beyondThreshold = false;
            _dragBegun = false;
            DraggedObject = null;
            PressedObject = Raycast(position);
            Deliver(PressedObject, Event(position, input.PointerDelta, PressedObject), OnDown);
        }

        if (!_gesture)
        {
            return;
        }

        if (DraggedObject != null && !DraggedObject.ActiveInHierarchy)
        {
            // The dragged object went away: the gesture is over for everyone.
            DraggedObject = null;
            PressedObject = null;
            _gesture = false;
            return;
        }

        if (!_beyondThreshold && Vector2.Distance(position, _pressScreen) > DragThreshold)
        {
            _beyondThreshold = true;
            DraggedObject = FindDraggable(PressedObject);
            if (DraggedObject != null)
            {
                _dragBegun = true;
                var e = Event(position, position - _pressScreen, PressedObject);
                DeliverTo(DraggedObject, e, OnBeginDrag);
                DeliverTo(DraggedObject, e, OnDrag);
            }
        }
        else if (_dragBegun && DraggedObject != null && input.PointerDelta != Vector2.Zero)
        {
            DeliverTo(DraggedObject, Event(position, input.PointerDelta, PressedObject), OnDrag);
        }

        if (!input.PointerReleased)
        {
            return;
        }

        var pressed = PressedObject;
        if (DraggedObject != null)
        {
            var dragged = DraggedObject;
            var under = Raycast(position, dragged);
            DeliverTo(dragged, Event(position, Vector2.Zero, pressed, under), OnEndDrag);
        }
        else if (!_beyondThreshold && pressed != null && pressed.ActiveInHierarchy && Raycast(position) == pressed)
        {
            Deliver(pressed, Event(position, Vector2.Zero, pressed), OnTap);
        }

        if (pressed is { ActiveInHierarchy: true })
        {
            Deliver(pressed, Event(position, Vector2.Zero, pressed), OnUp);
        }

        _gesture = false;
        PressedObject = null;
        DraggedObject = null;
    }

    private Vector2 ToWorld(Vector2 screen) => _scene.MainCamera?.ScreenToWorld(screen) ?? screen;

    private PointerEvent Event(Vector2 screen, Vector2 screenDelta, GameObject? pressed, GameObject? under = null)
    {
        var world = ToWorld(screen);
        return new PointerEvent(screen, world, _pressScreen, _pressWorld, screenDelta, world - ToWorld(screen - screenDelta),
            pressed, under ?? pressed);
    }

    private static GameObject? FindDraggable(GameObject? from)
    {
        for (var o = from; o != null; o = o.Parent)
        {
            var components = o.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is { IsActiveAndEnabled: true } and (IBeginDragHandler or IDragHandler or IEndDragHandler))
                {
                    return o;
                }
            }
        }

        return null;
    }

    /// <summary>To the nearest object from <paramref name="from"/> up that has a handler of kind T.</summary>
    private static void Deliver<T>(GameObject? from, PointerEvent e, Action<T, PointerEvent> call)
        where T : class
    {
        for (var o = from; o != null; o = o.Parent)
        {
            if (DeliverTo(o, e, call))
            {
                return;
            }
        }
    }

    private static bool DeliverTo<T>(GameObject target, PointerEvent e, Action<T, PointerEvent> call)
        where T : class
    {
        var delivered = false;
        var components = target.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is T handler and Component { IsActiveAndEnabled: true })
            {
                delivered = true;
                call(handler, e);
            }
        }

        return delivered;
    }

    private static readonly Action<IPointerDownHandler, PointerEvent> OnDown = static (h, e) => h.OnPointerDown(e);
    private static readonly Action<IPointerUpHandler, PointerEvent> OnUp = static (h, e) => h.OnPointerUp(e);
    private static readonly Action<IPointerTapHandler, PointerEvent> OnTap = static (h, e) => h.OnPointerTap(e);
    private static readonly Action<IBeginDragHandler, PointerEvent> OnBeginDrag = static (h, e) => h.OnBeginDrag(e);
    private static readonly Action<IDragHandler, PointerEvent> OnDrag = static (h, e) => h.OnDrag(e);
    private static readonly Action<IEndDragHandler, PointerEvent> OnEndDrag = static (h, e) => h.OnEndDrag(e);
}
