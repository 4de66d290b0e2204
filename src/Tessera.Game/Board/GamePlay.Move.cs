using System.Collections;
using Tessera.Game.Rules;
using Tessera.Game.Screens;
using Tessera.Game.Shapes;

namespace Tessera.Game.Board;

// One move, top to bottom: place, clear passes (each waking the marks in its lines), refill (the
// trays, then the out-of-moves test), round powerups with their own clear passes, bombs,
// finished. Every step here is a named method; the timed ones are started as steps of their own
// and waited for, so each keeps the frames, tweens, sounds and random draws it has always had.
public sealed partial class GamePlay
{
    /// <summary>
    /// Raised once every move has played out, input given back: the one hook for whatever follows
    /// moves (saving, and any history or recording of a game).
    /// </summary>
    public event Action? MoveFinished;

    /// <summary>Raised when a rescue hands the board back, for what a move's end also concerns (saving).</summary>
    public event Action? RescueFinished;

    public bool MoveInProgress { get; private set; }

    /// <summary>Lines the move in progress has cleared so far, for its combo.</summary>
    private int _linesThisMove;

    /// <summary>Moves in a row, up to the one in progress, that have cleared a line.</summary>
    private int _clearingMovesInARow;

    /// <summary>The combo level the last clear reached (0: none), for what shows it.</summary>
    public int ComboLevel { get; private set; }

    /// <summary>The whole move of the selected shape onto its preview.</summary>
    public IEnumerator PlaceBlockCheckBoardStatus()
    {
        var shape = BeginMove();
        PaintPlacedShape();
        if (shape.IsPowerup()) yield return StartCoroutine(PerformPowerup(shape, highlightingBlocks));
        var placed = TakePlacedCells(shape);

        yield return StartCoroutine(StartScoring(placed));
        yield return StartCoroutine(AddShapesAndUpdateRound(placed));

        EndComboStreakWithoutClear();
        TickBombs();
        CheckOutOfMovesAfterRound();
        FinishMove();
    }

    /// <summary>Refill, out of moves, then the new round's powerups and the clear passes they cause.</summary>
    public IEnumerator AddShapesAndUpdateRound(int placingShapeBlockCount)
    {
        if (!FillShapesAndPreview()) yield break;
        AdvanceRound();
        yield return StartCoroutine(RoundClearPowerups());
        yield return StartCoroutine(StartScoring(placingShapeBlockCount));
    }

    // ---- the steps, in the order they run --------------------------------------------------------

    /// <summary>Holds input and the countdown, counts the move and parks the selection arrow.</summary>
    private ShapeInfo BeginMove()
    {
        MoveInProgress = true;
        PauseCountdown?.Invoke();
        HoldNewBlocks(true);
        ForgetSpentActivations();
        MoveCount = GameLimits.Increment(MoveCount);
        _linesThisMove = 0;
        ComboLevel = 0;
        if (shapeSelectionArrow != null)
        {
            shapeSelectionArrow.SetActive(false);
            var world = shapeSelectionArrow.Position;
            shapeSelectionArrow.SetParent(Node);
            shapeSelectionArrow.Position = world;
        }
        return currentShape!;
    }

    /// <summary>The previewed cells take the shape's blocks, with the placing sound.</summary>
    private void PaintPlacedShape()
    {
        SetImageToPlacingBlocks();
        PlaySound(blockPlaceSound);
    }

    /// <summary>The shape leaves its tray; returns the move's placed count, doubled by the colour rule.</summary>
    private int TakePlacedCells(ShapeInfo shape)
    {
        shape.Node.Destroy();
        currentShape = null;
        var placed = highlightingBlocks.Count;
        if (placed > 0 && ColourRuleDoubles(highlightingBlocks)) placed *= 2;
        // The painted cells leave the preview: they lose its tag like every other cell that does.
        foreach (var b in highlightingBlocks) b.Node.Tag = UntaggedTag;
        highlightingBlocks.Clear();
        return placed;
    }

    /// <summary>
    /// The refill: the spawner fills the trays and, unless a help screen is up, the board tests at
    /// once whether any waiting shape still fits (none: the rescue starts). True when a shape was
    /// added. <see cref="FillShapesAndPreview"/> runs it and then looks for the shape to preview.
    /// </summary>
    public bool RefillTrays()
    {
        if (isHelpOnScreen) return false;
        var added = BlockShapeSpawner.Instance.FillShapeContainer();
        CheckIfOutOfMoves();
        return added;
    }

    private void AdvanceRound() => UpdateRound(GameLimits.Increment(currentRound));

    private void EndComboStreakWithoutClear()
    {
        Tally.MoveEnded(_linesThisMove);
        if (_linesThisMove == 0) _clearingMovesInARow = 0;
    }

    private void TickBombs()
    {
        if (GameModeRules.HasBombs(GameController.gameMode)) UpdateBlockCount();
    }

    /// <summary>
    /// The refill's check came before the round powerups: sprouting seeds or an avalanche can
    /// since have filled the last room a waiting shape had, and the board would wait for ever.
    /// With no shape waiting (the tutorial hands them out one by one) nothing can be out of room.
    /// </summary>
    private void CheckOutOfMovesAfterRound()
    {
        if (!_gameOver && !RescueInProgress && !isHelpOnScreen && !IsGameEnding
            && BlockShapeSpawner.Instance.GetPlayableShapes().Count > 0) CheckIfOutOfMoves();
    }

    /// <summary>Gives input and the countdown back and tells whoever follows moves.</summary>
    private void FinishMove()
    {
        HoldNewBlocks(false);
        ScoreManager.InstanceOrNull?.KeepRisingBest();
        ResumeCountdown?.Invoke();
        MoveInProgress = false;
        MoveFinished?.Invoke();
    }
}
