using Microsoft.Data.Sqlite;
using Tessera.Game.Rules;

namespace Tessera.History;

/// <summary>
/// The tables of the history file and the steps that bring an older file up to this build's.
/// <c>PRAGMA user_version</c> is the file's version: 0 is a new file, each step takes one version
/// to the next, and a file of a version past <see cref="Current"/> is a newer build's, left alone.
/// </summary>
internal static class HistorySchema
{
    public const string Games = "games";

    /// <summary>Each mode's running totals, kept by the file itself as games are added.</summary>
    public const string Totals = "totals";

    /// <summary>The powerup columns, each behind a prefix (NEW. in a trigger, say).</summary>
    private static string PowerupList(string prefix) => string.Join(", ", PowerupColumns.Select(c => prefix + c));

    /// <summary>The column of a powerup's activations.</summary>
    public static string PowerupColumn(int powerupId) => "powerup_" + powerupId.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public static readonly string[] PowerupColumns = [.. PowerupIds.All.Select(PowerupColumn)];

    // Step i takes a file of version i to version i + 1; a later schema adds a step at the end,
    // so a file of any earlier version is brought up to date step by step.
    private static readonly string[][] Steps =
    [
        [
            $"""
            CREATE TABLE {Games} (
                seq INTEGER PRIMARY KEY,
                id TEXT NOT NULL UNIQUE,
                mode TEXT NOT NULL,
                board_rows INTEGER NOT NULL,
                board_columns INTEGER NOT NULL,
                started_ticks INTEGER NOT NULL,
                ended_ticks INTEGER NOT NULL,
                played_seconds REAL NOT NULL,
                score INTEGER NOT NULL,
                best_before INTEGER NOT NULL,
                moves INTEGER NOT NULL,
                rows_cleared INTEGER NOT NULL,
                columns_cleared INTEGER NOT NULL,
                most_lines_in_move INTEGER NOT NULL,
                longest_clear_run INTEGER NOT NULL,
                same_colour_lines INTEGER NOT NULL,
                paid_rescues INTEGER NOT NULL,
                free_rescues INTEGER NOT NULL,
                coins_earned INTEGER NOT NULL,
                seed INTEGER,
                end_kind TEXT NOT NULL,
                version TEXT NOT NULL,
                {string.Join(",\n    ", PowerupColumns.Select(c => c + " INTEGER NOT NULL DEFAULT 0"))}
            )
            """,
            // The statistics ask per mode or of all, newest first, by score, and by day.
            $"CREATE INDEX games_by_end ON {Games} (ended_ticks, seq)",
            $"CREATE INDEX games_by_mode_end ON {Games} (mode, ended_ticks, seq)",
            $"CREATE INDEX games_by_mode_score ON {Games} (mode, score)",
            $"CREATE INDEX games_by_start ON {Games} (started_ticks)",
        ],
        // A long history is summed once, not at every look: the totals follow each added game.
        [
            $"""
            CREATE TABLE {Totals} (
                mode TEXT PRIMARY KEY,
                games INTEGER NOT NULL,
                score_sum INTEGER NOT NULL,
                best INTEGER NOT NULL,
                lines INTEGER NOT NULL,
                best_run INTEGER NOT NULL,
                seconds REAL NOT NULL,
                {string.Join(",\n    ", PowerupColumns.Select(c => c + " INTEGER NOT NULL"))}
            )
            """,
            $"""
            INSERT INTO {Totals} (mode, games, score_sum, best, lines, best_run, seconds, {PowerupList("")})
            SELECT mode, COUNT(*), SUM(score), MAX(score), SUM(rows_cleared + columns_cleared), MAX(longest_clear_run), SUM(played_seconds),
                {string.Join(", ", PowerupColumns.Select(c => $"SUM({c})"))}
            FROM {Games} GROUP BY mode
            """,
            // A game kept once already (INSERT OR IGNORE) adds no row, and so fires nothing.
            $"""
            CREATE TRIGGER games_add_to_totals AFTER INSERT ON {Games} BEGIN
                INSERT INTO {Totals} (mode, games, score_sum, best, lines, best_run, seconds, {PowerupList("")})
                VALUES (NEW.mode, 1, NEW.score, NEW.score, NEW.rows_cleared + NEW.columns_cleared, NEW.longest_clear_run, NEW.played_seconds, {PowerupList("NEW.")})
                ON CONFLICT (mode) DO UPDATE SET games = games + 1, score_sum = score_sum + excluded.score_sum, best = MAX(best, excluded.best),
                    lines = lines + excluded.lines, best_run = MAX(best_run, excluded.best_run), seconds = seconds + excluded.seconds,
                    {string.Join(", ", PowerupColumns.Select(c => $"{c} = {c} + excluded.{c}"))};
            END
            """,
            // The days of one mode without a visit to each of its games.
            $"CREATE INDEX games_by_mode_start ON {Games} (mode, started_ticks)",
        ],
    ];

    /// <summary>The version this build writes.</summary>
    public static int Current => Steps.Length;

    public static int VersionOf(SqliteConnection connection, SqliteTransaction? transaction = null) =>
        Convert.ToInt32(Scalar(connection, "PRAGMA user_version", transaction), System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Brings a file of an older version up to <see cref="Current"/>, each step in a transaction of its own.</summary>
    public static void Upgrade(SqliteConnection connection, int from)
    {
        for (var version = from; version < Current; version++)
        {
            using var transaction = connection.BeginTransaction(deferred: false);
            // A second copy of the game may have taken this step while this one waited for the file.
            if (VersionOf(connection, transaction) > version) continue;
            foreach (var sql in Steps[version]) Execute(connection, sql, transaction);
            Execute(connection, "PRAGMA user_version = " + (version + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), transaction);
            transaction.Commit();
        }
    }

    public static void Execute(SqliteConnection connection, string sql, SqliteTransaction? transaction = null)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.Transaction = transaction;
        command.ExecuteNonQuery();
    }

    public static object? Scalar(SqliteConnection connection, string sql, SqliteTransaction? transaction = null)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.Transaction = transaction;
        return command.ExecuteScalar();
    }
}
