using System.Numerics;
using Korrins.Runtime.Rendering;

namespace Korrins.Runtime.UI;

/// <summary>
/// One graphic to draw, resolved for the host: where its local rectangle lands on the screen, its final colour
/// and the clip rectangle in force. The host draws commands in list order.
/// </summary>
public readonly record struct UiDrawCommand(
    Graphic Graphic,
    Canvas Canvas,
    Matrix3x2 LocalToScreen,
    Rect LocalRect,
    Color Color,
    Rect? Clip,
    bool BlocksRaycasts)
{
    /// <summary>The local origin (the element's pivot) on the screen.</summary>
    public Vector2 ScreenPivot => LocalToScreen.Translation;

    /// <summary>Screen pixels per local unit along the element's x and y axes.</summary>
    public Vector2 Scale => new(
        MathF.Sqrt((LocalToScreen.M11 * LocalToScreen.M11) + (LocalToScreen.M12 * LocalToScreen.M12)),
        MathF.Sqrt((LocalToScreen.M21 * LocalToScreen.M21) + (LocalToScreen.M22 * LocalToScreen.M22)));

    /// <summary>Clockwise screen rotation in degrees.</summary>
    public float Rotation => MathF.Atan2(LocalToScreen.M12, LocalToScreen.M11) * (180f / MathF.PI);

    public Vector2 ToScreen(Vector2 local) => Vector2.Transform(local, LocalToScreen);

    /// <summary>
    /// A local rectangle as the host draws it before rotation: the screen box of its top-left corner and size
    /// as if unrotated, plus the origin (the pivot's offset from that corner) to rotate about.
    /// </summary>
    public (Rect Destination, Vector2 Origin) Place(Rect local)
    {
        var s = Scale;
        var size = new Vector2(local.Width * s.X, local.Height * s.Y);
        var origin = new Vector2(-local.X * s.X, (local.Y + local.Height) * s.Y);
        var p = ScreenPivot;
        return (new Rect(p.X, p.Y, size.X, size.Y), origin);
    }

    /// <summary>The unrotated screen box of a local rectangle (exact while the element is not rotated).</summary>
    public Rect ScreenBox(Rect local)
    {
        var (d, o) = Place(local);
        return new Rect(d.X - o.X, d.Y - o.Y, d.Width, d.Height);
    }

    /// <summary>
    /// True when nothing drawn for this graphic can show: it lies wholly outside the clip rectangle in force, with
    /// its shadow, its outline and any text that runs past its rectangle. The host skips these, so a long list
    /// draws only the rows in its view.
    /// </summary>
    public bool IsClippedAway()
    {
        if (Clip is not { } clip)
        {
            return false;
        }

        var box = DrawnBounds();
        return box.X >= clip.X + clip.Width || box.X + box.Width <= clip.X
            || box.Y >= clip.Y + clip.Height || box.Y + box.Height <= clip.Y;
    }

    /// <summary>
    /// The screen box of everything drawn for this graphic, before clipping: its rectangle, any text that runs past
    /// it, its shadow and its outline, and a pixel more for rounding where the host snaps to whole pixels.
    /// </summary>
    public Rect DrawnBounds()
    {
        var scale = Scale;
        var box = UiSystem.ScreenBounds(LocalRect, LocalToScreen);
        float reach;
        switch (Graphic)
        {
            case Text text:
                // By index: a foreach over the read-only list would make an enumerator every frame.
                var runs = text.GetLayout().Runs;
                for (var i = 0; i < runs.Count; i++)
                {
                    // A run hangs down from its top, local y up.
                    var run = runs[i];
                    box = Union(box, UiSystem.ScreenBounds(new Rect(run.X, run.Top - run.Height, run.Width, run.Height), LocalToScreen));
                }

                reach = text.OutlineWidth + MathF.Abs(text.ShadowOffset.X) + MathF.Abs(text.ShadowOffset.Y);
                break;
            case Image image:
                reach = image.OutlineWidth + (image.ShadowColor.A > 0f ? image.ShadowSoftness + MathF.Abs(image.ShadowOffset.X) + MathF.Abs(image.ShadowOffset.Y) : 0f);
                break;
            default:
                reach = 0f;
                break;
        }

        var grow = (reach * MathF.Max(scale.X, scale.Y)) + 1f;
        return new Rect(box.X - grow, box.Y - grow, box.Width + (2f * grow), box.Height + (2f * grow));
    }

    private static Rect Union(Rect a, Rect b)
    {
        var x = MathF.Min(a.X, b.X);
        var y = MathF.Min(a.Y, b.Y);
        return new Rect(x, y, MathF.Max(a.X + a.Width, b.X + b.Width) - x, MathF.Max(a.Y + a.Height, b.Y + b.Height) - y);
    }
}
