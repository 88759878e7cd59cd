/*
 * Defines pointer events as one-method interfaces that share one data class; a component takes
 * only the events it implements, as InputField does with click alone.
 */
using System.Numerics;

namespace Engine.Ui;

/// <summary>What a pointer handler learns about the pointer.</summary>
public sealed class PointerEventData
{
    /// <summary>
    /// The setters are internal, so handlers in another assembly can only read this state.
    /// </summary>
    public Vector2 Position { get; internal set; }
    public Vector2 PressPosition { get; internal set; }
    public Vector2 Delta { get; internal set; }
    public GameObject? PressedObject { get; internal set; }
    public bool Dragging { get; internal set; }
    public int PointerId { get; internal set; }
}

public interface IPointerDownHandler { void OnPointerDown(PointerEventData e); }
/// <summary>
/// Button drops its held look here, and also in OnDisable in case it is disabled mid-press.
/// </summary>
public interface IPointerUpHandler { void OnPointerUp(PointerEventData e); }
public interface IPointerClickHandler { void OnPointerClick(PointerEventData e); }
public interface IBeginDragHandler { void OnBeginDrag(PointerEventData e); }
public interface IDragHandler { void OnDrag(PointerEventData e); }
public interface IEndDragHandler { void OnEndDrag(PointerEventData e); }
