using System.Numerics;
using Korrins.Runtime.Cameras;
using Korrins.Runtime.Logging;
using Korrins.Runtime.Rendering;
using Korrins.Runtime.Scenes;
using Korrins.Runtime.UI;

namespace Korrins.Game.Tutorial;

/// <summary>
/// The focus panel: darkens the whole screen except a hole around the one thing the player must touch. The hole
/// is fitted from a UI element, a rendered object or a world-space box, and fitted again whenever the screen
/// changes size. Four dark pieces frame the hole and catch the taps that miss it; the hole lets them through.
/// Whoever uses the panel shows and hides its object.
/// </summary>
public sealed class TutorialDarkPanelHandler : Component
{
    public static readonly Color DarkColor = new(0.02f, 0.01f, 0.06f, 0.8f);

    /// <summary>Target mode: the hole fits <see cref="Target"/>.</summary>
    public bool UseTarget { get; set; }

    public GameObject? Target { get; set; }

    /// <summary>Bounds mode: the hole fits <see cref="Bounds"/>.</summary>
    public bool UseBounds { get; set; }

    public WorldBounds Bounds { get; set; }

    /// <summary>The hole is this much larger than what it focuses on.</summary>
    public float ClickableSizeAreaMultiplier { get; set; } = 1.1f;

    /// <summary>The hole: it carries the hole's size and position.</summary>
    public required Image Center { get; init; }

    public required Image Left { get; init; }

    public required Image Top { get; init; }

    public required Image Right { get; init; }

    public required Image Bottom { get; init; }

    /// <summary>Rounds the hole's corners in the dark colour.</summary>
    public HoleCorners? Corners { get; set; }

    /// <summary>Builds the panel, hidden, filling <paramref name="parent"/> (an element covering a canvas).</summary>
    public static TutorialDarkPanelHandler Create(GameObject parent)
    {
        var root = UiFactory.Element(parent, "TutorialDarkPanel").Fill();
        var left = Piece(root.GameObject, "Left");
        var right = Piece(root.GameObject, "Right");
        var top = Piece(root.GameObject, "Top");
        var bottom = Piece(root.GameObject, "Bottom");
        var center = root.GameObject.Scene.CreateObject("Center", root.GameObject).AddComponent<Image>();
        center.Color = Color.Clear;
        center.RaycastTarget = false;
        var panel = root.GameObject.AddComponent(new TutorialDarkPanelHandler { Center = center, Left = left, Top = top, Right = right, Bottom = bottom });
        var corners = root.GameObject.Scene.CreateObject("Corners", center.GameObject).AddComponent<HoleCorners>();
        corners.Color = DarkColor;
        corners.RectTransform.Stretch();
        panel.Corners = corners;
        root.GameObject.SetActive(false);
        return panel;
    }

    private static Image Piece(GameObject parent, string name)
    {
        var image = parent.Scene.CreateObject(name, parent).AddComponent<Image>();
        image.Color = DarkColor;
        image.RaycastTarget = true;
        return image;
    }

    public void SetUpFromTarget(GameObject target)
    {
        UseBounds = false;
        UseTarget = true;
        Target = target;
        FitSizes();
    }

    public void SetUpFromBounds(WorldBounds bounds)
    {
        UseTarget = false;
        UseBounds = true;
        Bounds = bounds;
        FitSizes();
    }

    /// <summary>The hole in screen pixels (y down), as last fitted.</summary>
    public Runtime.Rect HoleScreenRect => Center.RectTransform.ScreenRect;

