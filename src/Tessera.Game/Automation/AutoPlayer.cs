using System.Numerics;
using Tessera.Engine;
using Tessera.Engine.Input;
using Tessera.Engine.Services;
using Tessera.Game.Board;
using Tessera.Game.Shapes;
using Tessera.Game.Screens.Kit;

namespace Tessera.Game.Automation;

/// <summary>A move the player could make: which waiting shape, and the cell under its anchor.</summary>
public sealed record PlannedMove(ShapeInfo Shape, Block Cell);

/// <summary>
/// Plays the game through the same pointer a player uses: it presses on a waiting shape, drags
/// it so its anchor square comes over a cell where it fits, and releases; on the help screens
/// it taps what the help asks for. Every so many moves it plays by the keys instead (1, 2 or 3,
/// the arrows, Enter), through the same key handlers a player's keyboard reaches. Used by the
/// demo mode, the headless runner and tests.
/// </summary>
public sealed class AutoPlayer : Component
{
    private enum Phase { Idle, Pressed, Dragging, Released, Tapped, Keys }

    private static readonly Key[] TrayKeys = [Key.Digit1, Key.Digit2, Key.Digit3];

    /// <summary>Every this many moves, one is played by keys; 0 never.</summary>
    public int KeyMoveEvery { get; set; }

    /// <summary>Frames between two keys of a key move.</summary>
    public int KeyFrames { get; set; } = 8;

    /// <summary>Moves played by keys so far.</summary>
    public int KeyMovesStarted { get; private set; }

    private int _keysPressed;

    private Phase _phase;
    private PlannedMove? _plan;
    private Vector2 _from;
    private Vector2 _to;
    private int _frame;
    private int _wait;

    /// <summary>Frames the drag takes from the container to the board (more for a watchable demo).</summary>
    public int DragFrames { get; set; } = 3;

    /// <summary>Frames to wait between moves.</summary>
    public int PauseFrames { get; set; }

    /// <summary>Chooses among fitting moves at random when set; the first fit otherwise.</summary>
    public IRandomSource? Random { get; set; }

    public int MovesStarted { get; private set; }

    /// <summary>The first fitting (shape, cell), scanning cells in grid order and shapes in container order.</summary>
    public static PlannedMove? Plan(IRandomSource? random)
    {
        if (!GamePlay.Exists || !BlockShapeSpawner.Exists) return null;
        var play = GamePlay.Instance;
        var shapes = BlockShapeSpawner.Instance.GetPlayableShapes();
        var fits = new List<PlannedMove>();
        foreach (var cell in play.blockGrid)
        {
            if (cell.isFilled) continue;
            foreach (var shape in shapes)
            {
                if (shape.ShapeBlocks == null || !play.CheckShapeCanPlace(cell, shape) || !OnBoard(play, cell, shape)) continue;
                var move = new PlannedMove(shape, cell);
                if (random == null) return move;
                fits.Add(move);
            }
        }
        return fits.Count == 0 ? null : fits[random!.Range(0, fits.Count)];
    }

    /// <summary>
    /// Every square lands on a cell. The out-of-moves check counts a bandage as fitting anywhere,
    /// but a drop with a square off the board is refused like any other.
    /// </summary>
    private static bool OnBoard(GamePlay play, Block cell, ShapeInfo shape)
    {
        if (!shape.IsBandageShape()) return true;
        if (shape.firstBlock == null) shape.TakeAnchor();
        foreach (var square in shape.ShapeBlocks!)
            if (play.TargetCell(cell, shape, square) == null) return false;
        return true;
    }

    /// <summary>Where the finger must be for the shape's anchor to lie over the cell's centre.</summary>
    public static Vector2 FingerFor(PlannedMove move)
    {
        var anchor = move.Shape.firstBlock?.block ?? move.Shape.ShapeBlocks![0].block;
        // The tray's own scale too: a landscape screen draws the trays as large as the board.
        var pickup = BlockShapeSpawner.ShapePickupLocalScale.X * (move.Shape.Node.Parent?.LossyScale.X ?? 1f);
        var offset = new Vector2(anchor.LocalPosition.X, anchor.LocalPosition.Y) * pickup;
        var cell = move.Cell.Node.Position;
        return new Vector2(cell.X, cell.Y) - offset - new Vector2(0, GamePlay.FingerLift(move.Shape));
    }

