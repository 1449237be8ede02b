using Korrins.Runtime.Input;

namespace Korrins.Runtime.UI;

/// <summary>
/// Fires <see cref="OnClick"/> when the pointer is pressed and released over it without dragging (a press that
/// slides off, or turns into a scroll, does not click), and only while it is interactable.
/// </summary>
public sealed class Button : Selectable, IPointerTapHandler
{
    public UiEvent OnClick { get; } = new();

    public void OnPointerTap(PointerEvent e)
    {
        if (IsInteractable)
        {
            OnClick.Invoke();
        }
    }
}
