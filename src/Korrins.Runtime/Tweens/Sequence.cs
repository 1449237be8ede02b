namespace Korrins.Runtime.Tweens;

/// <summary>
/// A timeline of tweens and callbacks. <see cref="Append"/> places a tween after everything the sequence holds,
/// <see cref="Join"/> starts it together with the last tween placed, <see cref="Insert"/> at a given time; intervals
/// add waiting time and callbacks run when the timeline passes them (in either direction when a yoyo loop plays
/// the sequence backwards). Children are fixed once the sequence starts or is itself placed in a sequence;
/// configure a child's delay and loops before placing it. The sequence's ease warps its whole timeline.
/// </summary>
public sealed class Sequence : Tween
{
    private readonly List<Entry> _entries = [];
    private float _duration;
    private float _lastStart;

    /// <summary>Timeline position last shown; −1 stands before everything, so callbacks at 0 still run.</summary>
    private double _position = -1d;

    private int _loop;

    internal Sequence(TweenEngine engine)
        : base(engine, EaseType.Linear)
    {
    }

    public override float Duration => _duration;

    /// <summary>Adds <paramref name="tween"/> after everything the sequence holds.</summary>
    public Sequence Append(Tween tween)
    {
        var length = Adopt(tween);
        Place(_duration, length, tween, null);
        return this;
    }

    /// <summary>Starts <paramref name="tween"/> together with the last tween placed.</summary>
    public Sequence Join(Tween tween)
    {
        var length = Adopt(tween);
        Place(_lastStart, length, tween, null);
        return this;
    }

    /// <summary>Starts <paramref name="tween"/> at <paramref name="time"/> seconds into the sequence.</summary>
    public Sequence Insert(float time, Tween tween)
    {
        var length = Adopt(tween);
        Place(Math.Max(0f, time), length, tween, null);
        return this;
    }

    /// <summary>Moves everything later by the tween's length and puts it at the start.</summary>
    public Sequence Prepend(Tween tween)
    {
        var length = Adopt(tween);
        Shift(length);
        Place(0f, length, tween, null);
        return this;
    }

    public Sequence AppendInterval(float seconds)
    {
        EnsureOpen();
        _duration += Math.Max(0f, seconds);
        return this;
    }

    public Sequence PrependInterval(float seconds)
    {
        EnsureOpen();
        Shift(Math.Max(0f, seconds));
        return this;
    }

    public Sequence AppendCallback(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        EnsureOpen();
        Place(_duration, 0f, null, callback);
        return this;
    }

    public Sequence InsertCallback(float time, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        EnsureOpen();
        Place(Math.Max(0f, time), 0f, null, callback);
        return this;
    }

    private protected override void OnFirstStart()
    {
        _position = -1d;
        _loop = 0;
    }

    private protected override void ApplyAt(int loop, double position, bool fireCallbacks)
    {
        if (loop < _loop)
        {
            // Back across a loop boundary (a parent playing backwards): replay silently from the start.
            RewindChildren();
            _position = -1d;
            _loop = 0;
            fireCallbacks = false;
        }

        while (_loop < loop)
        {
            var forward = IsForwardLoop(_loop);
            var end = forward ? _duration : 0d;
            Move(_position, end, fireCallbacks);
            if (Killed)
            {
                return;
            }

            _loop++;
            if (LoopType == LoopType.Yoyo)
            {
                _position = end;
            }
            else
            {
                RewindChildren();
                _position = -1d;
            }
        }

        var target = TimelinePosition(loop, position);
        Move(_position, target, fireCallbacks);
        _position = target;
    }

    private protected override void ApplyRewind()
    {
        RewindChildren();
        _position = -1d;
        _loop = 0;
    }

    private double TimelinePosition(int loop, double position)
    {
        if (_duration <= 0f)
        {
            return 0d;
        }

        var u = (float)(position / _duration);
        if (!IsForwardLoop(loop))
        {
            u = 1f - u;
        }

        return (double)EvaluateEase(u) * _duration;
    }

