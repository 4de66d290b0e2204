using System.Diagnostics;
using System.Globalization;
using Tessera.Engine.Services;
using Tessera.Game.Board;
using Tessera.Game.Persistence;
using Tessera.Game.Powerups;
using Tessera.Game.Rules;
using Tessera.Game.Screens.Kit;
using Tessera.Game.Screens;
using Tessera.Game.Shapes;

namespace Tessera.Game.Automation;

/// <summary>What a soak is asked to do.</summary>
public sealed record SoakOptions
{
    /// <summary>Play until this much time has passed (when set).</summary>
    public TimeSpan? Duration { get; init; }

    /// <summary>Play until this many moves are made (when set); with neither set, 10 000 moves.</summary>
    public long? Moves { get; init; }

    public int Seed { get; init; } = 1;

    /// <summary>
    /// Moves after which a game that has not ended is left for the next one. CLASSIC and ADVANCE
    /// never end by themselves, and it is their long games that show whether memory stays flat.
    /// </summary>
    public int MovesPerGame { get; init; } = 5000;

    /// <summary>Game time of one headless frame (see the bot runner).</summary>
    public float Step { get; init; } = 1f;

    /// <summary>
    /// Game time of one frame in TIMED and CHALLENGE: the countdown runs while the bot picks up a
    /// shape, and at the long step a game would end after a dozen moves.
    /// </summary>
    public float CountdownStep { get; init; } = 0.1f;

    /// <summary>Moves between two measures of the managed heap (each a full collection).</summary>
    public int HeapSampleMoves { get; init; } = 20_000;
}

/// <summary>The figures of a soak.</summary>
public sealed class SoakReport
{
    /// <summary>Faults kept in full; the count goes on past them.</summary>
    public const int KeptFaults = 20;

    public long Moves { get; internal set; }
    public int Games { get; internal set; }
    public int GamesEnded { get; internal set; }
    public int Exceptions { get; internal set; }
    public int StuckMoves { get; internal set; }
    public int BrokenInvariants { get; internal set; }

    /// <summary>Bot drags that placed nothing and were tried again with success (not a fault of the game).</summary>
    public int MissedDrags { get; internal set; }
    public double Seconds { get; internal set; }
    public long PowerupActivations { get; internal set; }

    /// <summary>(moves so far, live managed bytes after a full collection).</summary>
    public List<(long Moves, long Bytes)> HeapSamples { get; } = [];

    public Dictionary<GameMode, long> MovesByMode { get; } = [];
    public List<string> Faults { get; } = [];

    /// <summary>Live heap growth past which memory does not count as flat (between first and last quarter of the run).</summary>
    public const double MaxHeapGrowth = 1.5;

    /// <summary>Memory is flat when it did not grow by half; too few samples say nothing.</summary>
    public bool HeapFlat => HeapSamples.Count < 8 || HeapGrowth <= MaxHeapGrowth;

    public bool Clean => Exceptions == 0 && StuckMoves == 0 && BrokenInvariants == 0 && HeapFlat;

    /// <summary>Live heap of the last quarter of the samples over that of the first, medians; 1 is flat.</summary>
    public double HeapGrowth
    {
        get
        {
            if (HeapSamples.Count < 4) return 1;
            var quarter = HeapSamples.Count / 4;
            var first = Median(HeapSamples.Take(quarter).Select(s => (double)s.Bytes));
            var last = Median(HeapSamples.Skip(HeapSamples.Count - quarter).Select(s => (double)s.Bytes));
            return last / first;
        }
    }

    internal void Fault(string text)
    {
        if (Faults.Count < KeptFaults) Faults.Add(text);
    }

    private static double Median(IEnumerable<double> values)
    {
        var v = values.Order().ToArray();
        return v.Length % 2 == 1 ? v[v.Length / 2] : (v[(v.Length / 2) - 1] + v[v.Length / 2]) / 2;
    }

