using System.Collections;
using System.Numerics;
using Tessera.Engine;
using Tessera.Engine.Input;
using Tessera.Engine.Physics;
using Tessera.Engine.Tweening;
using Tessera.Game.Shapes;
using Tessera.Game.Screens.Kit;

namespace Tessera.Game.Board;

// The player's hand: press, drag and release, the fit test with its preview, tap selection and auto-move.
public sealed partial class GamePlay : IPointerDownHandler, IBeginDragHandler, IDragHandler, IPointerUpHandler
{
    public const string HighlightedTag = "Block/Highlighted";
    public const string UntaggedTag = "Untagged";

    /// <summary>The dragged shape floats this far above the finger (one world unit).</summary>
    public const float FingerOffset = 1f * World.UnitsPerWorldUnit;

    /// <summary>How far above the finger a held shape floats: <see cref="FingerOffset"/> at the
    /// tray's drawn scale, so a board drawn larger keeps the finger as many cells below the shape.</summary>
    public static float FingerLift(ShapeInfo shape) => FingerOffset * (shape.Node.Parent?.LossyScale.Y ?? 1f);

    // ---- fit test -----------------------------------------------------------------------------

    /// <summary>The cell a square lands on when the shape's anchor lies on <paramref name="hit"/>.</summary>
    public Block? TargetCell(Block hit, ShapeInfo shape, ShapeBlock square) =>
        _board.At(hit.rowID + square.rowID - shape.startOffsetX, hit.columnID + square.columnID - shape.startOffsetY);

    public bool CanPlaceShape(Block? hit, ShapeInfo? shape)
    {
        StopHighlighting();
        if (hit == null || shape?.ShapeBlocks == null) return false;
        var bandage = shape.IsBandageShape();
        foreach (var square in shape.ShapeBlocks)
        {
            var target = TargetCell(hit, shape, square);
            if (target == null || (!bandage && target.isFilled))
            {
                highlightingBlocks.Clear();
                return false;
            }
            if (!highlightingBlocks.Contains(target)) highlightingBlocks.Add(target);
        }
        SetHighLightImage(shape);
        return true;
    }

    public bool CanPlaceDraggedShape(Block? hit) => CanPlaceShape(hit, currentShape);

    /// <summary>True while the pointer holds the selected shape down.</summary>
    public bool IsDraggingShape => _isDraggingPlayableShape && World.Input.PointerHeld;

    public void StopHighlighting()
    {
        HideLineGlow();
        foreach (var b in highlightingBlocks)
        {
            b.Node.Tag = UntaggedTag;
            b.StopHighlighting();
            b.ClearExtraChildren();
        }
        hittingBlock = null;
        highlightingBlocks.Clear();
    }

    public void SetHighLightImage(ShapeInfo shapeInfo)
    {
        foreach (var b in highlightingBlocks)
        {
            b.Node.Tag = HighlightedTag;
            b.SetHighlightImage(shapeInfo);
        }
        ShowLineGlow();
    }

    public void ResetCurrentShape()
    {
        if (!_isDraggingPlayableShape || currentShape == null) return;
        var node = currentShape.Node;
        node.DoLocalMove(Vector3.Zero, 0.5f);
        node.DoScale(BlockShapeSpawner.ShapeContainerLocalScale, 0.5f);
        currentShape = null;
        PlaySound(blockNotPlacedSound);
    }

    /// <summary>A shape held under the pointer goes straight back into its tray, without a glide
    /// (the screen is being laid out anew under it); the press that held it moves nothing more.</summary>
    public void PutBackHeldShape()
    {
        // Only a shape the pointer still holds: the one a drop or a tap left selected is the
        // auto-move's, previewed on cells that move with the board.
        if (!IsDraggingShape || currentShape == null) return;
        var node = currentShape.Node;
        World.Tweens.KillTweensOf(node);
        StopHighlighting();
        node.LocalPosition = Vector3.Zero;
        node.LocalScale = BlockShapeSpawner.ShapeContainerLocalScale;
        currentShape = null;
        _isDraggingPlayableShape = false;
    }

