namespace Korrins.Runtime.Tweens;

/// <summary>
/// Something that plays over time on a <see cref="TweenEngine"/>: a value tween (<see cref="Tweener{T}"/>) or a
/// <see cref="Sequence"/>. A tween plays from the engine's next step; it waits its delay, plays its loops and
/// completes. Once complete it is killed, unless auto-kill is off, in which case it stays paused at its end so that
/// <see cref="Restart"/> can replay it. A tween placed in a sequence is played by that sequence only.
/// Configure it with the fluent methods of <see cref="TweenSettings"/>.
/// </summary>
public abstract class Tween
{
    private Action? _onStart;
    private Action? _onUpdate;
    private Action? _onStepComplete;
    private Action? _onComplete;
    private Action? _onKill;
    private Func<float, float>? _customEase;
    private EaseType _ease;
    private float _overshootOrAmplitude;
    private float _period;
    private float _delay;
    private int _loops = 1;
    private int _frozenLoops;
    private LoopType _loopType;
    private double _elapsed;
    private int _completedLoops;
    private bool _started;
    private bool _completeFired;
    private bool _killed;
    private bool _playing = true;

    private protected Tween(TweenEngine engine, EaseType ease)
    {
        Engine = engine;
        _ease = ease;
        AutoKill = engine.DefaultAutoKill;
        engine.Register(this);
    }

    public TweenEngine Engine { get; }

    /// <summary>One loop, without the delay.</summary>
    public abstract float Duration { get; }

    public float Delay => _delay;

    /// <summary>−1 plays for ever.</summary>
    public int Loops => _loops;

    public LoopType LoopType => _loopType;

    public EaseType EaseType => _ease;

    public bool IsUnscaled { get; internal set; }

    public bool AutoKill { get; internal set; }

    public object? Id { get; internal set; }

    /// <summary>The object this tween animates: kill-by-target finds it here, and the engine kills the tween once
    /// the target is no longer alive.</summary>
    public object? Target { get; internal set; }

    /// <summary>Which property of <see cref="Target"/> is animated; a tween that replaces existing ones kills those
    /// with the same target and property.</summary>
    public string? Property { get; internal set; }

    /// <summary>The sequence playing this tween, if any.</summary>
    public Sequence? Parent { get; internal set; }

    /// <summary>False once killed; a killed tween never plays again.</summary>
    public bool IsActive => !_killed;

    public bool IsPlaying => _playing && !_killed;

    public bool IsComplete => _completeFired;

    /// <summary>Seconds played, the delay included.</summary>
    public double Elapsed => _elapsed;

    public int CompletedLoops => _completedLoops;

    /// <summary>The delay plus every loop; infinite for endless loops.</summary>
    public double FullDuration
    {
        get
        {
            var loops = EffectiveLoops;
            return loops < 0 ? double.PositiveInfinity : _delay + (double)Duration * loops;
        }
    }

    internal bool Started => _started;

    internal bool Killed => _killed;

    /// <summary>A zero-length tween cannot loop for ever: it plays once.</summary>
    private int EffectiveLoops => _frozenLoops > 0 ? _frozenLoops : _loops < 0 && Duration <= 0f ? 1 : _loops;

    /// <summary>Stops at once; with <paramref name="complete"/> it first jumps to its end (callbacks included).</summary>
    public void Kill(bool complete = false)
    {
        if (_killed)
        {
            return;
        }

        if (complete && Parent == null)
        {
            Complete();
            if (_killed)
            {
                return;
            }
        }

        _killed = true;
        _playing = false;
        _onKill?.Invoke();
    }

    /// <summary>
    /// Jumps to the end: the final value is set and the completion callbacks run. An endless tween ends at the end
    /// of its current loop. Only top-level tweens complete on their own; a sequence completes its children.
    /// </summary>
    public void Complete()
    {
        if (_killed || Parent != null)
        {
            return;
        }

        if (_loops < 0 && _frozenLoops == 0)
        {
            _frozenLoops = (_started ? CurrentLoop() : 0) + 1;
        }

        GotoCore(FullDuration, fireCallbacks: true);
        if (!_killed && _completeFired)
        {
            if (AutoKill)
            {
                Kill();
            }
            else
            {
                _playing = false;
            }
        }
    }

    /// <summary>Plays again from the start, with the start values it took the first time (a punch restarted in the
    /// middle goes back to its resting value first). Does nothing once killed or inside a sequence.</summary>
    public void Restart(bool includeDelay = true)
    {
        if (_killed || Parent != null)
        {
            return;
        }

        _frozenLoops = 0;
        Rewind();
        _elapsed = includeDelay ? 0 : _delay;
        _playing = true;
    }

    public void Pause() => _playing = false;

    public void Play()
    {
        if (!_killed)
        {
            _playing = true;
        }
    }

