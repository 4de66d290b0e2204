using System.Numerics;
using Tessera.Engine.Input;
using Tessera.Engine.Tweening;

namespace Tessera.Game.Shapes;

// A waiting shape rises a little in its tray as the mouse comes over it, and the pointer turns to a
// hand: it can be picked up.
public sealed partial class ShapeInfo : IPointerEnterHandler, IPointerExitHandler, IPressable
{
    // A shape with its squares can be picked up; while a move is under way the event system is off and nothing is pressable.
    bool IPressable.CanPress(Tessera.Engine.Node hit) => Node.Children.Count > 0;

    /// <summary>How much larger a shape under the mouse is drawn than at rest in its tray.</summary>
    public const float HoverGrowth = 1.06f;

    /// <summary>How far it rises in its tray, in world units of the tray.</summary>
    public const float HoverRise = 0.12f;

    public const float HoverSeconds = 0.12f;

    private static readonly Vector3 s_hoverScale = BlockShapeSpawner.ShapeContainerLocalScale * HoverGrowth;
    private static readonly Vector3 s_hoverPlace = new(0f, HoverRise, 0f);

    private Tween? _rise;
    private Tween? _grow;

    /// <summary>Raised in its tray by the mouse over it, and not taken up since.</summary>
    public bool IsHoverLifted =>
        _rise is { IsActive: true } || _grow is { IsActive: true } || (Node.LocalScale == s_hoverScale && Node.LocalPosition == s_hoverPlace);

    void IPointerEnterHandler.OnPointerEnter(PointerEventData e)
    {
        // Only a shape at rest in its tray: one gliding to another tray, held or coming back keeps its own motion.
        if (!World.Input.HoverShown || Node.Children.Count == 0 || e.Dragging || World.Input.PointerHeld) return;
        if (Node.LocalPosition != Vector3.Zero || Node.LocalScale != BlockShapeSpawner.ShapeContainerLocalScale || World.Tweens.IsTweening(Node))
            return;
        TweenTo(s_hoverPlace, s_hoverScale);
    }

    void IPointerExitHandler.OnPointerExit(PointerEventData e) => Settle();

    /// <summary>Back to rest in the tray, when the mouse raised it and nothing has taken it up since.</summary>
    public void Settle()
    {
        if (!IsHoverLifted) return;
        TweenTo(Vector3.Zero, BlockShapeSpawner.ShapeContainerLocalScale);
    }

    private void TweenTo(Vector3 place, Vector3 scale)
    {
        _rise?.Kill();
        _grow?.Kill();
        _rise = Node.DoLocalMove(place, HoverSeconds).SetEase(Ease.OutQuad);
        _grow = Node.DoScale(scale, HoverSeconds).SetEase(Ease.OutQuad);
    }
}
