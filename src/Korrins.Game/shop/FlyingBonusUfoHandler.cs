using System.Numerics;
using Korrins.Game.Presentation;
using Korrins.Game.Save;
using Korrins.Game.Tutorial;
using Korrins.Runtime.Cameras;
using Korrins.Runtime.Input;
using Korrins.Runtime.Scenes;
using Korrins.Runtime.Tweens;
using Korrins.Runtime.UI;

namespace Korrins.Game.Shop;

/// <summary>
/// The bonus ship. Once the player has taken the tutorial's free ship reward, a ship flies into the band 90 s
/// after the last one left (or was tapped, or its window closed), drifts from side to side for 20 s while it
/// bobs up and down, and flies off to the left unless tapped. A tap opens the reward window.
/// Sits on the band: the rectangle that bounds the flight, with the ship as its child.
/// </summary>
internal sealed class FlyingBonusUfoHandler : Component
{
    private const int SecondsToSpawn = 90;
    private const int SecondsBonusClickable = 20;

    /// <summary>Vertical bobbing: bottom to top of the band and back.</summary>
    public const float BobSeconds = 1.53f;

    /// <summary>Flying in from the right edge, and off past the left edge.</summary>
    public const float EnterSeconds = 2f;

    public const float LeaveSeconds = 2f;

    /// <summary>One crossing of the band.</summary>
    public const float CrossSeconds = 7.87f;

    private Collaborators _deps = null!;
    private DateTimeOffset _lastActiveTime;
    private DateTimeOffset _timeWhenBonusDisappear;
    private bool _isActive;
    private bool _directionIsLeft = true;
    private Tween? _tweenSequenceX;
    private Tween? _tweenSequenceY;
    private Tween? _leaveTween;
    private bool _isAnimationStarted;
    private bool _constructed;

    /// <summary>The ship (a child of the band).</summary>
    public required RectTransform UfoObject { get; init; }

    public FlyingBonusUfoWindow FlyingBonusUfoWindow => _deps.Window;

    /// <summary>A ship is in the band and can be tapped.</summary>
    public bool IsActive => _isActive;

    public bool IsAnimationStarted => _isAnimationStarted;

    public bool DirectionIsLeft => _directionIsLeft;

    public DateTimeOffset LastActiveTime => _lastActiveTime;

    public DateTimeOffset TimeWhenBonusDisappear => _timeWhenBonusDisappear;

    /// <summary>What the ship works with, given once by <see cref="Construct"/>.</summary>
    public sealed record Collaborators(
        AudioManager AudioManager,
        TutorialManager TutorialManager,
        TweenEngine Tweens,
        FlyingBonusUfoWindow Window);

    public void Construct(Collaborators deps)
    {
        _deps = deps;
        deps.Window.OnWindowClosed += ResetSpawnTimer;
        _lastActiveTime = Clock.UtcNow;
        _timeWhenBonusDisappear = _lastActiveTime;
        _constructed = true;
        UfoObject.GameObject.SetActive(false);
        if (IsActiveAndEnabled)
        {
            Scene.Screen.Changed += OnResolutionChanged;
        }
    }

    protected override void OnEnable()
    {
        if (_constructed)
        {
            Scene.Screen.Changed += OnResolutionChanged;
        }
    }

    protected override void OnDisable()
    {
        if (_constructed)
        {
            Scene.Screen.Changed -= OnResolutionChanged;
        }
    }

    protected override void Update()
    {
        if (!_constructed)
        {
            return;
        }

        // Under the tutorial's dark panel a ship cannot be tapped: none comes, and one flying leaves (the
        // tutorial's own ship, which the panel frames, stays).
        var now = Clock.UtcNow;
        var focusShown = _deps.TutorialManager.DarkPanel is { GameObject.ActiveInHierarchy: true };
        if (_isActive)
        {
            if (now > _timeWhenBonusDisappear || (focusShown && _timeWhenBonusDisappear != DateTimeOffset.MaxValue))
            {
                BonusHide();
            }
        }
        else if ((now - _lastActiveTime).TotalSeconds > SecondsToSpawn && !focusShown && _deps.TutorialManager.IsStepFinished(TutorialSteps.UfoWindowFreeButtonTap1))
        {
            BonusShow();
        }
    }

    /// <summary>The next ship comes 90 s from now.</summary>
    public void ResetSpawnTimer() => _lastActiveTime = Clock.UtcNow;

    /// <summary>The player tapped the ship: it vanishes and its window opens.</summary>
    public void OnObjectClicked()
    {
        if (!_isActive)
        {
            // Leaving ships can't be caught.
            return;
        }

        UfoObject.GameObject.SetActive(false);
        _isActive = false;
        ResetSpawnTimer();
        KillAnimation();
        FlyingBonusUfoWindow.OpenWindow();
    }

