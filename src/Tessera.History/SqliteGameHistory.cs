/*
 * Keeps game records in a SQLite file and answers statistics questions about them. Record queues a
 * record; the thread started by Open takes the queue as a batch, commits it record by record and
 * holds back what failed until the next record or Flush. Questions go through Ask, which runs them
 * on the caller's thread over a separate read connection. The lock _gate covers the queue, the
 * held-back records, the flags and the read connection, while the write connection belongs to the
 * writer thread. Call Flush before Dispose, which gives the writer little time.
 */
using System.Globalization;
using System.Text;
using Microsoft.Data.Sqlite;
using Tessera.Engine.Logging;
using Tessera.Game.Board;
using Tessera.Game.History;
using Tessera.Game.Rules;

namespace Tessera.History;

/// <summary>
/// The player's history in <see cref="FileName"/> in the data folder. Recording only queues: one
/// writer thread of its own opens the file (once <see cref="Open"/> is called, after the game is
/// on screen) and commits each record in a transaction of its own. The questions are asked on
/// the caller's thread through a connection of their own.
/// </summary>
/// <remarks>
/// What can go wrong costs no game and nothing else: a file that is not SQLite or is damaged is
/// moved aside whole (<see cref="BrokenPrefix"/> and the time) and a new one begun; a newer
/// build's file is read but never written; a write the disk refuses (read-only, full) is logged
/// once and tried again with the next record. A second copy of the game on the same folder
/// waits its turn (busy timeout), and a record already kept is never kept twice.
/// </remarks>
public sealed class SqliteGameHistory : IGameHistory, IDisposable
{
    public const string FileName = "history.db";
    public const string BrokenPrefix = FileName + ".broken-";

    /// <summary>How long a write or a read waits for another copy of the game holding the file.</summary>
    public const int BusyTimeoutMilliseconds = 5000;

    /// <summary>
    /// The 16 bytes a SQLite 3 database starts with, the closing zero byte included.
    /// </summary>
    private static readonly byte[] Header = "SQLite format 3\0"u8.ToArray();

    private readonly string _path;
    private readonly ILogSink _log;
    private readonly Func<DateTime> _utcNow;
    /// <summary>
    /// Serves as lock and as signal: the writer, Flush and OpenNow wait on it, and a change they
    /// may be waiting for is followed by PulseAll.
    /// </summary>
    private readonly object _gate = new();
    private readonly Queue<GameRecord> _queue = new();
    /// <summary>
    /// Records taken off the queue whose write failed, oldest first. They go ahead of newer ones in
    /// the next batch.
    /// </summary>
    private readonly List<GameRecord> _unwritten = [];
    private Thread? _writer;
    /// <summary>
    /// True while a batch is in the writer's hands and so in neither list; without it Flush would
    /// take an empty queue for finished work.
    /// </summary>
    private bool _busy;
    private bool _stopping;
    /// <summary>
    /// Lets Flush wake the writer for the held-back records although the queue is empty. The writer
    /// clears it when it takes the batch.
    /// </summary>
    private bool _retryAsked;
    /// <summary>
    /// Volatile because State reads it without the lock.
    /// </summary>
    private volatile HistoryState _state = HistoryState.Opening;
    /// <summary>
    /// Opened, used and closed on the writer thread, so it needs no lock. It is null after a fault,
    /// which makes the next write open the file again.
    /// </summary>
    private SqliteConnection? _write;
    /// <summary>
    /// Opened by the first question that needs it, and used or closed under _gate.
    /// </summary>
    private SqliteConnection? _read;
    /// <summary>
    /// The last fault logged, kept to suppress repeats. A committed write clears it, so the same
    /// trouble is logged again if it returns later.
    /// </summary>
    private string? _lastFault;

    public SqliteGameHistory(string folder, ILogSink log, Func<DateTime>? utcNow = null)
    {
        ArgumentNullException.ThrowIfNull(folder);
        _path = Path.Combine(folder, FileName);
        _log = log ?? throw new ArgumentNullException(nameof(log));
        // This clock is used for naming a file that is set aside; Flush measures its limit with
        // the system clock.
        _utcNow = utcNow ?? (() => DateTime.UtcNow);
    }

