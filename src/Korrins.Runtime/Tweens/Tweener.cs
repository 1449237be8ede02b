namespace Korrins.Runtime.Tweens;

/// <summary>
/// Tweens one value through a getter and a setter. The start value is read when the tween first gets past its
/// delay (or given with <see cref="From"/>), so a tween placed later in a sequence starts from where the earlier
/// ones left the value. A punch swings around the start value and always comes back to it.
/// </summary>
public sealed class Tweener<T> : Tween
{
    private readonly Func<T> _getter;
    private readonly Action<T> _setter;
    private readonly TweenValueMath<T> _math;
    private readonly float _duration;
    private readonly bool _isPunch;
    private readonly int _swings;
    private readonly float _elasticity;
    private T _endConfigured;
    private T _from = default!;
    private bool _hasFrom;
    private bool _relative;
    private T _start = default!;
    private T _end = default!;
    private T _change = default!;

    internal Tweener(TweenEngine engine, Func<T> getter, Action<T> setter, T endValue, float duration, TweenValueMath<T> math)
        : base(engine, engine.DefaultEase)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        ArgumentNullException.ThrowIfNull(math);
        _getter = getter;
        _setter = setter;
        _math = math;
        _endConfigured = endValue;
        _duration = Math.Max(0f, duration);
    }

    /// <summary>A punch: vibrato is swings per second (at least two in all); elasticity 0..1 is how far each swing
    /// goes back behind the start.</summary>
    internal Tweener(TweenEngine engine, Func<T> getter, Action<T> setter, T punch, float duration, int vibrato, float elasticity, TweenValueMath<T> math)
        : this(engine, getter, setter, punch, duration, math)
    {
        _isPunch = true;
        _swings = Math.Max(2, (int)MathF.Round(Math.Max(0, vibrato) * _duration));
        _elasticity = Math.Clamp(elasticity, 0f, 1f);
        ConfigureEase(EaseType.Linear, 0f, 0f);
    }

    public override float Duration => _duration;

    public bool IsPunch => _isPunch;

    /// <summary>The value the tween started from (valid once it started).</summary>
    public T StartValue => _start;

    /// <summary>The value the tween goes to (valid once it started); for a punch, its start value.</summary>
    public T EndValue => _end;

    /// <summary>Starts from <paramref name="start"/> instead of the value read when the tween starts.</summary>
    public Tweener<T> From(T start)
    {
        _from = start;
        _hasFrom = true;
        return this;
    }

    /// <summary>The end value is added to the start value (an offset rather than a destination).</summary>
    public Tweener<T> SetRelative(bool relative = true)
    {
        _relative = relative;
        return this;
    }

    /// <summary>Changes where the tween goes; a tween already started keeps its start value.</summary>
    public Tweener<T> ChangeEndValue(T endValue)
    {
        _endConfigured = endValue;
        if (Started)
        {
            ComputeEnd();
        }

        return this;
    }

    private protected override void OnFirstStart()
    {
        _start = _hasFrom ? _from : _getter();
        ComputeEnd();
    }

    private protected override void ApplyAt(int loop, double position, bool fireCallbacks)
    {
        var u = _duration > 0f ? (float)(position / _duration) : 1f;
        if (!IsForwardLoop(loop))
        {
            u = 1f - u;
        }

        var f = EvaluateEase(u);
        T value;
        if (_isPunch)
        {
            value = _math.Add(_start, _math.Scale(_endConfigured, Ease.Punch(f, _swings, _elasticity)));
        }
        else if (LoopType == LoopType.Incremental && loop > 0)
        {
            value = _math.Add(_math.Lerp(_start, _end, f), _math.Scale(_change, loop));
        }
        else
        {
            value = _math.Lerp(_start, _end, f);
        }

        _setter(value);
    }

    private protected override void ApplyRewind() => _setter(_start);

    private void ComputeEnd()
    {
        if (_isPunch)
        {
            _end = _start;
            _change = default!;
            return;
        }

        _end = _relative ? _math.Add(_start, _endConfigured) : _endConfigured;
        _change = _math.Subtract(_end, _start);
    }
}
