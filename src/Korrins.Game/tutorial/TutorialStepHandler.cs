using System.Numerics;
using Korrins.Game.Board;
using Korrins.Game.Save;
using Korrins.Game.Ui;
using Korrins.Runtime.Scenes;
using Korrins.Runtime.Tweens;
using Korrins.Runtime.UI;

namespace Korrins.Game.Tutorial;

/// <summary>
/// Plays one tutorial step: started by <see cref="TutorialManager"/>, it reports back with
/// <see cref="TutorialManager.StepCompleted"/> when the player has done what the step asks.
/// </summary>
public abstract class TutorialStepHandler : Component
{
    /// <summary>The step this handler plays.</summary>
    public abstract TutorialSteps TutorialStep { get; }

    /// <summary>Ends the step (at most once per start) and tells the manager.</summary>
    public abstract void CompleteStep();

    /// <summary>Begins the step.</summary>
    public abstract void StartStep();
}

/// <summary>A box in world space: centre and extents (half sizes).</summary>
public struct WorldBounds(Vector3 center, Vector3 extents)
{
    public Vector3 Center = center;
    public Vector3 Extents = extents;

    public readonly Vector3 Min => Center - Extents;

    public readonly Vector3 Max => Center + Extents;

    /// <summary>Grows the box to contain the point.</summary>
    public void Encapsulate(Vector3 point)
    {
        var min = Vector3.Min(Min, point);
        var max = Vector3.Max(Max, point);
        Center = (min + max) / 2f;
        Extents = (max - min) / 2f;
    }

    /// <summary>
    /// An empty box at the first platform's centre, grown to hold each platform's corners: its creature's and its
    /// cloud's, so the hole shows whole clouds rather than cutting them through.
    /// </summary>
    public static WorldBounds FromPlatforms(params ParkingPlatform[] platforms)
    {
        var first = platforms[0].GetWorldspaceBounds();
        var bounds = new WorldBounds(first.Center, Vector3.Zero);
        foreach (var platform in platforms)
        {
            var (_, min, max) = platform.GetWorldspaceBounds();
            bounds.Encapsulate(min);
            bounds.Encapsulate(max);
            var (_, cloudMin, cloudMax) = platform.GetCloudBounds();
            if (cloudMin != cloudMax)
            {
                bounds.Encapsulate(cloudMin);
                bounds.Encapsulate(cloudMax);
            }
        }

        return bounds;
    }
}

/// <summary>
/// What most step handlers share: the manager's focus panel and hand cursor, the running cursor tween, the
/// active flag, and the common way a step ends (hide everything, detach, report).
/// </summary>
public abstract class TutorialFocusStepHandler : TutorialStepHandler
{
    /// <summary>The tap hint fades the cursor out and back in this often, endlessly.</summary>
    public const float TapHintSeconds = 0.85f;

    /// <summary>The swipe hint moves the cursor from start to end in this time, then starts again.</summary>
    public const float SwipeHintSeconds = 1.7f;

    protected TutorialManager _tutorialManager = null!;
    protected TutorialDarkPanelHandler _darkPanel = null!;
    protected Image _swipeCursor = null!;
    protected TweenEngine _tweens = null!;
    protected Tween? _cursorTween;
    private bool _focusShown;
    private bool _steppedAside;
    private GameObject? _uiTarget;
    private Runtime.Rect _uiTargetRect;
    private bool _tapOnUiTarget;

    /// <summary>True from the start of the step (or of its wait) until it completes.</summary>
    public bool IsActive { get; protected set; }

    /// <summary>Where the hint placed the cursor first (screen pixels): the point a player taps or starts a swipe.</summary>
    public Vector2 CursorStartScreenPoint { get; private set; }

    /// <summary>Where a swipe hint ends (screen pixels); equal to the start for a tap hint.</summary>
    public Vector2 CursorEndScreenPoint { get; private set; }

    protected void ConstructBase(TutorialManager tutorialManager, TweenEngine tweens)
    {
        _tutorialManager = tutorialManager;
        _darkPanel = tutorialManager.DarkPanel;
        _swipeCursor = tutorialManager.SwipeCursor;
        _tweens = tweens;
    }

    public override void CompleteStep()
    {
        if (!IsActive)
        {
            return;
        }

        GameObject.SetActive(false);
        IsActive = false;
        AfterDeactivated();
        DetachListeners();
        _darkPanel.GameObject.SetActive(false);
        HideCursor();
        _focusShown = false;
        _steppedAside = false;
        _uiTarget = null;
        _tapOnUiTarget = false;
        ShowFocusLayers(true);
        _tutorialManager.StepCompleted(TutorialStep);
    }

    /// <summary>The window this step is about (it may be open); null for the board and the HUD.</summary>
    protected virtual GameObject? OwnWindow => null;

