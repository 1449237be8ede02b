using System.Numerics;
using System.Runtime.CompilerServices;
using Korrins.Runtime.Input;
using Korrins.Runtime.Rendering;
using Korrins.Runtime.Scenes;

namespace Korrins.Runtime.UI;

/// <summary>
/// The UI of one scene: its canvases in drawing order, the host's text measurer and clipboard, the default sheet
/// of inline text sprites, the focused input field, and the pointer raycaster that lets UI elements take the
/// pointer before the world (so a window blocks the board under it). Made on first use for a scene.
/// <para>Hits: every enabled <see cref="Graphic"/> with <see cref="Graphic.RaycastTarget"/> on an active object under
/// an enabled root canvas counts, unless a <see cref="CanvasGroup"/> above it lets the pointer through or a
/// <see cref="RectMask"/> above it clips the point away. The topmost is the one drawn last: canvases by sorting
/// order, then depth-first sibling order.</para>
/// </summary>
public sealed class UiSystem : IPointerRaycaster
{
    private static readonly ConditionalWeakTable<Scenes.Scene, UiSystem> Systems = [];

    private readonly Scenes.Scene _scene;
    private readonly List<Canvas> _canvases = [];
    private readonly List<UiDrawCommand> _scratch = new(256);
    private int _sequence;
    private long _hoverFrame = -1;
    private GameObject? _hovered;
    private InputField? _focusedField;
    private long _typingEndedFrame = -1;

    private UiSystem(Scenes.Scene scene)
    {
        _scene = scene;
        scene.Pointer.AddRaycaster(this);
    }

    public static UiSystem For(Scenes.Scene scene) => Systems.GetValue(scene, static s => new UiSystem(s));

    /// <summary>Set by the host to its font's measurer; headless runs use a fixed advance.</summary>
    public ITextMeasurer TextMeasurer { get; set; } = new FixedAdvanceTextMeasurer();

    /// <summary>Set by the host to the system clipboard.</summary>
    public IClipboard Clipboard { get; set; } = new MemoryClipboard();

    /// <summary>Where texts without their own sheet find their inline sprites.</summary>
    public UiSpriteSheet? DefaultSpriteSheet { get; set; }

    /// <summary>The palette <see cref="UiFactory"/> builds this scene's UI with.</summary>
    public UiTheme Theme { get; set; } = new();

    /// <summary>The input field that receives typing, if any.</summary>
    public InputField? FocusedField
    {
        get => _focusedField;
        internal set
        {
            if (_focusedField != null && value == null)
            {
                _typingEndedFrame = _scene.Clock.FrameCount;
            }

            _focusedField = value;
        }
    }

    /// <summary>
    /// A text field has the keyboard this frame: one is focused, or one stopped being focused during this frame
    /// (so the Enter or Escape that ended the editing does nothing else).
    /// </summary>
    public bool IsTypingText => (_focusedField != null && _focusedField.IsActiveAndEnabled) || _typingEndedFrame == _scene.Clock.FrameCount;

    /// <summary>A key the game acts on (a shortcut, not typing): pressed this frame while no text field has the keyboard.</summary>
    public bool WasGameKeyPressed(Key key) => !IsTypingText && _scene.Input.WasKeyPressed(key);

    /// <summary>Enabled root canvases in drawing order.</summary>
    public IReadOnlyList<Canvas> Canvases
    {
        get
        {
            SortCanvases();
            return _canvases;
        }
    }

    internal int Register(Canvas canvas)
    {
        if (!_canvases.Contains(canvas))
        {
            _canvases.Add(canvas);
        }

        return _sequence++;
    }

    internal void Unregister(Canvas canvas) => _canvases.Remove(canvas);

    private void SortCanvases() => _canvases.Sort(static (a, b) =>
    {
        var mode = (a.RenderMode == RenderMode.ScreenSpaceOverlay).CompareTo(b.RenderMode == RenderMode.ScreenSpaceOverlay);
        if (mode != 0)
        {
            return mode;
        }

        var c = a.SortingOrder.CompareTo(b.SortingOrder);
        return c != 0 ? c : a.EnableSequence.CompareTo(b.EnableSequence);
    });

    /// <summary>Fills <paramref name="into"/> (cleared first) with what the host draws this frame, in order.</summary>
    public void BuildDrawList(List<UiDrawCommand> into)
    {
        into.Clear();
        SortCanvases();
        for (var i = 0; i < _canvases.Count; i++)
        {
            var canvas = _canvases[i];
            if (!canvas.IsActiveAndEnabled || !canvas.IsRootCanvas)
            {
                continue;
            }

            Visit(canvas, canvas.GameObject, default, canvas.CanvasToScreen, 1f, true, null, into);
        }
    }

