using Tessera.Engine.Input;
using Tessera.Engine;
using Tessera.Game.Screens.Kit;
using Tessera.Game.Screens;
using Tessera.Game.Shapes;

namespace Tessera.Game.Board;

// The board by keyboard: pick a shape, move its preview only between places where it fits, place it.
public sealed partial class GamePlay
{
    private Block? _keyAnchor;
    private ShapeInfo? _keyShape;

    /// <summary>
    /// Where the last shape placed by a key lies: its points float from there, as a finger's float
    /// from the finger. Cleared when the pointer presses again.
    /// </summary>
    public System.Numerics.Vector2? KeyPlacementPoint { get; private set; }

    /// <summary>The cell under the anchor of the preview the keys move; none before a key moved one.</summary>
    public Block? KeyAnchor => _keyShape == currentShape ? _keyAnchor : null;

    /// <summary>Keys reach the board only while it waits for the player and nothing lies over it.</summary>
    public bool KeysReachBoard =>
        !_holdingNewBlocks && !IsGameOver && InputManager.isTouchAvailable && !IsDraggingShape
        && (!StackManager.Exists || StackManager.Instance.BoardOnTop())
        && !IsGameEnding;

    /// <summary>1, 2 or 3: the shape in that tray (counted from the left), previewed where it fits.</summary>
    public void OnShapeKey(int tray)
    {
        if (!KeysReachBoard) return;
        var containers = BlockShapeSpawner.Instance.ShapeContainers;
        if (tray < 0 || tray >= containers.Length || !containers[tray].ActiveSelf) return;
        if (BlockShapeSpawner.ShapeIn(containers[tray]) is { } shape) SelectByKey(shape);
    }

    /// <summary>Tab (step 1) or Shift+Tab (step −1): the next waiting shape.</summary>
    public void OnNextShapeKey(int step)
    {
        if (!KeysReachBoard) return;
        var shapes = BlockShapeSpawner.Instance.GetPlayableShapes();
        if (shapes.Count == 0) return;
        var at = currentShape == null ? (step > 0 ? -1 : 0) : shapes.IndexOf(currentShape);
        SelectByKey(shapes[(((at + step) % shapes.Count) + shapes.Count) % shapes.Count]);
    }

    /// <summary>An arrow: the preview goes to the nearest place that way where the shape fits, skipping the rest.</summary>
    public void OnMoveKey(int rows, int columns)
    {
        if (!KeysReachBoard) return;
        if (currentShape == null)
        {
            OnNextShapeKey(1);
            return;
        }
        var shape = currentShape;
        var from = KeyAnchor ?? AnchorOfPreview(shape);
        if (from == null)
        {
            SelectByKey(shape);
            return;
        }
        Block? best = null;
        var bestScore = int.MaxValue;
        foreach (var cell in blockGrid)
        {
            var dr = cell.rowID - from.rowID;
            var dc = cell.columnID - from.columnID;
            var ahead = (dr * rows) + (dc * columns);
            if (ahead <= 0) continue;
            var aside = Math.Abs((dr * columns) - (dc * rows));
            var score = (aside * 100) + ahead;
            if (score >= bestScore || !FitsAt(cell, shape)) continue;
            bestScore = score;
            best = cell;
        }
        if (best == null)
        {
            PlaySound(blockNotPlacedSound);
            return;
        }
        PreviewByKey(shape, best);
    }

    /// <summary>Enter or Space: places the previewed shape, as a tap on its preview does.</summary>
    public void OnPlaceKey()
    {
        if (!KeysReachBoard || currentShape == null || highlightingBlocks.Count == 0) return;
        if (!InputManager.Instance.canInput(0.1f, true)) return;
        _keyAnchor = null;
        _keyShape = null;
        var centre = System.Numerics.Vector2.Zero;
        foreach (var b in highlightingBlocks) centre += Flat(b.Node.Position);
        KeyPlacementPoint = centre / highlightingBlocks.Count;
        StartPlacement();
    }

    /// <summary>The pointer is back in charge: points float from the finger again.</summary>
    internal void ForgetKeyPlacement() => KeyPlacementPoint = null;

    private void SelectByKey(ShapeInfo shape)
    {
        if (currentShape != shape)
        {
            currentShape = shape;
            AtTrayScale(shape);
        }
        var keep = KeyAnchor;
        var anchor = keep != null && FitsAt(keep, shape) ? keep : FirstFit(shape);
        StopHighlighting();
        if (anchor == null)
        {
            // It fits nowhere: it is picked, shown by the arrow, but has nothing to preview.
            _keyShape = shape;
            _keyAnchor = null;
            HighlightBlocksForAutoMove(shape);
            PlaySound(blockNotPlacedSound);
            return;
        }
        PreviewByKey(shape, anchor);
        PlaySound(blockSelectSound);
    }

    private void PreviewByKey(ShapeInfo shape, Block anchor)
    {
        _keyShape = shape;
        _keyAnchor = anchor;
        CanPlaceShape(anchor, shape);
        HighlightBlocksForAutoMove(shape);
    }

    /// <summary>Where the shape fits first, in the order the automatic preview looks (from the bottom right).</summary>
    private Block? FirstFit(ShapeInfo shape) => BlocksForAutoMove().Concat(blockGrid).FirstOrDefault(c => FitsAt(c, shape));

    /// <summary>The anchor cell of the preview on the board now (the automatic one, or a tap's).</summary>
    private Block? AnchorOfPreview(ShapeInfo shape)
    {
        if (highlightingBlocks.Count == 0 || shape.ShapeBlocks == null) return null;
        var shown = new HashSet<Block>(highlightingBlocks);
        return blockGrid.FirstOrDefault(c => FitsAt(c, shape)
            && shape.ShapeBlocks.TrueForAll(s => TargetCell(c, shape, s) is { } t && shown.Contains(t)));
    }

    /// <summary>The fit test on its own, leaving the preview alone.</summary>
    public bool FitsAt(Block anchor, ShapeInfo shape)
    {
        if (shape.ShapeBlocks == null) return false;
        var bandage = shape.IsBandageShape();
        foreach (var square in shape.ShapeBlocks)
        {
            var target = TargetCell(anchor, shape, square);
            if (target == null || (!bandage && target.isFilled)) return false;
        }
        return true;
    }
}

/// <summary>Hands the keys of the play screen to the board: 1, 2, 3, Tab, the arrows, Enter and Space.</summary>
public sealed class BoardKeyboard : Component
{
    protected override void Update()
    {
        var play = GamePlay.InstanceOrNull;
        if (play == null) return;
        var input = World.Input;
        if (input.GetKeyDown(Key.Digit1)) play.OnShapeKey(0);
        if (input.GetKeyDown(Key.Digit2)) play.OnShapeKey(1);
        if (input.GetKeyDown(Key.Digit3)) play.OnShapeKey(2);
        if (input.GetKeyDown(Key.Tab)) play.OnNextShapeKey(1);
        if (input.GetKeyDown(Key.TabBack)) play.OnNextShapeKey(-1);
        if (input.GetKeyDown(Key.Up)) play.OnMoveKey(-1, 0);
        if (input.GetKeyDown(Key.Down)) play.OnMoveKey(1, 0);
        if (input.GetKeyDown(Key.Left)) play.OnMoveKey(0, -1);
        if (input.GetKeyDown(Key.Right)) play.OnMoveKey(0, 1);
        if (input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Space)) play.OnPlaceKey();
    }
}
