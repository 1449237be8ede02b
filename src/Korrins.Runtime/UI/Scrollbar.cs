using System.Numerics;
using Korrins.Runtime.Input;

namespace Korrins.Runtime.UI;

/// <summary>
/// A track with a handle whose length is <see cref="Size"/> of the track and whose place is <see cref="Value"/>
/// (0 bottom / left, 1 top / right). Dragging the handle or pressing the track sets the value; a scroll view
/// linked to it follows, and moves it when scrolled.
/// </summary>
public sealed class Scrollbar : Selectable, IPointerDownHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    private float _value;
    private float _size = 0.2f;
    private float _grabOffset;

    public bool Vertical { get; set; } = true;

    public RectTransform? HandleRect { get; set; }

    public UiEvent<float> OnValueChanged { get; } = new();

    public float Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    public void SetValueWithoutNotify(float value) => Set(value, notify: false);

    /// <summary>The handle's share of the track, 0..1.</summary>
    public float Size
    {
        get => _size;
        set
        {
            _size = float.IsNaN(value) ? 1f : Math.Clamp(value, 0f, 1f);
            UpdateVisuals();
        }
    }

    protected override void Awake()
    {
        base.Awake();
        UpdateVisuals();
    }

    private void Set(float value, bool notify)
    {
        value = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
        var changed = value != _value;
        _value = value;
        UpdateVisuals();
        if (changed && notify)
        {
            OnValueChanged.Invoke(value);
        }
    }

    private void UpdateVisuals()
    {
        if (HandleRect == null)
        {
            return;
        }

        var start = _value * (1f - _size);
        HandleRect.AnchorMin = Vertical ? new Vector2(0f, start) : new Vector2(start, 0f);
        HandleRect.AnchorMax = Vertical ? new Vector2(1f, start + _size) : new Vector2(start + _size, 1f);
        HandleRect.SizeDelta = Vector2.Zero;
        HandleRect.AnchoredPosition = Vector2.Zero;
    }

    /// <summary>The pointer's place along the track, 0..1.</summary>
    private float Along(Vector2 screen)
    {
        var rt = GameObject.GetComponent<RectTransform>()!;
        var local = rt.ScreenToLocalPoint(screen);
        var r = rt.Rect;
        return Vertical ? (local.Y - r.Y) / MathF.Max(r.Height, 1e-3f) : (local.X - r.X) / MathF.Max(r.Width, 1e-3f);
    }

    private void SetFromAlong(float along)
    {
        var free = 1f - _size;
        Value = free <= 0f ? 0f : (along - _grabOffset - (_size / 2f)) / free;
    }

    public void OnPointerDown(PointerEvent e)
    {
        if (!IsInteractable)
        {
            return;
        }

        var along = Along(e.ScreenPosition);
        var start = _value * (1f - _size);
        // Grabbing the handle keeps the grab point under the pointer; pressing the track jumps the handle there.
        _grabOffset = along >= start && along <= start + _size ? along - (start + (_size / 2f)) : 0f;
        SetFromAlong(along);
    }

    public void OnBeginDrag(PointerEvent e) => OnDrag(e);

    public void OnDrag(PointerEvent e)
    {
        if (IsInteractable)
        {
            SetFromAlong(Along(e.ScreenPosition));
        }
    }

    public void OnEndDrag(PointerEvent e) => OnDrag(e);
}
