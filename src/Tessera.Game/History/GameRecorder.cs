using Tessera.Engine;
using Tessera.Game.Board;
using Tessera.Game.Core;
using Tessera.Game.Economy;
using Tessera.Game.Persistence;
using Tessera.Game.Screens.Kit;

namespace Tessera.Game.History;

/// <summary>
/// Gives every game one record in the history as it ends, however it ends: the rules' game
/// over, a confirmed restart, a stored game replaced by a new one, or a game left with nothing
/// stored to continue. A game left through Home is stored and continued later as the same game,
/// so leaving it is no end. A game without a move that the rules did not end is nothing played
/// and gets no record. Recording only hands the record over: the history decides when it writes.
/// </summary>
public sealed class GameRecorder : Singleton<GameRecorder>
{
    /// <summary>Where the records go; the run's memory unless the host gives a store.</summary>
    public IGameHistory History { get; set; } = new InMemoryGameHistory();

    /// <summary>The game's version, kept in every record.</summary>
    public string Version { get; set; } = "";

    /// <summary>The seed the run was started with, where one was given.</summary>
    public int? Seed { get; set; }

    private GamePlay? _play;
    private GameProgressManager? _progress;
    private CurrencyManager? _coins;
    private int _balance;
    private int _score;

    protected override void OnEnable()
    {
        _coins = WorldManagers.OrNull<CurrencyManager>(World);
        if (_coins == null) return;
        _balance = _coins.GetCoinBalance();
        _coins.CoinBalanceUpdated += OnBalance;
    }

    protected override void OnDisable()
    {
        if (_coins != null) _coins.CoinBalanceUpdated -= OnBalance;
        _coins = null;
    }

    /// <summary>Follows the game of a play screen being built, from before it starts.</summary>
    public void Follow(GamePlay play)
    {
        ArgumentNullException.ThrowIfNull(play);
        if (_play == play) return;
        Unfollow();
        _play = play;
        _score = 0;
        play.GameStarting += OnGameStarting;
        play.Ended += OnEnded;
        play.Closing += OnClosing;
        FollowSaving();
    }

    // The saving sits beside the play and may be added to the play screen after it.
    private void FollowSaving()
    {
        if (_progress != null || _play?.GetComponent<GameProgressManager>() is not { } progress) return;
        _progress = progress;
        progress.StoredGameReplaced += OnStoredGameReplaced;
    }

    private void Unfollow()
    {
        if (_play != null)
        {
            _play.GameStarting -= OnGameStarting;
            _play.Ended -= OnEnded;
            _play.Closing -= OnClosing;
        }
        if (_progress != null) _progress.StoredGameReplaced -= OnStoredGameReplaced;
        _play = null;
        _progress = null;
    }

    private bool Playing => _play is { IsDestroyed: false, Ending: null };

    // A continued game takes its start and its best over from the stored tally after this.
    private void OnGameStarting()
    {
        if (_play == null) return;
        FollowSaving();
        _play.Tally.StartedUtc = NowUtc();
        var key = ScoreManager.BestScoreKey(GameController.gameMode);
        _play.Tally.BestBefore = World.Preferences.HasKey(key) ? World.Preferences.GetInt(key, 0) : 0;
    }

    protected override void Update()
    {
        // Nothing to follow away from a game: no search of the scene for a score manager there.
        if (_play is not { IsDestroyed: false }) return;
        // The score manager may go before the play at the play screen's end.
        if (ScoreManager.InstanceOrNull is { } score) _score = score.Score;
        if (!Playing || _play!.IsGameOver || _play.IsGameEnding) return;
        if (StackManager.InstanceOrNull?.pauseSceen is { ActiveInHierarchy: true }) return;
        _play.Tally.PlayedSeconds += World.Time.RealDeltaTime;
    }

    private void OnBalance(int balance)
    {
        var gained = balance - _balance;
        _balance = balance;
        // The game-over reward is credited as the game-over screen opens, before the game ends.
        if (gained > 0 && Playing) _play!.Tally.CoinsEarned = GameLimits.AddScore(_play.Tally.CoinsEarned, gained);
    }

    private void OnEnded(GameEnd how)
    {
        if (_play == null) return;
        if (how != GameEnd.GameOver && _play.MoveCount == 0) return;
        History.Record(RecordOf(_play, how));
    }

    // Home stores the game before the play screen goes; anything else that closes it unstored
    // and unended has lost it.
    private void OnClosing()
    {
        if (_play is { Ending: null } play && !GameProgressManager.Holds(World, GameController.gameMode, play.Tally.Id))
            play.EndGame(GameEnd.Abandoned);
        Unfollow();
    }

    /// <summary>
    /// The game is closing. After the save on the way out: a lost game whose game-over screen
    /// never came is a game over, and a game that could not be stored (mid-move) is abandoned.
    /// </summary>
    public void OnQuit()
    {
        if (!Playing) return;
        var play = _play!;
        if (play.IsGameOver || play.IsGameEnding) play.EndGame(GameEnd.GameOver);
        else if (!GameProgressManager.Holds(World, GameController.gameMode, play.Tally.Id)) play.EndGame(GameEnd.Abandoned);
    }

    private void OnStoredGameReplaced(PreviousSessionData stored)
    {
        if (stored.movesCount == 0) return;
        var tally = stored.tally ?? new GameTally { StartedUtc = NowUtc() };
        var rows = stored.blockGridInfo.Count;
        History.Record(new GameRecord
        {
            Id = tally.Id,
            Mode = stored.currentMode,
            BoardRows = rows,
            BoardColumns = rows == 0 ? 0 : PreviousSessionData.FieldCount(stored.blockGridInfo[0]),
            StartedUtc = tally.StartedUtc,
            EndedUtc = NowUtc(),
            PlayedSeconds = tally.PlayedSeconds,
            Score = stored.score,
            BestBefore = tally.BestBefore,
            Moves = stored.movesCount,
            PaidRescues = stored.totalRescueDone,
            FreeRescues = stored.totalFreeRescueDone,
            End = GameEnd.Replaced,
            Version = Version,
        }.WithTally(tally));
    }

    private GameRecord RecordOf(GamePlay play, GameEnd how) => new GameRecord
    {
        Id = play.Tally.Id,
        Mode = GameController.gameMode,
        BoardRows = play.TotalRows,
        BoardColumns = play.TotalColumns,
        StartedUtc = play.Tally.StartedUtc,
        EndedUtc = NowUtc(),
        PlayedSeconds = play.Tally.PlayedSeconds,
        Score = ScoreManager.InstanceOrNull is { IsDestroyed: false } score ? score.Score : _score,
        BestBefore = play.Tally.BestBefore,
        Moves = play.MoveCount,
        PaidRescues = play.TotalRescueDone,
        FreeRescues = play.TotalFreeRescueDone,
        Seed = Seed,
        End = how,
        Version = Version,
    }.WithTally(play.Tally);

    private DateTime NowUtc() => DateTime.SpecifyKind(World.Clock.Now.ToUniversalTime(), DateTimeKind.Utc);
}

internal static class GameRecordTally
{
    /// <summary>The record with the counts a game's tally keeps.</summary>
    public static GameRecord WithTally(this GameRecord record, GameTally tally) => record with
    {
        RowsCleared = tally.RowsCleared,
        ColumnsCleared = tally.ColumnsCleared,
        MostLinesInMove = tally.MostLinesInMove,
        LongestClearRun = tally.LongestClearRun,
        SameColourLines = tally.SameColourLines,
        CoinsEarned = tally.CoinsEarned,
        PowerupActivations = tally.Activations.ToArray(),
    };
}