    public string FilePath => _path;

    public HistoryState State => _state;

    /// <summary>Starts the writer, which opens the file; what was recorded before is written then.</summary>
    public void Open()
    {
        lock (_gate)
        {
            // A second call does nothing, so OpenNow and Flush can call this freely, and after
            // Dispose no writer is started.
            if (_writer != null || _stopping) return;
            // A background thread does not keep the process alive if a write hangs.
            _writer = new Thread(WriterLoop) { IsBackground = true, Name = "History writer" };
            _writer.Start();
        }
    }

    /// <summary>Opens the file on the calling thread and waits for it, for a command-line export.</summary>
    public void OpenNow()
    {
        // The opening itself runs on the writer thread; the caller waits here until the state
        // leaves Opening, whether the file turned out usable or not. If Dispose came first there
        // is no writer, and the loop ends at once.
        Open();
        lock (_gate)
            while (_state == HistoryState.Opening && _writer != null) Monitor.Wait(_gate, 100);
    }

    public void Record(GameRecord record)
    {
        ArgumentNullException.ThrowIfNull(record);
        lock (_gate)
        {
            // Nothing here touches the disk, and a record queued before Open waits for the writer.
            _queue.Enqueue(record);
            // PulseAll rather than Pulse, since a caller of Flush may wait on the same lock and a
            // single pulse could wake it instead of the writer.
            Monitor.PulseAll(_gate);
        }
    }

    public bool Flush(TimeSpan limit)
    {
        // Without a writer nothing would empty the queue, so a Flush before Open starts one.
        Open();
        var deadline = DateTime.UtcNow + limit;
        lock (_gate)
        {
            // Records the disk refused before are tried once more on the way out.
            if (_unwritten.Count > 0) _retryAsked = true;
            Monitor.PulseAll(_gate);
            // Work is outstanding while records are queued, while a batch is being written, or
            // while a retry is asked for but not yet taken up.
            while (_queue.Count > 0 || _busy || _retryAsked)
            {
                // The time left is worked out anew after each wake-up, because a pulse may be
                // meant for someone else. With a limit of 2 s and a pulse after 0.5 s, the next
                // wait is 1.5 s at most.
                var left = deadline - DateTime.UtcNow;
                if (left <= TimeSpan.Zero) return false;
                Monitor.Wait(_gate, left);
            }
            // False here means the writer finished in time but the disk refused something, which
            // stays in memory.
            return _unwritten.Count == 0;
        }
    }

    /// <summary>Records waiting in memory because the disk refused them.</summary>
    public int Unwritten
    {
        get
        {
            lock (_gate) return _unwritten.Count;
        }
    }

    public void Dispose()
    {
        Thread? writer;
        lock (_gate)
        {
            // The writer still drains the queue before it leaves its loop. The lock is released
            // before the Join, because the writer needs it to finish.
            _stopping = true;
            writer = _writer;
            Monitor.PulseAll(_gate);
        }
        // A writer still waiting on the disk is not waited for: what it has not committed is not kept anyway.
        writer?.Join(TimeSpan.FromMilliseconds(200));
        // Taking the lock lets a question that is under way finish before its connection is
        // closed.
        lock (_gate)
        {
            _read?.Dispose();
            _read = null;
        }
        SqliteConnection.ClearAllPools();
    }

    // ---- the writer --------------------------------------------------------------------------