    public IEnumerable<string> Lines()
    {
        var inv = CultureInfo.InvariantCulture;
        yield return string.Create(inv, $"moves             {Moves} in {Seconds:0} s ({Moves / Math.Max(Seconds, 1e-9):0} a second)");
        yield return string.Create(inv, $"games             {Games} started, {GamesEnded} ended by the rules");
        yield return string.Create(inv, $"moves by mode     {string.Join(", ", MovesByMode.OrderBy(p => p.Key).Select(p => $"{p.Key} {p.Value}"))}");
        yield return string.Create(inv, $"powerups acted    {PowerupActivations}");
        yield return string.Create(inv, $"exceptions        {Exceptions}");
        yield return string.Create(inv, $"stuck moves       {StuckMoves}");
        yield return string.Create(inv, $"broken invariants {BrokenInvariants}");
        yield return string.Create(inv, $"drags tried again {MissedDrags}");
        if (HeapSamples.Count > 0)
        {
            yield return string.Create(inv,
                $"managed heap      {HeapSamples.Count} samples, min {HeapSamples.Min(s => s.Bytes) / 1048576.0:0.0} MB, " +
                $"max {HeapSamples.Max(s => s.Bytes) / 1048576.0:0.0} MB, last {HeapSamples[^1].Bytes / 1048576.0:0.0} MB, " +
                $"last quarter / first quarter {HeapGrowth:0.000}{(HeapFlat ? "" : " (NOT FLAT)")}");
        }
        foreach (var f in Faults) yield return "  " + f;
    }
}

/// <summary>
/// Plays headless games with the bot for a time or a number of moves: every mode with every group
/// of three powerups in turn, and random mixes between them, checking the board after every move.
/// An exception or a game that never comes to rest is counted, and play goes on in a new world.
/// </summary>
public static class SoakRunner
{
    // A move comes to rest in a few seconds of game time; the limit only catches a hang.
    private const float MoveSeconds = 120f;

    // The bot needs its drag frames and a few more to start a move.
    private const int FramesToStartAMove = 10;

    /// <summary>Every group of three of the twelve powerups, in a fixed order.</summary>
    public static IReadOnlyList<int[]> PowerupTriples { get; } = Triples();

    private static List<int[]> Triples()
    {
        var ids = Enum.GetValues<ShapeInfo.Powerups>().Select(p => (int)p).ToArray();
        var list = new List<int[]>();
        for (var a = 0; a < ids.Length; a++)
            for (var b = a + 1; b < ids.Length; b++)
                for (var c = b + 1; c < ids.Length; c++)
                    list.Add([ids[a], ids[b], ids[c]]);
        return list;
    }

    /// <summary>Game <paramref name="index"/>'s mode and powerups: each triple with the five modes, then five random mixes.</summary>
    public static (GameMode Mode, int[] Powerups) GameFor(int index, IRandomSource random)
    {
        var mode = (GameMode)((index % 5) + 1);
        var round = index / 5;
        if (round % 2 == 0) return (mode, PowerupTriples[(round / 2) % PowerupTriples.Count]);
        var pool = Enum.GetValues<ShapeInfo.Powerups>().Select(p => (int)p).ToList();
        var count = random.Range(0, PowerupController.MaxEquipped + 1);
        var mix = new int[count];
        for (var i = 0; i < count; i++)
        {
            var at = random.Range(0, pool.Count);
            mix[i] = pool[at];
            pool.RemoveAt(at);
        }
        return (mode, mix);
    }

    public static SoakReport Run(SoakOptions options, Action<SoakReport>? progress = null)
    {
        var report = new SoakReport();
        var choices = new SeededRandom(options.Seed);
        var limit = options.Moves ?? (options.Duration == null ? 10_000 : long.MaxValue);
        var clock = Stopwatch.StartNew();
        var nextSample = 0L;
        var nextProgress = TimeSpan.FromSeconds(10);
        Session? session = null;

        bool TimeLeft() => report.Moves < limit && (options.Duration is not { } d || clock.Elapsed < d);

        while (TimeLeft())
        {
            var (mode, powerups) = GameFor(report.Games, choices);
            // Counted first: a game that fails to start must not be tried again for ever.
            report.Games++;
            try
            {
                session ??= new Session(options.Seed + report.Games, options);
                session.Start(mode, powerups);
                var movesThisGame = 0;
                while (TimeLeft() && movesThisGame < options.MovesPerGame)
                {
                    var outcome = session.PlayMove();
                    if (outcome == MoveOutcome.Ended)
                    {
                        report.GamesEnded++;
                        break;
                    }
                    if (outcome == MoveOutcome.NoMove)
                    {
                        report.StuckMoves++;
                        report.Fault($"game {report.Games} ({mode}), move {movesThisGame}: no waiting shape fits and the game does not rescue it ({Invariants.Describe()})");
                        break;
                    }
                    report.Moves++;
                    movesThisGame++;
                    report.MovesByMode[mode] = report.MovesByMode.GetValueOrDefault(mode) + 1;
                    foreach (var broken in Invariants.Check(mode))
                    {
                        report.BrokenInvariants++;
                        report.Fault($"game {report.Games} ({mode}), move {movesThisGame}: {broken}");
                    }
                    if (report.Moves >= nextSample)
                    {
                        report.HeapSamples.Add((report.Moves, GC.GetTotalMemory(forceFullCollection: true)));
                        nextSample = report.Moves + options.HeapSampleMoves;
                    }
                    if (progress != null && clock.Elapsed >= nextProgress)
                    {
                        report.Seconds = clock.Elapsed.TotalSeconds;
                        progress(report);
                        nextProgress = clock.Elapsed + TimeSpan.FromSeconds(10);
                    }
                }
                report.PowerupActivations += session.Activations;
                report.MissedDrags += session.TakeMissedDrags();
                session.Leave();
            }
            catch (StuckException e)
            {
                report.StuckMoves++;
                report.Fault($"game {report.Games} ({mode}, powerups {string.Join(",", powerups)}): {e.Message}");
                session = null;
            }
            catch (Exception e)
            {
                report.Exceptions++;
                report.Fault($"game {report.Games} ({mode}, powerups {string.Join(",", powerups)}): {e}");
                // The world may be half way through anything; the next game gets a new one.
                session = null;
            }
        }
        report.Seconds = clock.Elapsed.TotalSeconds;
        return report;
    }

