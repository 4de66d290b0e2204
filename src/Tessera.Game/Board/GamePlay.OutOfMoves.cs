using System.Collections;
using System.Numerics;
using Tessera.Engine.Timing;
using Tessera.Engine.Tweening;
using Tessera.Engine;
using Tessera.Game.Content;
using Tessera.Game.Economy;
using Tessera.Game.Rules;
using Tessera.Game.Screens.Kit;
using Tessera.Game.Shapes;

namespace Tessera.Game.Board;

public enum GameOverReason
{
    OUT_OF_MOVES = 0,
    BOMB_COUNTER_ZERO = 1,
    TIME_OVER = 2,
    PLAYED_IN_LAVA = 3,
}

/// <summary>The play screen's alert that a game is lost, and why it is; the screen that builds the play supplies it.</summary>
public interface ILostGameAlert
{
    /// <summary>True from the alert until the play screen goes.</summary>
    bool IsGameEnding { get; }

    /// <summary>Why the current game is ending.</summary>
    GameOverReason Reason { get; set; }

    /// <summary>The countdown ran out: remember why, then the alert.</summary>
    void ShowRescue(GameOverReason reason);

    /// <summary>The alert followed by game over, once a game.</summary>
    void ShowRescueScreen(GameOverReason reason);
}

// Out of moves and the end of a game. Running out of moves never ends a game: the board is
// rescued at once at a score penalty. A game ends when a bomb reaches zero or the time runs out.
public sealed partial class GamePlay
{
    public const string GameProgressPrefix = PreferenceKeys.GameProgressPrefix;
    public const float RescuePenaltyShare = 0.25f;
    public static readonly Vector3 BannerShownPosition = new(0, 254, 0);
    public static readonly Vector3 BannerHiddenPosition = new(0, 1000, 0);

    /// <summary>Automatic rescues in this game, for tools that watch the game (the bot).</summary>
    public int RescueCount { get; private set; }

    /// <summary>From the start of a rescue until it hands the board back; the move that ran out ends
    /// meanwhile, and a second check in the same move must not start another rescue.</summary>
    public bool RescueInProgress { get; private set; }

    private bool _gameOver;

    /// <summary>True once <see cref="OnGameOver"/> has run; the board no longer counts.</summary>
    public bool IsGameOver => _gameOver;

    /// <summary>The lost-game alert of this play screen.</summary>
    public ILostGameAlert? LostGameAlert { get; set; }

    /// <summary>True from the lost-game alert until the play screen goes.</summary>
    public bool IsGameEnding => LostGameAlert?.IsGameEnding == true;

    /// <summary>Raised as the game-over screen opens, with it and the final score.</summary>
    public event Action<Node, int>? GameOverScreenShown;

    private ILostGameAlert UI => LostGameAlert ?? throw new InvalidOperationException("The play screen has no lost-game alert.");

    /// <summary>The preference a mode's saved game is stored under.</summary>
    public static string ProgressKey(GameMode mode) => GameProgressPrefix + mode;

    public void CheckIfOutOfMoves()
    {
        if (!AnyWaitingShapeFits()) StartCoroutine(StartOutOfMovesRescue());
    }

    /// <summary>Whether any waiting shape fits on any empty cell.</summary>
    public bool CanExistingBlocksPlaced(IReadOnlyList<ShapeInfo> OnBoardBlockShapes) => _board.AnyFits(OnBoardBlockShapes);

    /// <summary>The fit test without a preview. A bandage fits anywhere, so it always counts as a move.</summary>
    public bool CheckShapeCanPlace(Block placingBlock, ShapeInfo? placingBlockShape) =>
        placingBlockShape == null || _board.Fits(placingBlock, placingBlockShape);

    // The answer of the last shape query, kept while neither the board nor the waiting shapes change:
    // a move asks it at the refill and again after the round, mostly of the same board and trays.
    private readonly List<(ShapeInfo Shape, List<ShapeBlock>? Squares, int Id, int RowStart, int ColumnStart)> _fitAsked = [];
    private int _fitAskedVersion = -1;
    private BoardState<Block>? _fitAskedBoard;
    private bool _fitAnswer;

    /// <summary>Whether any shape waiting in the trays fits anywhere; asked of the rules once per board and trays.</summary>
    public bool AnyWaitingShapeFits()
    {
        var shapes = BlockShapeSpawner.Instance.GetPlayableShapes();
        if (AskedBefore(shapes)) return _fitAnswer;
        _fitAnswer = _board.AnyFits(shapes);
        _fitAskedBoard = _board;
        _fitAskedVersion = _board.Version;
        _fitAsked.Clear();
        foreach (var s in shapes) _fitAsked.Add((s, s.ShapeBlocks, s.ShapeID, s.startOffsetX, s.startOffsetY));
        return _fitAnswer;
    }

    private bool AskedBefore(List<ShapeInfo> shapes)
    {
        if (_fitAskedBoard != _board || _fitAskedVersion != _board.Version || _fitAsked.Count != shapes.Count) return false;
        for (var i = 0; i < shapes.Count; i++)
        {
            var (shape, squares, id, rowStart, columnStart) = _fitAsked[i];
            var s = shapes[i];
            if (s != shape || s.IsDestroyed || s.ShapeBlocks != squares || s.ShapeID != id
                || s.startOffsetX != rowStart || s.startOffsetY != columnStart) return false;
        }
        return true;
    }

    public void OnUnableToPlaceShape() => StartCoroutine(StartOutOfMovesRescue());

    /// <summary>The penalty of a rescue: a quarter of the score, truncated toward zero.</summary>
    public static int RescuePenalty(int score) => -(int)(score * RescuePenaltyShare);

