using System.Numerics;
using Korrins.Runtime.Hosting;
using Korrins.Runtime.Scenes;

namespace Korrins.Runtime.Tweens;

/// <summary>
/// Owns and steps the running tweens. The frame loop calls <see cref="Step"/> once per frame with the frame's
/// scaled and unscaled time; tweens never run on threads. A tween created during a step first plays in the next
/// one. Stepping allocates nothing: finished and killed tweens are dropped in place at the end of the step.
/// Registered with the frame loop as a frame system, it steps after routines and before component updates.
/// </summary>
public sealed class TweenEngine : IFrameSystem
{
    private static readonly Func<object, bool> SceneTargetAlive = static target => target switch
    {
        GameObject gameObject => !gameObject.IsDestroyed,
        Component component => !component.IsDestroyed,
        _ => true,
    };

    private readonly List<Tween> _tweens = [];
    private bool _stepping;

    /// <summary>The ease of new value tweens (punches and sequences play linearly unless told).</summary>
    public EaseType DefaultEase { get; set; } = EaseType.OutQuad;

    public bool DefaultAutoKill { get; set; } = true;

    /// <summary>
    /// Answers whether a tween's target still exists; a tween whose target is gone is killed before its next step.
    /// By default a destroyed scene object or component is gone and any other target lives for ever.
    /// </summary>
    public Func<object, bool>? IsTargetAlive { get; set; } = SceneTargetAlive;

    /// <summary>Top-level tweens not yet killed (paused and kept-complete ones included).</summary>
    public int Count
    {
        get
        {
            var count = 0;
            foreach (var tween in _tweens)
            {
                if (IsTopLevel(tween))
                {
                    count++;
                }
            }

            return count;
        }
    }

    public Tweener<float> To(Func<float> getter, Action<float> setter, float endValue, float duration) =>
        new(this, getter, setter, endValue, duration, TweenMath.Float);

