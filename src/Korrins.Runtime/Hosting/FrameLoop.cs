using Korrins.Runtime.Cameras;
using Korrins.Runtime.Input;
using Korrins.Runtime.Logging;
using Korrins.Runtime.Timing;

namespace Korrins.Runtime.Hosting;

/// <summary>
/// Steps the scene one frame at a time, the same way in the window and in tests. Each <see cref="Step()"/> runs:
/// <list type="number">
/// <item>Clock: a new frame; real time since the last step (capped by
/// <see cref="GameClock.MaximumDeltaTime"/>), scaled by the time scale.</item>
/// <item>Input: the host's latest device state is latched and pointer events are dispatched
/// (down, begin drag / drag, end drag or tap, up; see <see cref="PointerSystem"/>).</item>
/// <item>Routines: those waiting for the next frame, for scaled or real seconds, for a condition or for another
/// routine resume, in the order they began waiting.</item>
/// <item>Frame systems: each <see cref="IFrameSystem"/> in the order added, with scaled and real delta.</item>
/// <item>Start: every enabled component that has not started, in the order enabled; one enabled by a Start in
/// this pass starts in it too.</item>
/// <item>Update: every started, active and enabled component, in the order enabled.</item>
/// <item>LateUpdate: the same.</item>
/// <item>End of frame: routines waiting for the end of the frame resume.</item>
/// </list>
/// In the Update and LateUpdate passes, a component disabled or destroyed during the pass is not called after
/// that; one created or enabled during it is started and updated from the next frame. The host draws after Step.
/// </summary>
public sealed class FrameLoop
{
    private readonly List<IFrameSystem> _systems = [];
    private readonly TimeProvider _timeProvider;
    private long _lastTimestamp;
    private bool _shutDown;

    public FrameLoop(TimeProvider timeProvider, Random random, int screenWidth = 540, int screenHeight = 960)
    {
        _timeProvider = timeProvider;
        Random = random;
        Clock = new GameClock(timeProvider);
        Screen = new Screen(screenWidth, screenHeight);
        Input = new InputState();
        Scene = new Scenes.Scene(Clock, Screen, Input);
        _lastTimestamp = timeProvider.GetTimestamp();
    }

    public GameClock Clock { get; }

    public Screen Screen { get; }

    public InputState Input { get; }

    public Scenes.Scene Scene { get; }

    /// <summary>The one source of chance for the game, injected so tests can seed it.</summary>
    public Random Random { get; }

    /// <summary>Where file work runs; at once on the main thread unless the host chooses the thread pool.</summary>
    public BackgroundWork Background { get; set; } = BackgroundWork.Inline;

    public bool IsPaused { get; private set; }

    public bool IsFocused { get; private set; } = true;

    /// <summary>Set by <see cref="RequestQuit"/>; the host ends its loop and calls <see cref="Shutdown"/>.</summary>
    public bool QuitRequested { get; private set; }

    public void AddSystem(IFrameSystem system)
    {
        if (!_systems.Contains(system))
        {
            _systems.Add(system);
        }
    }

    public void RemoveSystem(IFrameSystem system) => _systems.Remove(system);

    /// <summary>Steps one frame lasting the real time gone by since the previous step.</summary>
    public void Step()
    {
        var now = _timeProvider.GetTimestamp();
        var seconds = (double)(now - _lastTimestamp) / _timeProvider.TimestampFrequency;
        StepFrame((float)seconds, now);
    }

    /// <summary>Steps one frame lasting exactly <paramref name="unscaledDelta"/> seconds.</summary>
    public void Step(float unscaledDelta) => StepFrame(unscaledDelta, _timeProvider.GetTimestamp());

    private void StepFrame(float unscaledDelta, long timestamp)
    {
        _lastTimestamp = timestamp;
        Clock.Advance(unscaledDelta);
        Input.Latch();
        Guard(static s => s.Pointer.Process());
        Scene.Routines.RunFramePass();
        for (var i = 0; i < _systems.Count; i++)
        {
            var system = _systems[i];
            try
            {
                system.Step(Clock.DeltaTime, Clock.UnscaledDeltaTime);
            }
            catch (Exception e) when (!Scene.RethrowExceptions)
            {
                Log.Error($"{system.GetType().Name} failed: {e}");
            }
        }

        Scene.RunStarts();
        Scene.RunUpdates(Korrins.Runtime.Scenes.LifecycleStep.Update);
        Scene.RunUpdates(Korrins.Runtime.Scenes.LifecycleStep.LateUpdate);
        Scene.Routines.RunEndOfFramePass();
    }

    private void Guard(Action<Scenes.Scene> step)
    {
        try
        {
            step(Scene);
        }
        catch (Exception e) when (!Scene.RethrowExceptions)
        {
            Log.Error($"Input failed: {e}");
        }
    }

    /// <summary>The application went to the background (true) or came back (false). No frame runs meanwhile.</summary>
    public void SetPaused(bool paused)
    {
        if (paused == IsPaused || _shutDown)
        {
            return;
        }

        IsPaused = paused;
        if (!paused)
        {
            // Game time does not count the time away; the wall clock tells the game how long it was.
            _lastTimestamp = _timeProvider.GetTimestamp();
        }

        Scene.Broadcast(c => c.NotifyPause(paused));
    }

    public void SetFocused(bool focused)
    {
        if (focused == IsFocused || _shutDown)
        {
            return;
        }

        IsFocused = focused;
        Scene.Broadcast(c => c.NotifyFocus(focused));
    }

    /// <summary>Asks the host to quit after this frame (a quit button, the back key on the first screen).</summary>
    public void RequestQuit() => QuitRequested = true;

    /// <summary>
    /// Quit: OnApplicationQuit to every active component, then every object is destroyed (OnDisable, OnDestroy).
    /// Runs once; later calls do nothing.
    /// </summary>
    public void Shutdown()
    {
        if (_shutDown)
        {
            return;
        }

        _shutDown = true;
        Scene.Broadcast(static c => c.NotifyQuit());
        var roots = Scene.RootObjects;
        for (var i = roots.Count - 1; i >= 0; i--)
        {
            if (i < roots.Count)
            {
                Scene.Destroy(roots[i]);
            }
        }
    }
}
