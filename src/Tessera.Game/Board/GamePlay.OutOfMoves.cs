using System.Collections;
using System.Numerics;
using Tessera.Engine;
using Tessera.Engine.Timing;
using Tessera.Engine.Tweening;
using Tessera.Game.Screens;
using Tessera.Game.Shapes;

namespace Tessera.Game.Board;

public enum GameOverReason
{
    OUT_OF_MOVES = 0,
    BOMB_COUNTER_ZERO = 1,
    TIME_OVER = 2,
    PLAYED_IN_LAVA = 3,
}

// Out of moves: when no waiting shape fits, the board is rescued at once at a score penalty.
public sealed partial class GamePlay
{
    public GameOverReason currentGameOverReason = GameOverReason.OUT_OF_MOVES;

    /// <summary>Called when a game ends; the game-over flow arrives with the modes.</summary>
    public Action? GameOverHandler { get; set; }

    public int RescueCount { get; private set; }

    public void CheckIfOutOfMoves()
    {
        if (!CanExistingBlocksPlaced(BlockShapeSpawner.Instance.GetPlayableShapes()))
            StartCoroutine(StartOutOfMovesRescue());
    }

    /// <summary>Whether any waiting shape fits on any empty cell. PERF: runs after every move; no allocation.</summary>
    public bool CanExistingBlocksPlaced(IReadOnlyList<ShapeInfo> OnBoardBlockShapes)
    {
        for (var i = 0; i < blockGrid.Count; i++)
        {
            var cell = blockGrid[i];
            if (cell.isFilled) continue;
            for (var s = 0; s < OnBoardBlockShapes.Count; s++)
                if (CheckShapeCanPlace(cell, OnBoardBlockShapes[s])) return true;
        }
        return false;
    }

    public bool CheckShapeCanPlace(Block placingBlock, ShapeInfo? placingBlockShape)
    {
        if (placingBlockShape?.ShapeBlocks == null || placingBlockShape.IsBandageShape()) return true;
        var squares = placingBlockShape.ShapeBlocks;
        for (var i = 0; i < squares.Count; i++)
        {
            var target = TargetCell(placingBlock, placingBlockShape, squares[i]);
            if (target == null || target.isFilled) return false;
        }
        return true;
    }

    public void OnUnableToPlaceShape() => StartCoroutine(StartOutOfMovesRescue());

    public IEnumerator StartOutOfMovesRescue()
    {
        RescueCount++;
        HoldNewBlocks(true);
        StopHighlighting();
        currentShape = null;
        PauseCountdown?.Invoke();
        currentGameOverReason = GameOverReason.OUT_OF_MOVES;

        Node? banner = null;
        if (outOfMovesBannerTemplate != null)
        {
            banner = outOfMovesBannerTemplate(World);
            banner.SetParent(Node);
            banner.Position = Node.Position + new Vector3(0, 1000, 0);
            banner.LocalRotation = 0;
        }
        yield return null;

        var slide = World.Tweens.Sequence().SetTarget(Node);
        slide.InsertCallback(0f, () => PlaySound(outOfMoveSound));
        if (banner != null) slide.Insert(0f, banner.DoLocalMove(new Vector3(0, 254, 0), 0.8f).SetEase(Ease.OutBack));
        slide.InsertCallback(0.8f, () =>
        {
            var penalty = (int)(ScoreManager.Instance.Score * 0.25f);
            ScoreManager.Instance.AddScore(-penalty, 1, true);
        });
        if (banner != null) slide.Insert(2.3f, banner.DoLocalMove(new Vector3(0, 1000, 0), 0.2f).SetEase(Ease.InQuad));
        slide.InsertCallback(2.5f, () => banner?.Destroy());

        PauseCountdown?.Invoke();
        yield return Wait.Seconds(0.8f);
        PauseCountdown?.Invoke();
        yield return StartCoroutine(ExecuteRescue());
        PauseCountdown?.Invoke();
        while (World.Tweens.RunningCount > 0) yield return null;
        HoldNewBlocks(false);
        yield return StartCoroutine(SetAutoMove());
        ResumeCountdown?.Invoke();
    }

    public IEnumerator ExecuteRescue()
    {
        HoldNewBlocks(true);
        if (currentGameOverReason != GameOverReason.OUT_OF_MOVES) yield break;
        var c0 = (int)((_columns * 0.5f) - 2f);
        var r0 = (int)((_rows * 0.5f) - 2f);
        for (var r = r0; r < r0 + 4; r++)
            foreach (var b in GetEntireRowForRescue(r)) b.isFilled = true;
        for (var c = c0; c < c0 + 4; c++)
            foreach (var b in GetEntireColumnForRescue(c)) b.isFilled = true;
        yield return StartCoroutine(BreakAllCompletedLines(-1));
    }

    public List<Block> GetEntireRowForRescue(int rowID)
    {
        var list = new List<Block>(_columns);
        for (var c = 0; c < _columns; c++)
        {
            var b = GetBlock(rowID, c);
            if (b != null) list.Add(b);
        }
        return list;
    }

    public List<Block> GetEntireColumnForRescue(int columnID)
    {
        var list = new List<Block>(_rows);
        for (var r = 0; r < _rows; r++)
        {
            var b = GetBlock(r, columnID);
            if (b != null) list.Add(b);
        }
        return list;
    }

    public bool isFreeRescueAvailable() => TotalFreeRescueDone < MaxAllowedVideoWatchRescue || MaxAllowedVideoWatchRescue < 0;

    public void OnBombCounterOver() => OnGameOver();

    public void OnGameOver()
    {
        InputManager.Instance.DisableTouch();
        if (GameOverHandler != null)
        {
            GameOverHandler();
            return;
        }
        StackManager.Instance.mainMenu?.Activate();
        StackManager.Instance.DeactivateGamePlay();
        InputManager.Instance.EnableTouch();
    }
}
