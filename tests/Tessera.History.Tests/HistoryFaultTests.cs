/*
 * Spoils the history's SQLite file in several ways and checks what SqliteGameHistory makes of it.
 * A test usually writes games with WriteGames, changes the closed file directly, opens the history
 * again with a SharedLog and compares games, state, bytes and warnings. Records are handed over
 * with Record and written in the background, so Flush has to come before anything is read back.
 * The last two tests cover two histories sharing a folder and the layout of a new file.
 */
using Microsoft.Data.Sqlite;
using Tessera.Game.History;
using static Tessera.History.Tests.Games;

namespace Tessera.History.Tests;

/// <summary>What a damaged, foreign, newer or refused file does: no game lost but its own, nothing else touched, one log line.</summary>
public sealed class HistoryFaultTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private string Db => _folder.File(SqliteGameHistory.FileName);

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Disposes the history on return, so the callers can change or replace the file behind it.
    /// </summary>
    private void WriteGames(params string[] ids)
    {
        using var history = Open(_folder.Path);
        foreach (var id in ids) history.Record(Finished(id));
        Assert.True(history.Flush(TimeSpan.FromSeconds(5)));
    }

    public static TheoryData<string> Damage => ["not sqlite", "truncated page", "random bytes in the middle"];

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_or_foreign_file_is_set_aside_whole_and_a_new_history_begins(string damage)
    {
        if (damage == "not sqlite")
        {
            File.WriteAllText(Db, "best=123\nthis is someone's notes\n");
        }
        else
        {
            // Enough games for a file that can lose its last 2000 bytes, or have the 8192 bytes
            // from offset 4096 overwritten, which needs a length of at least 12,288.
            WriteGames([.. Enumerable.Range(0, 300).Select(i => "g" + i)]);
            // Pooled connections keep the file open after they are disposed; clearing the pools
            // lets go of it before its bytes are read and replaced.
            SqliteConnection.ClearAllPools();
            var bytes = File.ReadAllBytes(Db);
            if (damage == "truncated page") bytes = bytes[..(bytes.Length - 2000)];
            else new Random(7).NextBytes(bytes.AsSpan(4096, 8192));
            File.WriteAllBytes(Db, bytes);
        }
        var before = File.ReadAllBytes(Db);
        var log = new SharedLog();

        using (var history = Open(_folder.Path, log))
        {
            history.Record(Finished("after"));
            Assert.True(history.Flush(TimeSpan.FromSeconds(5)));
            Assert.Equal(["after"], history.All().Select(r => r.Id));
            Assert.Equal(HistoryState.Ready, history.State);
        }

        // SQLite's companion files may be set aside under the same prefix; they are filtered out
        // so that just the database itself is counted.
        var aside = Assert.Single(Directory.GetFiles(_folder.Path, SqliteGameHistory.BrokenPrefix + "*"),
            f => !f.EndsWith("-wal", StringComparison.Ordinal) && !f.EndsWith("-shm", StringComparison.Ordinal));
        // The stamp comes from the fixed clock that Open passes in, Games.Day, and so can be
        // spelled out here.
        Assert.EndsWith("20250310T120000Z", aside, StringComparison.Ordinal);
        Assert.Equal(before, File.ReadAllBytes(aside));
        // One line, however many findings the file's check lists.
        var warning = Assert.Single(log.Warnings);
        Assert.DoesNotContain('\n', warning.Message);
    }

    [Fact]
    public void A_newer_builds_file_is_read_but_never_written()
    {
        WriteGames("old");
        // Without pooling, the end of the block really closes the file, so the bytes read next are
        // its final ones.
        using (var c = new SqliteConnection("Data Source=" + Db + ";Pooling=false"))
        {
            c.Open();
            using var set = c.CreateCommand();
            set.CommandText = "PRAGMA user_version = 99";
            set.ExecuteNonQuery();
        }
        var before = File.ReadAllBytes(Db);
        var log = new SharedLog();

        using (var history = Open(_folder.Path, log))
        {
            history.Record(Finished("new"));
            history.Record(Finished("newer"));
            // Flush reports success although the two games are not in the file: in the read-only
            // state nothing is left waiting to be written.
            Assert.True(history.Flush(TimeSpan.FromSeconds(5)));
            Assert.Equal(HistoryState.ReadOnly, history.State);
            Assert.Equal(["old"], history.All().Select(r => r.Id));
        }

        Assert.Equal(before, File.ReadAllBytes(Db));
        Assert.Single(log.Warnings);
    }

    [Fact]
    public void A_write_the_disk_refuses_is_said_once_and_the_games_are_written_with_the_next_one()
    {
        WriteGames("first");
        // The journal's place is taken, so no write can start until it is free again.
        File.Delete(Db + "-wal");
        // A directory under the journal's name keeps SQLite from creating the file there.
        File.Delete(Db + "-shm");
        Directory.CreateDirectory(Db + "-wal");
        var log = new SharedLog();

        using var history = Open(_folder.Path, log);
        history.Record(Finished("second"));
        Assert.False(history.Flush(TimeSpan.FromSeconds(2)));
        history.Record(Finished("third"));
        Assert.False(history.Flush(TimeSpan.FromSeconds(2)));
        // Both refused games stay queued, while the second failure adds no further warning.
        Assert.Equal(2, history.Unwritten);
        Assert.Single(log.Warnings);

        Directory.Delete(Db + "-wal");
        // The new game sets off the next attempt, which also writes the queued ones, in the order
        // they were recorded.
        history.Record(Finished("fourth"));
        Assert.True(history.Flush(TimeSpan.FromSeconds(5)));
        Assert.Equal(["first", "second", "third", "fourth"], history.All().Select(r => r.Id));
    }

    [Fact]
    public async Task Two_copies_of_the_game_on_one_folder_both_write_and_nothing_is_doubled()
    {
        using var one = Open(_folder.Path);
        using var two = Open(_folder.Path);
        var a = Task.Run(() => { for (var i = 0; i < 60; i++) one.Record(Finished("a" + i)); });
        // Records the other copy's ids too: 180 records in all, but only 120 different ids, 60 of
        // each letter.
        var b = Task.Run(() => { for (var i = 0; i < 60; i++) { two.Record(Finished("b" + i)); two.Record(Finished("a" + i)); } });
        await Task.WhenAll(a, b);

        Assert.True(one.Flush(TimeSpan.FromSeconds(20)));
        Assert.True(two.Flush(TimeSpan.FromSeconds(20)));
        var ids = one.All().Select(r => r.Id).ToList();
        Assert.Equal(120, ids.Count);
        Assert.Equal(120, ids.Distinct().Count());
    }

    [Fact]
    public void A_new_file_is_of_this_builds_version_in_write_ahead_logging_with_an_index_for_the_mode_page()
    {
        WriteGames("one");
        using var c = new SqliteConnection("Data Source=" + Db + ";Pooling=false");
        c.Open();
        // Joins fields with blanks and rows with line breaks, so one string can be searched.
        string Ask(string sql)
        {
            using var command = c.CreateCommand();
            command.CommandText = sql;
            using var reader = command.ExecuteReader();
            var lines = new List<string>();
            while (reader.Read()) lines.Add(string.Join(" ", Enumerable.Range(0, reader.FieldCount).Select(i => reader.GetValue(i)?.ToString())));
            return string.Join("\n", lines);
        }
        Assert.Equal(HistorySchema.Current.ToString(System.Globalization.CultureInfo.InvariantCulture), Ask("PRAGMA user_version"));
        Assert.Equal("wal", Ask("PRAGMA journal_mode"));
        // The query plan names the index SQLite chose, so this fails if the query falls back to
        // another way.
        Assert.Contains("games_by_mode_end", Ask("EXPLAIN QUERY PLAN SELECT * FROM games WHERE mode = 'CLASSIC' ORDER BY ended_ticks DESC, seq DESC LIMIT 20"));
        Assert.Contains("games_by_mode_score", Ask("EXPLAIN QUERY PLAN SELECT COUNT(*) FROM games WHERE mode = 'CLASSIC' AND score > 5"));
    }
}
