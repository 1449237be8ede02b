using System.Numerics;
using System.Text;
using Korrins.Runtime.Input;
using Korrins.Runtime.Rendering;
using Korrins.Runtime.Scenes;

namespace Korrins.Runtime.UI;

public enum InputContentType
{
    /// <summary>Any printable character on one line.</summary>
    Standard,

    /// <summary>Digits, and a minus sign only as the first character.</summary>
    IntegerNumber,

    /// <summary>Digits only (0 to 9): an amount that is never negative nor fractional.</summary>
    Digits,
}

/// <summary>
/// A one-line text box. A tap focuses it (the caret goes to the end); while focused it takes the typed characters,
/// Backspace / Delete (repeating while held), Left / Right / Home / End, Ctrl+A (select all), Ctrl+C / Ctrl+X /
/// Ctrl+V through the host's clipboard, Enter (submit) and Escape; a press anywhere else ends the editing.
/// Characters that the <see cref="ContentType"/> refuses are dropped, pasted ones too (so pasted spaces vanish
/// from a number). Every change of <see cref="Text"/>, typed or set, raises <see cref="OnValueChanged"/>.
/// </summary>
public sealed class InputField : Selectable, IPointerTapHandler
{
    private const float RepeatDelay = 0.45f;
    private const float RepeatInterval = 0.05f;

    private string _text = "";
    private int _caret;
    private int _anchor;
    private float _blinkStart;
    private Key _repeatKey;
    private float _repeatAt;
    private Image? _caretImage;
    private Image? _selectionImage;
    private HorizontalAlignment? _builtAlignment;

    /// <summary>Shows the text; left-aligned, one line. Its children carry the caret and the selection.</summary>
    public Text? TextComponent { get; set; }

    /// <summary>Shown while the text is empty.</summary>
    public Graphic? Placeholder { get; set; }

    public InputContentType ContentType { get; set; }

    /// <summary>0: no limit.</summary>
    public int CharacterLimit { get; set; }

    /// <summary>Focusing selects the whole text, so typing replaces it (an amount field showing "0").</summary>
    public bool SelectAllOnFocus { get; set; }

    public Color CaretColor { get; set; } = new(0.15f, 0.15f, 0.2f);

    public Color SelectionColor { get; set; } = new(0.45f, 0.65f, 1f, 0.45f);

    public UiEvent<string> OnValueChanged { get; } = new();

    /// <summary>Editing ended (Enter, Escape, a press elsewhere, or losing focus), with the text.</summary>
    public UiEvent<string> OnEndEdit { get; } = new();

    public UiEvent<string> OnSubmit { get; } = new();

    public bool IsFocused => IsActiveAndEnabled && UiSystem.For(Scene).FocusedField == this;

    public int CaretPosition => _caret;

    public int SelectionAnchor => _anchor;

    public string SelectedText => _text.Substring(Math.Min(_caret, _anchor), Math.Abs(_caret - _anchor));

    /// <summary>Setting it puts the caret at the end.</summary>
    public string Text
    {
        get => _text;
        set
        {
            _caret = _anchor = int.MaxValue;
            SetText(value, notify: true);
        }
    }

    public void SetTextWithoutNotify(string value)
    {
        _caret = _anchor = int.MaxValue;
        SetText(value, notify: false);
    }

    private void SetText(string? value, bool notify)
    {
        value ??= "";
        if (CharacterLimit > 0 && value.Length > CharacterLimit)
        {
            value = value[..CharacterLimit];
        }

        var changed = !string.Equals(value, _text, StringComparison.Ordinal);
        _text = value;
        _caret = Math.Clamp(_caret, 0, _text.Length);
        _anchor = Math.Clamp(_anchor, 0, _text.Length);
        RefreshText();
        if (changed && notify)
        {
            OnValueChanged.Invoke(_text);
        }
    }

    protected override void Awake()
    {
        base.Awake();
        RefreshText();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (UiSystem.For(Scene).FocusedField == this)
        {
            Blur();
        }
    }

    public void OnPointerTap(PointerEvent e)
    {
        if (IsInteractable && !IsFocused)
        {
            Focus();
        }
    }

    public void Focus()
    {
        var ui = UiSystem.For(Scene);
        if (ui.FocusedField == this)
        {
            return;
        }

        ui.FocusedField?.Blur();
        ui.FocusedField = this;
        _caret = _anchor = _text.Length;
        if (SelectAllOnFocus)
        {
            _anchor = 0;
        }

        _blinkStart = (float)Clock.UnscaledTime;
    }