    public Tweener<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration) =>
        new(this, getter, setter, endValue, duration, TweenMath.Vector2);

    public Tweener<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration) =>
        new(this, getter, setter, endValue, duration, TweenMath.Vector3);

    /// <summary>Also for colours kept as (r, g, b, a).</summary>
    public Tweener<Vector4> To(Func<Vector4> getter, Action<Vector4> setter, Vector4 endValue, float duration) =>
        new(this, getter, setter, endValue, duration, TweenMath.Vector4);

    public Tweener<T> To<T>(Func<T> getter, Action<T> setter, T endValue, float duration, TweenValueMath<T> math) =>
        new(this, getter, setter, endValue, duration, math);

    /// <summary>Swings the value by up to <paramref name="punch"/> around its start and back to it.
    /// <paramref name="vibrato"/> is swings per second; <paramref name="elasticity"/> (0..1) how far the swings go
    /// behind the start.</summary>
    public Tweener<Vector3> Punch(Func<Vector3> getter, Action<Vector3> setter, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        new(this, getter, setter, punch, duration, vibrato, elasticity, TweenMath.Vector3);

    public Tweener<Vector2> Punch(Func<Vector2> getter, Action<Vector2> setter, Vector2 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        new(this, getter, setter, punch, duration, vibrato, elasticity, TweenMath.Vector2);

    public Tweener<float> Punch(Func<float> getter, Action<float> setter, float punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        new(this, getter, setter, punch, duration, vibrato, elasticity, TweenMath.Float);

    public Sequence Sequence() => new(this);

    /// <summary>Calls <paramref name="callback"/> once <paramref name="delay"/> seconds have passed.</summary>
    public Sequence DelayedCall(float delay, Action callback, bool unscaled = false)
    {
        var sequence = new Sequence(this).AppendInterval(delay).AppendCallback(callback);
        sequence.IsUnscaled = unscaled;
        return sequence;
    }

    /// <summary>Advances every playing top-level tween by the frame's time (unscaled tweens by the unscaled time).</summary>
    public void Step(float scaledDelta, float unscaledDelta)
    {
        if (_stepping)
        {
            throw new InvalidOperationException("The tween engine is already stepping.");
        }

        _stepping = true;
        try
        {
            var scaled = Math.Max(0f, scaledDelta);
            var unscaled = Math.Max(0f, unscaledDelta);
            var count = _tweens.Count;
            for (var i = 0; i < count; i++)
            {
                var tween = _tweens[i];
                if (!tween.IsPlaying || tween.Parent != null)
                {
                    continue;
                }

                if (tween.Target != null && !IsAlive(tween.Target))
                {
                    tween.Kill();
                    continue;
                }

                tween.Advance(tween.IsUnscaled ? unscaled : scaled);
                if (!tween.Killed && tween.IsComplete)
                {
                    if (tween.AutoKill)
                    {
                        tween.Kill();
                    }
                    else
                    {
                        tween.Pause();
                    }
                }
            }
        }
        finally
        {
            _stepping = false;
            Compact();
        }
    }

    /// <summary>Kills the top-level tweens whose target or id is <paramref name="targetOrId"/>; returns how many.</summary>
    public int Kill(object targetOrId, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(targetOrId);
        var killed = 0;
        var count = _tweens.Count;
        for (var i = 0; i < count; i++)
        {
            var tween = _tweens[i];
            if (IsTopLevel(tween) && Matches(tween, targetOrId))
            {
                tween.Kill(complete);
                killed++;
            }
        }

        return killed;
    }

    /// <summary>Completes the top-level tweens whose target or id is <paramref name="targetOrId"/>; returns how many.</summary>
    public int Complete(object targetOrId)
    {
        ArgumentNullException.ThrowIfNull(targetOrId);
        var completed = 0;
        var count = _tweens.Count;
        for (var i = 0; i < count; i++)
        {
            var tween = _tweens[i];
            if (IsTopLevel(tween) && Matches(tween, targetOrId))
            {
                tween.Complete();
                completed++;
            }
        }

        return completed;
    }

    /// <summary>Completes every top-level tween (endless ones at the end of their current loop).</summary>
    public void CompleteAll()
    {
        var count = _tweens.Count;
        for (var i = 0; i < count; i++)
        {
            if (IsTopLevel(_tweens[i]))
            {
                _tweens[i].Complete();
            }
        }
    }

    public void KillAll(bool complete = false)
    {
        var count = _tweens.Count;
        for (var i = 0; i < count; i++)
        {
            if (IsTopLevel(_tweens[i]))
            {
                _tweens[i].Kill(complete);
            }
        }
    }

    /// <summary>Whether a playing top-level tween has <paramref name="targetOrId"/> as target or id.</summary>
    public bool IsTweening(object targetOrId)
    {
        foreach (var tween in _tweens)
        {
            if (IsTopLevel(tween) && tween.IsPlaying && Matches(tween, targetOrId))
            {
                return true;
            }
        }

        return false;
    }

    internal void Register(Tween tween) => _tweens.Add(tween);

    internal bool IsAlive(object target) => IsTargetAlive?.Invoke(target) ?? true;

    /// <summary>Kills the other top-level tweens animating the same property of the same target.</summary>
    internal void KillOthersOnProperty(Tween keep)
    {
        if (keep.Target == null)
        {
            return;
        }

        var count = _tweens.Count;
        for (var i = 0; i < count; i++)
        {
            var tween = _tweens[i];
            if (tween != keep && IsTopLevel(tween) && Equals(tween.Target, keep.Target) && tween.Property == keep.Property)
            {
                tween.Kill();
            }
        }
    }

    private static bool IsTopLevel(Tween tween) => tween.IsActive && tween.Parent == null;

    private static bool Matches(Tween tween, object targetOrId) =>
        Equals(tween.Target, targetOrId) || Equals(tween.Id, targetOrId);

    private void Compact()
    {
        var write = 0;
        for (var read = 0; read < _tweens.Count; read++)
        {
            var tween = _tweens[read];
            if (IsTopLevel(tween))
            {
                _tweens[write++] = tween;
            }
        }

        _tweens.RemoveRange(write, _tweens.Count - write);
    }
}
