/*
 * Records games through the history, strips the database back to a version 1 file with raw SQL,
 * then reopens it and checks that the summaries cover both the games already there and one
 * recorded afterwards.
 */
using Microsoft.Data.Sqlite;
using Tessera.Game.Rules;
using static Tessera.History.Tests.Games;

namespace Tessera.History.Tests;

/// <summary>A file of an earlier version is brought up to this build's with its games.</summary>
public sealed class HistoryUpgradeTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private string Db => _folder.File(SqliteGameHistory.FileName);

    /// <summary>
    /// xUnit calls this after the test method returns, when its `using` locals have already closed
    /// the history.
    /// </summary>
    public void Dispose() => _folder.Dispose();

    private void Execute(string sql)
    {
        // Without pooling, disposing the connection closes the file, so no idle handle outlives
        // the SQL.
        using var c = new SqliteConnection("Data Source=" + Db + ";Pooling=false");
        c.Open();
        using var command = c.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    [Fact]
    public void A_first_version_file_gets_its_totals_from_the_games_it_holds_and_goes_on_counting()
    {
        using (var history = Open(_folder.Path))
        {
            history.Record(Finished("c1", GameMode.CLASSIC, score: 300, rows: 2, columns: 1, run: 4, powerups: [2, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 1]));
            history.Record(Finished("c2", GameMode.CLASSIC, score: 100, rows: 0, columns: 3, run: 1));
            history.Record(Finished("b1", GameMode.BLAST, score: 900, powerups: [1, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0]));
            // The three games must be in the file before the totals are dropped, as they are the
            // only source left for the upgrade.
            Assert.True(history.Flush(TimeSpan.FromSeconds(5)));
        }
        // The file as the first version wrote it: its games alone.
        Execute("DROP TRIGGER games_add_to_totals; DROP TABLE totals; DROP INDEX games_by_mode_start; PRAGMA user_version = 1;");

        using var upgraded = Open(_folder.Path);
        upgraded.Record(Finished("c3", GameMode.CLASSIC, score: 500, rows: 1, columns: 0, run: 2));
        upgraded.Record(Finished("c1", GameMode.CLASSIC, score: 999_999)); // kept already: counted once
        Assert.True(upgraded.Flush(TimeSpan.FromSeconds(5)));

        var classic = upgraded.Summary(GameMode.CLASSIC);
        Assert.Equal((3, 500, 300.0, 7L, 4), (classic.Games, classic.Best, classic.Average, classic.TotalLines, classic.BestClearRun));
        Assert.Equal(3 * 290.5, classic.SecondsPlayed, 6);
        var all = upgraded.Summary(null);
        // BLAST's 900 joins in: 1800 / 4 = 450.
        Assert.Equal((4, 900, 450.0), (all.Games, all.Best, all.Average));
        // The first count is 2 from c1 plus 1 from b1; CLASSIC alone keeps 2.
        Assert.Equal([3L, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 1], upgraded.PowerupActivations(null));
        Assert.Equal([2L, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 1], upgraded.PowerupActivations(GameMode.CLASSIC));
    }
}
