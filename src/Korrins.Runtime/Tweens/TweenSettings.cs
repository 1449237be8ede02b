namespace Korrins.Runtime.Tweens;

/// <summary>Chainable configuration; each method returns the tween it was called on, with its own type.</summary>
public static class TweenSettings
{
    public static T SetEase<T>(this T tween, EaseType ease)
        where T : Tween
    {
        tween.ConfigureEase(ease, 0f, 0f);
        return tween;
    }

    /// <summary>Back curves take an overshoot, elastic curves an amplitude and a period; 0 keeps the default.</summary>
    public static T SetEase<T>(this T tween, EaseType ease, float overshootOrAmplitude, float period = 0f)
        where T : Tween
    {
        tween.ConfigureEase(ease, overshootOrAmplitude, period);
        return tween;
    }

    /// <summary>A curve of the caller's own on normalised time (0 → 0, 1 → 1).</summary>
    public static T SetEase<T>(this T tween, Func<float, float> curve)
        where T : Tween
    {
        ArgumentNullException.ThrowIfNull(curve);
        tween.ConfigureEase(curve);
        return tween;
    }

    /// <summary><paramref name="loops"/> −1 plays for ever.</summary>
    public static T SetLoops<T>(this T tween, int loops, LoopType loopType = LoopType.Restart)
        where T : Tween
    {
        tween.ConfigureLoops(loops, loopType);
        return tween;
    }

    public static T SetDelay<T>(this T tween, float seconds)
        where T : Tween
    {
        tween.ConfigureDelay(seconds);
        return tween;
    }

    /// <summary>With <paramref name="unscaled"/> the tween runs on unscaled time (it ignores the game's time scale).</summary>
    public static T SetUpdate<T>(this T tween, bool unscaled)
        where T : Tween
    {
        tween.IsUnscaled = unscaled;
        return tween;
    }

    /// <summary>Off: the tween stays at its end when complete, ready for <see cref="Tween.Restart"/>.</summary>
    public static T SetAutoKill<T>(this T tween, bool autoKill)
        where T : Tween
    {
        tween.AutoKill = autoKill;
        return tween;
    }

    public static T SetId<T>(this T tween, object? id)
        where T : Tween
    {
        tween.Id = id;
        return tween;
    }

    public static T SetTarget<T>(this T tween, object? target, string? property = null)
        where T : Tween
    {
        tween.Target = target;
        tween.Property = property;
        return tween;
    }

    /// <summary>Kills, at once, every other top-level tween on the same target and property.</summary>
    public static T ReplaceExisting<T>(this T tween)
        where T : Tween
    {
        tween.Engine.KillOthersOnProperty(tween);
        return tween;
    }

    public static T OnStart<T>(this T tween, Action? action)
        where T : Tween
    {
        tween.SetOnStart(action);
        return tween;
    }

    /// <summary>After every step that moved the tween.</summary>
    public static T OnUpdate<T>(this T tween, Action? action)
        where T : Tween
    {
        tween.SetOnUpdate(action);
        return tween;
    }

    /// <summary>At the end of every loop.</summary>
    public static T OnStepComplete<T>(this T tween, Action? action)
        where T : Tween
    {
        tween.SetOnStepComplete(action);
        return tween;
    }

    public static T OnComplete<T>(this T tween, Action? action)
        where T : Tween
    {
        tween.SetOnComplete(action);
        return tween;
    }

    public static T OnKill<T>(this T tween, Action? action)
        where T : Tween
    {
        tween.SetOnKill(action);
        return tween;
    }
}
