using System.Numerics;
using Korrins.Runtime.Scenes;

namespace Korrins.Runtime.UI;

/// <summary>
/// The rectangle of a UI element, laid out from its parent's rectangle (or, on a canvas, from the screen).
/// Canvas units, y up. The element's local space has its origin at its pivot; the rectangle's corners follow from
/// the anchors (fractions of the parent's rectangle), <see cref="SizeDelta"/> and <see cref="AnchoredPosition"/>:
/// <list type="bullet">
/// <item>anchor corners: parent min + AnchorMin × parent size, parent min + AnchorMax × parent size;</item>
/// <item>size: (anchor max − anchor min) + SizeDelta (with equal anchors, SizeDelta is the size);</item>
/// <item>pivot point: anchor min + (anchor max − anchor min) × Pivot + AnchoredPosition.</item>
/// </list>
/// <see cref="AnchoredPosition"/> is the object's <see cref="Transform.LocalPosition"/>, so the scene's move tweens
/// move UI elements too; its rotation and scale apply around the pivot. Layout is computed when asked, never stale.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);

    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);

    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    public Vector2 SizeDelta { get; set; } = new(100f, 100f);

    public Vector2 AnchoredPosition
    {
        get => Transform.LocalPosition;
        set => Transform.LocalPosition = value;
    }

    /// <summary>The lower-left corner relative to the lower-left anchor corner.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - (SizeDelta * Pivot);
        set
        {
            var max = OffsetMax;
            SetOffsets(value, max);
        }
    }

    /// <summary>The upper-right corner relative to the upper-right anchor corner.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + (SizeDelta * (Vector2.One - Pivot));
        set
        {
            var min = OffsetMin;
            SetOffsets(min, value);
        }
    }

    private void SetOffsets(Vector2 min, Vector2 max)
    {
        SizeDelta = max - min;
        AnchoredPosition = min + (SizeDelta * Pivot);
    }

    /// <summary>The rectangle in local space (X/Y: its lower-left corner relative to the pivot).</summary>
    public Rect Rect => ComputeRect(ParentRect(), out _);

    public Vector2 Size => Rect.Size;

    /// <summary>The canvas this element belongs to (its own when it carries one), or null.</summary>
    public Canvas? Canvas
    {
        get
        {
            Canvas? found = null;
            for (var o = GameObject; o != null; o = o.Parent)
            {
                if (o.GetComponent<Canvas>() is { } canvas)
                {
                    found = canvas;
                }
            }

            return found;
        }
    }

    /// <summary>Anchors and size for a point anchor: the element sits at <paramref name="anchor"/> of its parent.</summary>
    public RectTransform Place(Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        Pivot = pivot;
        SizeDelta = size;
        AnchoredPosition = position;
        return this;
    }

    /// <summary>Fills the parent, inset by the given margins (left, top, right, bottom, in canvas units).</summary>
    public RectTransform Stretch(float left = 0f, float top = 0f, float right = 0f, float bottom = 0f)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        SetOffsets(new Vector2(left, bottom), new Vector2(-right, -top));
        return this;
    }

    /// <summary>Sets the size along one axis keeping the anchors (0: horizontal, 1: vertical).</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        var parent = ParentRect().Size;
        var delta = SizeDelta;
        if (axis == 0)
        {
            delta.X = size - ((AnchorMax.X - AnchorMin.X) * parent.X);
        }
        else
        {
            delta.Y = size - ((AnchorMax.Y - AnchorMin.Y) * parent.Y);
        }

        SizeDelta = delta;
    }

    /// <summary>The rectangle and the local-to-parent matrix of this element inside a parent rectangle.</summary>
    internal Rect ComputeRect(Rect parent, out Matrix3x2 localToParent)
    {
        if (GameObject.GetComponent<Canvas>() is { } canvas && canvas.IsRootCanvas)
        {
            // A root canvas covers the screen; its own transform does not move it.
            var size = canvas.CanvasSize;
            localToParent = Matrix3x2.Identity;
            return new Rect(-Pivot.X * size.X, -Pivot.Y * size.Y, size.X, size.Y);
        }

        var anchorMin = parent.Min + (AnchorMin * parent.Size);
        var anchorMax = parent.Min + (AnchorMax * parent.Size);
        var rectSize = anchorMax - anchorMin + SizeDelta;
        var pivotPoint = anchorMin + ((anchorMax - anchorMin) * Pivot) + AnchoredPosition;
        var t = Transform;
        localToParent = Matrix3x2.CreateScale(t.LocalScale) * Matrix3x2.CreateRotation(t.LocalRotation * (MathF.PI / 180f)) *
                        Matrix3x2.CreateTranslation(pivotPoint);
        return new Rect(-Pivot.X * rectSize.X, -Pivot.Y * rectSize.Y, rectSize.X, rectSize.Y);
    }

    private Rect ParentRect()
    {
        var parent = GameObject.Parent;
        if (parent == null || GameObject.GetComponent<Canvas>() is { IsRootCanvas: true })
        {
            return default;
        }

        return Geometry(parent, out _);
    }

    /// <summary>The rectangle of an object and its local-to-canvas matrix; objects without a rect pass the parent's on.</summary>
    internal static Rect Geometry(GameObject go, out Matrix3x2 localToCanvas)
    {
        var parent = go.Parent;
        var isRoot = go.GetComponent<Canvas>() is { IsRootCanvas: true };
        Rect parentRect = default;
        var parentToCanvas = Matrix3x2.Identity;
        if (parent != null && !isRoot)
        {
            parentRect = Geometry(parent, out parentToCanvas);
        }

        if (go.GetComponent<RectTransform>() is not { } rt)
        {
            localToCanvas = parentToCanvas;
            return parentRect;
        }

        var rect = rt.ComputeRect(parentRect, out var local);
        localToCanvas = local * parentToCanvas;
        return rect;
    }

    /// <summary>Local space to screen pixels (y down).</summary>
    public Matrix3x2 LocalToScreenMatrix
    {
        get
        {
            Geometry(GameObject, out var toCanvas);
            return Canvas is { } canvas ? toCanvas * canvas.CanvasToScreen : toCanvas;
        }
    }

    /// <summary>The four corners in screen pixels: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetScreenCorners(Span<Vector2> corners)
    {
        var r = Rect;
        var m = LocalToScreenMatrix;
        corners[0] = Vector2.Transform(new Vector2(r.X, r.Y), m);
        corners[1] = Vector2.Transform(new Vector2(r.X, r.Y + r.Height), m);
        corners[2] = Vector2.Transform(new Vector2(r.X + r.Width, r.Y + r.Height), m);
        corners[3] = Vector2.Transform(new Vector2(r.X + r.Width, r.Y), m);
    }

    /// <summary>
    /// The four corners in world space: screen pixels for an overlay canvas, world units through the canvas's
    /// camera for a camera canvas. Same order as <see cref="GetScreenCorners"/>.
    /// </summary>
    public void GetWorldCorners(Span<Vector2> corners)
    {
        GetScreenCorners(corners);
        if (Canvas is { RenderMode: RenderMode.ScreenSpaceCamera } canvas && canvas.EffectiveCamera is { } camera)
        {
            for (var i = 0; i < 4; i++)
            {
                corners[i] = camera.ScreenToWorld(corners[i]);
            }
        }
    }

    /// <summary>The screen-pixel box around the element (y down; X/Y its top-left corner).</summary>
    public Rect ScreenRect
    {
        get
        {
            Span<Vector2> c = stackalloc Vector2[4];
            GetScreenCorners(c);
            var min = Vector2.Min(Vector2.Min(c[0], c[1]), Vector2.Min(c[2], c[3]));
            var max = Vector2.Max(Vector2.Max(c[0], c[1]), Vector2.Max(c[2], c[3]));
            return new Rect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
        }
    }

    /// <summary>The pivot in screen pixels.</summary>
    public Vector2 ScreenPosition => Vector2.Transform(Vector2.Zero, LocalToScreenMatrix);

    /// <summary>A screen point in this element's local space (NaN when a zero scale makes it undefined).</summary>
    public Vector2 ScreenToLocalPoint(Vector2 screen) =>
        Matrix3x2.Invert(LocalToScreenMatrix, out var inverse) ? Vector2.Transform(screen, inverse) : new Vector2(float.NaN);

    public bool ContainsScreenPoint(Vector2 screen) => Rect.Contains(ScreenToLocalPoint(screen));
}
