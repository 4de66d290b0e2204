using Tessera.Game.Shapes;

namespace Tessera.Game.Board;

// Resuming a saved game on the play screen that has just built its board.
public sealed partial class GamePlay
{
    /// <summary>
    /// The saved board, its rescue counts and its shapes come back; the containers are then topped
    /// up as after any move. The resumed game is stored again at once: restoring deletes the stored
    /// copy, and a quit or a crash during the first move must still find the game.
    /// </summary>
    /// <summary>Raised once a saved game has come back onto the board (saving stores it again).</summary>
    public event Action? SessionResumed;

    /// <summary>Raised once the saved board is back on the board: the stored copy is let go (saving stores it again).</summary>
    public event Action? SavedBoardRestored;

    private void ResumePreviousSession()
    {
        var generator = GameBoardGenerator.Instance;
        var session = generator.previousSessionData!;
        generator.SetupPreviousSessionBoard();
        SavedBoardRestored?.Invoke();
        TotalRescueDone = session.totalRescueDone;
        TotalFreeRescueDone = session.totalFreeRescueDone;
        if (session.tally != null) Tally.CopyFrom(session.tally);
        var spawner = BlockShapeSpawner.Instance;
        spawner.SetupPreviousSessionShapes(session.shapeInfo, session.shapeColorInfo);
        FillShapesAndPreview();
        SessionResumed?.Invoke();
    }
}