    /// <summary>Raised once the play screen has been laid out anew for a canvas of the other shape,
    /// for whatever was placed after where the board and the trays were.</summary>
    public event Action? Rearranged;

    /// <summary>Tells the followers that the board and the trays have moved to their new places.</summary>
    public void OnRearranged() => Rearranged?.Invoke();

    public void SetImageToPlacingBlocks()
    {
        if (highlightingBlocks.Count == 0 || currentShape == null) return;
        HideLineGlow();
        foreach (var b in highlightingBlocks)
        {
            b.StopHighlighting();
            b.SetBlockImage(currentShape.blockImage, currentShape.ShapeID, MoveCount);
        }
    }

    private void PlaySound(Tessera.Engine.Services.AudioClip clip) =>
        Presentation.AudioManager.Instance.PlaySound(clip, GameSoundVolume);

    // ---- pointer ------------------------------------------------------------------------------

    private static Vector2 WorldUnits(Vector2 canvas) => canvas / World.UnitsPerWorldUnit;

    // The event system has already found what lies under the pointer; it is not looked for again.
    void IPointerDownHandler.OnPointerDown(PointerEventData e) => OnPress(e.Position, e.PressTarget);

    void IBeginDragHandler.OnBeginDrag(PointerEventData e) => OnDragStart(e.Position);

    void IDragHandler.OnDrag(PointerEventData e) => OnDragMove(e.Position);

    void IPointerUpHandler.OnPointerUp(PointerEventData e) => OnRelease(e.Position, e.Dragging, e.CurrentTarget);

    public void OnPress(Vector2 canvasPoint) => OnPress(canvasPoint, World.Raycast(canvasPoint));

    /// <summary>A press at the point on <paramref name="hit"/>, the topmost target there.</summary>
    public void OnPress(Vector2 canvasPoint, Node? hit)
    {
        _isDraggingPlayableShape = false;
        ForgetKeyPlacement();
        if (_holdingNewBlocks) return;
        var shape = hit?.GetComponent<ShapeInfo>();
        if (shape == null || shape.Node.Children.Count == 0) return;
        _isDraggingPlayableShape = true;
        currentShape = shape;
        var w = WorldUnits(canvasPoint);
        World.Tweens.KillTweensOf(shape.Node);
        shape.Node.LocalScale = BlockShapeSpawner.ShapePickupLocalScale;
        shape.Node.LocalPosition = new Vector3(w, 0);
        DraggedShapeLayer.Lift(shape.Node);
        PlaySound(blockSelectSound);
    }

    public void OnDragStart(Vector2 canvasPoint)
    {
        if (_holdingNewBlocks || !_isDraggingPlayableShape || currentShape == null) return;
        var w = WorldUnits(canvasPoint);
        currentShape.Node.LocalPosition = new Vector3(w, currentShape.Node.LocalPosition.Z);
    }

    public void OnDragMove(Vector2 canvasPoint)
    {
        if (_holdingNewBlocks || !_isDraggingPlayableShape || currentShape == null) return;
        currentShape.Node.Position = new Vector3(canvasPoint.X, canvasPoint.Y + FingerLift(currentShape), 0);
        if (currentShape.firstBlock == null) currentShape.TakeAnchor();
        var anchor = currentShape.firstBlock;
        if (anchor == null) return;
        var cell = Physics2D.For(World).OverlapPoint(Flat(anchor.block.Position))?.GetComponent<Block>();
        if (cell == null)
        {
            hittingBlock = null;
            StopHighlighting();
            return;
        }
        if (hittingBlock == cell) return;
        CanPlaceShape(cell, currentShape);
        // NOTE: the fit test starts by clearing the old preview, which forgets the hit cell too;
        // it is taken again afterwards so that moving within one cell does not test again.
        hittingBlock = cell;
    }

    public void OnRelease(Vector2 canvasPoint, bool endsDrag) => OnRelease(canvasPoint, endsDrag, null, lookUp: true);