    /// <summary>Ends the editing (raises <see cref="OnEndEdit"/>).</summary>
    public void Blur()
    {
        var ui = UiSystem.For(Scene);
        if (ui.FocusedField != this)
        {
            return;
        }

        ui.FocusedField = null;
        _anchor = _caret;
        UpdateCaretVisuals();
        OnEndEdit.Invoke(_text);
    }

    public void SelectAll()
    {
        _anchor = 0;
        _caret = _text.Length;
    }

    /// <summary>Puts text in at the caret, replacing the selection, keeping only what the content type allows.</summary>
    public void Insert(string input)
    {
        var start = Math.Min(_caret, _anchor);
        var end = Math.Max(_caret, _anchor);
        var kept = new StringBuilder(_text.Length + input.Length);
        kept.Append(_text, 0, start);
        foreach (var c in input)
        {
            if (Accepts(c, kept.Length, kept, end) && (CharacterLimit <= 0 || kept.Length + (_text.Length - end) < CharacterLimit))
            {
                kept.Append(c);
            }
        }

        var caret = kept.Length;
        kept.Append(_text, end, _text.Length - end);
        _caret = _anchor = caret;
        SetText(kept.ToString(), notify: true);
        _caret = _anchor = Math.Min(caret, _text.Length);
        _blinkStart = (float)Clock.UnscaledTime;
    }

    private bool Accepts(char c, int position, StringBuilder before, int end)
    {
        if (char.IsControl(c))
        {
            return false;
        }

        return ContentType switch
        {
            InputContentType.Digits => char.IsAsciiDigit(c),
            InputContentType.IntegerNumber => char.IsAsciiDigit(c) ||
                (c == '-' && position == 0 && !(end < _text.Length && _text[end] == '-') && before.Length == 0),
            _ => true,
        };
    }

    private void DeleteBackward()
    {
        if (_caret != _anchor)
        {
            Insert("");
        }
        else if (_caret > 0)
        {
            _anchor = _caret - 1;
            Insert("");
        }
    }

    private void DeleteForward()
    {
        if (_caret != _anchor)
        {
            Insert("");
        }
        else if (_caret < _text.Length)
        {
            _anchor = _caret + 1;
            Insert("");
        }
    }

    protected override void Update()
    {
        if (!IsFocused)
        {
            return;
        }

        var input = Scene.Input;
        if (input.PointerPressed && !IsSelfOrChild(Scene.Pointer.PressedObject))
        {
            Blur();
            return;
        }

        var ctrl = input.IsKeyHeld(Key.LeftControl) || input.IsKeyHeld(Key.RightControl);
        if (ctrl)
        {
            if (input.WasKeyPressed(Key.A))
            {
                SelectAll();
            }
            else if (input.WasKeyPressed(Key.C) && _caret != _anchor)
            {
                UiSystem.For(Scene).Clipboard.SetText(SelectedText);
            }
            else if (input.WasKeyPressed(Key.X) && _caret != _anchor)
            {
                UiSystem.For(Scene).Clipboard.SetText(SelectedText);
                Insert("");
            }
            else if (input.WasKeyPressed(Key.V) && UiSystem.For(Scene).Clipboard.GetText() is { Length: > 0 } pasted)
            {
                Insert(pasted);
            }
        }
        else if (input.Text.Count > 0)
        {
            var typed = new StringBuilder(input.Text.Count);
            foreach (var c in input.Text)
            {
                typed.Append(c);
            }

            Insert(typed.ToString());
        }

        foreach (var key in EditKeys)
        {
            if (input.WasKeyPressed(key))
            {
                _repeatKey = key;
                _repeatAt = (float)Clock.UnscaledTime + RepeatDelay;
                Edit(key);
            }
            else if (key == _repeatKey && input.IsKeyHeld(key) && Clock.UnscaledTime >= _repeatAt)
            {
                _repeatAt = (float)Clock.UnscaledTime + RepeatInterval;
                Edit(key);
            }
        }

        if (!IsFocused)
        {
            return;
        }

        if (input.WasKeyPressed(Key.Enter) || input.WasKeyPressed(Key.KeypadEnter))
        {
            OnSubmit.Invoke(_text);
            Blur();
        }
        else if (input.WasKeyPressed(Key.Escape))
        {
            Blur();
        }
    }

    private static readonly Key[] EditKeys = [Key.Backspace, Key.Delete, Key.Left, Key.Right, Key.Home, Key.End];

