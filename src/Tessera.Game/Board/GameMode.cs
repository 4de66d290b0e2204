/*
 * Numbers the game's modes from 1, so the default 0 names none.
 */
namespace Tessera.Game.Board;

public enum GameMode
{
    CLASSIC = 1,
    TIMED = 2,
    BLAST = 3,
    ADVANCE = 4,
    CHALLENGE = 5,
}
