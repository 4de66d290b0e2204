using System.Globalization;
using Tessera.Game.Rules;

namespace Tessera.Game.Board;

/// <summary>A saved game in progress, as read back from its stored document.</summary>
public sealed class PreviousSessionData
{
    /// <summary>One "," separated line of block ids per board row, row 0 first.</summary>
    public List<string> blockGridInfo = [];
    public GameMode currentMode;
    public int movesCount;
    public List<PlacedBomb> placedBombInfo = [];
    public int remainingTime;
    public int score;

    /// <summary>The shape id waiting in each container, -1 for an empty one, joined by ",".</summary>
    public string shapeInfo = "";
    public int totalFreeRescueDone;
    public int totalRescueDone;

    // What the document keeps beyond the board's block ids, so a resumed board looks and scores
    // as it was left. A document written without them restores without them.

    /// <summary>One line per board row of the colour each cell shows, -1 where it shows none.</summary>
    public List<string> blockColorInfo = [];

    /// <summary>The colour of the shape waiting in each container, -1 for an empty one, joined by ",".</summary>
    public string shapeColorInfo = "";

    /// <summary>The round the game was in; 0 when the document does not say.</summary>
    public int currentRound;

    /// <summary>
    /// Bomb marks of the board (their counters are unused). A restored cell has no move of its
    /// own, so a covered mark then blows its own square only, not those of its whole placement.
    /// </summary>
    public List<PlacedBomb> bombMarkInfo = [];

    /// <summary>The game's identifier and counts; none in a document written before games had them (it starts a new game's).</summary>
    public GameTally? tally;

    /// <summary>A decimal integer, blanks around it and a sign allowed; 0 for anything else.</summary>
    public static int Number(string? text) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 0;

    /// <summary>The number of "," separated fields of a row text.</summary>
    public static int FieldCount(string row)
    {
        var count = 1;
        foreach (var ch in row)
            if (ch == ',') count++;
        return count;
    }
}

/// <summary>A counter bomb of a saved board.</summary>
public sealed class PlacedBomb(int rowID, int columnID, int bombCounter)
{
    public int bombCounter = bombCounter;
    public int columnID = columnID;
    public int rowID = rowID;
}