    /// <summary>Computes the hole and lays out the four dark pieces around it.</summary>
    public void FitSizes()
    {
        ClampSize(out _, out _);
        Vector2 c;
        Vector2 l;
        Vector2 u;
        var camera = Scene.MainCamera;
        if (UseBounds)
        {
            (c, l, u) = FromWorldBox(camera, Bounds.Center, Bounds.Min, Bounds.Max);
        }
        else if (UseTarget)
        {
            if (Target is { IsDestroyed: false } target && target.GetComponent<Image>() is { } image)
            {
                Span<Vector2> corners = stackalloc Vector2[4];
                image.RectTransform.GetScreenCorners(corners);
                l = Vector2.Min(corners[0], corners[2]);
                u = Vector2.Max(corners[0], corners[2]);

                // The middle of the element, whatever its pivot: a button pivoted at its foot is still framed.
                c = (l + u) / 2f;
            }
            else if (Target is { IsDestroyed: false } rendered && RendererBounds(rendered) is { } box)
            {
                (c, l, u) = FromWorldBox(camera, box.Center, box.Min, box.Max);
            }
            else
            {
                Log.Error("Could not find target object for tutrial focus.");
                GameObject.SetActive(false);
                return;
            }
        }
        else
        {
            Log.Error("Tutorial dark panel is not set to Bounds nor Target. Unexpected behaviour.");
            c = Center.RectTransform.ScreenPosition;
            l = u = Vector2.Zero;
        }

        var canvas = GameObject.GetComponent<RectTransform>()?.Canvas;
        if (canvas == null)
        {
            Log.Error("Can't find parent canvas of the targeted object to focus.");
            GameObject.SetActive(false);
            return;
        }

        var size = Vector2.Abs(u - l) / canvas.ScaleFactor * ClickableSizeAreaMultiplier;
        var centerRect = Center.RectTransform;
        centerRect.SizeDelta = size;
        ClampSize(out var width, out var height);

        // Screen pixels run downwards; the canvas's anchors run upwards.
        var screen = Scene.Screen;
        var anchor = new Vector2(c.X / Math.Max(screen.Width, 1), 1f - (c.Y / Math.Max(screen.Height, 1)));
        centerRect.Pivot = new Vector2(0.5f, 0.5f);
        centerRect.AnchorMin = centerRect.AnchorMax = anchor;
        centerRect.AnchoredPosition = Vector2.Zero;
        var halfW = width / 2f;
        var halfH = height / 2f;

        Lay(Left.RectTransform, Vector2.Zero, new Vector2(anchor.X, 1f), Vector2.Zero, new Vector2(-halfW, 0f));
        Lay(Right.RectTransform, new Vector2(anchor.X, 0f), Vector2.One, new Vector2(halfW, 0f), Vector2.Zero);
        Lay(Top.RectTransform, anchor, new Vector2(anchor.X, 1f), new Vector2(0f, halfH), Vector2.Zero);
        Top.RectTransform.SetSizeWithCurrentAnchors(0, width);
        Lay(Bottom.RectTransform, new Vector2(anchor.X, 0f), anchor, Vector2.Zero, new Vector2(0f, -halfH));
        Bottom.RectTransform.SetSizeWithCurrentAnchors(0, width);
        if (Corners != null)
        {
            Corners.Radius = MathF.Min(22f, MathF.Min(width, height) * 0.3f);
        }
    }

    private static void Lay(RectTransform rect, Vector2 anchorMin, Vector2 anchorMax, Vector2 offsetMin, Vector2 offsetMax)
    {
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.AnchorMin = anchorMin;
        rect.AnchorMax = anchorMax;
        rect.SizeDelta = offsetMax - offsetMin;
        rect.AnchoredPosition = offsetMin + (rect.SizeDelta * rect.Pivot);
    }

    /// <summary>Rounds the hole's size up to whole, even numbers of canvas units.</summary>
    public void ClampSize(out int width, out int height)
    {
        var size = Center.RectTransform.SizeDelta;
        width = RoundUpEven(size.X);
        height = RoundUpEven(size.Y);
        Center.RectTransform.SizeDelta = new Vector2(width, height);
    }

    private static int RoundUpEven(float value)
    {
        var whole = (int)MathF.Ceiling(value - 1e-4f);
        return whole % 2 != 0 ? whole + 1 : whole;
    }

    private static (Vector2 C, Vector2 L, Vector2 U) FromWorldBox(OrthographicCamera? camera, Vector3 center, Vector3 min, Vector3 max)
    {
        Vector2 ToScreen(Vector3 p) => camera?.WorldToScreen(new Vector2(p.X, p.Y)) ?? new Vector2(p.X, p.Y);
        return (ToScreen(center), ToScreen(min), ToScreen(max));
    }

    /// <summary>The world box of a sprite drawn on the object, or of its hit area.</summary>
    private static WorldBounds? RendererBounds(GameObject target)
    {
        if (target.GetComponent<SpriteRenderer>() is { Sprite: { } sprite } renderer)
        {
            var scale = renderer.Transform.LossyScale;
            var size = sprite.WorldSize * new Vector2(MathF.Abs(scale.X), MathF.Abs(scale.Y));
            var centre = renderer.Transform.Position + ((new Vector2(0.5f, 0.5f) - sprite.Pivot) * size);
            return new WorldBounds(new Vector3(centre, 0f), new Vector3(size / 2f, 0f));
        }

        return null;
    }

    protected override void OnEnable() => Scene.Screen.Changed += OnScreenChanged;

    protected override void OnDisable() => Scene.Screen.Changed -= OnScreenChanged;

    private void OnScreenChanged(Screen screen)
    {
        if (UseTarget || UseBounds)
        {
            FitSizes();
        }
    }
}