    private void WriterLoop()
    {
        // Opens the file before the first record arrives, so questions can be answered in a
        // session that records nothing.
        OpenFile();
        while (true)
        {
            List<GameRecord> batch;
            lock (_gate)
            {
                while (_queue.Count == 0 && !_retryAsked && !_stopping) Monitor.Wait(_gate);
                // Held-back records do not delay the stop unless Flush asked for a retry;
                // otherwise a refusing disk could keep this loop going.
                if (_stopping && _queue.Count == 0 && !_retryAsked) break;
                // The refused records go first, in their order, then the new ones.
                batch = [.. _unwritten, .. _queue];
                _unwritten.Clear();
                _queue.Clear();
                _retryAsked = false;
                // Set in the same locked section that empties the lists, so Flush cannot look in
                // between and find no work.
                _busy = true;
            }
            // Runs outside the lock, so Record and the questions do not wait for the commits.
            var written = WriteAll(batch);
            lock (_gate)
            {
                // WriteAll gives the count of leading records that are done: with 5 in the batch
                // and 2 written, the last 3 go back. They are tried again when the next record or
                // a Flush wakes the writer.
                _unwritten.InsertRange(0, batch.Skip(written));
                _busy = false;
                Monitor.PulseAll(_gate);
            }
        }
        _write?.Dispose();
        _write = null;
    }

    /// <summary>
    /// Stops at the first failure, so that the records still to be written stay in order.
    /// </summary>
    private int WriteAll(List<GameRecord> batch)
    {
        for (var i = 0; i < batch.Count; i++)
        {
            if (!TryWrite(batch[i])) return i;
        }
        return batch.Count;
    }

    /// <summary>
    /// True means the record needs no further try, either because it is committed or already in the
    /// file, or because the file is a newer build's. False makes the writer hold it back.
    /// </summary>
    private bool TryWrite(GameRecord record)
    {
        try
        {
            // The connection is null after an earlier fault or after a damaged file was moved
            // away, so each new try begins by opening the file again.
            if (_write == null && !_newer) OpenFile();
            // A newer build's file is not this build's to write: the game is let go (said once, at the open).
            if (_newer) return true;
            if (_write == null) return false;
            // Not deferred: the write lock is taken at the start, so waiting for another copy of
            // the game happens here and not halfway through.
            using var transaction = _write.BeginTransaction(deferred: false);
            // The provider refuses to run a command that does not carry the connection's open
            // transaction.
            using (var insert = Insert(_write, record)) { insert.Transaction = transaction; insert.ExecuteNonQuery(); }
            transaction.Commit();
            _lastFault = null;
            return true;
        }
        catch (SqliteException e) when (IsDamage(e))
        {
            MoveAside("it is damaged (" + e.Message + ")");
            // The record is held back, and the next try starts a new file.
            return false;
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            Fault("A game could not be written to the history and is kept to be written with the next one: " + e.Message);
            CloseWrite();
            // What is already in the file can still be asked for in this state. A later successful
            // OpenFile sets it back to Ready.
            _state = HistoryState.ReadOnly;
            return false;
        }
    }

    /// <summary>
    /// Set by the writer thread when it opens a file of a higher schema version, and not reset
    /// afterwards.
    /// </summary>
    private bool _newer;