    internal void ConfigureDelay(float delay)
    {
        EnsureNotNested();
        _delay = Math.Max(0f, delay);
    }

    internal void ConfigureLoops(int loops, LoopType loopType)
    {
        EnsureNotNested();
        _loops = loops < 0 ? -1 : Math.Max(1, loops);
        _loopType = loopType;
    }

    internal void ConfigureEase(EaseType ease, float overshootOrAmplitude, float period)
    {
        _ease = ease;
        _overshootOrAmplitude = overshootOrAmplitude;
        _period = period;
        _customEase = null;
    }

    internal void ConfigureEase(Func<float, float> curve) => _customEase = curve;

    internal void SetOnStart(Action? action) => _onStart = action;

    internal void SetOnUpdate(Action? action) => _onUpdate = action;

    internal void SetOnStepComplete(Action? action) => _onStepComplete = action;

    internal void SetOnComplete(Action? action) => _onComplete = action;

    internal void SetOnKill(Action? action) => _onKill = action;

    /// <summary>Advanced by the engine (top level) or by the parent sequence.</summary>
    internal void Advance(double delta) => GotoCore(_elapsed + delta, fireCallbacks: true);

    /// <summary>
    /// Puts the tween at <paramref name="elapsed"/> seconds (delay included). The first time it gets past its delay
    /// it takes its start values. Moving back into the delay puts it back at its start.
    /// </summary>
    internal void GotoCore(double elapsed, bool fireCallbacks)
    {
        if (_killed)
        {
            return;
        }

        var full = FullDuration;
        elapsed = Math.Clamp(elapsed, 0d, full);
        var previous = _elapsed;
        _elapsed = elapsed;
        if (elapsed < _delay)
        {
            if (_started && previous >= _delay)
            {
                ApplyAt(0, 0d, fireCallbacks);
                _completedLoops = 0;
            }

            _completeFired = false;
            return;
        }

        if (!_started)
        {
            _started = true;
            OnFirstStart();
            if (fireCallbacks)
            {
                _onStart?.Invoke();
            }

            if (_killed)
            {
                return;
            }
        }

        var t = elapsed - _delay;
        var duration = (double)Duration;
        var loops = EffectiveLoops;
        int loop;
        double position;
        int completed;
        if (duration <= 0d)
        {
            loop = Math.Max(0, loops - 1);
            position = 0d;
            completed = Math.Max(1, loops);
        }
        else
        {
            var whole = Math.Floor(t / duration);
            loop = whole >= int.MaxValue ? int.MaxValue - 1 : (int)whole;
            completed = loop;
            if (loops >= 0 && loop >= loops)
            {
                loop = loops - 1;
                position = duration;
                completed = loops;
            }
            else
            {
                position = t - loop * duration;
            }
        }

        ApplyAt(loop, position, fireCallbacks);
        if (_killed)
        {
            return;
        }

        var before = _completedLoops;
        _completedLoops = completed;
        if (fireCallbacks && _onStepComplete != null)
        {
            for (var i = before; i < completed && !_killed; i++)
            {
                _onStepComplete();
            }
        }

        if (fireCallbacks)
        {
            _onUpdate?.Invoke();
        }

        if (elapsed >= full)
        {
            if (!_completeFired && !_killed)
            {
                _completeFired = true;
                if (fireCallbacks)
                {
                    _onComplete?.Invoke();
                }
            }
        }
        else
        {
            _completeFired = false;
        }
    }

    /// <summary>Back to the start values without any callback; nothing if it never started.</summary>
    internal void Rewind()
    {
        _elapsed = 0;
        _completedLoops = 0;
        _completeFired = false;
        if (_started && !_killed)
        {
            ApplyRewind();
        }
    }

    internal bool IsForwardLoop(int loop) => _loopType != LoopType.Yoyo || loop % 2 == 0;

    private protected float EvaluateEase(float t) =>
        _customEase?.Invoke(t) ?? Ease.Evaluate(_ease, t, _overshootOrAmplitude, _period);

    /// <summary>Takes the start values.</summary>
    private protected abstract void OnFirstStart();

    /// <summary>Shows the state at <paramref name="position"/> seconds into loop <paramref name="loop"/>.</summary>
    private protected abstract void ApplyAt(int loop, double position, bool fireCallbacks);

    private protected abstract void ApplyRewind();

    private int CurrentLoop()
    {
        var duration = (double)Duration;
        if (duration <= 0d)
        {
            return 0;
        }

        var t = Math.Max(0d, _elapsed - _delay);
        return (int)Math.Min(int.MaxValue - 2, Math.Floor(t / duration));
    }

    private void EnsureNotNested()
    {
        if (Parent != null)
        {
            throw new InvalidOperationException("A tween's delay and loops are fixed once it is in a sequence.");
        }
    }
}
