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
// ancestor of it that implements the interface (bubbling). All components of that object that implement it are called.

/// <summary>The pointer came onto the element (with a press: the router follows touch rules, see <see cref="UiSystem"/>).</summary>
public interface IUiPointerEnterHandler { void OnPointerEnter(UiPointerEvent e); }

public interface IUiPointerExitHandler { void OnPointerExit(UiPointerEvent e); }

/// <summary>Every frame while the pointer is on the element.</summary>
public interface IUiPointerStayHandler { void OnPointerStay(UiPointerEvent e); }

public interface IUiPointerDownHandler { void OnPointerDown(UiPointerEvent e); }

/// <summary>The press ended; sent to the element that took the press, wherever the pointer is now.</summary>
public interface IUiPointerUpHandler { void OnPointerUp(UiPointerEvent e); }

/// <summary>Down and up on the same element, without a drag taking the press away.</summary>
public interface IUiPointerClickHandler { void OnPointerClick(UiPointerEvent e); }

public interface IUiDragBeginHandler { void OnDragBegin(UiPointerEvent e); }

/// <summary>The element that takes drags; every frame the pointer moves while dragging.</summary>
public interface IUiDragHandler { void OnDrag(UiPointerEvent e); }

public interface IUiDragEndHandler { void OnDragEnd(UiPointerEvent e); }

/// <summary>The mouse wheel moved over the element.</summary>
public interface IUiScrollHandler { void OnScroll(UiPointerEvent e); }
