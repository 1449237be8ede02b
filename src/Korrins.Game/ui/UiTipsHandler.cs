using System.Numerics;
using Korrins.Game.Board;
using Korrins.Game.Lifecycle;
using Korrins.Game.Save;
using Korrins.Runtime.Input;
using Korrins.Runtime.Rendering;
using Korrins.Runtime.Scenes;
using Korrins.Runtime.Tweens;
using Korrins.Runtime.UI;

namespace Korrins.Game.Ui;

/// <summary>
/// The idle tips: once the player has left the game alone for a while (the game manager decides), a hand cursor
/// shows the next useful move — a merge, a launch, or the shop — until any input stops it. One tip at a time; a
/// shown tip is never replaced by another. The cursor is shared with the tutorial, so tips stay away while the
/// tutorial has it on screen.
/// </summary>
internal sealed class UiTipsHandler : Component
{
    public const float SwipeSeconds = 1.7f;
    public const float ShopPulseSeconds = 0.85f;
    private const float SecondsIntervalToCheckForTips = 5.0f;

    private Collaborators _deps = null!;
    private Tween? _cursorTween;
    private bool _tipsCanShow;
    private bool _tipsActive;
    private float _secondsUntilNextCheckForTips = SecondsIntervalToCheckForTips;

    /// <summary>Area of the launch platform.</summary>
    public required BoxCollider2D FlyStarterPlatformCollider { get; init; }

    /// <summary>The main buy button; without one the shop tip never shows.</summary>
    public Button? BuyGameItemButton { get; set; }

    /// <summary>True while a tip is on screen.</summary>
    public bool TipsActive => _tipsActive;

    public bool TipsCanShow => _tipsCanShow;

    public Image SwipeCursor => _deps.SwipeCursor;

    /// <summary>Where in the cursor's square the point it shows lies: near its bottom-left corner.</summary>
    public static readonly Vector2 CursorPivot = new(0.14f, 0.14f);

    /// <summary>
    /// The hand cursor, hidden, on its own element filling <paramref name="parent"/> (a canvas above the board and
    /// the HUD). It ignores the pointer so that it never takes the tap it points at.
    /// </summary>
    public static Image CreateSwipeCursor(GameObject parent)
    {
        var layer = UiFactory.Element(parent, "SwipeCursorLayer");
        // The fingertip is the point: the ring stands above and to the right of it, see-through, so the price or
        // label under the point stays readable.
        // The hints fade the cursor through its colour's alpha; the tint keeps its fill see-through at full alpha.
        var cursor = UiFactory.Panel(layer.GameObject, "SwipeCursor", new Color(1f, 1f, 1f, 0.9f), 30f, shadow: false);
        cursor.Tint = new Color(1f, 1f, 1f, 0.3f);
        cursor.RaycastTarget = false;
        // The ring in ink and the fingertip in the hint's purple: the purple dot alone marks the point.
        cursor.OutlineColor = UiStyle.TextDark;
        cursor.OutlineWidth = 5f;
        cursor.At(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(60f, 60f), CursorPivot);
        var fingertip = UiFactory.Panel(cursor.GameObject, "Fingertip", UiStyle.HeaderColor, 10f);
        fingertip.RaycastTarget = false;
        fingertip.OutlineColor = Color.White;
        fingertip.OutlineWidth = 2.5f;
        fingertip.At(CursorPivot, Vector2.Zero, new Vector2(20f, 20f));
        cursor.GameObject.SetActive(false);
        return cursor;
    }

    /// <summary>What the tips work with, given once by <see cref="Init"/>.</summary>
    public sealed record Collaborators(
        ITutorialProgress TutorialManager,
        GridController GridController,
        IGameSession GameManager,
        FlyingSlotsHandler FlyingSlotsHandler,
        TweenEngine Tweens,
        Image SwipeCursor);

    /// <summary>
    /// Listens to the game manager's idle-tips start and stop. The shared hand cursor comes from whoever built it
    /// (<see cref="CreateSwipeCursor"/>); the tutorial uses the same one.
    /// </summary>
    public void Init(Collaborators deps)
    {
        _deps = deps;
        _deps.GameManager.OnShowTipsStart += SetTipsCanShow;
        _deps.GameManager.OnShowTipsStop += StopShowingTips;
    }

    public void SetTipsCanShow()
    {
        _tipsCanShow = true;
        ShowTipsIfNeeded();
    }

