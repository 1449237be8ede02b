using Korrins.Runtime.Rendering;
using Korrins.Runtime.Scenes;

namespace Korrins.Runtime.UI;

/// <summary>
/// Something a canvas draws in its element's rectangle. Drawn in depth-first sibling order (later on top);
/// the colour is multiplied by the tint of a widget's state and by the alpha of enclosing <see cref="CanvasGroup"/>s.
/// Adds a <see cref="RectTransform"/> to its object if it has none.
/// </summary>
public abstract class Graphic : Component
{
    public Color Color { get; set; } = Color.White;

    /// <summary>Whether the pointer hits this graphic (a hit on it blocks what lies behind).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>Set by a widget to show its state (pressed, disabled…); multiplies <see cref="Color"/>.</summary>
    public Color Tint { get; set; } = Color.White;

    /// <summary>Set by a widget whose state is drawn in a colour of its own (a disabled button's grey): drawn
    /// instead of <see cref="Color"/> while set.</summary>
    public Color? StateColor { get; set; }

    public RectTransform RectTransform => GameObject.GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    protected override void Awake()
    {
        if (GameObject.GetComponent<RectTransform>() == null)
        {
            GameObject.AddComponent<RectTransform>();
        }
    }
}

public enum ImageType
{
    /// <summary>The sprite stretched over the rectangle (or fitted, with preserve aspect).</summary>
    Simple,

    /// <summary>Nine-patch: corners kept at their size, edges and centre stretched (<see cref="Image.SliceBorder"/>).</summary>
    Sliced,

    /// <summary>Only <see cref="Image.FillAmount"/> of the rectangle is drawn, for progress bars.</summary>
    Filled,
}

public enum FillMethod
{
    Horizontal,
    Vertical,
}

/// <summary>
/// A sprite, or without one a plain colour rectangle with optional rounded corners, outline and soft shadow
/// (the look of windows and buttons).
/// </summary>
public sealed class Image : Graphic
{
    public Sprite? Sprite { get; set; }

    public ImageType Type { get; set; }

    /// <summary>Sliced borders in sprite pixels: left, top, right, bottom.</summary>
    public System.Numerics.Vector4 SliceBorder { get; set; }

    /// <summary>Canvas units per sprite pixel of the sliced borders.</summary>
    public float BorderScale { get; set; } = 1f;

    /// <summary>A simple sprite keeps its proportions, centred in the rectangle.</summary>
    public bool PreserveAspect { get; set; }

    public FillMethod FillMethod { get; set; }

    /// <summary>False: fills from the left (or bottom); true: from the right (or top).</summary>
    public bool FillFromEnd { get; set; }

    private float _fillAmount = 1f;

    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Canvas units; for plain colour images.</summary>
    public float CornerRadius { get; set; }

    public Color OutlineColor { get; set; } = Color.Clear;

    /// <summary>Canvas units; 0 draws no outline.</summary>
    public float OutlineWidth { get; set; }

    public Color ShadowColor { get; set; } = Color.Clear;

    /// <summary>Canvas units, y up (a shadow below the panel has a negative y).</summary>
    public System.Numerics.Vector2 ShadowOffset { get; set; } = new(0f, -4f);

    /// <summary>How far the shadow blurs out, in canvas units.</summary>
    public float ShadowSoftness { get; set; } = 8f;

    /// <summary>
    /// The part of the local rectangle drawn: fitted for preserve aspect, cut for a fill.
    /// </summary>
    public Rect GetDrawRect(Rect rect)
    {
        if (Type == ImageType.Simple && PreserveAspect && Sprite is { } sprite && sprite.Rect.Width > 0 && sprite.Rect.Height > 0)
        {
            var aspect = sprite.Rect.Width / sprite.Rect.Height;
            var w = rect.Width;
            var h = rect.Height;
            if (w / h > aspect)
            {
                w = h * aspect;
            }
            else
            {
                h = w / aspect;
            }

            rect = new Rect(rect.X + ((rect.Width - w) / 2f), rect.Y + ((rect.Height - h) / 2f), w, h);
        }

        if (Type != ImageType.Filled)
        {
            return rect;
        }

        if (FillMethod == FillMethod.Horizontal)
        {
            var w = rect.Width * _fillAmount;
            return new Rect(FillFromEnd ? rect.X + rect.Width - w : rect.X, rect.Y, w, rect.Height);
        }

        var fh = rect.Height * _fillAmount;
        return new Rect(rect.X, FillFromEnd ? rect.Y + rect.Height - fh : rect.Y, rect.Width, fh);
    }

    /// <summary>The sprite's source rectangle (texture pixels, y down) matching <see cref="GetDrawRect"/>.</summary>
    public Rect GetSourceRect()
    {
        if (Sprite is not { } sprite)
        {
            return default;
        }

        var r = sprite.Rect;
        if (Type != ImageType.Filled)
        {
            return r;
        }

        if (FillMethod == FillMethod.Horizontal)
        {
            var w = r.Width * _fillAmount;
            return new Rect(FillFromEnd ? r.X + r.Width - w : r.X, r.Y, w, r.Height);
        }

        // Texture rows run downwards: filling from the bottom keeps the lower rows.
        var h = r.Height * _fillAmount;
        return new Rect(r.X, FillFromEnd ? r.Y : r.Y + r.Height - h, r.Width, h);
    }
}
