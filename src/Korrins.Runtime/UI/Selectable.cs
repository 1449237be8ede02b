using Korrins.Runtime.Rendering;
using Korrins.Runtime.Scenes;

namespace Korrins.Runtime.UI;

public enum SelectionState
{
    Normal,
    Highlighted,
    Pressed,
    Disabled,
}

/// <summary>
/// The shared part of widgets the player touches: whether it is interactable (its own flag and every
/// <see cref="CanvasGroup"/> above) and the look of its state, a tint on <see cref="TargetGraphic"/> (and on
/// any <see cref="ExtraTintTargets"/>, such as a button's label) refreshed every frame.
/// </summary>
public abstract class Selectable : Component
{
    private readonly List<Graphic> _extraTargets = [];

    public bool Interactable { get; set; } = true;

    /// <summary>The graphic tinted by state; by default the first graphic on this object.</summary>
    public Graphic? TargetGraphic { get; set; }

    public IList<Graphic> ExtraTintTargets => _extraTargets;

    public Color NormalColor { get; set; } = Color.White;

    public Color HighlightedColor { get; set; } = new(0.95f, 0.95f, 0.95f);

    public Color PressedColor { get; set; } = new(0.8f, 0.8f, 0.8f);

    public Color DisabledColor { get; set; } = new(0.72f, 0.72f, 0.72f, 0.6f);

    /// <summary>
    /// When set, a disabled widget's <see cref="TargetGraphic"/> is drawn in this colour instead of its own (so a
    /// green button turns grey rather than darker green), and <see cref="DisabledColor"/> tints only the
    /// <see cref="ExtraTintTargets"/>.
    /// </summary>
    public Color? DisabledFillColor { get; set; }

    public bool IsInteractable => Interactable && CanvasGroup.AllowInteraction(GameObject);

    public SelectionState State
    {
        get
        {
            if (!IsInteractable)
            {
                return SelectionState.Disabled;
            }

            var pressed = Scene.Pointer.PressedObject;
            var over = UiSystem.For(Scene).IsPointerOver(GameObject);
            if (pressed != null && Scene.Input.PointerHeld && (pressed == GameObject || pressed.IsChildOf(GameObject)))
            {
                return over && !Scene.Pointer.IsDragging ? SelectionState.Pressed : SelectionState.Normal;
            }

            return over && !Scene.Input.PointerHeld ? SelectionState.Highlighted : SelectionState.Normal;
        }
    }

    protected override void Awake() => TargetGraphic ??= GameObject.GetComponent<Graphic>();

    protected override void OnDisable() => ApplyTint(Color.White);

    protected override void LateUpdate()
    {
        var state = State;
        ApplyTint(state switch
        {
            SelectionState.Disabled => DisabledColor,
            SelectionState.Pressed => PressedColor,
            SelectionState.Highlighted => HighlightedColor,
            _ => NormalColor,
        }, state == SelectionState.Disabled ? DisabledFillColor : null);
    }

    /// <summary>Puts the state's look on at once (the frame loop does it every frame).</summary>
    public void RefreshLook() => LateUpdate();

    private void ApplyTint(Color tint, Color? fill = null)
    {
        if (TargetGraphic != null)
        {
            TargetGraphic.Tint = fill == null ? tint : Color.White;
            TargetGraphic.StateColor = fill;
        }

        foreach (var g in _extraTargets)
        {
            g.Tint = tint;
        }
    }

    internal bool IsSelfOrChild(GameObject? go) => go != null && (go == GameObject || go.IsChildOf(GameObject));
}