    /// <summary>
    /// The automatic rescue. The move that ran out of moves goes on meanwhile: it releases the
    /// input and resumes the countdown while the banner slides in, so every step here pauses the
    /// countdown again and the cross holds the input again.
    /// </summary>
    public IEnumerator StartOutOfMovesRescue()
    {
        RescueCount = GameLimits.Increment(RescueCount);
        RescueInProgress = true;
        HoldNewBlocks(true);
        StopHighlighting();
        currentShape = null;
        PauseCountdown?.Invoke();
        UI.Reason = GameOverReason.OUT_OF_MOVES;

        Node? banner = null;
        if (outOfMovesBannerTemplate != null)
        {
            banner = outOfMovesBannerTemplate(World);
            banner.SetParent(Node);
            banner.Position = Node.Position + BannerHiddenPosition;
            banner.LocalRotation = 0;
        }
        yield return null;

        var slide = World.Tweens.Sequence().SetTarget(Node);
        slide.InsertCallback(0f, () => PlaySound(outOfMoveSound));
        if (banner != null) slide.Insert(0f, banner.DoLocalMove(BannerShownPosition, 0.8f).SetEase(Ease.OutBack));
        slide.InsertCallback(0.8f, () => ScoreManager.Instance.AddScore(RescuePenalty(ScoreManager.Instance.Score), 1, true));
        if (banner != null) slide.Insert(2.3f, banner.DoLocalMove(BannerHiddenPosition, 0.2f).SetEase(Ease.InQuad));
        slide.InsertCallback(2.5f, () => banner?.Destroy());

        PauseCountdown?.Invoke();
        yield return Wait.Seconds(0.8f);
        PauseCountdown?.Invoke();
        yield return StartCoroutine(ExecuteRescue());
        yield return FinishRescue();
    }

    /// <summary>Steps that end every rescue: wait for the banner and the clearing, then hand back the board.</summary>
    private IEnumerator FinishRescue()
    {
        PauseCountdown?.Invoke();
        while (World.Tweens.RunningCount > 0) yield return null;
        HoldNewBlocks(false);
        RescueInProgress = false;
        RescueFinished?.Invoke();
        yield return StartCoroutine(SetAutoMove());
        ResumeCountdown?.Invoke();
    }

    /// <summary>The rescue cross: the four middle rows and columns filled, then every full line cleared without points.</summary>
    public IEnumerator ExecuteRescue()
    {
        HoldNewBlocks(true);
        if (UI.Reason != GameOverReason.OUT_OF_MOVES) yield break;
        var (r0, c0) = RescueCrossStart(_rows, _columns);
        for (var r = r0; r < r0 + 4; r++)
            foreach (var b in GetEntireRowForRescue(r)) b.isFilled = true;
        for (var c = c0; c < c0 + 4; c++)
            foreach (var b in GetEntireColumnForRescue(c)) b.isFilled = true;
        yield return StartCoroutine(BreakAllCompletedLines(-1));
    }

    /// <summary>The first row and column of the cross: half the size less two, truncated (8 and 9 give 2, 10 gives 3).</summary>
    public static (int Row, int Column) RescueCrossStart(int rows, int columns) =>
        ((int)((rows * 0.5f) - 2f), (int)((columns * 0.5f) - 2f));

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

    /// <summary>
    /// A rescue granted on the rescue screen. The cross alone would leave the input held and the
    /// countdown stopped, so this one ends like the automatic rescue does.
    /// </summary>
    public void OnRescueDone(bool isFreeRescue)
    {
        if (isFreeRescue) TotalFreeRescueDone = GameLimits.Increment(TotalFreeRescueDone);
        else TotalRescueDone = GameLimits.Increment(TotalRescueDone);
        StartCoroutine(GrantedRescue());
    }

    private IEnumerator GrantedRescue()
    {
        RescueInProgress = true;
        yield return Wait.Seconds(0.5f);
        yield return StartCoroutine(ExecuteRescue());
        yield return FinishRescue();
    }

    public void OnRescueDiscarded() => OnGameOver();

    /// <summary>A counter bomb reached zero: the lost-game alert while a rescue could still be paid, else the end at once.</summary>
    public void OnBombCounterOver()
    {
        if (TotalRescueDone < MaxAllowedRescuePerGame || MaxAllowedRescuePerGame < 0)
        {
            UI.Reason = GameOverReason.BOMB_COUNTER_ZERO;
            UI.ShowRescueScreen(GameOverReason.BOMB_COUNTER_ZERO);
            return;
        }
        World.Log.Info("GameOver Called..");
        OnGameOver();
    }

    /// <summary>Ends the game: the game-over screen takes the score, the saved game goes, and so does the play screen. Runs once.</summary>
    public void OnGameOver()
    {
        if (_gameOver) return;
        _gameOver = true;
        InputManager.Instance.DisableTouch();
        GameController.IncrementGamesPlayed();
        ShowGameOverScreen(ScoreManager.Instance.Score);
        EndGame(GameEnd.GameOver);
        ClearProgress();
        StackManager.Instance.DeactivateGamePlay();
    }

    /// <summary>
    /// Shows the game-over screen and hands it the final score; the screen reopens the input.
    /// Where the scene has no game-over screen the player goes back to the main screen.
    /// </summary>
    private void ShowGameOverScreen(int score)
    {
        var stack = StackManager.Instance;
        var screen = stack.gameOverScreen;
        if (screen == null)
        {
            stack.mainMenu?.Activate();
            InputManager.Instance.EnableTouch();
            return;
        }
        screen.Activate();
        GameOverScreenShown?.Invoke(screen, score);
    }

    /// <summary>The saved game of the mode is over with the game.</summary>
    private void ClearProgress() => World.Preferences.DeleteKey(ProgressKey(GameController.gameMode));
}