    /// <summary>
    /// Shows the timeline at <paramref name="to"/>, coming from <paramref name="from"/>: only children whose span
    /// meets the way travelled are touched, in time order going forwards and in reverse going backwards, so that
    /// tweens of one property placed one after another hand the value on correctly.
    /// </summary>
    private void Move(double from, double to, bool fireCallbacks)
    {
        var entries = _entries;
        if (to >= from)
        {
            for (var i = 0; i < entries.Count && !Killed; i++)
            {
                var entry = entries[i];
                if (entry.Length > 0f)
                {
                    if (entry.Start <= to && entry.Start + entry.Length > from)
                    {
                        Drive(entry, to, fireCallbacks);
                    }
                }
                else if (from < entry.Start && entry.Start <= to)
                {
                    Trigger(entry, forward: true, fireCallbacks);
                }
            }

            return;
        }

        for (var i = entries.Count - 1; i >= 0 && !Killed; i--)
        {
            var entry = entries[i];
            if (entry.Length > 0f)
            {
                if (entry.Start < from && entry.Start + entry.Length >= to)
                {
                    Drive(entry, to, fireCallbacks);
                }
            }
            else if (to <= entry.Start && entry.Start < from)
            {
                Trigger(entry, forward: false, fireCallbacks);
            }
        }
    }

    private void Drive(Entry entry, double to, bool fireCallbacks)
    {
        var tween = entry.Tween!;
        if (tween.Killed)
        {
            return;
        }

        if (tween.Target != null && !Engine.IsAlive(tween.Target))
        {
            tween.Kill();
            return;
        }

        tween.GotoCore(Math.Clamp(to - entry.Start, 0d, entry.Length), fireCallbacks);
    }

    private void Trigger(Entry entry, bool forward, bool fireCallbacks)
    {
        if (entry.Callback != null)
        {
            if (fireCallbacks)
            {
                entry.Callback();
            }

            return;
        }

        var tween = entry.Tween!;
        if (tween.Killed)
        {
            return;
        }

        if (forward)
        {
            tween.GotoCore(0d, fireCallbacks);
        }
        else
        {
            tween.Rewind();
        }
    }

    private void RewindChildren()
    {
        for (var i = _entries.Count - 1; i >= 0; i--)
        {
            _entries[i].Tween?.Rewind();
        }
    }

    private float Adopt(Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        EnsureOpen();
        if (tween == this || tween.Engine != Engine)
        {
            throw new ArgumentException("A sequence holds only other tweens of its own engine.", nameof(tween));
        }

        if (tween.Parent != null || tween.Started || !tween.IsActive)
        {
            throw new ArgumentException("Only a fresh tween, not yet played and in no other sequence, can be placed in a sequence.", nameof(tween));
        }

        var length = tween.FullDuration;
        if (double.IsInfinity(length))
        {
            throw new ArgumentException("A tween with endless loops cannot be placed in a sequence.", nameof(tween));
        }

        tween.Parent = this;
        return (float)length;
    }

    private void Place(float start, float length, Tween? tween, Action? callback)
    {
        // Kept in time order; equal starts keep the order they were placed in.
        var index = _entries.Count;
        while (index > 0 && _entries[index - 1].Start > start)
        {
            index--;
        }

        _entries.Insert(index, new Entry(start, length, tween, callback));
        if (tween != null)
        {
            _lastStart = start;
        }

        _duration = Math.Max(_duration, start + length);
    }

    private void Shift(float seconds)
    {
        for (var i = 0; i < _entries.Count; i++)
        {
            var entry = _entries[i];
            _entries[i] = entry with { Start = entry.Start + seconds };
        }

        _duration += seconds;
        _lastStart += seconds;
    }

    private void EnsureOpen()
    {
        if (Started || Parent != null)
        {
            throw new InvalidOperationException("A sequence cannot change once it has started or sits in another sequence.");
        }
    }

    private readonly record struct Entry(float Start, float Length, Tween? Tween, Action? Callback);
}
