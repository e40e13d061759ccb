using System.Numerics;

namespace CartonCafe.Engine;

/// <summary>
/// The pointer as the UI sees it, handed to every handler. One instance is reused for the whole
/// life of a touch, so handlers copy what they want to keep.
/// </summary>
public sealed class PointerEventData
{
    /// <summary>Pointer position in screen pixels, bottom-left origin.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>How far the pointer moved since the last frame, in pixels.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Where the current touch went down, in pixels.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>Wheel movement of this frame (y positive when the wheel turns away from the player).</summary>
    public Vector2 ScrollDelta { get; internal set; }

    /// <summary>The object that took the press (the first with a down or click handler above the hit).</summary>
    public GameObject? PressedObject { get; internal set; }

    /// <summary>The raycast target under the pointer this frame.</summary>
    public GameObject? HitObject { get; internal set; }

    /// <summary>The object that receives drag events for the current touch.</summary>
    public GameObject? DragObject { get; internal set; }

    public bool IsDragging { get; internal set; }

    /// <summary>Cleared once a drag starts elsewhere: such a touch no longer clicks.</summary>
    public bool EligibleForClick { get; internal set; }
}

public interface IPointerDownHandler { void OnPointerDown(PointerEventData e); }
public interface IPointerUpHandler { void OnPointerUp(PointerEventData e); }
public interface IPointerClickHandler { void OnPointerClick(PointerEventData e); }
public interface IPointerEnterHandler { void OnPointerEnter(PointerEventData e); }
public interface IPointerExitHandler { void OnPointerExit(PointerEventData e); }

/// <summary>Sent to the drag receiver when the pointer goes down, before any drag starts (scroll views stop gliding here).</summary>
public interface IInitializePotentialDragHandler { void OnInitializePotentialDrag(PointerEventData e); }
public interface IBeginDragHandler { void OnBeginDrag(PointerEventData e); }
public interface IDragHandler { void OnDrag(PointerEventData e); }
public interface IEndDragHandler { void OnEndDrag(PointerEventData e); }

/// <summary>The mouse wheel turned over this object (or a child that has no handler of its own).</summary>
public interface IScrollHandler { void OnScroll(PointerEventData e); }
