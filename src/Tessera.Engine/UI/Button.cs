using Tessera.Engine.Input;

namespace Tessera.Engine.UI;

/// <summary>A clickable control: a press and a release over the same button clicks it.</summary>
public sealed class Button : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IPointerEnterHandler, IPointerExitHandler, IPressable
{
    private readonly List<Action> _listeners = [];

    public bool Interactable { get; set; } = true;

    /// <summary>Pressed and still under the pointer: drawn pushed in.</summary>
    public bool IsPressed { get; private set; }
    public bool IsHovered { get; private set; }

    /// <summary>
    /// Drawn lit as the mouse rests over it, saying it takes a click: hovered, not pressed in, one
    /// that reacts, and only while the hover is shown (a mouse, not a touch, and not the keys).
    /// </summary>
    public bool ShowsHover => IsHovered && !IsPressed && World.Input.HoverShown && IsInteractable();

    public void AddListener(Action listener) => _listeners.Add(listener);
    public void RemoveListener(Action listener) => _listeners.Remove(listener);
    public void RemoveAllListeners() => _listeners.Clear();

    /// <summary>Whether the button reacts: interactable itself and in every enclosing group.</summary>
    public bool IsInteractable()
    {
        if (!Interactable) return false;
        for (var n = Node; n != null; n = n.Parent)
        {
            var g = n.GetComponent<CanvasGroup>();
            if (g != null && !g.Interactable) return false;
        }
        return true;
    }

    /// <summary>Runs the click listeners as a tap would.</summary>
    public void Click()
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        foreach (var l in _listeners.ToArray()) l();
    }

    bool IPressable.CanPress(Node hit) => IsInteractable();

    void IPointerDownHandler.OnPointerDown(PointerEventData e) { if (IsInteractable()) IsPressed = true; }
    void IPointerUpHandler.OnPointerUp(PointerEventData e) => IsPressed = false;
    void IPointerClickHandler.OnPointerClick(PointerEventData e) => Click();
    void IPointerEnterHandler.OnPointerEnter(PointerEventData e) => IsHovered = true;
    void IPointerExitHandler.OnPointerExit(PointerEventData e) { IsHovered = false; IsPressed = false; }

    protected override void OnDisable()
    {
        IsPressed = false;
        IsHovered = false;
    }
}
