namespace Tessera.Game.Board;

/// <summary>
/// The word a combo earns. A combo is more than one line in a move, or lines cleared on moves in
/// a row; each extra line and each extra move in the row raises it one level.
/// </summary>
public static class ComboWords
{
    /// <summary>The text tags of the words, level 1 first; every higher level keeps the last.</summary>
    public static IReadOnlyList<string> Tags { get; } = Array.AsReadOnly<string>(
        ["txt-combo-good", "txt-combo-great", "txt-combo-excellent", "txt-combo-unbelievable"]);

    /// <summary>
    /// The level of a move that has cleared <paramref name="lines"/> lines so far, as the
    /// <paramref name="movesInARow"/>-th move in a row to clear any (this one counted); 0 is no combo.
    /// </summary>
    public static int Level(int lines, int movesInARow) =>
        lines <= 0 ? 0 : (lines - 1) + Math.Max(0, movesInARow - 1);

    /// <summary>The tag of the word for <paramref name="level"/>, or null below 1.</summary>
    public static string? Tag(int level) => level <= 0 ? null : Tags[Math.Min(level, Tags.Count) - 1];
}