    private enum MoveOutcome { Played, Ended, NoMove }

    private sealed class StuckException(string message) : Exception(message);

    /// <summary>One headless world and its bot, kept from game to game as a player's would be.</summary>
    private sealed class Session
    {
        private readonly HeadlessGame _game;
        private readonly AutoPlayer _bot;
        private readonly SoakOptions _options;
        private float _dt;
        private GamePlay? _play;

        public Session(int seed, SoakOptions options)
        {
            _options = options;
            _dt = options.Step;
            _game = new HeadlessGame(HeadlessGame.WithHelpSeen(), seed: seed);
            _game.World.MakeCurrent();
            _bot = _game.World.CreateNode("Bot").AddComponent<AutoPlayer>();
            _bot.DragFrames = 1;
            _bot.PauseFrames = 0;
            _bot.Random = new SeededRandom(seed);
            _bot.Enabled = false;
        }

        public int Activations => _play?.PowerupActivationCount ?? 0;

        public int TakeMissedDrags()
        {
            var n = MissedDrags;
            MissedDrags = 0;
            return n;
        }

        public void Start(GameMode mode, int[] powerups)
        {
            _game.World.MakeCurrent();
            _dt = GameModeRules.HasCountdown(mode) ? _options.CountdownStep : _options.Step;
            var controller = PowerupController.Instance;
            foreach (var id in controller.equippedPowerupIds.ToArray()) controller.RemoveEquippedPowerupId(id);
            foreach (var id in powerups)
            {
                controller.AddPurchasedPowerupId(id);
                controller.AddEquippedPowerupId(id);
            }
            _play = _game.StartGame(mode);
            Settle();
        }

        private bool Ended =>
            !GamePlay.Exists || GamePlay.Instance.IsGameOver || (GamePlayUI.InstanceOrNull?.IsGameEnding ?? false);

        private bool IsIdle() => _game.IsIdle;

        /// <summary>Drags that placed nothing but were followed by one that did.</summary>
        public int MissedDrags { get; private set; }

        /// <summary>
        /// One move. A drag that places nothing is tried again a few times (a drop can land a hair
        /// off its cell); only a game that keeps refusing counts as stuck.
        /// </summary>
        public MoveOutcome PlayMove()
        {
            for (var attempt = 1; ; attempt++)
            {
                var outcome = TryMove(out var placed);
                if (placed || outcome != MoveOutcome.Played) return outcome;
                if (attempt == DragAttempts)
                    throw new StuckException($"{DragAttempts} drags onto fitting cells placed nothing ({Invariants.Describe()})");
                MissedDrags++;
            }
        }

        private const int DragAttempts = 4;

        private MoveOutcome TryMove(out bool placedAShape)
        {
            placedAShape = false;
            var play = _play!;
            var placed = play.MoveCount;
            var started = _bot.MovesStarted;
            _bot.Enabled = true;
            for (var f = 0; f < FramesToStartAMove && _bot.MovesStarted == started && !Ended; f++) _game.Step(_dt);
            _bot.Enabled = false;
            if (Ended) return MoveOutcome.Ended;
            if (_bot.MovesStarted == started)
            {
                Settle();
                if (Ended) return MoveOutcome.Ended;
                return AutoPlayer.Plan(null) == null ? MoveOutcome.NoMove : throw new StuckException("the bot found a move but could not start it");
            }
            Settle();
            if (Ended) return MoveOutcome.Ended;
            if (play.MoveCount == placed) return MoveOutcome.Played;
            placedAShape = true;
            // The recorders keep every sound, line and event for tests; a long run would measure their lists.
            _game.Audio.Played.Clear();
            _game.Log.Clear();
            _game.Analytics.Events.Clear();
            return MoveOutcome.Played;
        }

