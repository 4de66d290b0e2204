using Tessera.Game.Board;

namespace Tessera.Game.Persistence;

// When the game is saved: once every move (and every rescue) has fully played out, when the
// pause screen opens, when the player goes home, and when the game quits. A save point that
// finds the game mid-move writes nothing, so the stored game is always the last complete move.
public sealed partial class GameProgressManager
{
    /// <summary>A move or a rescue has finished since the last save; it is stored once everything has settled.</summary>
    private bool _saveOwed;

    private GamePlay? _followed;

    // The play screen's rules sit beside this on the play screen, made first.
    protected override void OnAwake()
    {
        if (GetComponent<GamePlay>() is { } play) Follow(play);
    }

    /// <summary>Listens to the moves, rescues and resumption of this play screen's game.</summary>
    public void Follow(GamePlay play)
    {
        ArgumentNullException.ThrowIfNull(play);
        if (_followed == play) return;
        if (_followed != null)
        {
            _followed.MoveFinished -= OweSave;
            _followed.RescueFinished -= OweSave;
            _followed.SessionResumed -= OnSessionResumed;
            _followed.SavedBoardRestored -= ClearProgress;
        }
        _followed = play;
        play.MoveFinished += OweSave;
        play.RescueFinished += OweSave;
        play.SessionResumed += OnSessionResumed;
        play.SavedBoardRestored += ClearProgress;
    }

    private void OweSave() => _saveOwed = true;

    /// <summary>
    /// Restoring deletes the stored copy, so the resumed game is stored again at once (a quit or a
    /// crash during the first move must still find it), and once more when it has settled if it
    /// carries moves or granted rescues.
    /// </summary>
    private void OnSessionResumed()
    {
        SaveGame();
        if (_followed is { } play && (play.MoveCount != 0 || GrantedRescues(play) != 0)) _saveOwed = true;
    }

    /// <summary>The board can be saved as it stands: no move, rescue or help under way, and the game not lost.</summary>
    public static bool IsAtRest(GamePlay play)
    {
        ArgumentNullException.ThrowIfNull(play);
        return !play.MoveInProgress && !play.RescueInProgress && !play.HoldingNewBlocks() && !play.IsGameOver
            && !play.isHelpOnScreen && !play.IsGameEnding;
    }

    protected override void Update()
    {
        if (_saveOwed) SaveIfAtRest();
    }

    /// <summary>Saves the game when it is at rest; true when it did.</summary>
    public bool SaveIfAtRest()
    {
        var play = GamePlay.InstanceOrNull;
        if (play == null || play.blockGrid.Count == 0 || !IsAtRest(play)) return false;
        // A new game nobody has played yet is nothing to continue.
        if (play.MoveCount == 0 && GameBoardGenerator.InstanceOrNull?.previousSessionData == null) return false;
        SaveGame();
        _saveOwed = false;
        return true;
    }

    /// <summary>
    /// The game is closing. A lost game (its alert still showing) is over, so its session goes as
    /// game over would take it; any other game is saved unless it is mid-move.
    /// </summary>
    public void SaveOnQuit()
    {
        var play = GamePlay.InstanceOrNull;
        if (play == null || play.blockGrid.Count == 0) return;
        if (play.IsGameOver || play.IsGameEnding)
        {
            ClearProgress();
            return;
        }
        SaveIfAtRest();
    }

    private static int GrantedRescues(GamePlay play) => play.TotalRescueDone + play.TotalFreeRescueDone;
}
