using System.Numerics;

namespace Idleworks.Engine.UI;

/// <summary>
/// What a pointer handler is told. Positions are window pixels, bottom-left origin. The router reuses one instance, so a
/// handler must copy what it wants to keep.
/// </summary>
public sealed class UiPointerEvent
{
    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the previous frame's event.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Where the current press began.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>The object of the topmost pointer target under the pointer (before bubbling), or null.</summary>
    public SceneObject? HitObject { get; internal set; }

    /// <summary>The object that took the current press, or null.</summary>
    public SceneObject? PressObject { get; internal set; }

    public bool IsDragging { get; internal set; }

    /// <summary>Wheel movement, for <see cref="IUiScrollHandler"/>.</summary>
    public float ScrollDelta { get; internal set; }
}

// Handlers: components that implement these get the events of the pointer target under the pointer, or of the nearest
// ancestor of it that implements the interface (bubbling). All active, enabled components of that object that implement it
// are called. Enter, stay and exit reach every object from the hit up to the top, as the pointer comes and goes.

/// <summary>The pointer came onto the element or onto something inside it.</summary>
public interface IUiPointerEnterHandler { void OnPointerEnter(UiPointerEvent e); }

/// <summary>The pointer left the element and everything inside it.</summary>
public interface IUiPointerExitHandler { void OnPointerExit(UiPointerEvent e); }

/// <summary>Every frame while the pointer is on the element or on something inside it.</summary>
public interface IUiPointerStayHandler { void OnPointerStay(UiPointerEvent e); }

public interface IUiPointerDownHandler { void OnPointerDown(UiPointerEvent e); }

/// <summary>The press ended; sent to the element that took the press, wherever the pointer is now.</summary>
public interface IUiPointerUpHandler { void OnPointerUp(UiPointerEvent e); }

/// <summary>Down and up on the same element, without a drag taking the press away.</summary>
public interface IUiPointerClickHandler { void OnPointerClick(UiPointerEvent e); }

/// <summary>
/// Sent to the drag target (the nearest <see cref="IUiDragHandler"/> at or above the pressed element) once the pointer has
/// moved <see cref="UiSystem.DragThreshold"/> pixels from the press.
/// </summary>
public interface IUiDragBeginHandler { void OnDragBegin(UiPointerEvent e); }

/// <summary>Makes its object a drag target: called every frame the pointer moves while dragging.</summary>
public interface IUiDragHandler { void OnDrag(UiPointerEvent e); }

/// <summary>The drag ended: the pointer was released (after the up and click events) or the press was lost.</summary>
public interface IUiDragEndHandler { void OnDragEnd(UiPointerEvent e); }

/// <summary>The mouse wheel moved over the element.</summary>
public interface IUiScrollHandler { void OnScroll(UiPointerEvent e); }
