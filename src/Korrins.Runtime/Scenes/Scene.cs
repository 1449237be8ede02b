using Korrins.Runtime.Cameras;
using Korrins.Runtime.Input;
using Korrins.Runtime.Logging;
using Korrins.Runtime.Rendering;
using Korrins.Runtime.Routines;
using Korrins.Runtime.Timing;

namespace Korrins.Runtime.Scenes;

/// <summary>
/// The tree of game objects with the services its components read every frame (clock, screen, input, camera).
/// The <see cref="Hosting.FrameLoop"/> steps it; hosts draw it with <see cref="CollectRenderers(List{Renderer})"/>.
/// </summary>
public sealed class Scene
{
    // A cached Comparison: sorting through an IComparer wraps it in a new delegate on every call.
    private static readonly Comparison<Renderer> DrawOrder = static (x, y) =>
    {
        var c = x.SortingOrder.CompareTo(y.SortingOrder);
        return c != 0 ? c : x.DrawSequence.CompareTo(y.DrawSequence);
    };
    private readonly List<Component?> _updateList = [];
    private readonly List<Component> _pendingStart = [];
    private readonly List<Component> _destroyBuffer = [];
    private int _tombstones;
    private int _iterating;
    private int _drawSequence;

    public Scene(GameClock clock, Screen screen, InputState input)
    {
        Clock = clock;
        Screen = screen;
        Input = input;
        Routines = new RoutineScheduler(this);
        Pointer = new PointerSystem(this);
    }

    public GameClock Clock { get; }

    public Screen Screen { get; }

    public InputState Input { get; }

    public PointerSystem Pointer { get; }

    internal RoutineScheduler Routines { get; }

    /// <summary>The camera the scene is drawn and hit-tested through: the first one enabled, unless set.</summary>
    public OrthographicCamera? MainCamera { get; set; }

    /// <summary>
    /// When true an exception thrown by a component or routine propagates out of the frame step (tests want to
    /// see it); when false it is logged as an error and the frame goes on (a player's game keeps running).
    /// </summary>
    public bool RethrowExceptions { get; set; }

    internal List<GameObject> RootList { get; } = [];

    public IReadOnlyList<GameObject> RootObjects => RootList;

    /// <summary>Number of components receiving Update, for diagnostics.</summary>
    public int ActiveComponentCount => _updateList.Count - _tombstones;

    public GameObject CreateObject(string name, GameObject? parent = null)
    {
        if (parent is { IsDestroyed: true })
        {
            throw new InvalidOperationException($"Cannot create '{name}' under destroyed '{parent.Name}'");
        }

        var go = new GameObject(this, name);
        go.Attach(parent);
        go.RefreshActive();
        return go;
    }

    /// <summary>
    /// Removes the object and its subtree at once: OnDisable for every enabled component (parents first), then
    /// OnDestroy for every awoken one; afterwards no search finds them. Safe inside Update: the update pass skips them.
    /// </summary>
    public void Destroy(GameObject gameObject)
    {
        if (gameObject.IsDestroyed)
        {
            return;
        }

        var destroyed = _destroyBuffer.Count == 0 ? _destroyBuffer : [];
        gameObject.MarkDestroyed(destroyed);
        foreach (var c in destroyed)
        {
            c.MarkDestroyed();
        }

        foreach (var c in destroyed)
        {
            c.Refresh();
        }

        foreach (var c in destroyed)
        {
            if (c.Awoken)
            {
                Invoke(c, LifecycleStep.OnDestroy);
            }
        }

        destroyed.Clear();
        gameObject.DetachDestroyed();
    }

    /// <summary>Removes one component: OnDisable if it was enabled, then OnDestroy if Awake ran.</summary>
    public void Destroy(Component component)
    {
        if (component.IsDestroyed)
        {
            return;
        }

        component.MarkDestroyed();
        component.Refresh();
        if (component.Awoken)
        {
            Invoke(component, LifecycleStep.OnDestroy);
        }

        component.GameObject.RemoveComponent(component);
    }

