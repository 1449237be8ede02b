using System.Collections;
using Korrins.Runtime.Routines;
using Korrins.Runtime.Timing;

namespace Korrins.Runtime.Scenes;

/// <summary>
/// Behaviour attached to a <see cref="GameObject"/>. Lifecycle, each at most once per transition:
/// <list type="bullet">
/// <item>Awake: when the object is first active in the hierarchy (at once if it already is when added).</item>
/// <item>OnEnable: after Awake, and whenever the component becomes enabled and its object active again.</item>
/// <item>Start: once, in the frame loop's start pass before the first Update, and only while enabled.</item>
/// <item>Update / LateUpdate: every frame while active and enabled (see <see cref="Hosting.FrameLoop"/>).</item>
/// <item>OnDisable: when the component is disabled, its object deactivated, or before destruction. Its routines stop.</item>
/// <item>OnDestroy: when it or its object is destroyed, if Awake ran.</item>
/// </list>
/// Application notifications go to every active and enabled component.
/// </summary>
public abstract class Component
{
    private GameObject? _gameObject;
    private bool _enabled = true;
    private List<Routine>? _routines;

    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached");

    public Transform Transform => GameObject.Transform;

    public Scene Scene => GameObject.Scene;

    /// <summary>The scene's game clock (delta time, time scale…).</summary>
    public GameClock Clock => Scene.Clock;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }

            _enabled = value;
            if (_gameObject != null)
            {
                Refresh();
            }
        }
    }

    /// <summary>True between OnEnable and OnDisable.</summary>
    public bool IsActiveAndEnabled { get; private set; }

    public bool IsDestroyed { get; private set; }

    internal bool Awoken { get; private set; }

    internal bool Started { get; set; }

    /// <summary>Slot in the scene's update list, or -1.</summary>
    internal int UpdateSlot { get; set; } = -1;

    public override string ToString() => _gameObject == null ? GetType().Name : $"{GameObject.Name} ({GetType().Name})";

    protected virtual void Awake()
    {
    }

    protected virtual void OnEnable()
    {
    }

    protected virtual void Start()
    {
    }

    protected virtual void Update()
    {
    }

    protected virtual void LateUpdate()
    {
    }

    protected virtual void OnDisable()
    {
    }

    protected virtual void OnDestroy()
    {
    }

    /// <summary>True when the application goes to the background (window minimised), false when it comes back.</summary>
    protected virtual void OnApplicationPause(bool paused)
    {
    }

    protected virtual void OnApplicationFocus(bool focused)
    {
    }

    /// <summary>Once, before the scene is torn down at quit.</summary>
    protected virtual void OnApplicationQuit()
    {
    }

    /// <summary>
    /// Runs <paramref name="routine"/> at once up to its first yield, then resumes it as its waits allow.
    /// It stops when this component is disabled or destroyed. On an inactive component nothing runs.
    /// </summary>
    public Routine StartRoutine(IEnumerator routine)
    {
        var handle = new Routine(this, routine);
        if (!IsActiveAndEnabled)
        {
            Logging.Log.Warning($"Routine not started: {this} is not active");
            handle.MarkFinished();
            return handle;
        }

        (_routines ??= []).Add(handle);
        Scene.Routines.Start(handle);
        return handle;
    }

    public void StopRoutine(Routine? routine)
    {
        if (routine != null && routine.Host == this)
        {
            routine.Stop();
        }
    }

    public void StopAllRoutines()
    {
        if (_routines == null)
        {
            return;
        }

        for (var i = _routines.Count - 1; i >= 0; i--)
        {
            if (i < _routines.Count)
            {
                _routines[i].Stop();
            }
        }

        _routines.Clear();
    }

    internal void ForgetRoutine(Routine routine) => _routines?.Remove(routine);

    internal void Attach(GameObject gameObject)
    {
        if (_gameObject != null)
        {
            throw new InvalidOperationException($"{this} is already attached");
        }

        _gameObject = gameObject;
    }

    /// <summary>Runs the Awake / OnEnable / OnDisable transitions that the current state calls for.</summary>
    internal void Refresh()
    {
        var go = GameObject;
        if (!Awoken && go.ActiveInHierarchy && !IsDestroyed)
        {
            Awoken = true;
            Scene.Invoke(this, LifecycleStep.Awake);
            if (IsDestroyed || !go.ActiveInHierarchy)
            {
                return;
            }
        }

        var shouldRun = Awoken && _enabled && go.ActiveInHierarchy && !IsDestroyed;
        if (shouldRun && !IsActiveAndEnabled)
        {
            IsActiveAndEnabled = true;
            Scene.OnComponentEnabled(this);
            Scene.Invoke(this, LifecycleStep.OnEnable);
        }
        else if (!shouldRun && IsActiveAndEnabled)
        {
            IsActiveAndEnabled = false;
            StopAllRoutines();
            Scene.OnComponentDisabled(this);
            Scene.Invoke(this, LifecycleStep.OnDisable);
        }
    }

    internal void MarkDestroyed() => IsDestroyed = true;

    internal void Run(LifecycleStep step)
    {
        switch (step)
        {
            case LifecycleStep.Awake: Awake(); break;
            case LifecycleStep.OnEnable: OnEnable(); break;
            case LifecycleStep.Start: Start(); break;
            case LifecycleStep.Update: Update(); break;
            case LifecycleStep.LateUpdate: LateUpdate(); break;
            case LifecycleStep.OnDisable: OnDisable(); break;
            case LifecycleStep.OnDestroy: OnDestroy(); break;
        }
    }

    internal void NotifyPause(bool paused) => OnApplicationPause(paused);

    internal void NotifyFocus(bool focused) => OnApplicationFocus(focused);

    internal void NotifyQuit() => OnApplicationQuit();
}

internal enum LifecycleStep
{
    Awake,
    OnEnable,
    Start,
    Update,
    LateUpdate,
    OnDisable,
    OnDestroy,
}
