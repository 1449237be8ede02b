using System.Numerics;
using Korrins.Runtime.Cameras;
using Korrins.Runtime.Scenes;

namespace Korrins.Runtime.UI;

public enum RenderMode
{
    /// <summary>Drawn over everything, in screen pixels scaled by the scale factor.</summary>
    ScreenSpaceOverlay,

    /// <summary>Covers the screen like an overlay but belongs to a camera: world points convert through it.</summary>
    ScreenSpaceCamera,
}

public enum CanvasScaleMode
{
    /// <summary>The scale factor is <see cref="Canvas.ScaleFactor"/> as set.</summary>
    ConstantPixelSize,

    /// <summary>The scale factor follows the screen against <see cref="Canvas.ReferenceResolution"/>.</summary>
    ScaleWithScreenSize,
}

public enum ScreenMatchMode
{
    /// <summary>Between width (0) and height (1) by <see cref="Canvas.MatchWidthOrHeight"/>, on a log scale.</summary>
    MatchWidthOrHeight,

    /// <summary>The reference always fits: the canvas grows in one direction (the safe choice when resizing).</summary>
    Expand,

    /// <summary>The canvas never exceeds the reference: it shrinks in one direction.</summary>
    Shrink,
}

/// <summary>
/// The root of a UI tree: covers the screen (its rectangle is the screen divided by the scale factor) and is
/// drawn after the world, canvases in <see cref="SortingOrder"/> (camera canvases first, then overlays; equal
/// orders in the order they were enabled). A canvas under another canvas is an ordinary element of the outer one.
/// Adds a <see cref="RectTransform"/> to its object if it has none.
/// </summary>
public sealed class Canvas : Component
{
    private float _scaleFactor = 1f;

    public RenderMode RenderMode { get; set; } = RenderMode.ScreenSpaceOverlay;

    /// <summary>For a camera canvas; null means the scene's main camera.</summary>
    public OrthographicCamera? WorldCamera { get; set; }

    public int SortingOrder { get; set; }

    public CanvasScaleMode ScaleMode { get; set; } = CanvasScaleMode.ScaleWithScreenSize;

    public Vector2 ReferenceResolution { get; set; } = new(540f, 960f);

    public ScreenMatchMode ScreenMatchMode { get; set; } = ScreenMatchMode.Expand;

    /// <summary>0 matches the width, 1 the height (only with <see cref="ScreenMatchMode.MatchWidthOrHeight"/>).</summary>
    public float MatchWidthOrHeight { get; set; } = 0.5f;

    /// <summary>Screen pixels per canvas unit. Settable with <see cref="CanvasScaleMode.ConstantPixelSize"/>.</summary>
    public float ScaleFactor
    {
        get
        {
            if (ScaleMode == CanvasScaleMode.ConstantPixelSize)
            {
                return _scaleFactor;
            }

            var screen = Scene.Screen;
            var w = screen.Width / Math.Max(ReferenceResolution.X, 1f);
            var h = screen.Height / Math.Max(ReferenceResolution.Y, 1f);
            return ScreenMatchMode switch
            {
                ScreenMatchMode.Expand => MathF.Min(w, h),
                ScreenMatchMode.Shrink => MathF.Max(w, h),
                _ => MathF.Pow(2f, float.Lerp(MathF.Log2(w), MathF.Log2(h), Math.Clamp(MatchWidthOrHeight, 0f, 1f))),
            };
        }
        set => _scaleFactor = value > 0f && float.IsFinite(value)
            ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, "Scale factor must be positive");
    }

    /// <summary>The canvas's size in canvas units.</summary>
    public Vector2 CanvasSize => new Vector2(Scene.Screen.Width, Scene.Screen.Height) / ScaleFactor;

    /// <summary>No canvas above this one.</summary>
    public bool IsRootCanvas => GameObject.Parent?.GetComponentInParent<Canvas>() == null;

    public OrthographicCamera? EffectiveCamera => RenderMode == RenderMode.ScreenSpaceCamera ? WorldCamera ?? Scene.MainCamera : null;

    public RectTransform RectTransform => GameObject.GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    /// <summary>Canvas space (y up, origin at the canvas's pivot) to screen pixels (y down).</summary>
    public Matrix3x2 CanvasToScreen
    {
        get
        {
            var s = ScaleFactor;
            var size = CanvasSize;
            var pivot = RectTransform.Pivot;
            return Matrix3x2.CreateTranslation(pivot * size) * Matrix3x2.CreateScale(s, -s) *
                   Matrix3x2.CreateTranslation(0f, Scene.Screen.Height);
        }
    }

    /// <summary>Registration order among canvases of the same sorting order.</summary>
    internal int EnableSequence { get; private set; }

    protected override void Awake()
    {
        if (GameObject.GetComponent<RectTransform>() == null)
        {
            GameObject.AddComponent<RectTransform>();
        }
    }

    protected override void OnEnable() => EnableSequence = UiSystem.For(Scene).Register(this);

    protected override void OnDisable() => UiSystem.For(Scene).Unregister(this);

    /// <summary>A screen point in canvas space.</summary>
    public Vector2 ScreenToCanvasPoint(Vector2 screen) =>
        Matrix3x2.Invert(CanvasToScreen, out var inverse) ? Vector2.Transform(screen, inverse) : Vector2.Zero;
}
