using Tessera.Game.Board;
using Tessera.Game.Rules;

namespace Tessera.Game.History;

/// <summary>One finished game, as the player's history keeps it. Times are UTC.</summary>
public sealed record GameRecord
{
    /// <summary>The game's identifier: the same for every time it was continued, unique in the history.</summary>
    public required string Id { get; init; }
    public GameMode Mode { get; init; }
    public int BoardRows { get; init; }
    public int BoardColumns { get; init; }
    public DateTime StartedUtc { get; init; }
    public DateTime EndedUtc { get; init; }

    /// <summary>Seconds actually played: paused and away time left out.</summary>
    public double PlayedSeconds { get; init; }
    public int Score { get; init; }

    /// <summary>The mode's best as it stood when the game began.</summary>
    public int BestBefore { get; init; }
    public int Moves { get; init; }
    public int RowsCleared { get; init; }
    public int ColumnsCleared { get; init; }
    public int MostLinesInMove { get; init; }

    /// <summary>The longest run of moves in a row that each cleared a line.</summary>
    public int LongestClearRun { get; init; }
    public int SameColourLines { get; init; }
    public int PaidRescues { get; init; }
    public int FreeRescues { get; init; }

    /// <summary>Activations of each powerup, in the order of <see cref="PowerupIds.All"/>; always <see cref="PowerupIds.Count"/> long.</summary>
    public IReadOnlyList<int> PowerupActivations { get; init; } = new int[PowerupIds.Count];
    public int CoinsEarned { get; init; }

    /// <summary>The seed the game's run was started with, where one was given.</summary>
    public int? Seed { get; init; }
    public GameEnd End { get; init; }

    /// <summary>The version of the game that finished it.</summary>
    public string Version { get; init; } = "";

    public int LinesCleared => RowsCleared + ColumnsCleared;
    public int Rescues => PaidRescues + FreeRescues;

    /// <summary>An equality that compares the activations by value, as a round trip through a store must keep them.</summary>
    public bool SameAs(GameRecord other) =>
        other != null && this with { PowerupActivations = [] } == other with { PowerupActivations = [] }
        && PowerupActivations.SequenceEqual(other.PowerupActivations);
}
