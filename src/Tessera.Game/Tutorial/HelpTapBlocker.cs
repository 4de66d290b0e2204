using Tessera.Engine;
using Tessera.Engine.Input;

namespace Tessera.Game.Tutorial;

/// <summary>Takes the presses that land on the tutorial's backdrop, so they never reach the board beneath.</summary>
public sealed class HelpTapBlocker : Component, IPointerDownHandler, IPointerUpHandler
{
    void IPointerDownHandler.OnPointerDown(PointerEventData e) { }

    void IPointerUpHandler.OnPointerUp(PointerEventData e) { }
}
