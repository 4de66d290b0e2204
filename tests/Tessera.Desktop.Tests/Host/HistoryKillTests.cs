using Microsoft.Data.Sqlite;
using Tessera.Desktop.Diagnostics;
using Tessera.History;

namespace Tessera.Desktop.Tests.Host;

/// <summary>The real program killed outright, again and again, while it plays and writes its history.</summary>
[Collection(WindowCollection.Name)]
public sealed class HistoryKillTests(VirtualDisplay display) : IClassFixture<VirtualDisplay>, IDisposable
{
    private const int Kills = 8;

    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("tessera-kill-");

    public void Dispose()
    {
        SqliteConnection.ClearAllPools();
        _dir.Delete(recursive: true);
    }

    private string Data => Path.Combine(_dir.FullName, "data");
    private string Db => Path.Combine(Data, SqliteGameHistory.FileName);

    /// <summary>The games the file holds as a reader sees them now, beside the running game.</summary>
    private List<string> CommittedNow()
    {
        if (!File.Exists(Db)) return [];
        try
        {
            using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = Db, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
            c.Open();
            return Ids(c);
        }
        catch (SqliteException)
        {
            // Before its first record the file may hold no table yet.
            return [];
        }
    }

    /// <summary>
    /// The games in a copy of what the killed game left, and the copy's own check. The file itself
    /// is left as the kill left it: the next start has to find its way through it.
    /// </summary>
    private (List<string> Ids, string Check) Left(int kill)
    {
        var copy = Directory.CreateDirectory(Path.Combine(_dir.FullName, "after-" + kill));
        foreach (var suffix in new[] { "", "-wal" })
            if (File.Exists(Db + suffix)) File.Copy(Db + suffix, Path.Combine(copy.FullName, SqliteGameHistory.FileName + suffix));
        var path = Path.Combine(copy.FullName, SqliteGameHistory.FileName);
        if (!File.Exists(path)) return ([], "ok");
        using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        c.Open();
        using var check = c.CreateCommand();
        check.CommandText = "PRAGMA integrity_check";
        var result = (string)check.ExecuteScalar()!;
        return (HasGames(c) ? Ids(c) : [], result);
    }

    private static bool HasGames(SqliteConnection c)
    {
        using var command = c.CreateCommand();
        command.CommandText = "SELECT COUNT(*) FROM sqlite_master WHERE name = 'games'";
        return Convert.ToInt64(command.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture) == 1;
    }

    private static List<string> Ids(SqliteConnection c)
    {
        using var command = c.CreateCommand();
        command.CommandText = "SELECT id FROM games ORDER BY seq";
        using var reader = command.ExecuteReader();
        var ids = new List<string>();
        while (reader.Read()) ids.Add(reader.GetString(0));
        return ids;
    }

    [SkippableFact]
    public void Killed_at_random_moments_over_many_games_the_history_keeps_every_committed_game_once_and_stays_whole()
    {
        var why = GameWindow.Unavailable(display);
        Skip.If(why != null, why);
        var seed = Environment.TickCount;
        var random = new Random(seed);
        // Many steps a frame: the demo's timed games end about every second.
        var fast = new Dictionary<string, string> { [EnvironmentSwitches.FixedStepVariable] = "64" };
        List<string> kept = [];

        for (var kill = 1; kill <= Kills; kill++)
        {
            List<string> seen;
            using (var game = GameWindow.Start(display, Data, fast, "--demo", "--mode", "timed", "--seed", (seed + kill).ToString(System.Globalization.CultureInfo.InvariantCulture)))
            {
                game.WaitForScreen("MainScreen", times: kill);
                Thread.Sleep(TimeSpan.FromSeconds(1 + (3 * random.NextDouble())));
                seen = CommittedNow();
                game.Signal("KILL");
                game.WaitForExit();
            }

            var (ids, check) = Left(kill);
            var at = $"after kill {kill} (seed {seed})";
            Assert.True(check == "ok", $"The file's check {at}: {check}");
            Assert.True(ids.Count == ids.Distinct().Count(), $"A game was kept twice {at}: {string.Join(", ", ids)}");
            Assert.True(seen.All(ids.Contains), $"A game committed before the kill is gone {at}.");
            Assert.True(kept.All(ids.Contains), $"A game of an earlier run is gone {at}.");
            kept = ids;
        }

        // The demo plays a game about every second: several kills each found games to lose.
        Assert.True(kept.Count >= Kills / 2, $"Only {kept.Count} games were played in {Kills} runs (seed {seed}).");
        // No start found the file damaged: nothing was set aside.
        Assert.Empty(Directory.GetFiles(Data, SqliteGameHistory.BrokenPrefix + "*"));
    }
}