    public void BonusShow()
    {
        _timeWhenBonusDisappear = Clock.UtcNow.AddSeconds(SecondsBonusClickable);
        _deps.AudioManager.PlaySound(SoundId.BonusSpawned);
        StartAnimation();
    }

    /// <summary>The tutorial's ship: it stays until tapped.</summary>
    public void ShowBonusForTutorial()
    {
        BonusShow();
        _timeWhenBonusDisappear = DateTimeOffset.MaxValue;
    }

    /// <summary>The ship flies off past the left edge and hides there.</summary>
    public void BonusHide()
    {
        _isActive = false;
        ResetSpawnTimer();
        _tweenSequenceX?.Kill();
        _tweenSequenceX = null;
        _directionIsLeft = true;
        UpdateDirection();
        var band = BandRect();
        var ship = ShipSize();
        _leaveTween?.Kill();
        _leaveTween = _deps.Tweens.LocalMoveX(UfoObject.Transform, band.X - ship.X, LeaveSeconds).SetEase(EaseType.InQuad).OnComplete(() =>
        {
            _leaveTween = null;
            UfoObject.GameObject.SetActive(false);
            KillAnimation();
        });
    }

    /// <summary>Flies the ship in from the right and sets it drifting and bobbing inside the band.</summary>
    public void StartAnimation()
    {
        UfoObject.GameObject.SetActive(true);
        KillAnimation();
        _directionIsLeft = true;
        UpdateDirection();

        var band = BandRect();
        var ship = ShipSize();
        var right = band.X + band.Width - (ship.X * 0.5f);
        var left = band.X + (ship.X * 0.5f);
        UfoObject.AnchoredPosition = new Vector2(band.X + band.Width + ship.X, band.Y + (ship.Y * 0.5f));

        _tweenSequenceY = _deps.Tweens.LocalMoveY(UfoObject.Transform, band.Y + band.Height - (ship.Y * 0.5f), BobSeconds)
            .SetEase(EaseType.InOutSine).SetLoops(-1, LoopType.Yoyo);

        var cycle = _deps.Tweens.Sequence()
            .AppendCallback(() => UfoObject.AnchoredPosition = UfoObject.AnchoredPosition with { X = right })
            .Append(_deps.Tweens.LocalMoveX(UfoObject.Transform, left, CrossSeconds).SetEase(EaseType.InOutSine))
            .AppendCallback(ChangeDirection)
            .Append(_deps.Tweens.LocalMoveX(UfoObject.Transform, right, CrossSeconds).SetEase(EaseType.InOutSine))
            .AppendCallback(ChangeDirection)
            .SetLoops(-1, LoopType.Restart);
        cycle.Pause();
        _tweenSequenceX = _deps.Tweens.Sequence()
            .Append(_deps.Tweens.LocalMoveX(UfoObject.Transform, right, EnterSeconds).SetEase(EaseType.OutQuad))
            .AppendCallback(() =>
            {
                if (_tweenSequenceX != null)
                {
                    _tweenSequenceX = cycle;
                    cycle.Play();
                }
                else
                {
                    cycle.Kill();
                }
            });

        _isActive = true;
        _isAnimationStarted = true;
    }

    /// <summary>Stops every tween of the ship where it is.</summary>
    public void KillAnimation()
    {
        _tweenSequenceX?.Kill();
        _tweenSequenceY?.Kill();
        _leaveTween?.Kill();
        _tweenSequenceX = null;
        _tweenSequenceY = null;
        _leaveTween = null;
        _isAnimationStarted = false;
    }

    /// <summary>Back to the start of a flight: hidden, facing left, nothing running.</summary>
    public void ResetAnimation()
    {
        KillAnimation();
        _directionIsLeft = true;
        UpdateDirection();
        UfoObject.GameObject.SetActive(false);
    }

    public void ChangeDirection()
    {
        _directionIsLeft = !_directionIsLeft;
        UpdateDirection();
    }

    /// <summary>Facing left is the picture as drawn; facing right mirrors it.</summary>
    public void UpdateDirection()
    {
        var scale = UfoObject.Transform.LocalScale;
        UfoObject.Transform.LocalScale = new Vector2(_directionIsLeft ? 1f : -1f, scale.Y);
    }

    private void OnResolutionChanged(Screen screen)
    {
        if (_isActive)
        {
            StartAnimation();
        }
    }

    /// <summary>The band in its own local space (y up; X/Y the lower-left corner).</summary>
    private Korrins.Runtime.Rect BandRect() => GameObject.GetComponent<RectTransform>()!.Rect;

    private Vector2 ShipSize() => UfoObject.Rect.Size;
}

/// <summary>On the ship: a press on it is a tap on the bonus.</summary>
internal sealed class BonusUfoObjectHandler : Component, IPointerDownHandler
{
    public required FlyingBonusUfoHandler FlyingBonusUfoHandler { get; init; }

    public void OnPointerDown(PointerEvent e) => FlyingBonusUfoHandler.OnObjectClicked();
}
