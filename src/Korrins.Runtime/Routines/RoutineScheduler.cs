using Korrins.Runtime.Logging;

namespace Korrins.Runtime.Routines;

/// <summary>Keeps the scene's waiting routines and resumes them in the frame loop's routine and end-of-frame passes.</summary>
internal sealed class RoutineScheduler(Scenes.Scene scene)
{
    // Seconds of float rounding forgiven so that a wait of 1 s at 60 fps ends on frame 60, not 61.
    private const double Tolerance = 1e-5;

    private readonly List<Routine> _frame = [];
    private readonly List<Routine> _endOfFrame = [];

    public int WaitingCount => _frame.Count + _endOfFrame.Count;

    public void Start(Routine routine) => Step(routine);

    /// <summary>Records what the routine waits for and queues it where that wait is checked.</summary>
    public void Park(Routine routine, object? yielded)
    {
        var clock = scene.Clock;
        switch (yielded)
        {
            case null or WaitForNextFrame:
                routine.Kind = WaitKind.NextFrame;
                break;
            case WaitForSeconds w:
                routine.Kind = WaitKind.ScaledTime;
                routine.ResumeAt = clock.Time + w.Seconds;
                break;
            case WaitForSecondsRealtime w:
                routine.Kind = WaitKind.UnscaledTime;
                routine.ResumeAt = clock.UnscaledTime + w.Seconds;
                break;
            case WaitUntil w:
                routine.Kind = WaitKind.Until;
                routine.Condition = w.Condition;
                break;
            case WaitWhile w:
                routine.Kind = WaitKind.While;
                routine.Condition = w.Condition;
                break;
            case Routine other:
                routine.Kind = WaitKind.Routine;
                routine.Awaited = other;
                break;
            case WaitForEndOfFrame:
                routine.Kind = WaitKind.EndOfFrame;
                break;
            default:
                Log.Warning($"Routine of {routine.Host} yielded {yielded.GetType().Name}; waiting one frame");
                routine.Kind = WaitKind.NextFrame;
                break;
        }

        // A routine resumed by the frame pass that waits on a frame again keeps its slot; anything else joins the
        // end of its queue, so a routine started or moved during a pass is not resumed again in that pass.
        var queue = routine.Kind == WaitKind.EndOfFrame ? RoutineQueue.EndOfFrame : RoutineQueue.Frame;
        if (routine.Queue != queue)
        {
            routine.Queue = queue;
            (queue == RoutineQueue.Frame ? _frame : _endOfFrame).Add(routine);
        }
    }

    /// <summary>The routine pass: resumes every routine queued before the pass whose wait is over.</summary>
    public void RunFramePass()
    {
        var clock = scene.Clock;
        var count = _frame.Count;
        try
        {
            for (var i = 0; i < count; i++)
            {
                var r = _frame[i];
                if (r.Queue != RoutineQueue.Frame || !IsDue(r, clock))
                {
                    continue;
                }

                r.Condition = null;
                r.Awaited = null;
                Step(r);
            }
        }
        finally
        {
            Compact(_frame, RoutineQueue.Frame);
        }
    }

    public void RunEndOfFramePass()
    {
        var count = _endOfFrame.Count;
        for (var i = 0; i < count; i++)
        {
            var r = _endOfFrame[i];
            if (r.Queue == RoutineQueue.EndOfFrame)
            {
                r.Queue = RoutineQueue.None;
                Step(r);
            }
        }

        _endOfFrame.RemoveRange(0, count);
        Compact(_endOfFrame, RoutineQueue.EndOfFrame);
    }

    private static bool IsDue(Routine r, Timing.GameClock clock) => r.Kind switch
    {
        WaitKind.ScaledTime => clock.Time + Tolerance >= r.ResumeAt,
        WaitKind.UnscaledTime => clock.UnscaledTime + Tolerance >= r.ResumeAt,
        WaitKind.Until => r.Condition!(),
        WaitKind.While => !r.Condition!(),
        WaitKind.Routine => !r.Awaited!.IsRunning,
        _ => true,
    };

    private void Step(Routine r)
    {
        try
        {
            if (!r.Advance(this))
            {
                r.Queue = RoutineQueue.None;
            }
        }
        catch (Exception e)
        {
            r.Stop();
            scene.ReportRoutineFailure(r, e);
        }
    }

    private static void Compact(List<Routine> list, RoutineQueue queue)
    {
        var write = 0;
        for (var read = 0; read < list.Count; read++)
        {
            var r = list[read];
            if (r.Queue == queue && r.IsRunning)
            {
                list[write++] = r;
            }
        }

        list.RemoveRange(write, list.Count - write);
    }
}
