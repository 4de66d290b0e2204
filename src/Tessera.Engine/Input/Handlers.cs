using System.Numerics;

namespace Tessera.Engine.Input;

/// <summary>What a pointer handler is told. Positions are in root (canvas) space.</summary>
public sealed class PointerEventData
{
    public Vector2 Position { get; internal set; }
    public Vector2 PressPosition { get; internal set; }
    public Vector2 Delta { get; internal set; }
    /// <summary>
    /// Null is allowed here, so a handler must check before using the node.
    /// </summary>
    public Node? PressTarget { get; internal set; }
    public Node? CurrentTarget { get; internal set; }
    public bool Dragging { get; internal set; }
}

public interface IPointerDownHandler { void OnPointerDown(PointerEventData e); }
public interface IPointerUpHandler { void OnPointerUp(PointerEventData e); }
public interface IPointerClickHandler { void OnPointerClick(PointerEventData e); }
public interface IPointerEnterHandler { void OnPointerEnter(PointerEventData e); }
public interface IPointerExitHandler { void OnPointerExit(PointerEventData e); }
public interface IBeginDragHandler { void OnBeginDrag(PointerEventData e); }
public interface IDragHandler { void OnDrag(PointerEventData e); }
public interface IEndDragHandler { void OnEndDrag(PointerEventData e); }

/// <summary>
/// Something the pointer could press where it lies: a button that takes clicks, a shape that can be
/// picked up. The first one found from the node under the pointer up through its parents answers
/// for it, so the host can show a hand over it and the arrow elsewhere.
/// </summary>
public interface IPressable { bool CanPress(Node hit); }
