/*
 * Turns game records into CSV text on a writer that the caller owns and closes. Write puts out the
 * header from Columns, then builds an array of strings for each record and passes them through
 * Quote before joining them with commas. Header and array are matched by position alone, so a
 * column added to one must go in at the same place in the other.
 */
using System.Globalization;
using Tessera.Game.History;
using Tessera.Game.Rules;
using Tessera.Game.Shapes;

namespace Tessera.History;

/// <summary>The history as CSV: a header line, then one game a line, quoted as RFC 4180 has it.</summary>
public static class HistoryCsv
{
    public static readonly IReadOnlyList<string> Columns =
    [
        "id", "mode", "board_rows", "board_columns", "started_utc", "ended_utc", "played_seconds", "score",
        "best_before", "moves", "rows_cleared", "columns_cleared", "most_lines_in_move", "longest_clear_run",
        "same_colour_lines", "paid_rescues", "free_rescues", "coins_earned", "seed", "end", "version",
        .. PowerupIds.All.Select(id => "powerup_" + ((ShapeInfo.Powerups)id).ToString().ToLowerInvariant()),
    ];

    public static void Write(TextWriter output, IEnumerable<GameRecord> records)
    {
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(records);
        output.Write(string.Join(",", Columns));
        output.Write("\r\n");
        foreach (var r in records)
        {
            // Numbers and times use the invariant culture, so the player's locale cannot change
            // the file or bring in a decimal comma. Played seconds keep at most one decimal: 12.0
            // comes out as 12 and 12.34 as 12.3.
            string N(long v) => v.ToString(CultureInfo.InvariantCulture);
            string[] fields =
            [
                r.Id, r.Mode.ToString(), N(r.BoardRows), N(r.BoardColumns),
                r.StartedUtc.ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture),
                r.EndedUtc.ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture),
                r.PlayedSeconds.ToString("0.#", CultureInfo.InvariantCulture), N(r.Score), N(r.BestBefore), N(r.Moves),
                N(r.RowsCleared), N(r.ColumnsCleared), N(r.MostLinesInMove), N(r.LongestClearRun), N(r.SameColourLines),
                N(r.PaidRescues), N(r.FreeRescues), N(r.CoinsEarned), r.Seed is { } s ? N(s) : "", r.End.ToString(), r.Version,
                .. r.PowerupActivations.Select(a => N(a)),
            ];
            output.Write(string.Join(",", fields.Select(Quote)));
            output.Write("\r\n");
        }
    }

    /// <summary>A field as it goes into the file: in quotes, its quotes doubled, when it holds a comma, a quote or a line break.</summary>
    public static string Quote(string field)
    {
        ArgumentNullException.ThrowIfNull(field);
        // The field a"b,c becomes "a""b,c", while abc goes out unchanged.
        return field.AsSpan().IndexOfAny(",\"\r\n") < 0 ? field : "\"" + field.Replace("\"", "\"\"", StringComparison.Ordinal) + "\"";
    }
}
