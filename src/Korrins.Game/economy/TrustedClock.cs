using Korrins.Game.Save;
using Korrins.Runtime.Logging;

namespace Korrins.Game.Economy;

/// <summary>
/// The one time line every wait of the player is measured on (boosts, spins, daily reward, quests, cool-downs,
/// offline earnings). Within a run it is the trusted instant of the start plus the monotonic time elapsed since,
/// so moving the device clock does nothing until the clock jumps ahead of it. Between runs the device clock is
/// taken when it is ahead (time away); a clock up to a day behind is ignored; one further behind is taken as a
/// correction once, and the stretch of the line it stepped back over is remembered, so that setting the clock
/// forward into that stretch again pays nothing a second time. Time that is not paid for pushes every timer
/// forward by as much, so a wait keeps what was left of it.
/// </summary>
internal sealed class TrustedClock : TimeProvider
{
    /// <summary>A clock further behind the trusted time than this at a start is taken as a correction.</summary>
    public static readonly TimeSpan CorrectionThreshold = TimeSpan.FromDays(1);
    /// <summary>
    /// How much of the line below a correction is remembered: the longest absence that still pays more than a
    /// shorter one (the daily reward counts up to seven days). Landing in it, or just past it, pays only past it.
    /// </summary>
    public static readonly TimeSpan RememberedStretch = TimeSpan.FromDays(7);
    /// <summary>At most this many remembered stretches; beyond, the two closest are joined (nothing is forgotten).</summary>
    public const int MaxRememberedStretches = 8;
    /// <summary>The device clock may run this much ahead of the monotonic time within a run before it counts as a jump.</summary>
    private static readonly TimeSpan Tolerance = TimeSpan.FromSeconds(1);
    /// <summary>Frames are far shorter than this; a longer step between two of them is paid as time away is.</summary>
    private static readonly TimeSpan MonotonicJump = TimeSpan.FromSeconds(5);

    private readonly TimeProvider _device;
    private readonly List<CorrectedTimeSpan> _stretches = [];
    private DateTimeOffset _anchor;
    private long _anchorTimestamp;
    private DateTimeOffset _lastTaken;

    public TrustedClock(TimeProvider device)
    {
        _device = device;
        _anchor = device.GetUtcNow();
        _anchorTimestamp = device.GetTimestamp();
        _lastTaken = _anchor;
    }

    /// <summary>Stretches of the line a correction stepped back over, still ahead of it; saved with the player.</summary>
    public IReadOnlyList<CorrectedTimeSpan> CorrectedStretches => _stretches;

    public override TimeZoneInfo LocalTimeZone => _device.LocalTimeZone;

    public override long TimestampFrequency => _device.TimestampFrequency;

    public override long GetTimestamp() => _device.GetTimestamp();

    /// <summary>The trusted instant: the anchor plus the monotonic time since it was set.</summary>
    public override DateTimeOffset GetUtcNow() => SafeAdd(_anchor, _device.GetElapsedTime(_anchorTimestamp));

    /// <summary>
    /// Starts the line of a run from the time the save last trusted. Returns the time away that is paid for and
    /// the shift every stored timer takes (the unpaid part of a jump ahead, or the size of a correction, negative).
    /// </summary>
    public (TimeSpan Paid, TimeSpan Shift) Resume(DateTimeOffset storedTrusted, IEnumerable<CorrectedTimeSpan>? stretches)
    {
        _stretches.Clear();
        // A damaged file cannot make the start slow: far more stretches than the game keeps are not read.
        foreach (var stretch in (stretches ?? []).Take(MaxRememberedStretches * 4))
        {
            if (stretch != null && stretch.From <= stretch.To)
            {
                Remember(stretch.From, stretch.To);
            }
        }

        var device = _device.GetUtcNow();
        (TimeSpan Paid, TimeSpan Shift) result;
        if (storedTrusted == DateTimeOffset.MinValue || device >= storedTrusted)
        {
            var paid = storedTrusted == DateTimeOffset.MinValue ? TimeSpan.Zero : Credit(storedTrusted, device);
            result = (paid, storedTrusted == DateTimeOffset.MinValue ? TimeSpan.Zero : device - storedTrusted - paid);
            SetAnchor(device);
        }
        else if (storedTrusted - device <= CorrectionThreshold)
        {
            // A little behind (a clock set back a few hours): the line goes on from where it was.
            result = (TimeSpan.Zero, TimeSpan.Zero);
            SetAnchor(storedTrusted);
        }
        else
        {
            var back = storedTrusted - device;
            Log.Warning("The clock is " + Describe(back) + " behind the time the game last trusted (" + storedTrusted.ToString("u") +
                "); it is taken as a correction, and that time is not paid again.");
            var from = device > storedTrusted - RememberedStretch ? device : storedTrusted - RememberedStretch;
            Remember(from, storedTrusted);
            result = (TimeSpan.Zero, device - storedTrusted);
            SetAnchor(device);
        }

        DropPassed();
        return result;
    }