    /// <summary>Opens (or creates) the file for writing; a file that is not a history is moved aside and a new one begun.</summary>
    private void OpenFile()
    {
        CloseWrite();
        // The first round may move a bad file away and the second then creates a new one. If the
        // bad file could not be moved, the second round meets it again and the state ends as
        // Unreadable.
        for (var attempt = 0; attempt < 2; attempt++)
        {
            try
            {
                if (!LooksLikeSqlite(_path))
                {
                    MoveAside("it is not a SQLite database");
                    continue;
                }
                var connection = Connect(SqliteOpenMode.ReadWriteCreate);
                try
                {
                    // Write-ahead logging lets the read connection work while a record is being
                    // committed. It also brings the -wal and -shm files that MoveAside has to take
                    // along.
                    HistorySchema.Execute(connection, "PRAGMA journal_mode = WAL");
                    // With a write-ahead log this skips the sync at each commit: a power cut may
                    // lose the latest games but does not corrupt the file.
                    HistorySchema.Execute(connection, "PRAGMA synchronous = NORMAL");
                    // A sound file gives the single row "ok"; otherwise the first row read is a
                    // finding. The check comes before the upgrade so that schema steps do not run
                    // on a damaged file.
                    var check = HistorySchema.Scalar(connection, "PRAGMA quick_check") as string;
                    if (check != "ok") throw new InvalidDataException("its check says: " + check);
                    var version = HistorySchema.VersionOf(connection);
                    if (version > HistorySchema.Current)
                    {
                        _newer = true;
                        Fault($"The game history is of a newer version ({version}) than this build knows ({HistorySchema.Current}); it is read but not written.");
                        connection.Dispose();
                        SetState(HistoryState.ReadOnly);
                        return;
                    }
                    // The schema has two steps, so a new file at version 0 takes both, one at
                    // version 1 takes the second, and one at version 2 is left as it is.
                    HistorySchema.Upgrade(connection, version);
                }
                catch
                {
                    // The connection is not in _write yet, so CloseWrite would miss it, and an
                    // open handle can keep the file from being moved.
                    connection.Dispose();
                    throw;
                }
                _write = connection;
                SetState(HistoryState.Ready);
                return;
            }
            catch (Exception e) when (e is InvalidDataException || (e is SqliteException s && IsDamage(s)))
            {
                CloseWrite();
                MoveAside("it is damaged (" + e.Message + ")");
            }
            catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
            {
                CloseWrite();
                Fault("The game history could not be opened for writing; games are kept to be written later: " + e.Message);
                // A file that exists may still be readable, so questions are let through; with no
                // file there is nothing to ask.
                SetState(File.Exists(_path) ? HistoryState.ReadOnly : HistoryState.Unreadable);
                return;
            }
        }
        SetState(HistoryState.Unreadable);
    }

    private void SetState(HistoryState state)
    {
        lock (_gate)
        {
            _state = state;
            // Wakes OpenNow, which waits for the state to leave Opening.
            Monitor.PulseAll(_gate);
        }
    }

    private void CloseWrite()
    {
        _write?.Dispose();
        _write = null;
    }

    /// <summary>One log line for each new kind of trouble, not one for every record it holds up.</summary>
    private void Fault(string message)
    {
        // Flattened before the comparison, since _lastFault holds the one-line form.
        message = OneLine(message);
        if (message == _lastFault) return;
        _lastFault = message;
        _log.Write(LogLevel.Warning, message);
    }

    /// <summary>SQLite's own reports (a check's findings above all) come a finding a line; the log takes one line for one fault.</summary>
    private static string OneLine(string text) =>
        string.Join("; ", text.Split(['\r', '\n'], StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));

    private static bool IsDamage(SqliteException e) => e.SqliteErrorCode is 11 or 26; // SQLITE_CORRUPT, SQLITE_NOTADB

    /// <summary>An empty or missing file is a new history; anything else must start as SQLite does.</summary>
    private static bool LooksLikeSqlite(string path)
    {
        var info = new FileInfo(path);
        if (!info.Exists || info.Length == 0) return true;
        // The wide sharing lets this open succeed while another copy of the game has the file
        // open.
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        var head = new byte[Header.Length];
        // A file shorter than the header gives fewer bytes, 10 instead of 16 say, and so counts as
        // not SQLite without an exception.
        return stream.ReadAtLeast(head, head.Length, throwOnEndOfStream: false) == head.Length && head.AsSpan().SequenceEqual(Header);
    }

    /// <summary>The whole file (with its journal) goes beside it under a name with the time; a new history begins.</summary>
    private void MoveAside(string why)
    {
        // Both connections must be closed before the move, because an open file cannot be moved on
        // some systems. The read connection is closed under the lock, as a question may be using
        // it.
        CloseWrite();
        lock (_gate)
        {
            _read?.Dispose();
            _read = null;
        }
        SqliteConnection.ClearAllPools();
        var aside = _path + ".broken-" + _utcNow().ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        for (var n = 1; File.Exists(aside); n++) aside = aside.Split('~')[0] + "~" + n.ToString(CultureInfo.InvariantCulture);
        try
        {
            File.Move(_path, aside);
            // The -wal file can hold commits not yet in the main file, so it belongs with the old
            // one and must not lie beside the new history.
            foreach (var companion in (ReadOnlySpan<string>)["-wal", "-shm"])
                if (File.Exists(_path + companion)) File.Move(_path + companion, aside + companion);
            _log.Write(LogLevel.Warning, OneLine($"The game history was set aside as {Path.GetFileName(aside)} because {why}; a new one begins."));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Fault($"The game history cannot be read because {why}, and could not be set aside: {e.Message}");
        }
    }

