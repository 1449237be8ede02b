using System.Numerics;
using Korrins.Runtime.Cameras;
using Korrins.Runtime.Input;
using Korrins.Runtime.Scenes;
using Microsoft.Extensions.Time.Testing;

namespace Korrins.Runtime.Hosting;

/// <summary>
/// Runs the <see cref="FrameLoop"/> without a window: each frame advances a <see cref="FakeTimeProvider"/> by a
/// fixed delta, and input is injected as the window would feed it. Exceptions from components propagate
/// (see <see cref="Scenes.Scene.RethrowExceptions"/>) so a test sees them.
/// </summary>
public sealed class HeadlessHost
{
    private Vector2 _pointer;
    private bool _pointerDown;

    public HeadlessHost(
        float fixedDelta = 1f / 60f,
        int screenWidth = 540,
        int screenHeight = 960,
        int seed = 1,
        DateTimeOffset? start = null,
        Func<FakeTimeProvider, TimeProvider>? wallClock = null)
    {
        if (fixedDelta <= 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(fixedDelta), fixedDelta, "A frame must last some time");
        }

        FixedDelta = fixedDelta;
        Time = new FakeTimeProvider(start ?? new DateTimeOffset(2025, 1, 1, 12, 0, 0, TimeSpan.Zero));
        // A test may put a clock of its own over the fake one (one that can be set back, say); frames still step the fake one.
        Loop = new FrameLoop(wallClock?.Invoke(Time) ?? Time, new Random(seed), screenWidth, screenHeight);
        Scene.RethrowExceptions = true;
    }

    public float FixedDelta { get; }

    public FakeTimeProvider Time { get; }

    public FrameLoop Loop { get; }

    public Scenes.Scene Scene => Loop.Scene;

    public Timing.GameClock Clock => Loop.Clock;

    public InputState Input => Loop.Input;

    /// <summary>Adds an object with an orthographic camera at the origin (it becomes the main camera if none is).</summary>
    public OrthographicCamera AddCamera(float orthographicSize = 4.8f)
    {
        var camera = Scene.CreateObject("Main Camera").AddComponent<OrthographicCamera>();
        camera.OrthographicSize = orthographicSize;
        return camera;
    }

    /// <summary>Steps frames, each advancing the fake wall clock by the fixed delta first.</summary>
    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Time.Advance(TimeSpan.FromSeconds(FixedDelta));
            Loop.Step(FixedDelta);
        }
    }

    /// <summary>Steps as many frames as it takes for this many real seconds to go by.</summary>
    public void StepSeconds(double seconds) => Step((int)Math.Ceiling((seconds / FixedDelta) - 1e-6));

    /// <summary>Moves the wall clock without running frames (the game was closed or in the background).</summary>
    public void AdvanceWallClock(TimeSpan gap) => Time.Advance(gap);

    // Pointer input, in screen pixels. Nothing is stepped unless the method says so.
    public void PointerMove(Vector2 screen)
    {
        _pointer = screen;
        Input.SetPointer(_pointer, _pointerDown);
    }

    public void PointerDown(Vector2 screen)
    {
        _pointer = screen;
        _pointerDown = true;
        Input.SetPointer(_pointer, true);
    }

    public void PointerUp()
    {
        _pointerDown = false;
        Input.SetPointer(_pointer, false);
    }

    /// <summary>Press, one frame, release, one frame.</summary>
    public void Tap(Vector2 screen)
    {
        PointerDown(screen);
        Step();
        PointerUp();
        Step();
    }

    /// <summary>Press at <paramref name="from"/>, move to <paramref name="to"/> in even steps (a frame each), release.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 10)
    {
        PointerDown(from);
        Step();
        for (var i = 1; i <= steps; i++)
        {
            PointerMove(Vector2.Lerp(from, to, (float)i / steps));
            Step();
        }

        PointerUp();
        Step();
    }

    public Vector2 WorldToScreen(Vector2 world) =>
        (Scene.MainCamera ?? throw new InvalidOperationException("The scene has no camera")).WorldToScreen(world);

    public void TapWorld(Vector2 world) => Tap(WorldToScreen(world));

    public void DragWorld(Vector2 from, Vector2 to, int steps = 10) => Drag(WorldToScreen(from), WorldToScreen(to), steps);

    /// <summary>Taps the centre of the object's collider.</summary>
    public void TapObject(GameObject target) => TapWorld(ColliderCentre(target));

    public static Vector2 ColliderCentre(GameObject target)
    {
        var box = target.GetComponent<BoxCollider2D>() ??
                  throw new InvalidOperationException($"'{target.Name}' has no collider to tap");
        return target.Transform.TransformPoint(box.Offset);
    }

    public void KeyDown(Key key) => Input.SetKey(key, true);

    public void KeyUp(Key key) => Input.SetKey(key, false);

    /// <summary>Key down, one frame, key up, one frame.</summary>
    public void PressKey(Key key)
    {
        KeyDown(key);
        Step();
        KeyUp(key);
        Step();
    }
}
