namespace Korrins.Runtime.Routines;

/// <summary>
/// What a routine yields to wait. Waits hold no progress of their own, so one instance can be cached and yielded
/// again and again (and by several routines). Yielding null is the same as <see cref="WaitForNextFrame"/>;
/// yielding an IEnumerator runs it as a nested routine; yielding a <see cref="Routine"/> waits until it ends.
/// </summary>
public abstract class Wait
{
    private protected Wait()
    {
    }
}

/// <summary>Resumes in the routine pass of the next frame.</summary>
public sealed class WaitForNextFrame : Wait
{
    public static WaitForNextFrame Instance { get; } = new();
}

/// <summary>Resumes in the first routine pass at which this much scaled game time has gone by (at least a frame).</summary>
public sealed class WaitForSeconds(float seconds) : Wait
{
    public float Seconds { get; } = seconds;
}

/// <summary>Like <see cref="WaitForSeconds"/> on unscaled time: time scale 0 does not hold it.</summary>
public sealed class WaitForSecondsRealtime(float seconds) : Wait
{
    public float Seconds { get; } = seconds;
}

/// <summary>Resumes at the end of the frame, after every LateUpdate (the current frame if that is still to come).</summary>
public sealed class WaitForEndOfFrame : Wait
{
    public static WaitForEndOfFrame Instance { get; } = new();
}

/// <summary>Checked in each routine pass from the next frame on; resumes in the first where the condition holds.</summary>
public sealed class WaitUntil(Func<bool> condition) : Wait
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>Resumes in the first routine pass (from the next frame on) where the condition no longer holds.</summary>
public sealed class WaitWhile(Func<bool> condition) : Wait
{
    public Func<bool> Condition { get; } = condition;
}