    private static void Visit(Canvas canvas, GameObject go, Rect parentRect, Matrix3x2 parentToScreen, float alpha,
        bool blocks, Rect? clip, List<UiDrawCommand> into)
    {
        if (!go.ActiveInHierarchy)
        {
            return;
        }

        var rect = parentRect;
        var toScreen = parentToScreen;
        if (go.GetComponent<RectTransform>() is { } rt)
        {
            rect = rt.ComputeRect(parentRect, out var local);
            toScreen = local * parentToScreen;
        }

        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is CanvasGroup { IsActiveAndEnabled: true } group)
            {
                alpha *= group.Alpha;
                blocks &= group.BlocksRaycasts;
            }
        }

        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Graphic { IsActiveAndEnabled: true } g)
            {
                var color = (g.StateColor ?? g.Color) * g.Tint;
                into.Add(new UiDrawCommand(g, canvas, toScreen, rect, color with { A = color.A * alpha }, clip, blocks));
            }
        }

        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is RectMask { IsActiveAndEnabled: true })
            {
                var box = ScreenBounds(rect, toScreen);
                clip = clip is { } outer ? Intersect(outer, box) : box;
                break;
            }
        }

        var children = go.Children;
        for (var i = 0; i < children.Count; i++)
        {
            Visit(canvas, children[i], rect, toScreen, alpha, blocks, clip, into);
        }
    }

    internal static Rect ScreenBounds(Rect local, Matrix3x2 toScreen)
    {
        var a = Vector2.Transform(local.Min, toScreen);
        var b = Vector2.Transform(local.Max, toScreen);
        var c = Vector2.Transform(new Vector2(local.X, local.Y + local.Height), toScreen);
        var d = Vector2.Transform(new Vector2(local.X + local.Width, local.Y), toScreen);
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return new Rect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    private static Rect Intersect(Rect a, Rect b)
    {
        var min = Vector2.Max(a.Min, b.Min);
        var max = Vector2.Min(a.Max, b.Max);
        return new Rect(min.X, min.Y, MathF.Max(0f, max.X - min.X), MathF.Max(0f, max.Y - min.Y));
    }

    /// <summary>The topmost UI object hit at a screen point, skipping <paramref name="ignore"/> and its children.</summary>
    public GameObject? Raycast(Vector2 screenPosition, GameObject? ignore)
    {
        BuildDrawList(_scratch);
        for (var i = _scratch.Count - 1; i >= 0; i--)
        {
            if (Hits(_scratch[i], screenPosition, ignore))
            {
                return _scratch[i].Graphic.GameObject;
            }
        }

        return null;
    }

    /// <summary>Every UI object hit at a screen point, topmost first.</summary>
    public void RaycastAll(Vector2 screenPosition, List<GameObject> results)
    {
        results.Clear();
        BuildDrawList(_scratch);
        for (var i = _scratch.Count - 1; i >= 0; i--)
        {
            if (Hits(_scratch[i], screenPosition, null))
            {
                results.Add(_scratch[i].Graphic.GameObject);
            }
        }
    }

    private static bool Hits(in UiDrawCommand c, Vector2 screen, GameObject? ignore)
    {
        var g = c.Graphic;
        if (!g.RaycastTarget || !c.BlocksRaycasts || (c.Clip is { } clip && !clip.Contains(screen)))
        {
            return false;
        }

        if (ignore != null && (g.GameObject == ignore || g.GameObject.IsChildOf(ignore)))
        {
            return false;
        }

        return Matrix3x2.Invert(c.LocalToScreen, out var inverse) && c.LocalRect.Contains(Vector2.Transform(screen, inverse));
    }

    /// <summary>The topmost UI object under the pointer this frame (worked out once per frame).</summary>
    public GameObject? HoveredObject
    {
        get
        {
            var frame = _scene.Clock.FrameCount;
            if (frame != _hoverFrame)
            {
                _hoverFrame = frame;
                _hovered = Raycast(_scene.Input.PointerPosition, null);
            }

            return _hovered is { ActiveInHierarchy: true } ? _hovered : null;
        }
    }

    /// <summary>True when the pointer is over a UI element (the world under it does not get the pointer).</summary>
    public bool IsPointerOverUi => HoveredObject != null;

    /// <summary>True when the topmost UI hit under the pointer is <paramref name="target"/> or one of its children.</summary>
    public bool IsPointerOver(GameObject target) => HoveredObject is { } h && (h == target || h.IsChildOf(target));
}
