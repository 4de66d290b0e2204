using Tessera.Game.Rules;

namespace Tessera.Game.Board;

/// <summary>How a game came to its end, as its record keeps it.</summary>
public enum GameEnd
{
    /// <summary>The rules ended it: the countdown ran out or a counter bomb went off.</summary>
    GameOver,

    /// <summary>The player confirmed a restart, throwing the game away.</summary>
    Restarted,

    /// <summary>It was waiting to be continued and a new game of its mode was stored over it.</summary>
    Replaced,

    /// <summary>It was left with nothing stored to continue (left mid-move, or the game closed then).</summary>
    Abandoned,
}

/// <summary>
/// What a game counts of itself beyond the score and the moves, from its first move to its end.
/// A game left and continued later is the same game: the saved session keeps its tally, its
/// identifier included, and the resumed game counts on from there.
/// </summary>
public sealed class GameTally
{
    /// <summary>The game's own identifier, the same across every time it is continued.</summary>
    public string Id { get; set; } = NewId();

    /// <summary>When its first play screen began, in UTC.</summary>
    public DateTime StartedUtc { get; set; }

    /// <summary>Seconds of actual play: the pause screen and time away do not count.</summary>
    public double PlayedSeconds { get; set; }

    /// <summary>The mode's best as it stood when the game began.</summary>
    public int BestBefore { get; set; }

    public int RowsCleared { get; set; }
    public int ColumnsCleared { get; set; }
    public int MostLinesInMove { get; set; }
    public int LongestClearRun { get; set; }

    /// <summary>Moves in a row up to the last one that have cleared a line.</summary>
    public int ClearRun { get; set; }

    /// <summary>Cleared lines whose blocks were all of one colour.</summary>
    public int SameColourLines { get; set; }

    public int CoinsEarned { get; set; }

    /// <summary>Activations of each powerup, in the order of <see cref="PowerupIds.All"/>.</summary>
    public int[] Activations { get; } = new int[PowerupIds.Count];

    public static string NewId() => Guid.NewGuid().ToString("N");

    /// <summary>A clear pass of the player's move (a rescue's passes are not the player's).</summary>
    public void LinesCleared(int rows, int columns, int sameColour)
    {
        RowsCleared = GameLimits.AddScore(RowsCleared, rows);
        ColumnsCleared = GameLimits.AddScore(ColumnsCleared, columns);
        SameColourLines = GameLimits.AddScore(SameColourLines, sameColour);
    }

    /// <summary>A move has played out, having cleared this many lines in all its passes.</summary>
    public void MoveEnded(int lines)
    {
        MostLinesInMove = Math.Max(MostLinesInMove, lines);
        ClearRun = lines > 0 ? GameLimits.Increment(ClearRun) : 0;
        LongestClearRun = Math.Max(LongestClearRun, ClearRun);
    }

    public void PowerupActivated(int powerupId)
    {
        if (PowerupIds.Contains(powerupId))
            Activations[powerupId - PowerupIds.First] = GameLimits.Increment(Activations[powerupId - PowerupIds.First]);
    }

    public void CopyFrom(GameTally other)
    {
        ArgumentNullException.ThrowIfNull(other);
        Id = other.Id;
        StartedUtc = other.StartedUtc;
        PlayedSeconds = other.PlayedSeconds;
        BestBefore = other.BestBefore;
        RowsCleared = other.RowsCleared;
        ColumnsCleared = other.ColumnsCleared;
        MostLinesInMove = other.MostLinesInMove;
        LongestClearRun = other.LongestClearRun;
        ClearRun = other.ClearRun;
        SameColourLines = other.SameColourLines;
        CoinsEarned = other.CoinsEarned;
        other.Activations.CopyTo(Activations, 0);
    }
}
