using System.Numerics;
using Korrins.Runtime.UI;

namespace Korrins.Game.Ui;

/// <summary>Places a hint cursor (the idle tips' and the tutorial's) at a screen point and fades it.</summary>
public static class HintCursor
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
}