        /// <summary>Runs frames until the game waits for the player, or the game has ended.</summary>
        private void Settle()
        {
            var frames = (int)MathF.Ceiling(MoveSeconds / _dt);
            for (var i = 0; i < frames; i++)
            {
                _game.Step(_dt);
                if (Ended || IsIdle()) return;
            }
            throw new StuckException("a move did not come to rest within two minutes of game time");
        }

        /// <summary>Lets an ending game reach its game-over screen, then goes home as the player would.</summary>
        public void Leave()
        {
            var frames = (int)MathF.Ceiling(MoveSeconds / _dt);
            if (Ended)
                for (var i = 0; i < frames && GamePlay.Exists; i++) _game.Step(_dt);
            var stack = StackManager.Instance;
            if (stack.GamePlayActive()) stack.DeactivateGamePlay();
            stack.gameOverScreen?.Deactivate();
            stack.mainMenu?.Activate();
            _game.Step(_dt);
            _game.Audio.Played.Clear();
            _game.Log.Clear();
            _game.Analytics.Events.Clear();
        }
    }

    /// <summary>What must hold on the board whenever a move has played out.</summary>
    public static class Invariants
    {
        public static IEnumerable<string> Check(GameMode mode)
        {
            var play = GamePlay.Instance;
            foreach (var cell in play.blockGrid)
                if (cell.isFilled != (cell.blockID >= 0))
                    yield return $"cell ({cell.rowID},{cell.columnID}) is {(cell.isFilled ? "filled" : "empty")} with block id {cell.blockID}";
            for (var r = 0; r < play.TotalRows; r++)
                if (Full(play, r, 0, 0, 1, play.TotalColumns)) yield return $"row {r} is full after the move";
            for (var c = 0; c < play.TotalColumns; c++)
                if (Full(play, 0, c, 1, 0, play.TotalRows)) yield return $"column {c} is full after the move";
            var score = ScoreManager.Instance.Score;
            if (score is < 0 or > GameLimits.MaxScore) yield return $"the score is {score}";
            if (play.MoveCount is < 0 or > GameLimits.MaxCount || play.currentRound is < 1 or > GameLimits.MaxCount)
                yield return $"move {play.MoveCount} of round {play.currentRound}";
            // Whatever the game stores, its own reader takes back.
            var stored = play.World.Preferences.GetString(GameProgressManager.ProgressKey(mode), "");
            if (stored.Length > 0 && SessionDocument.Read(stored, mode, out var refused) == null)
                yield return $"the saved game is refused: {refused}";
            if (play.timeSlider is { } timer && timer.timeRemaining < 0)
                yield return string.Create(CultureInfo.InvariantCulture, $"the countdown shows {timer.timeRemaining:0.00} s");
            if (GameModeRules.HasCountdown(mode) && play.timeSlider == null) yield return $"{mode} has no countdown";
            var spawner = BlockShapeSpawner.Instance;
            foreach (var shape in spawner.GetPlayableShapes())
            {
                var known = ShapeInfo.IsPowerupId(shape.ShapeID)
                    || (spawner.shapeBlockList?.ShapeBlocks.Exists(s => s.BlockID == shape.ShapeID) ?? false);
                if (!known) yield return $"a waiting shape has the unknown id {shape.ShapeID}";
                else if (shape.ShapeBlocks is not { Count: > 0 }) yield return $"the waiting shape {shape.ShapeID} has no squares";
            }
        }

        /// <summary>The waiting shapes and the empty cells, for a fault's description.</summary>
        public static string Describe()
        {
            var play = GamePlay.Instance;
            var shapes = BlockShapeSpawner.Instance.GetPlayableShapes()
                .Select(s => $"{s.ShapeID}[{s.ShapeBlocks?.Count.ToString(CultureInfo.InvariantCulture) ?? "-"}@{s.startOffsetX},{s.startOffsetY}]");
            return $"waiting {string.Join(" ", shapes)}; {play.blockGrid.Count(b => !b.isFilled)} empty cells; round {play.currentRound}, move {play.MoveCount}, rescues {play.RescueCount}";
        }

        private static bool Full(GamePlay play, int row, int column, int dr, int dc, int length)
        {
            for (var i = 0; i < length; i++)
                if (!GamePlay.isFilledBlock(play.GetBlock(row + (dr * i), column + (dc * i)))) return false;
            return length > 0;
        }
    }
}
