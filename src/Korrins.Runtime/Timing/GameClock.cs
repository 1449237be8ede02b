namespace Korrins.Runtime.Timing;

/// <summary>
/// Game time for the current frame. The frame loop advances it once per frame; everything that waits or moves
/// over time reads it (or gets its deltas) instead of a static clock. Wall-clock dates come from the injected
/// <see cref="System.TimeProvider"/> so tests can pin them.
/// </summary>
public sealed class GameClock
{
    private float _timeScale = 1f;

    public GameClock(TimeProvider timeProvider)
    {
        TimeProvider = timeProvider;
    }

    public TimeProvider TimeProvider { get; }

    /// <summary>Scaled seconds since the first frame.</summary>
    public double Time { get; private set; }

    /// <summary>Scaled seconds of this frame (unscaled delta × time scale).</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Real seconds since the first frame (pauses of the window excluded).</summary>
    public double UnscaledTime { get; private set; }

    public float UnscaledDeltaTime { get; private set; }

    /// <summary>1 for the first frame stepped; 0 before it.</summary>
    public long FrameCount { get; private set; }

    /// <summary>Multiplies delta time from the next frame on; 0 freezes scaled time (routines on real time go on).</summary>
    public float TimeScale
    {
        get => _timeScale;
        set
        {
            if (!float.IsFinite(value) || value < 0f)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "Time scale must be a finite number of zero or more");
            }

            _timeScale = value;
        }
    }

    /// <summary>
    /// A longer frame (a hitch, a window drag, a debugger break) counts as this many seconds so nothing jumps;
    /// time spent away is the wall clock's business.
    /// </summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    public DateTimeOffset UtcNow => TimeProvider.GetUtcNow();

    public DateTimeOffset LocalNow => TimeProvider.GetLocalNow();

    /// <summary>Starts a new frame that lasted <paramref name="unscaledDelta"/> real seconds.</summary>
    public void Advance(float unscaledDelta)
    {
        if (!float.IsFinite(unscaledDelta) || unscaledDelta < 0f)
        {
            unscaledDelta = 0f;
        }

        unscaledDelta = MathF.Min(unscaledDelta, MaximumDeltaTime);
        FrameCount++;
        UnscaledDeltaTime = unscaledDelta;
        UnscaledTime += unscaledDelta;
        DeltaTime = unscaledDelta * _timeScale;
        Time += DeltaTime;
    }
}
