using System.Numerics;
using Korrins.Runtime.Scenes;

namespace Korrins.Runtime.Input;

/// <summary>
/// One pointer event. <see cref="PointerSystem"/> hands it to components on the hit object (or its nearest parent
/// that has a handler of that kind); a value, so handlers may keep it.
/// </summary>
public readonly record struct PointerEvent(
    Vector2 ScreenPosition,
    Vector2 WorldPosition,
    Vector2 PressScreenPosition,
    Vector2 PressWorldPosition,
    Vector2 ScreenDelta,
    Vector2 WorldDelta,
    GameObject? PressedObject,
    GameObject? ObjectUnderPointer);

/// <summary>The pointer went down on this object.</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEvent e);
}

/// <summary>The pointer that went down on this object went up (wherever it is now).</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEvent e);
}

/// <summary>Pressed and released on this object without moving beyond the drag threshold.</summary>
public interface IPointerTapHandler
{
    void OnPointerTap(PointerEvent e);
}

/// <summary>
/// The pointer pressed on this object moved beyond the drag threshold: the object captures the pointer until
/// release. Implementing any of the three drag interfaces makes an object draggable.
/// </summary>
public interface IBeginDragHandler
{
    void OnBeginDrag(PointerEvent e);
}

/// <summary>Each frame the captured pointer moves (also the frame the drag begins).</summary>
public interface IDragHandler
{
    void OnDrag(PointerEvent e);
}

/// <summary>
/// The captured pointer was released; <see cref="PointerEvent.ObjectUnderPointer"/> is the topmost object under
/// it, not counting the dragged object and its children.
/// </summary>
public interface IEndDragHandler
{
    void OnEndDrag(PointerEvent e);
}

/// <summary>
/// Finds what the pointer is over in one layer. A UI layer registers one with
/// <see cref="PointerSystem.AddRaycaster"/> to claim hits before the world's colliders are tried.
/// </summary>
public interface IPointerRaycaster
{
    /// <summary>The topmost object at the screen point, skipping <paramref name="ignore"/> and its children; or null.</summary>
    GameObject? Raycast(Vector2 screenPosition, GameObject? ignore);
}
