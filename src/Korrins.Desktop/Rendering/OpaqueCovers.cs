using Korrins.Runtime.UI;
using Image = Korrins.Runtime.UI.Image;

namespace Korrins.Desktop.Rendering;

/// <summary>
/// The big opaque plain panels of a frame's UI draw list (a window's body, the display's bars), each as the part
/// of the screen it paints over entirely. Whatever lies wholly inside one and is drawn before it cannot show, so
/// it is not drawn: under a window the board and the display behind the panel cost nothing, and the picture is
/// the same.
/// </summary>
internal sealed class OpaqueCovers
{
    // A few of the biggest are enough; smaller panels hide too little to pay for the look-ups.
    private const int MaxCovers = 6;
    private const float SmallestShareOfScreen = 1f / 16f;

    private readonly (Runtime.Rect Box, int Index)[] _covers = new (Runtime.Rect, int)[MaxCovers];
    private int _count;

    public bool Any => _count > 0;

    public void Find(List<UiDrawCommand> commands, float screenArea)
    {
        _count = 0;
        for (var i = 0; i < commands.Count; i++)
        {
            if (CoveredBy(commands[i]) is not { } box || box.Width * box.Height < screenArea * SmallestShareOfScreen)
            {
                continue;
            }

            if (_count < MaxCovers)
            {
                _covers[_count++] = (box, i);
                continue;
            }

            // Full: the new one replaces the smallest if it is bigger.
            var smallest = 0;
            for (var k = 1; k < _count; k++)
            {
                if (Area(_covers[k].Box) < Area(_covers[smallest].Box))
                {
                    smallest = k;
                }
            }

            if (Area(_covers[smallest].Box) < Area(box))
            {
                _covers[smallest] = (box, i);
            }
        }
    }

    /// <summary>True when <paramref name="box"/> is wholly inside a cover drawn after the command at <paramref name="index"/> (-1: the world).</summary>
    public bool Hides(Runtime.Rect box, int index)
    {
        for (var k = 0; k < _count; k++)
        {
            var (cover, at) = _covers[k];
            if (at > index && box.X >= cover.X && box.Y >= cover.Y && box.X + box.Width <= cover.X + cover.Width
                && box.Y + box.Height <= cover.Y + cover.Height)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// The screen rectangle a plain, unrotated, fully opaque panel paints over entirely: its box less its rounded
    /// corners' radius and a pixel of edge smoothing on every side, within its clip. Null for anything else.
    /// </summary>
    private static Runtime.Rect? CoveredBy(in UiDrawCommand c)
    {
        if (c.Graphic is not Image { Sprite: null } image || c.Color.A < 0.999f || MathF.Abs(c.Rotation) > 0.01f)
        {
            return null;
        }

        var local = image.GetDrawRect(c.LocalRect);
        if (local.Width <= 0f || local.Height <= 0f)
        {
            return null;
        }

        if (Inside(c.ScreenBox(local), image.CornerRadius * c.Scale.Y) is not { } inside)
        {
            return null;
        }

        var (x0, y0, x1, y1) = (inside.X, inside.Y, inside.X + inside.Width, inside.Y + inside.Height);
        if (c.Clip is { } clip)
        {
            x0 = MathF.Max(x0, clip.X);
            y0 = MathF.Max(y0, clip.Y);
            x1 = MathF.Min(x1, clip.X + clip.Width);
            y1 = MathF.Min(y1, clip.Y + clip.Height);
        }

        return x1 > x0 && y1 > y0 ? new Runtime.Rect(x0, y0, x1 - x0, y1 - y0) : null;
    }

    /// <summary>
    /// The part of a rounded box (screen pixels) that an opaque fill paints entirely: less its corners' radius and
    /// a pixel of edge on every side; null when nothing is left.
    /// </summary>
    public static Runtime.Rect? Inside(Runtime.Rect box, float cornerRadius)
    {
        var inset = MathF.Max(0f, cornerRadius) + 1f;
        var width = box.Width - (2f * inset);
        var height = box.Height - (2f * inset);
        return width > 0f && height > 0f ? new Runtime.Rect(box.X + inset, box.Y + inset, width, height) : null;
    }

    private static float Area(Runtime.Rect r) => r.Width * r.Height;
}
