using System.Numerics;
using Korrins.Runtime.Tweens;
using Korrins.Runtime.UI;

namespace Korrins.Game.Ui;

/// <summary>Places a hint cursor (the idle tips' and the tutorial's) at a screen point and fades it.</summary>
internal static class HintCursor
{
    public static void Place(Image cursor, Vector2 screen)
    {
        var rt = cursor.RectTransform;
        rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 0.5f);
        rt.AnchoredPosition = LocalPoint(cursor, screen);
    }

    /// <summary>A screen point as the cursor's anchored position (its parent's local space, origin at the parent's centre).</summary>
    public static Vector2 LocalPoint(Image cursor, Vector2 screen)
    {
        var parent = cursor.GameObject.Parent?.GetComponent<RectTransform>()
                     ?? throw new InvalidOperationException("The cursor must sit on a UI element");
        var local = parent.ScreenToLocalPoint(screen);
        var rect = parent.Rect;
        return local - new Vector2(rect.X + (rect.Width / 2f), rect.Y + (rect.Height / 2f));
    }

    public static void SetAlpha(Image cursor, float alpha) => cursor.Color = cursor.Color with { A = alpha };

    /// <summary>Shows the cursor at the point with <paramref name="fromAlpha"/> and fades it to <paramref name="toAlpha"/> and back, endlessly.</summary>
    public static Tween Pulse(TweenEngine tweens, Image cursor, Vector2 screen, float fromAlpha, float toAlpha, float seconds)
    {
        Place(cursor, screen);
        SetAlpha(cursor, fromAlpha);
        cursor.GameObject.SetActive(true);
        return tweens.To(() => cursor.Color.A, a => SetAlpha(cursor, a), toAlpha, seconds)
            .SetEase(EaseType.Linear)
            .SetLoops(-1, LoopType.Yoyo)
            .SetTarget(cursor.GameObject, UiTweenExtensions.GraphicAlphaProperty);
    }

    /// <summary>Shows the cursor at the start, opaque, and moves it to the end again and again (easing out).</summary>
    public static Tween Swipe(TweenEngine tweens, Image cursor, Vector2 fromScreen, Vector2 toScreen, float seconds)
    {
        Place(cursor, fromScreen);
        SetAlpha(cursor, 1f);
        cursor.GameObject.SetActive(true);
        var rect = cursor.RectTransform;
        return tweens.To(() => rect.AnchoredPosition, v => rect.AnchoredPosition = v, LocalPoint(cursor, toScreen), seconds)
            .From(rect.AnchoredPosition)
            .SetEase(EaseType.OutSine)
            .SetLoops(-1, LoopType.Restart)
            .SetTarget(cursor.GameObject, UiTweenExtensions.AnchoredPositionProperty);
    }
}
