using System.Numerics;

namespace Tessera.Engine.Input;

/// <summary>
/// Delivers the pointer to the scene: the topmost raycast target under it receives down, up and
/// click (press and release over the same clickable node); moving past a small threshold turns
/// the press into a drag when the pressed node or an ancestor takes drags, and a drag never
/// clicks. While disabled, pointer events are dropped (a drag in progress still ends).
/// </summary>
public sealed class EventSystem
{
    /// <summary>Movement in canvas units before a press becomes a drag.</summary>
    public const float DragThreshold = 12f;

    private readonly World _world;
    private readonly PointerEventData _data = new();
    private Node? _hover;
    private Node? _dragTarget;
    private bool _pressed;

    internal EventSystem(World world) => _world = world;

    public bool Enabled { get; set; } = true;

    internal void Process(InputState input)
    {
        while (input.PendingPointer.TryDequeue(out var a))
        {
            switch (a.Kind)
            {
                case PointerActionKind.Down: Down(a.Position); break;
                case PointerActionKind.Move: Move(a.Position); break;
                case PointerActionKind.Up: Up(a.Position); break;
            }
        }
    }

    private void Down(Vector2 p)
    {
        if (!Enabled) return;
        var hit = UpdateHover(p, out var handlersRan);
        _pressed = true;
        _data.Position = p;
        _data.PressPosition = p;
        _data.Delta = Vector2.Zero;
        _data.Dragging = false;
        _dragTarget = null;
        // The hover's raycast still holds unless an enter or exit handler may have changed the scene.
        if (handlersRan) hit = _world.Raycast(p);
        _data.PressTarget = hit;
        _data.CurrentTarget = hit;
        Bubble<IPointerDownHandler>(hit, h => h.OnPointerDown(_data));
    }

    private void Move(Vector2 p)
    {
        _data.Delta = p - _data.Position;
        _data.Position = p;
        if (Enabled) UpdateHover(p, out _);
        if (!_pressed) return;
        if (!_data.Dragging && Vector2.Distance(p, _data.PressPosition) >= DragThreshold)
        {
            if (!Enabled) return;
            // Only something that can be dragged turns the press into a drag: a finger that slides
            // a little on a plain button still clicks it when it lifts over it.
            _dragTarget = FindHandlerNode<IBeginDragHandler>(_data.PressTarget) ?? FindHandlerNode<IDragHandler>(_data.PressTarget);
            if (_dragTarget == null) return;
            _data.Dragging = true;
            foreach (var h in Handlers<IBeginDragHandler>(_dragTarget)) h.OnBeginDrag(_data);
        }
        if (_data.Dragging && _dragTarget != null)
            foreach (var h in Handlers<IDragHandler>(_dragTarget)) h.OnDrag(_data);
    }

    private void Up(Vector2 p)
    {
        if (!_pressed) return;
        // A release away from the last known point (a quick flick within one frame) moved the
        // pointer first: it may cross the drag threshold and the drag handlers see where it ended.
        if (p != _data.Position) Move(p);
        _pressed = false;
        _data.Delta = p - _data.Position;
        _data.Position = p;
        var hit = _world.Raycast(p);
        _data.CurrentTarget = hit;
        var press = _data.PressTarget;
        if (_data.Dragging && _dragTarget != null && !_dragTarget.IsDestroyed)
            foreach (var h in Handlers<IEndDragHandler>(_dragTarget)) h.OnEndDrag(_data);
        if (press != null && !press.IsDestroyed)
            Bubble<IPointerUpHandler>(press, h => h.OnPointerUp(_data));
        if (Enabled && !_data.Dragging && press != null && !press.IsDestroyed && hit != null)
        {
            var clickNode = FindHandlerNode<IPointerClickHandler>(press);
            if (clickNode != null && (hit == clickNode || hit.IsDescendantOf(clickNode)))
                foreach (var h in Handlers<IPointerClickHandler>(clickNode)) h.OnPointerClick(_data);
        }
        _data.Dragging = false;
        _dragTarget = null;
        _data.PressTarget = null;
    }

    /// <summary>Moves the hover to the node under the point, and returns that node.</summary>
    private Node? UpdateHover(Vector2 p, out bool handlersRan)
    {
        handlersRan = false;
        var hit = _world.Raycast(p);
        var enter = FindHandlerNode<IPointerEnterHandler>(hit);
        if (enter == _hover) return hit;
        handlersRan = true;
        if (_hover != null && !_hover.IsDestroyed)
            foreach (var h in Handlers<IPointerExitHandler>(_hover)) h.OnPointerExit(_data);
        _hover = enter;
        if (_hover != null)
            foreach (var h in Handlers<IPointerEnterHandler>(_hover)) h.OnPointerEnter(_data);
        return hit;
    }

    /// <summary>The node under the pointer that would take a click, for tests and tools.</summary>
    public static Node? FindHandlerNode<T>(Node? from) where T : class
    {
        for (var n = from; n != null; n = n.Parent)
        {
            var comps = n.ComponentList;
            for (var i = 0; i < comps.Count; i++)
                if (comps[i] is T && comps[i].IsActiveAndEnabled) return n;
        }
        return null;
    }

    private static List<T> Handlers<T>(Node node) where T : class
    {
        var list = new List<T>();
        foreach (var c in node.Components.ToArray())
            if (c is T t && c.IsActiveAndEnabled) list.Add(t);
        return list;
    }

    private static void Bubble<T>(Node? from, Action<T> call) where T : class
    {
        var node = FindHandlerNode<T>(from);
        if (node == null) return;
        foreach (var h in Handlers<T>(node)) call(h);
    }
}
