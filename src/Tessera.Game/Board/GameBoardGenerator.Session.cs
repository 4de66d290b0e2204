using Tessera.Game.Rules;
using Tessera.Game.Shapes;
using Tessera.Game.Core;

namespace Tessera.Game.Board;

// Puts a saved session back onto the freshly built board.
public sealed partial class GameBoardGenerator
{
    /// <summary>The session to resume; it must be set before the board is built, as it sizes the board.</summary>
    public PreviousSessionData? previousSessionData;

    /// <summary>
    /// Fills the saved cells (in the colours they showed, where the record has them), sets the bombs,
    /// the score, the move count, the round and the time left (the play then lets the stored copy go).
    /// Anything outside the built board is skipped.
    /// </summary>
    public void SetupPreviousSessionBoard()
    {
        var session = previousSessionData;
        if (session != null)
        {
            var play = GamePlay.Instance;
            var mode = GameController.gameMode;
            for (var r = 0; r < session.blockGridInfo.Count; r++)
            {
                var ids = session.blockGridInfo[r].Split(',');
                var colours = r < session.blockColorInfo.Count ? session.blockColorInfo[r].Split(',') : [];
                for (var c = 0; c < ids.Length; c++)
                {
                    var id = PreviousSessionData.Number(ids[c]);
                    if (id < 0 || play.GetBlock(r, c) is not { } cell) continue;
                    if (c < colours.Length) PaintSavedColour(cell, PreviousSessionData.Number(colours[c]));
                    cell.ConvertToFilledBlock(id);
                }
            }

            if (GameModeRules.HasBombs(mode))
            {
                foreach (var bomb in session.placedBombInfo)
                    play.GetBlock(bomb.rowID, bomb.columnID)?.ConvertToBomb(bomb.bombCounter);
                foreach (var mark in session.bombMarkInfo)
                    if (play.GetBlock(mark.rowID, mark.columnID) is { isBombPowerup: false } cell) cell.ConvertToBomb();
            }

            ScoreManager.Instance.AddScore(session.score, 1, false);
            play.MoveCount = session.movesCount;
            if (session.currentRound > 0) play.UpdateRound(session.currentRound);
            if (GameModeRules.HasCountdown(mode)) play.timeSlider?.SetTime(session.remainingTime);
        }
    }

    /// <summary>Shows a cell in a saved colour before it is filled, so the fill keeps it; unknown colours are left to the fill.</summary>
    private static void PaintSavedColour(Block cell, int colour)
    {
        if (colour <= 0 || cell.blockImage == null) return;
        var sprites = BlockShapeSpawner.Instance.shapeColors;
        foreach (var sprite in sprites)
        {
            if (Extentions.TryParseInt(sprite) != colour) continue;
            cell.blockImage.Sprite = sprite;
            cell.colorId = colour;
            return;
        }
    }
}
