using System.Buffers;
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
        Bubble<IPointerDownHandler>(hit, static (h, d) => h.OnPointerDown(d));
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
            Invoke<IBeginDragHandler>(_dragTarget, static (h, d) => h.OnBeginDrag(d));
        }
        if (_data.Dragging && _dragTarget != null)
            Invoke<IDragHandler>(_dragTarget, static (h, d) => h.OnDrag(d));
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
            Invoke<IEndDragHandler>(_dragTarget, static (h, d) => h.OnEndDrag(d));
        if (press != null && !press.IsDestroyed)
            Bubble<IPointerUpHandler>(press, static (h, d) => h.OnPointerUp(d));
        if (Enabled && !_data.Dragging && press != null && !press.IsDestroyed && hit != null)
        {
            var clickNode = FindHandlerNode<IPointerClickHandler>(press);
            if (clickNode != null && (hit == clickNode || hit.IsDescendantOf(clickNode)))
                Invoke<IPointerClickHandler>(clickNode, static (h, d) => h.OnPointerClick(d));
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
            Invoke<IPointerExitHandler>(_hover, static (h, d) => h.OnPointerExit(d));
        _hover = enter;
        if (_hover != null)
            Invoke<IPointerEnterHandler>(_hover, static (h, d) => h.OnPointerEnter(d));
        return hit;
    }

    /// <summary>
    /// Once a frame, after its draw list is built (the look-up reuses it): the hover follows what
    /// now lies under a mouse that has not moved (a dialog that came over the button under it
    /// takes its light), and the answer is whether that takes a press, by the first
    /// <see cref="IPressable"/> from it up. False whenever the hover is not shown at all.
    /// </summary>
    public bool FollowStillPointer()
    {
        var input = _world.Input;
        if (!Enabled || !input.HoverShown) return false;
        var hit = UpdateHover(input.PointerPosition, out var handlersRan);
        if (handlersRan) hit = _world.Raycast(input.PointerPosition);
        for (var n = hit; n != null; n = n.Parent)
        {
            var comps = n.ComponentList;
            for (var i = 0; i < comps.Count; i++)
                if (comps[i] is IPressable pressable && comps[i].IsActiveAndEnabled) return pressable.CanPress(hit!);
        }
        return false;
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

    /// <summary>Calls the node's active handlers of a kind, as they were when the call began.</summary>
    private void Invoke<T>(Node node, Action<T, PointerEventData> call) where T : class
    {
        // PERF: a pooled snapshot, so delivering an event allocates nothing.
        var comps = node.ComponentList;
        var handlers = ArrayPool<T>.Shared.Rent(comps.Count);
        var count = 0;
        try
        {
            for (var i = 0; i < comps.Count; i++)
                if (comps[i] is T t && comps[i].IsActiveAndEnabled) handlers[count++] = t;
            for (var i = 0; i < count; i++) call(handlers[i], _data);
        }
        finally
        {
            Array.Clear(handlers, 0, count);
            ArrayPool<T>.Shared.Return(handlers);
        }
    }

    private void Bubble<T>(Node? from, Action<T, PointerEventData> call) where T : class
    {
        var node = FindHandlerNode<T>(from);
        if (node != null) Invoke(node, call);
    }
}
