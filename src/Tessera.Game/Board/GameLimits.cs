using Tessera.Game.Ads;

namespace Tessera.Game.Board;

/// <summary>
/// How far a game can go. The score and the counts a game keeps (moves, rounds, rescues, bomb
/// counters, games played) stop at their ceilings rather than wrap round to a negative, and a
/// saved game holding a value past these bounds is not one this game wrote, so it is refused.
/// The ceilings are far beyond any game played by hand.
/// </summary>
public static class GameLimits
{
    /// <summary>The fewest rows or columns a board has: the rescue fills and clears four of each.</summary>
    public const int MinBoardSide = 4;

    /// <summary>The most rows or columns a board has; past it the cells get too small to play.</summary>
    public const int MaxBoardSide = 16;

    /// <summary>The score stops here (either way): nine digits, which the score display has room for.</summary>
    public const int MaxScore = 999_999_999;

    /// <summary>Moves, rounds and rescues stop here: ten million moves is months of play without a break.</summary>
    public const int MaxCount = 9_999_999;

    /// <summary>The largest number a counter bomb may start from: two digits fit the smallest cell.</summary>
    public const int MaxBombCounter = 99;

    /// <summary>The most time a countdown can have left: the longest game the settings allow.</summary>
    public const int MaxRemainingSeconds = RemoteConfigController.MaxGameLengthInSeconds;

    /// <summary>Whether a board may have this many rows (or columns).</summary>
    public static bool IsBoardSide(int cells) => cells is >= MinBoardSide and <= MaxBoardSide;

    /// <summary><paramref name="points"/> times <paramref name="multiplier"/>, held within the score's bounds.</summary>
    public static int Points(int points, int multiplier) => (int)Math.Clamp((long)points * multiplier, -MaxScore, MaxScore);

    /// <summary>The score after gaining (or losing) an amount, held within ±<see cref="MaxScore"/>.</summary>
    public static int AddScore(int score, int amount) => (int)Math.Clamp((long)score + amount, -MaxScore, MaxScore);

    /// <summary>One more of a count, which stops at <paramref name="ceiling"/> (a count already past it stays put).</summary>
    public static int Increment(int count, int ceiling = MaxCount) => count >= ceiling ? count : count + 1;

    /// <summary>One less of a count, which stops at the smallest integer instead of wrapping round to the largest.</summary>
    public static int Decrement(int count) => count == int.MinValue ? count : count - 1;
}