    /// <summary>
    /// Called once a frame: the trusted time passed since the last call, with a jump of the device clock ahead of
    /// the line counted as far as it pays, and the shift the timers take for the rest of the jump.
    /// </summary>
    public (TimeSpan Elapsed, TimeSpan Shift) Take()
    {
        var line = GetUtcNow();
        var device = _device.GetUtcNow();
        var elapsed = line - _lastTaken;
        var shift = TimeSpan.Zero;
        if (elapsed > MonotonicJump)
        {
            // A long step of the monotonic time itself (a stall, or a tool that moves it) is checked like a jump.
            var paid = Credit(_lastTaken, line);
            shift = elapsed - paid;
            elapsed = paid;
        }

        if (device > line + Tolerance)
        {
            // The clock jumped ahead (a machine woke from sleep, or the clock was moved): like time away.
            var paid = Credit(line, device);
            shift += device - line - paid;
            elapsed += paid;
            SetAnchor(device);
            line = device;
        }

        _lastTaken = line;
        DropPassed();
        return (elapsed < TimeSpan.Zero ? TimeSpan.Zero : elapsed, shift);
    }

    /// <summary>How much of the line from <paramref name="from"/> to <paramref name="to"/> pays: nothing inside a remembered stretch, only the part past it beyond.</summary>
    private TimeSpan Credit(DateTimeOffset from, DateTimeOffset to)
    {
        var paidFrom = from;
        foreach (var stretch in _stretches)
        {
            if (stretch.To <= from)
            {
                continue;
            }

            if (to >= stretch.From && to <= stretch.To)
            {
                return TimeSpan.Zero;
            }

            if (to > stretch.To && stretch.To > paidFrom)
            {
                paidFrom = stretch.To;
            }
        }

        return to - paidFrom;
    }

    private void SetAnchor(DateTimeOffset at)
    {
        _anchor = at;
        _anchorTimestamp = _device.GetTimestamp();
        _lastTaken = at;
    }

    private void Remember(DateTimeOffset from, DateTimeOffset to)
    {
        _stretches.Add(new CorrectedTimeSpan { From = from, To = to });
        _stretches.Sort((a, b) => a.From.CompareTo(b.From));
        for (var i = _stretches.Count - 1; i > 0; i--)
        {
            if (_stretches[i].From <= _stretches[i - 1].To)
            {
                Join(i - 1);
            }
        }

        while (_stretches.Count > MaxRememberedStretches)
        {
            var closest = 0;
            for (var i = 1; i < _stretches.Count - 1; i++)
            {
                if (_stretches[i + 1].From - _stretches[i].To < _stretches[closest + 1].From - _stretches[closest].To)
                {
                    closest = i;
                }
            }

            Join(closest);
        }
    }

    private void Join(int first)
    {
        var a = _stretches[first];
        var b = _stretches[first + 1];
        _stretches[first] = new CorrectedTimeSpan { From = a.From, To = a.To > b.To ? a.To : b.To };
        _stretches.RemoveAt(first + 1);
    }

    /// <summary>A stretch the line has gone past matters no more.</summary>
    private void DropPassed()
    {
        var now = GetUtcNow();
        _stretches.RemoveAll(stretch => stretch.To <= now);
    }

    private static string Describe(TimeSpan span) =>
        span.TotalDays >= 2 ? Math.Round(span.TotalDays) + " days" : Math.Round(span.TotalHours) + " hours";

    /// <summary>Adds without leaving the representable range (a save may hold any date).</summary>
    public static DateTimeOffset SafeAdd(DateTimeOffset time, TimeSpan by)
    {
        if (by > TimeSpan.Zero && DateTimeOffset.MaxValue - time < by)
        {
            return DateTimeOffset.MaxValue;
        }

        if (by < TimeSpan.Zero && time - DateTimeOffset.MinValue < -by)
        {
            return DateTimeOffset.MinValue;
        }

        return time + by;
    }
}
