using System.Numerics;
using Korrins.Runtime.Rendering;
using Korrins.Runtime.Scenes;
using Korrins.Runtime.Tweens;

namespace Korrins.Game.Board;

/// <summary>
/// The floating "+amount" of a payment: it rises and grows for <see cref="Lifetime"/> seconds, then goes back to
/// its pool through <see cref="OnFinished"/> (or is destroyed when nobody takes it back).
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

    public void StartAnimation() => StartAnimation(Vector2.Zero);

    /// <summary>Starts rising from <paramref name="offset"/> away from the usual start.</summary>
    public void StartAnimation(Vector2 offset)
    {
        Transform.LocalPosition = _startLocalPosition + offset;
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

    protected override void Update()
    {
        _lifetimeLeft -= Clock.DeltaTime;
        Transform.LocalPosition += StepPerFrame * AnimationSpeed;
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
