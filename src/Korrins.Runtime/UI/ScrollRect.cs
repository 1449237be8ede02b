/*
 * Turns drags, wheel steps, scrollbar values and leftover speed into shifts of the content's
 * AnchoredPosition. Drag, wheel, glide and normalised setters all go through MoveContent, which
 * shifts, clamps, raises OnValueChanged if the position changed and refreshes the scrollbar. Both
 * rectangles are measured afresh by Bounds for each calculation, in the viewport's local space
 * with y up, so no cached geometry can go stale. Drag handlers build up the velocity that Update
 * spends once the drag has ended. LateUpdate clamps again, without raising the event, to catch
 * size changes made during the frame.
 */
using System.Numerics;
using Korrins.Runtime.Input;
using Korrins.Runtime.Scenes;

namespace Korrins.Runtime.UI;

/// <summary>
/// A scroll view: <see cref="Content"/> (a child of <see cref="Viewport"/>, which clips it with a
/// <see cref="RectMask"/>) moves under the pointer's drag, the mouse wheel over the view, and optionally glides on
/// after a fling. The content always covers the viewport where it can (clamped; content smaller than the view
/// sits at its top / left). Normalised positions: vertical 1 shows the top, 0 the bottom; horizontal 0 the left.
/// A linked <see cref="VerticalScrollbar"/> shows and sets the vertical position.
/// Presses on buttons inside still click when the pointer does not move; once it moves the view scrolls instead.
/// </summary>
public sealed class ScrollRect : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    private Scrollbar? _scrollbar;
    /// <summary>
    /// Holds off the glide in Update while the pointer has the content; the velocity is still being
    /// measured then.
    /// </summary>
    private bool _dragging;
    private Vector2 _velocity;

    public RectTransform? Content { get; set; }

    public RectTransform? Viewport { get; set; }

    public bool Vertical { get; set; } = true;

    public bool Horizontal { get; set; }

    public bool Inertia { get; set; } = true;

    /// <summary>Fraction of the speed kept after one second of gliding.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Canvas units per wheel notch.</summary>
    public float ScrollSensitivity { get; set; } = 60f;

    public UiEvent<Vector2> OnValueChanged { get; } = new();

    /// <summary>Local units per second while gliding.</summary>
    public Vector2 Velocity => _velocity;

    public Scrollbar? VerticalScrollbar
    {
        get => _scrollbar;
        set
        {
            // The old bar is unhooked first, so a replaced bar no longer moves this view and
            // setting the same bar twice leaves one listener.
            _scrollbar?.OnValueChanged.RemoveListener(OnScrollbarChanged);
            _scrollbar = value;
            _scrollbar?.OnValueChanged.AddListener(OnScrollbarChanged);
            UpdateScrollbar();
        }
    }

    private void OnScrollbarChanged(float value)
    {
        // Stops a running glide, which would otherwise carry the content away from the position
        // just chosen on the bar.
        _velocity = Vector2.Zero;
        VerticalNormalizedPosition = value;
    }

    private RectTransform? ViewRect => Viewport ?? GameObject.GetComponent<RectTransform>();

    public float VerticalNormalizedPosition
    {
        get
        {
            // Content that fits reports 1, matching the top alignment Clamp gives it, and the
            // division below never sees a zero or negative range.
            if (!Bounds(out var view, out var content) || content.Height <= view.Height)
            {
                return 1f;
            }

            // With a view 200 high and content 500 high, content whose bottom lies 300 below the
            // view's gives 300 / 300 = 1, the top; level bottoms give 0.
            return (view.Y - content.Y) / (content.Height - view.Height);
        }
        set => SetNormalized(1, value);
    }

    public float HorizontalNormalizedPosition
    {
        get
        {
            if (!Bounds(out var view, out var content) || content.Width <= view.Width)
            {
                return 0f;
            }

            return (view.X - content.X) / (content.Width - view.Width);
        }
        set => SetNormalized(0, value);
    }

    public Vector2 NormalizedPosition => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);

    public void StopMovement() => _velocity = Vector2.Zero;

    private void SetNormalized(int axis, float value)
    {
        if (Content == null || !Bounds(out var view, out var content))
        {
            return;
        }

        // NaN passes through Math.Clamp unchanged and would end up in the content's position, so
        // it becomes 0.
        value = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
        var delta = Vector2.Zero;
        if (axis == 1 && content.Height > view.Height)
        {
            // Inverse of the getter: for 0.5 with heights 200 and 500, the content's bottom goes
            // 150 below the view's. The shift is added to AnchoredPosition, so the content must be
            // a direct child of the viewport for the units to agree.
            delta.Y = view.Y - (value * (content.Height - view.Height)) - content.Y;
        }
        else if (axis == 0 && content.Width > view.Width)
        {
            delta.X = view.X - (value * (content.Width - view.Width)) - content.X;
        }

        MoveContent(delta);
    }

    /// <summary>Viewport rectangle and content bounds, both in the viewport's local space, after the content's layout.</summary>
    private bool Bounds(out Rect view, out Rect content)
    {
        view = default;
        content = default;
        var viewport = ViewRect;
        if (Content == null || viewport == null)
        {
            return false;
        }

        // Runs the layout first because a group with FitContent changes the content's size;
        // measuring before it would clamp against the old length. Even reading a normalised
        // position therefore places the children.
        Content.GameObject.GetComponent<LayoutGroup>()?.Apply();
        view = RectTransform.Geometry(viewport.GameObject, out var viewToCanvas);
        var contentRect = RectTransform.Geometry(Content.GameObject, out var contentToCanvas);
        if (!Matrix3x2.Invert(viewToCanvas, out var canvasToView))
        {
            return false;
        }

        content = UiSystem.ScreenBounds(contentRect, contentToCanvas * canvasToView);
        return true;
    }

    /// <summary>Moves the content by a local delta, then keeps it within bounds; returns the clamp correction.</summary>
    private Vector2 MoveContent(Vector2 delta)
    {
        if (Content == null)
        {
            return Vector2.Zero;
        }

        var before = Content.AnchoredPosition;
        Content.AnchoredPosition = before + delta;
        var correction = Clamp();
        // Compared after the clamp, so pushing against an edge that gives the whole move back
        // raises no event.
        if (Content.AnchoredPosition != before)
        {
            OnValueChanged.Invoke(NormalizedPosition);
        }

        UpdateScrollbar();
        return correction;
    }

    private Vector2 Clamp()
    {
        if (Content == null || !Bounds(out var view, out var content))
        {
            return Vector2.Zero;
        }

        var fix = Vector2.Zero;
        if (content.Height <= view.Height)
        {
            // Short content is pinned by its top edge, whichever way it was pushed. Taller content
            // is corrected only when a gap opens at the top or the bottom, and never at both at
            // once.
            fix.Y = (view.Y + view.Height) - (content.Y + content.Height);
        }
        else if (content.Y + content.Height < view.Y + view.Height)
        {
            fix.Y = (view.Y + view.Height) - (content.Y + content.Height);
        }
        else if (content.Y > view.Y)
        {
            fix.Y = view.Y - content.Y;
        }

        if (content.Width <= view.Width)
        {
            fix.X = view.X - content.X;
        }
        else if (content.X > view.X)
        {
            fix.X = view.X - content.X;
        }
        else if (content.X + content.Width < view.X + view.Width)
        {
            fix.X = (view.X + view.Width) - (content.X + content.Width);
        }

        if (MathF.Abs(fix.X) > 1e-4f || MathF.Abs(fix.Y) > 1e-4f)
        {
            Content.AnchoredPosition += fix;
        }

        return fix;
    }

    private void UpdateScrollbar()
    {
        if (_scrollbar == null || !Bounds(out var view, out var content))
        {
            return;
        }

        _scrollbar.Size = content.Height <= 0f ? 1f : Math.Clamp(view.Height / content.Height, 0.05f, 1f);
        // Set without notifying, otherwise the bar would call back into OnScrollbarChanged, stop
        // the glide and move the content again.
        _scrollbar.SetValueWithoutNotify(VerticalNormalizedPosition);
    }

    private Vector2 ScreenToLocalDelta(Vector2 screenDelta)
    {
        var viewport = ViewRect;
        if (viewport == null || !Matrix3x2.Invert(viewport.LocalToScreenMatrix, out var inverse))
        {
            return Vector2.Zero;
        }

        // TransformNormal leaves out the translation, as a delta has no position; the inverse
        // matrix also turns screen y-down into local y-up.
        var d = Vector2.TransformNormal(screenDelta, inverse);
        return new Vector2(Horizontal ? d.X : 0f, Vertical ? d.Y : 0f);
    }

    public void OnBeginDrag(PointerEvent e)
    {
        _dragging = true;
        _velocity = Vector2.Zero;
    }

    public void OnDrag(PointerEvent e)
    {
        var delta = ScreenToLocalDelta(e.ScreenDelta);
        MoveContent(delta);
        var dt = Clock.UnscaledDeltaTime;
        if (dt > 0f)
        {
            // Averages each frame's speed with the previous value to smooth jitter: from rest, 10
            // units in 0.02 s is 500 per second, stored as 250, then 375 if repeated.
            _velocity = Vector2.Lerp(_velocity, delta / dt, 0.5f);
        }
    }

    public void OnEndDrag(PointerEvent e)
    {
        _dragging = false;
        if (!Inertia)
        {
            _velocity = Vector2.Zero;
        }
    }

    protected override void Update()
    {
        var ui = UiSystem.For(Scene);
        var wheel = Scene.Input.Scroll;
        if (wheel != 0f && ui.IsPointerOver(GameObject))
        {
            _velocity = Vector2.Zero;
            // A positive wheel value moves the content down, revealing what lies above; without
            // Vertical the wheel moves it sideways.
            MoveContent(Vertical ? new Vector2(0f, -wheel * ScrollSensitivity) : new Vector2(wheel * ScrollSensitivity, 0f));
        }

        var dt = Clock.UnscaledDeltaTime;
        if (!_dragging && Inertia && _velocity.LengthSquared() > 1f && dt > 0f)
        {
            var fix = MoveContent(_velocity * dt);
            // Raising the rate to the elapsed time makes the decay independent of frame rate: at
            // 0.135, a speed of 1000 falls to about 367 after half a second.
            _velocity *= MathF.Pow(DecelerationRate, dt);
            // A correction means an edge was reached, so only that axis stops and the other glides
            // on.
            if (fix.X != 0f)
            {
                _velocity.X = 0f;
            }

            if (fix.Y != 0f)
            {
                _velocity.Y = 0f;
            }
        }
        else if (!_dragging)
        {
            _velocity = Vector2.Zero;
        }
    }

    protected override void LateUpdate()
    {
        Clamp();
        UpdateScrollbar();
    }
}
