using System.Numerics;
using Korrins.Runtime.Rendering;
using Korrins.Runtime.Scenes;
using Korrins.Runtime.Tweens;

namespace Korrins.Game.Board;

/// <summary>
/// The floating "+amount" of a payment: it rises and grows for <see cref="Lifetime"/> seconds, then goes back to
/// its pool through <see cref="OnFinished"/> (or is destroyed when nobody takes it back). Given the creature that
/// earned it, it rises from that creature and travels on with it; without one, from the pay point.
/// </summary>
public sealed class IncomeTextWithImageHandler : Component
{
    private static readonly Vector2 StepPerFrame = new(-0.3f, 1.8f);
    private Vector2 _startLocalPosition;
    private Vector2 _startLocalScale;
    private float _lifetimeLeft;
    private Tween? _scaleTween;
    private float _scaleTweenLifetime;
    private TweenEngine _tweens = null!;
    private Transform? _earner;
    private Vector2 _anchor;
    private Vector2 _offsetAndRise;

    public TextRenderer? AmountText { get; set; }

    /// <summary>Scales the fixed per-frame rise; ours is in world units, so the scene sets a small value.</summary>
    public float AnimationSpeed { get; set; } = 1f;

    public float Lifetime { get; set; } = 1f;

    public float LifetimeLeft => _lifetimeLeft;

    public event Action<IncomeTextWithImageHandler>? OnFinished;

    public void Construct(TweenEngine tweens)
    {
        _tweens = tweens;
        _startLocalPosition = Transform.LocalPosition;
        _startLocalScale = Transform.LocalScale;
    }

    public void SetText(string text)
    {
        if (AmountText != null)
        {
            // A world text has no layout of its own to apply the language's separators, so they are applied here.
            AmountText.Text = Korrins.Runtime.Localization.LocalizationManager.For(Scene)?.Separators.Apply(text) ?? text;
        }
    }

    /// <summary>Where a text starts when nothing else is rising near it.</summary>
    public Vector2 StartLocalPosition => _startLocalPosition;

    /// <summary>Where the creature that earned the amount is now, in the pay point's units (the pay point itself
    /// when none was given); the text keeps its start's distance from it.</summary>
    public Vector2 AnchorLocalPosition => _anchor;

    /// <summary>How far the text has come from its usual start beside its anchor: the room it was given below
    /// others, and its rise since.</summary>
    public Vector2 OffsetAndRise => _offsetAndRise;

    public void StartAnimation() => StartAnimation(Vector2.Zero);

    /// <summary>Starts rising from <paramref name="offset"/> away from the usual start, beside
    /// <paramref name="earner"/> when given.</summary>
    public void StartAnimation(Vector2 offset, Transform? earner = null)
    {
        _earner = earner;
        _anchor = Vector2.Zero;
        FollowEarner();
        _offsetAndRise = offset;
        Transform.LocalPosition = _anchor + _startLocalPosition + offset;
        Transform.LocalScale = _startLocalScale;
        GameObject.SetActive(true);
        _lifetimeLeft = Lifetime;
        // A pooled text plays the same growth each time: the tween is kept and restarted, not made anew.
        if (_scaleTween is { IsActive: true } && _scaleTweenLifetime == Lifetime)
        {
            _scaleTween.Restart();
        }
        else
        {
            _scaleTween?.Kill();
            _scaleTween = _tweens.Scale(Transform, 1.2f, Lifetime).SetAutoKill(false);
            _scaleTweenLifetime = Lifetime;
        }
    }

    protected override void OnDestroy() => _scaleTween?.Kill();

    /// <summary>Moves the anchor to the earner; a creature that has landed or gone leaves the text where it was.</summary>
    private void FollowEarner()
    {
        if (_earner == null)
        {
            return;
        }

        if (!_earner.GameObject.ActiveInHierarchy || Transform.Parent is not { } parent)
        {
            _earner = null;
            return;
        }

        _anchor = parent.InverseTransformPoint(_earner.Position);
    }

    protected override void Update()
    {
        _lifetimeLeft -= Clock.DeltaTime;
        _offsetAndRise += StepPerFrame * AnimationSpeed;
        FollowEarner();
        Transform.LocalPosition = _anchor + _startLocalPosition + _offsetAndRise;
        if (_lifetimeLeft > 0f)
        {
            return;
        }

        _scaleTween?.Pause();
        if (OnFinished != null)
        {
            GameObject.SetActive(false);
            OnFinished(this);
        }
        else
        {
            GameObject.Destroy();
        }
    }
}
