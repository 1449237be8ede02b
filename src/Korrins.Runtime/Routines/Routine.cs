using System.Collections;
using Korrins.Runtime.Scenes;

namespace Korrins.Runtime.Routines;

/// <summary>A running routine, returned by <see cref="Component.StartRoutine"/> so it can be stopped or awaited.</summary>
public sealed class Routine
{
    private readonly List<IEnumerator> _stack = new(2);

    internal Routine(Component host, IEnumerator body)
    {
        Host = host;
        _stack.Add(body);
    }

    public Component Host { get; }

    /// <summary>False once the routine has finished, been stopped, or failed.</summary>
    public bool IsRunning { get; private set; } = true;

    internal RoutineQueue Queue { get; set; }

    internal WaitKind Kind { get; set; }

    internal double ResumeAt { get; set; }

    internal Func<bool>? Condition { get; set; }

    internal Routine? Awaited { get; set; }

    /// <summary>Stops at the current wait; the routine's finally blocks run.</summary>
    public void Stop()
    {
        if (!IsRunning)
        {
            return;
        }

        MarkFinished();
        for (var i = _stack.Count - 1; i >= 0; i--)
        {
            (_stack[i] as IDisposable)?.Dispose();
        }

        _stack.Clear();
        Host.ForgetRoutine(this);
    }

    internal void MarkFinished()
    {
        IsRunning = false;
        Queue = RoutineQueue.None;
        Condition = null;
        Awaited = null;
    }

    /// <summary>Runs the body until it yields a wait it must honour or ends. Returns false when it has ended.</summary>
    internal bool Advance(RoutineScheduler scheduler)
    {
        while (IsRunning && _stack.Count > 0)
        {
            var top = _stack[^1];
            if (!top.MoveNext())
            {
                // The body may have stopped its own routine on its way out (it deactivated its host).
                if (!IsRunning)
                {
                    return false;
                }

                _stack.RemoveAt(_stack.Count - 1);
                continue;
            }

            if (!IsRunning)
            {
                return false;
            }

            switch (top.Current)
            {
                case IEnumerator nested:
                    _stack.Add(nested);
                    continue;
                case Routine { IsRunning: false }:
                    continue;
                default:
                    scheduler.Park(this, top.Current);
                    return true;
            }
        }

        if (IsRunning)
        {
            MarkFinished();
            Host.ForgetRoutine(this);
        }

        return false;
    }
}

internal enum RoutineQueue
{
    None,
    Frame,
    EndOfFrame,
}

internal enum WaitKind
{
    NextFrame,
    ScaledTime,
    UnscaledTime,
    Until,
    While,
    Routine,
    EndOfFrame,
}
