/*
 * Exercises routines through a headless host whose frames advance only when a test calls Step.
 * Most tests start routines on a shared owner component, step the host, and compare the recorded
 * marks, each pairing a name with the frame count at which it was reached. StartRoutine itself
 * runs a routine up to its first yield, so marks at frame 0 come from before any Step. Stopping is
 * checked through IsRunning and through finally blocks.
 */
using System.Collections;
using Korrins.Runtime.Hosting;
using Korrins.Runtime.Routines;
using Korrins.Runtime.Scenes;

namespace Korrins.Runtime.Tests.Routines;

public class RoutineTests
{
    /// <summary>
    /// At 0.1 s a frame, waits convert directly to frame numbers: 1 s is 10 frames at normal scale.
    /// </summary>
    private readonly HeadlessHost _host = new(fixedDelta: 0.1f);
    private readonly Host _owner;

    public RoutineTests()
    {
        _owner = _host.Scene.CreateObject("owner").AddComponent<Host>();
    }

    /// <summary>Frame count at which each mark was reached.</summary>
    private readonly List<(string Mark, long Frame)> _marks = [];

    private void Mark(string mark) => _marks.Add((mark, _host.Clock.FrameCount));

    /// <summary>
    /// At scale 0.5 a frame adds 0.05 s of scaled time, so the 1 s wait takes 20 frames, while the
    /// realtime wait still takes 10.
    /// </summary>
    [Theory]
    [InlineData(1f, 10, 10)]
    [InlineData(0.5f, 20, 10)]
    [InlineData(2f, 5, 10)]
    public void SecondsWaitOnScaledTimeAndRealtimeIgnoresTheScale(float timeScale, long scaledFrame, long realFrame)
    {
        _host.Clock.TimeScale = timeScale;
        _owner.StartRoutine(WaitThenMark(new WaitForSeconds(1f), "scaled"));
        _owner.StartRoutine(WaitThenMark(new WaitForSecondsRealtime(1f), "real"));
        _host.Step(25);

        Assert.Contains(("scaled", scaledFrame), _marks);
        Assert.Contains(("real", realFrame), _marks);
    }

    /// <summary>
    /// The scaled wait gains nothing in the first 20 frames, then needs 5 more at scale 1, which
    /// puts its mark at frame 25.
    /// </summary>
    [Fact]
    public void TimeScaleZeroHoldsScaledWaitsOnly()
    {
        _host.Clock.TimeScale = 0f;
        _owner.StartRoutine(WaitThenMark(new WaitForSeconds(0.5f), "scaled"));
        _owner.StartRoutine(WaitThenMark(new WaitForSecondsRealtime(0.5f), "real"));
        _host.Step(20);
        Assert.Equal([("real", 5L)], _marks);
        _host.Clock.TimeScale = 1f;
        _host.Step(5);
        Assert.Equal(("scaled", 25L), _marks[^1]);
    }

    [Fact]
    public void RoutineRunsAtOnceToFirstYieldThenOncePerFrame()
    {
        _owner.StartRoutine(CountFrames(3));
        Assert.Equal([("tick", 0L)], _marks);
        _host.Step(5);
        Assert.Equal([("tick", 0L), ("tick", 1L), ("tick", 2L), ("done", 3L)], _marks);
    }

    /// <summary>
    /// A yielded IEnumerator runs as a nested routine, and its parent resumes in the frame the
    /// nested one ends, so both mark frame 1. The condition turns true after frame 3 and is seen on
    /// frame 4.
    /// </summary>
    [Fact]
    public void WaitUntilNestedRoutinesAndAwaitedRoutines()
    {
        var open = false;
        var inner = _owner.StartRoutine(WaitThenMark(new WaitUntil(() => open), "opened"));
        _owner.StartRoutine(AwaitThenMark(inner, "after inner"));
        _owner.StartRoutine(Nested());
        _host.Step(3);
        open = true;
        _host.Step(2);

        // The awaiting routine began waiting after the awaited one, so it resumes in the same pass.
        Assert.Equal([("nested", 1L), ("outer", 1L), ("opened", 4L), ("after inner", 4L)], _marks);

        IEnumerator Nested()
        {
            yield return CountNothing();
            Mark("outer");
        }

        IEnumerator CountNothing()
        {
            yield return null;
            Mark("nested");
        }
    }