    /// <summary>A release at the point over <paramref name="hit"/>, the topmost target there.</summary>
    public void OnRelease(Vector2 canvasPoint, bool endsDrag, Node? hit) => OnRelease(canvasPoint, endsDrag, hit, lookUp: false);

    private void OnRelease(Vector2 canvasPoint, bool endsDrag, Node? hit, bool lookUp)
    {
        if (!InputManager.Instance.canInput(0.1f, true) || _holdingNewBlocks) return;
        if (currentShape != null)
        {
            if (_isDraggingPlayableShape && endsDrag)
            {
                if (highlightingBlocks.Count > 0)
                {
                    StartPlacement();
                    return;
                }
                ResetCurrentShape();
            }
            else if (TapRelease(canvasPoint, lookUp ? World.Raycast(canvasPoint) : hit))
            {
                return;
            }
        }
        StartCoroutine(SetAutoMove());
    }

    /// <summary>A release that ends no drag. True when it ends the release (placement or a new selection).</summary>
    private bool TapRelease(Vector2 canvasPoint, Node? target)
    {
        if (target == null)
        {
            ResetCurrentShape();
            return false;
        }
        var saved = new List<Block>(highlightingBlocks);

        var tappedShape = target.GetComponent<ShapeInfo>();
        if (tappedShape != null)
        {
            ResetCurrentShape();
            currentShape = tappedShape;
            AtTrayScale(tappedShape);
            foreach (var cell in BlocksForAutoMove())
            {
                if (!CanPlaceShape(cell, tappedShape)) continue;
                HighlightBlocksForAutoMove(tappedShape);
                break;
            }
            return true;
        }

        var tappedCell = target.GetComponentInParent<Block>();
        if (tappedCell != null && highlightingBlocks.Count > 0 && highlightingBlocks.Contains(tappedCell))
        {
            StartPlacement();
            return true;
        }

        if (currentShape != null && TapSearch(canvasPoint, currentShape)) return true;

        if (currentShape != null)
        {
            // The earlier preview may still be on the cells when the search tested nothing; it is
            // taken off first so that a cell is never previewed over its own preview (a bandage
            // would then remember the preview's sprite as the cell's own).
            StopHighlighting();
            highlightingBlocks = saved;
            SetHighLightImage(currentShape);
            HighlightBlocksForAutoMove(currentShape);
        }
        return false;
    }

    /// <summary>Looks near the finger for a place where the selected shape fits.</summary>
    private bool TapSearch(Vector2 canvasPoint, ShapeInfo shape)
    {
        var near = Physics2D.For(World).OverlapCircleAll(canvasPoint, 0.1f * World.UnitsPerWorldUnit)
            .Select(h => h.Collider.GetComponent<Block>()).OfType<Block>().ToList();
        if (near.Exists(highlightingBlocks.Contains))
        {
            StartPlacement();
            return true;
        }
        if (shape.ShapeBlocks == null) return false;
        var maxRow = shape.ShapeBlocks.Max(s => s.rowID);
        var maxColumn = shape.ShapeBlocks.Max(s => s.columnID);
        foreach (var n in near)
        {
            if (CanPlaceShape(n, shape)) return true;
            var around = blockGrid
                .Where(b => b.rowID >= n.rowID - maxRow && b.rowID <= n.rowID + maxRow
                            && b.columnID >= n.columnID - maxColumn && b.columnID <= n.columnID + maxColumn)
                .OrderBy(b => Vector2.Distance(canvasPoint, Flat(b.Node.Position)));
            if (around.Any(b => CanPlaceShape(b, shape))) return true;
            var ring = SurroundingBlocksInRadius(n, 1, false).OrderBy(b => Vector2.Distance(canvasPoint, Flat(b.Node.Position)));
            if (ring.Any(b => CanPlaceShape(b, shape))) return true;
        }
        return false;
    }

    private void StartPlacement() => StartCoroutine(PlaceBlockCheckBoardStatus());