    /// <summary>True while the focus waits for another window to be closed.</summary>
    public bool IsSteppedAside => _steppedAside;

    protected override void Update()
    {
        if (!IsActive || !_focusShown)
        {
            return;
        }

        FollowUiTarget();
        var other = _tutorialManager.IsOtherPopupWindowOpen(OwnWindow);
        if (other && !_steppedAside)
        {
            _steppedAside = true;
            ShowFocusLayers(false);
        }
        else if (!other && _steppedAside)
        {
            _steppedAside = false;
            ShowFocusLayers(true);
            if (_darkPanel.GameObject.ActiveSelf)
            {
                _darkPanel.FitSizes();
            }
        }
    }

    /// <summary>
    /// A UI target can still move after the step starts (a window popping in, a button joining its row): the hole
    /// and the cursor follow it.
    /// </summary>
    private void FollowUiTarget()
    {
        if (_uiTarget is not { IsDestroyed: false } target || target.GetComponent<RectTransform>() is not { } rect || !_darkPanel.GameObject.ActiveSelf)
        {
            return;
        }

        var now = rect.ScreenRect;
        if (now == _uiTargetRect)
        {
            return;
        }

        _uiTargetRect = now;
        _darkPanel.SetUpFromTarget(target);
        if (_tapOnUiTarget)
        {
            MoveCursor(now.Center);
        }
    }

    private void ShowFocusLayers(bool show)
    {
        foreach (var layer in _tutorialManager.FocusLayers)
        {
            layer.SetActive(show);
        }
    }

    /// <summary>Work done right after the active flag is cleared (a reward, closing windows).</summary>
    protected virtual void AfterDeactivated()
    {
    }

    /// <summary>Detaches every listener the step attached.</summary>
    protected virtual void DetachListeners()
    {
    }

    protected void Activate()
    {
        GameObject.SetActive(true);
        IsActive = true;
    }

    protected void HideCursor()
    {
        _cursorTween?.Kill();
        _cursorTween = null;
        _swipeCursor.GameObject.SetActive(false);
    }

    /// <summary>Darkens the screen around a UI element.</summary>
    protected void FocusOnUiTarget(GameObject target)
    {
        _darkPanel.GameObject.SetActive(true);
        _darkPanel.SetUpFromTarget(target);
        _focusShown = true;
        _uiTarget = target;
        _uiTargetRect = target.GetComponent<RectTransform>()?.ScreenRect ?? default;
        _tapOnUiTarget = false;
    }

    /// <summary>Darkens the screen around a box of the board.</summary>
    protected void FocusOnBounds(WorldBounds bounds)
    {
        _darkPanel.GameObject.SetActive(true);
        _darkPanel.SetUpFromBounds(bounds);
        _focusShown = true;
        _uiTarget = null;
    }

    /// <summary>The screen point of a UI element's middle.</summary>
    protected static Vector2 UiScreenPoint(GameObject target) =>
        target.GetComponent<RectTransform>() is { } rect ? rect.ScreenRect.Center : Vector2.Zero;

    protected Vector2 WorldScreenPoint(Vector3 world) =>
        Scene.MainCamera is { } camera ? camera.WorldToScreen(new Vector2(world.X, world.Y)) : new Vector2(world.X, world.Y);

    /// <summary>Shows the cursor at the point, opaque, and fades it to nothing and back, endlessly.</summary>
    protected void ShowTapHint(Vector2 screenPoint)
    {
        _cursorTween?.Kill();
        CursorStartScreenPoint = CursorEndScreenPoint = screenPoint;
        _tapOnUiTarget = _uiTarget is { } t && t.GetComponent<RectTransform>() is { } r && Vector2.Distance(r.ScreenRect.Center, screenPoint) < 0.5f;
        _cursorTween = HintCursor.Pulse(_tweens, _swipeCursor, screenPoint, 1f, 0f, TapHintSeconds);
    }

    /// <summary>Shows the cursor at the start, opaque, and moves it to the end again and again.</summary>
    protected void ShowSwipeHint(Vector2 fromScreen, Vector2 toScreen)
    {
        _cursorTween?.Kill();
        CursorStartScreenPoint = fromScreen;
        CursorEndScreenPoint = toScreen;
        _cursorTween = HintCursor.Swipe(_tweens, _swipeCursor, fromScreen, toScreen, SwipeHintSeconds);
    }

    /// <summary>Moves the cursor without restarting its tween (for a target that moves).</summary>
    protected void MoveCursor(Vector2 screenPoint)
    {
        HintCursor.Place(_swipeCursor, screenPoint);
        CursorStartScreenPoint = CursorEndScreenPoint = screenPoint;
    }
}