    [Fact]
    public void EndOfFrameResumesAfterLateUpdate()
    {
        _owner.Marker = Mark;
        _owner.StartRoutine(WaitThenMark(WaitForEndOfFrame.Instance, "end"));
        _host.Step();
        Assert.Equal([("late", 1L), ("end", 1L)], _marks);
    }

    /// <summary>
    /// The counter is read straight after each call, so stopping must dispose the iterator
    /// synchronously. The finally block runs only because StartRoutine has already taken the
    /// iterator inside the try.
    /// </summary>
    [Fact]
    public void StoppingDisablingOrDestroyingTheHostStopsItsRoutines()
    {
        var finallyRan = 0;
        var a = _owner.StartRoutine(Forever());
        _owner.StartRoutine(Forever());
        _owner.StopRoutine(a);
        Assert.False(a.IsRunning);
        Assert.Equal(1, finallyRan);

        _owner.Enabled = false;
        Assert.Equal(2, finallyRan);
        _owner.Enabled = true;
        var b = _owner.StartRoutine(Forever());
        _host.Step();
        _owner.GameObject.Destroy();
        Assert.False(b.IsRunning);
        Assert.Equal(3, finallyRan);
        _host.Step(3);

        IEnumerator Forever()
        {
            try
            {
                while (true)
                {
                    yield return null;
                }
            }
            finally
            {
                finallyRan++;
            }
        }
    }

    /// <summary>
    /// The deactivation comes from inside the routine, so the host goes inactive while that routine
    /// is still executing.
    /// </summary>
    [Fact]
    public void ARoutineMayDeactivateItsOwnHostAsItsLastStep()
    {
        var r = _owner.StartRoutine(HideHostAfterAFrame());
        _host.Step(2);

        Assert.False(r.IsRunning);
        Assert.False(_owner.GameObject.ActiveSelf);

        IEnumerator HideHostAfterAFrame()
        {
            yield return null;
            _owner.GameObject.SetActive(false);
        }
    }

    /// <summary>
    /// StartRoutine still returns a Routine here, but not even the part before the first yield
    /// runs, or a tick would appear at frame 0.
    /// </summary>
    [Fact]
    public void StartingOnAnInactiveHostRunsNothing()
    {
        _owner.GameObject.SetActive(false);
        var r = _owner.StartRoutine(CountFrames(1));
        Assert.False(r.IsRunning);
        _host.Step(2);
        Assert.Empty(_marks);
    }

    /// <summary>
    /// Progress must be kept per routine and not in the wait object: "a" starts at frame 0 and ends
    /// at 3, "b" starts at frame 1 and ends at 4.
    /// </summary>
    [Fact]
    public void CachedWaitCanBeSharedByRoutines()
    {
        var wait = new WaitForSeconds(0.3f);
        _owner.StartRoutine(WaitThenMark(wait, "a"));
        _host.Step(1);
        _owner.StartRoutine(WaitThenMark(wait, "b"));
        _host.Step(5);
        Assert.Equal([("a", 3L), ("b", 4L)], _marks);
    }

    private IEnumerator WaitThenMark(object wait, string mark)
    {
        yield return wait;
        Mark(mark);
    }

    private IEnumerator AwaitThenMark(Routine other, string mark)
    {
        yield return other;
        Mark(mark);
    }

    /// <summary>
    /// Marks before yielding, so n ticks fall on consecutive frames and "done" comes one frame
    /// after the last tick.
    /// </summary>
    private IEnumerator CountFrames(int n)
    {
        for (var i = 0; i < n; i++)
        {
            Mark("tick");
            yield return WaitForNextFrame.Instance;
        }

        Mark("done");
    }

    private sealed class Host : Component
    {
        /// <summary>
        /// While this is null, LateUpdate leaves no mark, which keeps the exact mark lists of other
        /// tests free of "late".
        /// </summary>
        public Action<string>? Marker { get; set; }

        protected override void LateUpdate() => Marker?.Invoke("late");
    }
}
