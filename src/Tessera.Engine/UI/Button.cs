using Tessera.Engine.Input;

namespace Tessera.Engine.UI;

/// <summary>A clickable control: a press and a release over the same button clicks it.</summary>
public sealed class Button : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IPointerEnterHandler, IPointerExitHandler
{
    private readonly List<Action> _listeners = [];

    public bool Interactable { get; set; } = true;

    /// <summary>Pressed and still under the pointer: drawn pushed in.</summary>
    public bool IsPressed { get; private set; }
    public bool IsHovered { get; private set; }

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