    private SqliteConnection Connect(SqliteOpenMode mode)
    {
        // Without pooling, Dispose really closes the file, which MoveAside depends on.
        // DefaultTimeout counts seconds, so 5000 ms becomes 5.
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = _path,
            Mode = mode,
            Pooling = false,
            DefaultTimeout = BusyTimeoutMilliseconds / 1000,
        }.ToString());
        connection.Open();
        HistorySchema.Execute(connection, "PRAGMA busy_timeout = " + BusyTimeoutMilliseconds.ToString(CultureInfo.InvariantCulture));
        return connection;
    }

    private static SqliteCommand Insert(SqliteConnection connection, GameRecord r)
    {
        var command = connection.CreateCommand();
        var powerups = string.Join(", ", HistorySchema.PowerupColumns);
        var powerupValues = string.Join(", ", HistorySchema.PowerupColumns.Select(c => "$" + c));
        // OR IGNORE with the unique id makes a repeated record add no row and raise no error, so
        // TryWrite counts it as done.
        command.CommandText = $"""
            INSERT OR IGNORE INTO {HistorySchema.Games} (id, mode, board_rows, board_columns, started_ticks, ended_ticks,
                played_seconds, score, best_before, moves, rows_cleared, columns_cleared, most_lines_in_move,
                longest_clear_run, same_colour_lines, paid_rescues, free_rescues, coins_earned, seed, end_kind, version, {powerups})
            VALUES ($id, $mode, $rows, $columns, $started, $ended, $played, $score, $best, $moves, $rc, $cc, $most,
                $run, $same, $paid, $free, $coins, $seed, $end, $version, {powerupValues})
            """;
        var p = command.Parameters;
        p.AddWithValue("$id", r.Id);
        p.AddWithValue("$mode", r.Mode.ToString());
        p.AddWithValue("$rows", r.BoardRows);
        p.AddWithValue("$columns", r.BoardColumns);
        // Times are stored as whole ticks, which ReadRecords turns back into the same UTC times
        // without rounding.
        p.AddWithValue("$started", r.StartedUtc.Ticks);
        p.AddWithValue("$ended", r.EndedUtc.Ticks);
        p.AddWithValue("$played", r.PlayedSeconds);
        p.AddWithValue("$score", r.Score);
        p.AddWithValue("$best", r.BestBefore);
        p.AddWithValue("$moves", r.Moves);
        p.AddWithValue("$rc", r.RowsCleared);
        p.AddWithValue("$cc", r.ColumnsCleared);
        p.AddWithValue("$most", r.MostLinesInMove);
        p.AddWithValue("$run", r.LongestClearRun);
        p.AddWithValue("$same", r.SameColourLines);
        p.AddWithValue("$paid", r.PaidRescues);
        p.AddWithValue("$free", r.FreeRescues);
        p.AddWithValue("$coins", r.CoinsEarned);
        // A missing seed has to be DBNull, since the provider rejects a parameter whose value is
        // null.
        p.AddWithValue("$seed", r.Seed is { } seed ? seed : DBNull.Value);
        p.AddWithValue("$end", r.End.ToString());
        p.AddWithValue("$version", r.Version);
        // A record with fewer activations than there are powerup columns gets 0 for the rest.
        for (var i = 0; i < HistorySchema.PowerupColumns.Length; i++)
            p.AddWithValue("$" + HistorySchema.PowerupColumns[i], i < r.PowerupActivations.Count ? r.PowerupActivations[i] : 0);
        return command;
    }

    // ---- the questions -----------------------------------------------------------------------

    /// <summary>Runs a question on the reading connection; an empty answer while the file cannot be read.</summary>
    private T Ask<T>(Func<SqliteConnection, T> question, T none)
    {
        // The lock is held until the answer is complete, so questions take turns on one connection
        // and MoveAside cannot close it under them. Record waits meanwhile too, so questions
        // should stay short.
        lock (_gate)
        {
            // The existence check comes first because a read-only connection does not create a
            // missing file.
            if (_state is HistoryState.Opening or HistoryState.Unreadable || !File.Exists(_path)) return none;
            try
            {
                _read ??= Connect(SqliteOpenMode.ReadOnly);
                return question(_read);
            }
            catch (Exception e) when (e is SqliteException or InvalidCastException or FormatException or ArgumentException)
            {
                // Dropping the connection makes the next question start with a fresh one; this
                // caller gets the empty answer.
                Fault("The game history could not be read: " + e.Message);
                _read?.Dispose();
                _read = null;
                return none;
            }
        }
    }

    private static SqliteCommand Command(SqliteConnection c, string sql, GameMode? mode)
    {
        var command = c.CreateCommand();
        command.CommandText = sql;
        // When mode is null, OfMode leaves $mode out of the SQL and this parameter goes unused.
        command.Parameters.AddWithValue("$mode", mode is { } m ? m.ToString() : DBNull.Value);
        return command;
    }

    /// <summary>
    /// The condition of a mode's games, or of all: written out for each, since a condition that
    /// holds either way ($mode IS NULL OR ...) keeps SQLite from the mode's index.
    /// </summary>
    private static string OfMode(GameMode? mode) => mode == null ? "TRUE" : "mode = $mode";

    public HistorySummary Summary(GameMode? mode) => Ask(c =>
    {
        // TOTAL gives 0.0 over no rows where SUM would give NULL, so the count can be read for an
        // empty history. MAX does give NULL there, which is why the method returns before reading
        // columns 1 and 4.
        using var all = Command(c, $"""
            SELECT TOTAL(games), MAX(best), TOTAL(score_sum), TOTAL(lines), MAX(best_run), TOTAL(seconds)
            FROM {HistorySchema.Totals} WHERE {OfMode(mode)}
            """, mode);
        using var reader = all.ExecuteReader();
        reader.Read();
        var games = (int)reader.GetDouble(0);
        if (games == 0) return HistorySummary.Empty;
        // Averages the ten newest games, or fewer if there are no more; seq settles the order of
        // games that ended at the same tick. The overall average comes from the totals instead:
        // 900 points in 3 games give 300.
        using var last = Command(c, $"SELECT AVG(score) FROM (SELECT score FROM {HistorySchema.Games} WHERE {OfMode(mode)} ORDER BY ended_ticks DESC, seq DESC LIMIT 10)", mode);
        return new HistorySummary(games, reader.GetInt32(1), Convert.ToDouble(last.ExecuteScalar(), CultureInfo.InvariantCulture),
            reader.GetDouble(2) / games, (long)reader.GetDouble(3), reader.GetInt32(4), reader.GetDouble(5));
    }, HistorySummary.Empty);

    /// <summary>
    /// The inner query picks the newest games and the outer one puts them oldest first: of 10, 20,
    /// 30, 40 with a count of 3 it returns 20, 30, 40. A negative LIMIT means no limit in SQLite,
    /// hence the check on count.
    /// </summary>
    public IReadOnlyList<int> LastScores(GameMode? mode, int count) => count <= 0 ? [] : Ask<IReadOnlyList<int>>(c =>
    {
        using var command = Command(c, $"""
            SELECT score FROM (SELECT score, ended_ticks, seq FROM {HistorySchema.Games} WHERE {OfMode(mode)}
                ORDER BY ended_ticks DESC, seq DESC LIMIT $count) ORDER BY ended_ticks, seq
            """, mode);
        command.Parameters.AddWithValue("$count", count);
        var scores = new List<int>();
        using var reader = command.ExecuteReader();
        while (reader.Read()) scores.Add(reader.GetInt32(0));
        return scores;
    }, []);

    public IReadOnlyList<ScoreBin> ScoreHistogram(GameMode? mode, int bins) => Ask<IReadOnlyList<ScoreBin>>(c =>
    {
        using var best = Command(c, $"SELECT MAX(best) FROM {HistorySchema.Totals} WHERE {OfMode(mode)}", mode);
        // With no games MAX gives NULL, which is not a long, so the answer is an empty list.
        if (best.ExecuteScalar() is not long top) return [];
        var width = ScoreBins.Width((int)top, bins);
        // Whole-number division gives the bin. With a width of 100 and 10 bins, 250 falls in bin
        // 2, 1250 is held to the last bin, 9, and a negative score counts in bin 0.
        using var command = Command(c, $"""
            SELECT MIN(MAX(score, 0) / $width, $last) AS bin, COUNT(*) FROM {HistorySchema.Games} WHERE {OfMode(mode)} GROUP BY bin
            """, mode);
        command.Parameters.AddWithValue("$width", width);
        command.Parameters.AddWithValue("$last", bins - 1);
        var counts = new Dictionary<int, int>();
        using var reader = command.ExecuteReader();
        while (reader.Read()) counts[reader.GetInt32(0)] = reader.GetInt32(1);
        return ScoreBins.From(counts, width, bins);
    }, []);

    public IReadOnlyList<DayGames> GamesPerDay(GameMode? mode, DateOnly lastDay, int days, TimeSpan utcOffset)
    {
        days = Math.Max(days, 0);
        // The range includes lastDay: 7 days begin 6 days before it.
        var first = lastDay.AddDays(1 - days);
        var counts = Ask(c =>
        {
            // Local midnight of the first day in UTC ticks; at an offset of +2 h that is 22:00 UTC
            // the day before. The same offset serves the whole range.
            var from = first.ToDateTime(TimeOnly.MinValue).Ticks - utcOffset.Ticks;
            // The division numbers days from 0, so a game started 25 hours after $from is on day
            // 1. The upper bound is exclusive.
            using var command = Command(c, $"""
                SELECT (started_ticks - $from) / {TimeSpan.TicksPerDay} AS day, COUNT(*) FROM {HistorySchema.Games}
                WHERE {OfMode(mode)} AND started_ticks >= $from AND started_ticks < $to GROUP BY day
                """, mode);
            command.Parameters.AddWithValue("$from", from);
            command.Parameters.AddWithValue("$to", from + (days * TimeSpan.TicksPerDay));
            var found = new Dictionary<int, int>();
            using var reader = command.ExecuteReader();
            while (reader.Read()) found[reader.GetInt32(0)] = reader.GetInt32(1);
            return found;
        }, []);
        // Days without games are missing from the query's rows and are filled in with 0, also when
        // the file could not be read.
        return Enumerable.Range(0, days).Select(i => new DayGames(first.AddDays(i), counts.TryGetValue(i, out var n) ? n : 0)).ToList();
    }

    public IReadOnlyList<long> PowerupActivations(GameMode? mode) => Ask<IReadOnlyList<long>>(c =>
    {
        using var command = Command(c, $"SELECT {string.Join(", ", HistorySchema.PowerupColumns.Select(p => $"TOTAL({p})"))} FROM {HistorySchema.Totals} WHERE {OfMode(mode)}", mode);
        using var reader = command.ExecuteReader();
        reader.Read();
        // Read by position, so the result follows the order of PowerupColumns.
        return Enumerable.Range(0, PowerupIds.Count).Select(i => (long)reader.GetDouble(i)).ToArray();
    }, new long[PowerupIds.Count]);

    /// <summary>
    /// Newest first: a skip of 40 and a take of 20 give the 41st to the 60th newest game.
    /// </summary>
    public IReadOnlyList<GameRecord> Page(GameMode? mode, int skip, int take) => take <= 0 ? [] : Ask<IReadOnlyList<GameRecord>>(c =>
    {
        using var command = Command(c, $"SELECT * FROM {HistorySchema.Games} WHERE {OfMode(mode)} ORDER BY ended_ticks DESC, seq DESC LIMIT $take OFFSET $skip", mode);
        command.Parameters.AddWithValue("$take", take);
        command.Parameters.AddWithValue("$skip", Math.Max(skip, 0));
        return ReadRecords(command);
    }, []);

    /// <summary>
    /// Counts strictly higher scores, so equal scores share a rank: among 300, 200, 200 and 100, a
    /// 200 is 2nd and the 100 is 4th. If the file cannot be read the rank is 1.
    /// </summary>
    public int RankOf(GameMode mode, int score) => 1 + Ask(c =>
    {
        using var command = Command(c, $"SELECT COUNT(*) FROM {HistorySchema.Games} WHERE mode = $mode AND score > $score", mode);
        command.Parameters.AddWithValue("$score", score);
        return Convert.ToInt32(command.ExecuteScalar(), CultureInfo.InvariantCulture);
    }, 0);

    /// <summary>
    /// The whole history is loaded before this returns, oldest first, so the caller can take its
    /// time without holding the lock.
    /// </summary>
    public IEnumerable<GameRecord> All() => Ask<IReadOnlyList<GameRecord>>(c =>
    {
        using var command = Command(c, $"SELECT * FROM {HistorySchema.Games} ORDER BY ended_ticks, seq", null);
        return ReadRecords(command);
    }, []);

    private static List<GameRecord> ReadRecords(SqliteCommand command)
    {
        var records = new List<GameRecord>();
        using var reader = command.ExecuteReader();
        // Columns are found by name because the queries use SELECT *, so their order in the table
        // does not matter here.
        int At(string name) => reader.GetOrdinal(name);
        while (reader.Read())
        {
            var powerups = HistorySchema.PowerupColumns.Select(p => reader.GetInt32(At(p))).ToArray();
            // A mode or end name this build does not know becomes the enum's default value, so one
            // such row does not fail the whole answer.
            records.Add(new GameRecord
            {
                Id = reader.GetString(At("id")),
                Mode = Enum.TryParse<GameMode>(reader.GetString(At("mode")), out var m) ? m : default,
                BoardRows = reader.GetInt32(At("board_rows")),
                BoardColumns = reader.GetInt32(At("board_columns")),
                StartedUtc = new DateTime(reader.GetInt64(At("started_ticks")), DateTimeKind.Utc),
                EndedUtc = new DateTime(reader.GetInt64(At("ended_ticks")), DateTimeKind.Utc),
                PlayedSeconds = reader.GetDouble(At("played_seconds")),
                Score = reader.GetInt32(At("score")),
                BestBefore = reader.GetInt32(At("best_before")),
                Moves = reader.GetInt32(At("moves")),
                RowsCleared = reader.GetInt32(At("rows_cleared")),
                ColumnsCleared = reader.GetInt32(At("columns_cleared")),
                MostLinesInMove = reader.GetInt32(At("most_lines_in_move")),
                LongestClearRun = reader.GetInt32(At("longest_clear_run")),
                SameColourLines = reader.GetInt32(At("same_colour_lines")),
                PaidRescues = reader.GetInt32(At("paid_rescues")),
                FreeRescues = reader.GetInt32(At("free_rescues")),
                CoinsEarned = reader.GetInt32(At("coins_earned")),
                Seed = reader.IsDBNull(At("seed")) ? null : reader.GetInt32(At("seed")),
                End = Enum.TryParse<GameEnd>(reader.GetString(At("end_kind")), out var end) ? end : default,
                Version = reader.GetString(At("version")),
                PowerupActivations = powerups,
            });
        }
        return records;
    }
}