    /// <summary>
    /// A picked shape takes the container scale at once, so the scale tween of a return must not
    /// finish it; the shape still goes on to the container's centre, a slide into a new
    /// container at its own pace.
    /// </summary>
    private void AtTrayScale(ShapeInfo shape)
    {
        var node = shape.Node;
        var glide = BlockShapeSpawner.Instance.GlideOf(node);
        foreach (var tween in World.Tweens.TweensOf(node))
            if (tween != glide) tween.Kill();
        node.LocalScale = BlockShapeSpawner.ShapeContainerLocalScale;
        if (glide == null && node.LocalPosition != Vector3.Zero) node.DoLocalMove(Vector3.Zero, 0.5f);
    }

    // ---- auto-move ----------------------------------------------------------------------------

    /// <summary>The empty cells, last row first and right to left.</summary>
    public List<Block> BlocksForAutoMove()
    {
        var list = new List<Block>(blockGrid.Count);
        for (var i = blockGrid.Count - 1; i >= 0; i--)
            if (!blockGrid[i].isFilled) list.Add(blockGrid[i]);
        return list;
    }

    /// <summary>
    /// Fills the shape containers and previews the first shape that fits, once the board is let
    /// go (at the end of a move, the frame after). True when a shape was added.
    /// </summary>
    public bool FillShapesAndPreview()
    {
        var added = RefillTrays();
        StartCoroutine(SetAutoMove());
        return added;
    }

    public IEnumerator SetAutoMove()
    {
        if (currentShape != null) yield break;
        if (_holdingNewBlocks)
        {
            while (_holdingNewBlocks) yield return null;
            // Something else previewed a shape meanwhile (the end of a rescue).
            if (currentShape != null) yield break;
        }
        var shapes = BlockShapeSpawner.Instance.GetPlayableShapes();
        ShapeInfo? found = null;
        foreach (var cell in BlocksForAutoMove())
        {
            foreach (var shape in shapes)
            {
                if (!CanPlaceShape(cell, shape)) continue;
                found = shape;
                break;
            }
            if (found != null) break;
        }
        if (found != null)
        {
            currentShape = found;
            HighlightBlocksForAutoMove(found);
        }
    }

    private Tween? _arrowFollow;

    /// <summary>Over a shape still sliding into its container, the arrow rides along with it.</summary>
    private void FollowGlide(Node arrow, Node shape)
    {
        _arrowFollow?.Kill();
        _arrowFollow = null;
        if (BlockShapeSpawner.Instance.GlideOf(shape) is not { } glide) return;
        void Follow()
        {
            if (arrow.Parent == shape.Parent && !shape.IsDestroyed)
                arrow.LocalPosition = new Vector3(shape.LocalPosition.X, arrow.LocalPosition.Y, 0);
        }
        Follow();
        _arrowFollow = World.Tweens.ToValue(0f, 1f, Math.Max(0f, glide.Duration - glide.Elapsed), _ => Follow()).SetTarget(arrow);
    }

    public void HighlightBlocksForAutoMove(ShapeInfo shape)
    {
        foreach (var playable in BlockShapeSpawner.Instance.GetPlayableShapes())
        {
            if (playable.ShapeBlocks == null) continue;
            foreach (var square in playable.ShapeBlocks)
                foreach (var child in square.block.Children.ToArray())
                    if (child.Name.StartsWith(autoMoveHighlightName, StringComparison.Ordinal)) child.Destroy();
        }
        if (shapeSelectionArrow != null && shape.Node.Parent != null)
        {
            shapeSelectionArrow.SetActive(true);
            var local = shapeSelectionArrow.LocalScale;
            shapeSelectionArrow.SetParent(shape.Node.Parent);
            shapeSelectionArrow.LocalScale = local;
            shapeSelectionArrow.LocalPosition = new Vector3(0, 105, 0);
            FollowGlide(shapeSelectionArrow, shape.Node);
        }
        if (autoMoveHighlightImage == null || shape.ShapeBlocks == null) return;
        foreach (var square in shape.ShapeBlocks)
        {
            var mark = autoMoveHighlightImage(World);
            mark.Name = autoMoveHighlightName;
            mark.Size = square.block.Size;
            mark.SetParent(square.block);
            mark.LocalPosition = Vector3.Zero;
        }
    }
}
