using System.Numerics;
using Tessera.Engine;
using Tessera.Engine.UI;
using Tessera.Game.Screens.Kit;

namespace Tessera.Game.Board;

/// <summary>
/// Lifts a shape above the rest of the play screen (the other trays, the arrow, the HUD) while
/// it is held or gliding back to its tray. Dialogs stay above it: the lift is off whenever the
/// play screen is not the top of the screen stack.
/// </summary>
public sealed class DraggedShapeLayer : Component
{
    /// <summary>Above every layer of the play screen's own effects.</summary>
    public const int SortOrder = 1000;

    private Canvas? _layer;

    /// <summary>Adds the lift to a shape that has none.</summary>
    public static void Lift(Node shape)
    {
        if (shape.GetComponent<DraggedShapeLayer>() == null) shape.AddComponent<DraggedShapeLayer>();
    }

    protected override void Awake()
    {
        _layer = Node.GetComponent<Canvas>() ?? Node.AddComponent<Canvas>();
        _layer.SortOrder = SortOrder;
        Refresh();
    }

    protected override void Update() => Refresh();

    private void Refresh()
    {
        if (_layer == null) return;
        var play = GamePlay.InstanceOrNull;
        var held = play != null && play.currentShape?.Node == Node && play.IsDraggingShape;
        var away = Node.LocalPosition != Vector3.Zero;
        var onTop = !StackManager.Exists || StackManager.Instance.Peek() == StackManager.GamePlayName;
        _layer.Enabled = (held || away) && onTop;
    }
}
