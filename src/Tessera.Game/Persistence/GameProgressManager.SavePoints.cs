using Tessera.Game.Board;
using Tessera.Game.Screens;

namespace Tessera.Game.Persistence;

// When the game is saved: once every move (and every rescue) has fully played out, when the
// pause screen opens, when the player goes home, and when the game quits. A save point that
// finds the game mid-move writes nothing, so the stored game is always the last complete move.
public sealed partial class GameProgressManager
{
    private int _savedMoveCount;
    private int _savedRescueCount;
    private int _savedGrantedRescues;

    /// <summary>The board can be saved as it stands: no move, rescue or help under way, and the game not lost.</summary>
    public static bool IsAtRest(GamePlay play)
    {
        ArgumentNullException.ThrowIfNull(play);
        return !play.MoveInProgress && !play.RescueInProgress && !play.HoldingNewBlocks() && !play.IsGameOver
            && !play.isHelpOnScreen && GamePlayUI.InstanceOrNull?.IsGameEnding != true;
    }

    // A move or a rescue has happened since the last save: store it once everything has settled.
    protected override void Update()
    {
        var play = GamePlay.InstanceOrNull;
        if (play == null || play.blockGrid.Count == 0) return;
        if (play.MoveCount == _savedMoveCount && play.RescueCount == _savedRescueCount && GrantedRescues(play) == _savedGrantedRescues) return;
        SaveIfAtRest();
    }

    /// <summary>Saves the game when it is at rest; true when it did.</summary>
    public bool SaveIfAtRest()
    {
        var play = GamePlay.InstanceOrNull;
        if (play == null || play.blockGrid.Count == 0 || !IsAtRest(play)) return false;
        // A new game nobody has played yet is nothing to continue.
        if (play.MoveCount == 0 && GameBoardGenerator.InstanceOrNull?.previousSessionData == null) return false;
        SaveGame();
        _savedMoveCount = play.MoveCount;
        _savedRescueCount = play.RescueCount;
        _savedGrantedRescues = GrantedRescues(play);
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
        if (play.IsGameOver || GamePlayUI.InstanceOrNull?.IsGameEnding == true)
        {
            ClearProgress();
            return;
        }
        SaveIfAtRest();
    }

    private static int GrantedRescues(GamePlay play) => play.TotalRescueDone + play.TotalFreeRescueDone;
}