    private void Edit(Key key)
    {
        var shift = Scene.Input.IsKeyHeld(Key.LeftShift) || Scene.Input.IsKeyHeld(Key.RightShift);
        switch (key)
        {
            case Key.Backspace:
                DeleteBackward();
                return;
            case Key.Delete:
                DeleteForward();
                return;
            case Key.Left:
                _caret = _caret != _anchor && !shift ? Math.Min(_caret, _anchor) : Math.Max(0, _caret - 1);
                break;
            case Key.Right:
                _caret = _caret != _anchor && !shift ? Math.Max(_caret, _anchor) : Math.Min(_text.Length, _caret + 1);
                break;
            case Key.Home:
                _caret = 0;
                break;
            case Key.End:
                _caret = _text.Length;
                break;
        }

        if (!shift)
        {
            _anchor = _caret;
        }

        _blinkStart = (float)Clock.UnscaledTime;
    }

    protected override void LateUpdate()
    {
        base.LateUpdate();
        KeepEndInView();
        UpdateCaretVisuals();
    }

    /// <summary>
    /// A text wider than the box (even at its smallest size) shows its start while the field is not being edited,
    /// as a long number is read from its leading digits, and its end, where typing goes, while it is; the box's
    /// mask hides the rest. A text that fits keeps the alignment it was built with.
    /// </summary>
    private void KeepEndInView()
    {
        if (TextComponent is not { IsDestroyed: false } text)
        {
            return;
        }

        _builtAlignment ??= text.HorizontalAlignment;

        // One line's width does not depend on its alignment, so this settles at once.
        var overflows = text.GetLayout().Width > text.RectTransform.Rect.Width + 0.5f;
        var alignment = overflows ? (IsFocused ? HorizontalAlignment.Right : HorizontalAlignment.Left) : _builtAlignment.Value;
        if (text.HorizontalAlignment != alignment)
        {
            text.HorizontalAlignment = alignment;
        }
    }

    private void RefreshText()
    {
        if (TextComponent != null)
        {
            TextComponent.Value = _text;
        }

        Placeholder?.GameObject.SetActive(_text.Length == 0);
    }

    private void UpdateCaretVisuals()
    {
        // Ending the editing while the scene is torn down finds the text already gone.
        if (TextComponent == null || TextComponent.IsDestroyed)
        {
            return;
        }

        EnsureCaretObjects(TextComponent);
        var focused = IsFocused;
        var rect = TextComponent.RectTransform.Rect;
        var size = TextComponent.GetLayout().FontSize;
        var start = TextStartX(rect);
        var scale = size / MathF.Max(TextComponent.FontSize, 1e-3f);
        float XAt(int index) => start + (TextComponent.MeasureWidth(_text[..index]) * scale);
        var centre = rect.X + (rect.Width / 2f);
        var blinkOn = ((Clock.UnscaledTime - _blinkStart) % 1.0) < 0.5;
        _caretImage!.GameObject.SetActive(focused && _caret == _anchor && blinkOn);
        _caretImage.Color = CaretColor;
        _caretImage.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(XAt(_caret) - centre, 0f), new Vector2(2f, size * 1.1f));
        var hasSelection = focused && _caret != _anchor;
        _selectionImage!.GameObject.SetActive(hasSelection);
        if (hasSelection)
        {
            var a = XAt(Math.Min(_caret, _anchor));
            var b = XAt(Math.Max(_caret, _anchor));
            _selectionImage.Color = SelectionColor;
            _selectionImage.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 0.5f), new Vector2(a - centre, 0f), new Vector2(b - a, size * 1.1f));
        }
    }

    private float TextStartX(Rect rect)
    {
        var layout = TextComponent!.GetLayout();
        if (layout.Runs.Count > 0)
        {
            return layout.Runs[0].X;
        }

        return TextComponent.HorizontalAlignment switch
        {
            HorizontalAlignment.Left => rect.X,
            HorizontalAlignment.Right => rect.X + rect.Width,
            _ => rect.X + (rect.Width / 2f),
        };
    }

    private void EnsureCaretObjects(Text text)
    {
        if (_caretImage != null && !_caretImage.IsDestroyed)
        {
            return;
        }

        var selection = Scene.CreateObject("Selection", text.GameObject);
        _selectionImage = selection.AddComponent(new Image { RaycastTarget = false });
        selection.SetAsFirstSibling();
        var caret = Scene.CreateObject("Caret", text.GameObject);
        _caretImage = caret.AddComponent(new Image { RaycastTarget = false });
    }
}