    public static bool GameIsWaiting()
    {
        if (!GamePlay.Exists) return false;
        var play = GamePlay.Instance;
        return !play.HoldingNewBlocks() && !play.MoveInProgress && InputManager.isTouchAvailable;
    }

    protected override void Update()
    {
        var input = World.Input;
        switch (_phase)
        {
            case Phase.Idle:
                if (_wait > 0)
                {
                    _wait--;
                    return;
                }
                if (!GameIsWaiting()) return;
                // The help asks for taps: its popup's button, the cells the tutorial points at.
                if (TutorialMoves.NextTap(World) is { } tap)
                {
                    input.PointerDown(tap);
                    _to = tap;
                    _phase = Phase.Tapped;
                    return;
                }
                _plan = Plan(Random);
                if (_plan == null) return;
                if (KeyMoveEvery > 0 && (MovesStarted + 1) % KeyMoveEvery == 0 && TrayOf(_plan.Shape) is { } tray)
                {
                    input.PressKey(TrayKeys[tray]);
                    _keysPressed = 1;
                    _wait = KeyFrames;
                    _phase = Phase.Keys;
                    return;
                }
                _from = GamePlay.Flat(_plan.Shape.Node.Position);
                input.PointerDown(_from);
                _frame = 0;
                _phase = Phase.Pressed;
                break;
            case Phase.Pressed:
            case Phase.Dragging:
                if (_plan == null || _plan.Shape.IsDestroyed)
                {
                    _phase = Phase.Idle;
                    return;
                }
                if (_phase == Phase.Pressed)
                {
                    // The anchor's offset is known once the shape is picked up.
                    _to = FingerFor(_plan);
                    _phase = Phase.Dragging;
                }
                _frame++;
                var t = Math.Min(1f, _frame / (float)Math.Max(1, DragFrames));
                var eased = 1f - ((1f - t) * (1f - t));
                input.PointerMove(Vector2.Lerp(_from, _to, eased));
                if (t >= 1f) _phase = Phase.Released;
                break;
            case Phase.Tapped:
                input.PointerUp(_to);
                _wait = PauseFrames;
                _phase = Phase.Idle;
                break;
            case Phase.Released:
                input.PointerUp(_to);
                MovesStarted++;
                _wait = PauseFrames;
                _phase = Phase.Idle;
                break;
            case Phase.Keys:
                if (_wait > 0)
                {
                    _wait--;
                    return;
                }
                KeyStep(input);
                break;
        }
    }

    /// <summary>One key of a key move: an arrow towards the planned cell, or Enter once there (or after too many tries).</summary>
    private void KeyStep(InputState input)
    {
        var play = GamePlay.InstanceOrNull;
        if (play == null || _plan == null || _plan.Shape.IsDestroyed)
        {
            _phase = Phase.Idle;
            return;
        }
        var at = play.KeyAnchor;
        var target = _plan.Cell;
        _wait = KeyFrames;
        if (at == null || at == target || _keysPressed > 24)
        {
            input.PressKey(Key.Enter);
            MovesStarted++;
            KeyMovesStarted++;
            _wait = PauseFrames;
            _phase = Phase.Idle;
            return;
        }
        _keysPressed++;
        if (at.rowID != target.rowID) input.PressKey(at.rowID > target.rowID ? Key.Up : Key.Down);
        else input.PressKey(at.columnID > target.columnID ? Key.Left : Key.Right);
    }

    /// <summary>The tray a key picks the shape from (0 to 2), or none when its tray has no key.</summary>
    private static int? TrayOf(ShapeInfo shape)
    {
        var containers = BlockShapeSpawner.Instance.ShapeContainers;
        for (var i = 0; i < containers.Length && i < TrayKeys.Length; i++)
            if (BlockShapeSpawner.ShapeIn(containers[i]) == shape) return i;
        return null;
    }
}