    /// <summary>The first component of type T found depth-first in sibling order.</summary>
    public T? FindComponent<T>(bool includeInactive = false)
        where T : class
    {
        foreach (var root in RootList)
        {
            var found = root.GetComponentInChildren<T>(includeInactive);
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Every component of type T, depth-first in sibling order, added to <paramref name="results"/>.</summary>
    public void FindComponents<T>(List<T> results, bool includeInactive = false)
        where T : class
    {
        foreach (var root in RootList)
        {
            Collect(root, results, includeInactive);
        }
    }

    public List<T> FindComponents<T>(bool includeInactive = false)
        where T : class
    {
        var results = new List<T>();
        FindComponents(results, includeInactive);
        return results;
    }

    private static void Collect<T>(GameObject go, List<T> results, bool includeInactive)
        where T : class
    {
        if (!includeInactive && !go.ActiveInHierarchy)
        {
            return;
        }

        go.GetComponents(results);
        foreach (var child in go.Children)
        {
            Collect(child, results, includeInactive);
        }
    }

    /// <summary>
    /// Fills <paramref name="into"/> (cleared first) with the enabled renderers of active objects in drawing
    /// order: by sorting order, and within one order depth-first in sibling order (the later drawn on top).
    /// </summary>
    public void CollectRenderers(List<Renderer> into)
    {
        into.Clear();
        _drawSequence = 0;
        for (var i = 0; i < RootList.Count; i++)
        {
            CollectRenderers(RootList[i], into);
        }

        into.Sort(DrawOrder);
    }

    private void CollectRenderers(GameObject go, List<Renderer> into)
    {
        if (!go.ActiveInHierarchy)
        {
            return;
        }

        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Renderer { IsActiveAndEnabled: true } r)
            {
                r.DrawSequence = _drawSequence++;
                into.Add(r);
            }
        }

        var children = go.Children;
        for (var i = 0; i < children.Count; i++)
        {
            CollectRenderers(children[i], into);
        }
    }

    internal void OnComponentEnabled(Component c)
    {
        c.UpdateSlot = _updateList.Count;
        _updateList.Add(c);
        if (!c.Started)
        {
            _pendingStart.Add(c);
        }

        if (c is OrthographicCamera camera && MainCamera == null)
        {
            MainCamera = camera;
        }
    }

    internal void OnComponentDisabled(Component c)
    {
        if (c.UpdateSlot >= 0)
        {
            _updateList[c.UpdateSlot] = null;
            c.UpdateSlot = -1;
            _tombstones++;
        }

        if (MainCamera == c)
        {
            MainCamera = null;
        }
    }

    /// <summary>Start for every enabled component not started yet, including those enabled by a Start in this pass.</summary>
    internal void RunStarts()
    {
        for (var i = 0; i < _pendingStart.Count; i++)
        {
            var c = _pendingStart[i];
            if (c.IsActiveAndEnabled && !c.Started)
            {
                c.Started = true;
                Invoke(c, LifecycleStep.Start);
            }
        }

        _pendingStart.Clear();
    }

    /// <summary>
    /// One pass over the components enabled when the pass begins, in the order they were enabled. A component
    /// disabled or destroyed during the pass is skipped from then on; one enabled during it waits for the next frame.
    /// </summary>
    internal void RunUpdates(LifecycleStep step)
    {
        Compact();
        _iterating++;
        try
        {
            var count = _updateList.Count;
            for (var i = 0; i < count; i++)
            {
                var c = _updateList[i];
                if (c is { Started: true, IsActiveAndEnabled: true })
                {
                    Invoke(c, step);
                }
            }
        }
        finally
        {
            _iterating--;
        }

        Compact();
    }

    /// <summary>Delivers an application notification to every active and enabled component.</summary>
    internal void Broadcast(Action<Component> notify)
    {
        Compact();
        _iterating++;
        try
        {
            var count = _updateList.Count;
            for (var i = 0; i < count; i++)
            {
                var c = _updateList[i];
                if (c is { IsActiveAndEnabled: true })
                {
                    Guard(c, notify);
                }
            }
        }
        finally
        {
            _iterating--;
        }
    }

    private void Compact()
    {
        if (_iterating > 0 || _tombstones == 0)
        {
            return;
        }

        var write = 0;
        for (var read = 0; read < _updateList.Count; read++)
        {
            var c = _updateList[read];
            if (c != null)
            {
                c.UpdateSlot = write;
                _updateList[write++] = c;
            }
        }

        _updateList.RemoveRange(write, _updateList.Count - write);
        _tombstones = 0;
    }

    internal void Invoke(Component c, LifecycleStep step)
    {
        try
        {
            c.Run(step);
        }
        catch (Exception e) when (!RethrowExceptions)
        {
            Log.Error($"{c} {step} failed: {e}");
        }
    }

    private void Guard(Component c, Action<Component> notify)
    {
        try
        {
            notify(c);
        }
        catch (Exception e) when (!RethrowExceptions)
        {
            Log.Error($"{c} failed: {e}");
        }
    }

    internal void ReportRoutineFailure(Routine routine, Exception e)
    {
        if (RethrowExceptions)
        {
            throw new InvalidOperationException($"Routine of {routine.Host} failed", e);
        }

        Log.Error($"Routine of {routine.Host} failed: {e}");
    }
}
