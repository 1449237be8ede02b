using System.Numerics;
using Korrins.Runtime.Input;
using Korrins.Runtime.Scenes;

namespace Korrins.Runtime.UI;

public enum SliderDirection
{
    LeftToRight,
    BottomToTop,
}

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> shown by a fill (its anchors follow the
/// value) and an optional handle. Only an <see cref="Interactive"/> slider follows the pointer; a display slider
/// (a progress bar) lets drags through to a scroll view behind it.
/// </summary>
public sealed class Slider : Selectable
{
    private float _value;
    private bool _interactive;
    private SliderInput? _input;
    private bool _awake;

    public float MinValue { get; set; }

    public float MaxValue { get; set; } = 1f;

    public SliderDirection Direction { get; set; }

    /// <summary>Stretched over the slider's track; its far edge moves with the value.</summary>
    public RectTransform? FillRect { get; set; }

    /// <summary>Placed at the value along the track.</summary>
    public RectTransform? HandleRect { get; set; }

    public UiEvent<float> OnValueChanged { get; } = new();

    /// <summary>Clamped to the range; raises <see cref="OnValueChanged"/> when it changes.</summary>
    public float Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    public float NormalizedValue
    {
        get => MaxValue == MinValue ? 0f : (_value - MinValue) / (MaxValue - MinValue);
        set => Value = float.Lerp(MinValue, MaxValue, value);
    }

    public void SetValueWithoutNotify(float value) => Set(value, notify: false);

    /// <summary>Whether pressing and dragging on the slider sets its value.</summary>
    public bool Interactive
    {
        get => _interactive;
        set
        {
            _interactive = value;
            if (_input != null)
            {
                _input.Enabled = value;
            }
            else if (value && _awake)
            {
                _input = GameObject.AddComponent(new SliderInput(this));
            }
        }
    }

    protected override void Awake()
    {
        base.Awake();
        _awake = true;
        if (_interactive && _input == null)
        {
            _input = GameObject.AddComponent(new SliderInput(this));
        }

        UpdateVisuals();
    }

    private void Set(float value, bool notify)
    {
        if (float.IsNaN(value))
        {
            value = MinValue;
        }

        value = Math.Clamp(value, MathF.Min(MinValue, MaxValue), MathF.Max(MinValue, MaxValue));
        if (value == _value)
        {
            UpdateVisuals();
            return;
        }

        _value = value;
        UpdateVisuals();
        if (notify)
        {
            OnValueChanged.Invoke(value);
        }
    }

    private void UpdateVisuals()
    {
        var t = Math.Clamp(NormalizedValue, 0f, 1f);
        var axis = Direction == SliderDirection.LeftToRight ? 0 : 1;
        if (FillRect != null)
        {
            FillRect.AnchorMin = Vector2.Zero;
            FillRect.AnchorMax = axis == 0 ? new Vector2(t, 1f) : new Vector2(1f, t);
        }

        if (HandleRect != null)
        {
            HandleRect.AnchorMin = axis == 0 ? new Vector2(t, 0f) : new Vector2(0f, t);
            HandleRect.AnchorMax = axis == 0 ? new Vector2(t, 1f) : new Vector2(1f, t);
        }
    }

    internal void SetFromScreen(Vector2 screen)
    {
        if (!IsInteractable)
        {
            return;
        }

        var rt = GameObject.GetComponent<RectTransform>();
        if (rt == null)
        {
            return;
        }

        var local = rt.ScreenToLocalPoint(screen);
        var r = rt.Rect;
        var t = Direction == SliderDirection.LeftToRight
            ? (local.X - r.X) / MathF.Max(r.Width, 1e-3f)
            : (local.Y - r.Y) / MathF.Max(r.Height, 1e-3f);
        NormalizedValue = Math.Clamp(t, 0f, 1f);
    }

    /// <summary>The pointer side of an interactive slider, a separate component so a display slider is not draggable.</summary>
    private sealed class SliderInput(Slider slider) : Component, IPointerDownHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public void OnPointerDown(PointerEvent e) => slider.SetFromScreen(e.ScreenPosition);

        public void OnBeginDrag(PointerEvent e) => slider.SetFromScreen(e.ScreenPosition);

        public void OnDrag(PointerEvent e) => slider.SetFromScreen(e.ScreenPosition);

        public void OnEndDrag(PointerEvent e) => slider.SetFromScreen(e.ScreenPosition);
    }
}