    public void StopShowingTips()
    {
        _tipsCanShow = false;
        if (_deps.SwipeCursor.GameObject.ActiveSelf)
        {
            _cursorTween?.Kill();
            _cursorTween = null;
            _deps.SwipeCursor.GameObject.SetActive(false);
        }

        _tipsActive = false;
    }

    public void ShowTipsIfNeeded()
    {
        if (_tipsCanShow && !_tipsActive && _deps.TutorialManager.IsStepFinished(TutorialSteps.GameItemStartFly2) && !_deps.SwipeCursor.GameObject.ActiveSelf)
        {
            ShowTips();
        }
    }

    public void ShowTips()
    {
        if (ShowMergeTip() || ShowStartFlyTip() || ShowOpenShopTip())
        {
            _tipsActive = true;
        }
    }

    /// <summary>
    /// Swipes from the second to the first of the first two platforms whose creatures share a level and can be
    /// dragged: parked, out of their boxes (a flyer or a closed box does not move).
    /// </summary>
    public bool ShowMergeTip()
    {
        var group = _deps.GridController.ParkingPlatforms
            .Where(platform => platform.ParkedItem is { IsLootBoxOpened: true } item && !item.IsFlying())
            .GroupBy(platform => platform.ParkedItem!.Level)
            .FirstOrDefault(levelGroup => levelGroup.Count() > 1);
        if (group == null)
        {
            return false;
        }

        var platforms = group.Take(2).ToArray();
        DoSwipeAnimation(PlatformScreenPosition(platforms[1]), PlatformScreenPosition(platforms[0]));
        return true;
    }

    /// <summary>Swipes from the first parked creature that is not flying to the launch platform, if a slot is free.</summary>
    public bool ShowStartFlyTip()
    {
        if (!_deps.FlyingSlotsHandler.HasFreeFlyingSlot())
        {
            return false;
        }

        var platform = _deps.GridController.ParkingPlatforms.FirstOrDefault(p => p.ParkedItem is { } item && !item.IsFlying());
        if (platform == null)
        {
            return false;
        }

        var launch = FlyStarterPlatformCollider.Transform.TransformPoint(FlyStarterPlatformCollider.Offset);
        DoSwipeAnimation(PlatformScreenPosition(platform), WorldToScreen(launch));
        return true;
    }

    /// <summary>Pulses the cursor on the buy button while the tutorial runs, the button works and the board has room.</summary>
    public bool ShowOpenShopTip()
    {
        if (_deps.TutorialManager.AllTutorialsFinished || BuyGameItemButton is not { Interactable: true } button || !_deps.GridController.HasFreeSpace())
        {
            return false;
        }

        _cursorTween?.Kill();
        _cursorTween = HintCursor.Pulse(_deps.Tweens, _deps.SwipeCursor, button.GameObject.GetComponent<RectTransform>()!.ScreenRect.Center, 0f, 1f, ShopPulseSeconds);
        return true;
    }

    /// <summary>Shows the cursor at <paramref name="positionFrom"/> and moves it to <paramref name="positionTo"/> again and again (screen pixels).</summary>
    public void DoSwipeAnimation(Vector2 positionFrom, Vector2 positionTo)
    {
        _cursorTween?.Kill();
        _cursorTween = HintCursor.Swipe(_deps.Tweens, _deps.SwipeCursor, positionFrom, positionTo, SwipeSeconds);
    }

    /// <summary>The cursor's position in screen pixels.</summary>
    public Vector2 CursorScreenPosition => _deps.SwipeCursor.RectTransform.ScreenPosition;

    protected override void Update()
    {
        if (!_tipsCanShow || _tipsActive)
        {
            return;
        }

        _secondsUntilNextCheckForTips -= Clock.DeltaTime;
        if (_secondsUntilNextCheckForTips <= 0f)
        {
            ShowTipsIfNeeded();
            _secondsUntilNextCheckForTips = SecondsIntervalToCheckForTips;
        }
    }

    protected override void OnDestroy()
    {
        if (_deps != null)
        {
            _deps.GameManager.OnShowTipsStart -= SetTipsCanShow;
            _deps.GameManager.OnShowTipsStop -= StopShowingTips;
        }
    }

    private Vector2 PlatformScreenPosition(ParkingPlatform platform)
    {
        var center = platform.GetWorldspaceBounds().Center;
        return WorldToScreen(new Vector2(center.X, center.Y));
    }

    private Vector2 WorldToScreen(Vector2 world) =>
        (Scene.MainCamera ?? throw new InvalidOperationException("The tips need the main camera")).WorldToScreen(world);
}
