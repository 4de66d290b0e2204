using System.Diagnostics;
using Tessera.Engine.Services;
using Tessera.Game.Automation;
using Tessera.Game.Board;
using Tessera.Game.Powerups;
using Tessera.Game.Rules;

namespace Tessera.Bench.Bot;

/// <summary>The figures of one run.</summary>
public sealed record BotResult(
    int Moves, double Seconds, double CpuSeconds, long Bytes, long Frames, int Gen0, int Score, int Rescues, int NewGames,
    IReadOnlyList<string> Notes)
{
    /// <summary>Powerups that acted during the run (placements activated), for runs with powerups equipped.</summary>
    public int Activations { get; init; }

    public double MovesPerSecond => Moves / Seconds;
    public double MovesPerCpuSecond => Moves / CpuSeconds;
    public double BytesPerMove => (double)Bytes / Moves;
    public double FramesPerMove => (double)Frames / Moves;
}

/// <summary>
/// One headless CLASSIC game played by the bot. The bot only acts while the game is at rest:
/// it is switched on for the press, drag and release of a move and off again until the move's
/// steps and tweens have all run out.
/// </summary>
public static class BotRun
{
    // Frames the bot may take beyond its drag from switching on to releasing; past that it found no move.
    private const int FramesBesideDrag = 6;

    // A CLASSIC game is rescued automatically long before this; the limit only catches a hang.
    private const float MoveSeconds = 60f;

    public static BotResult Play(BotOptions options)
    {
        var game = new HeadlessGame(HeadlessGame.WithHelpSeen(), seed: options.Seed);
        game.World.MakeCurrent();
        var powerups = PowerupController.Instance;
        foreach (var id in options.Powerups)
        {
            powerups.AddPurchasedPowerupId(id);
            powerups.AddEquippedPowerupId(id);
        }
        var play = game.StartGame(GameMode.CLASSIC);
        var bot = game.World.CreateNode("Bot").AddComponent<AutoPlayer>();
        bot.DragFrames = options.DragFrames;
        bot.PauseFrames = 0;
        bot.Random = options.FirstFit ? null : new SeededRandom(options.Seed);
        bot.Enabled = false;
        var dt = options.Step;
        game.UntilIdle(MoveSeconds, dt);

        var notes = new List<string>();
        var moves = 0;
        var frames = 0L;
        var rescuesInEarlierGames = 0;
        var activationsInEarlierGames = 0;
        var newGames = 0;
        var missed = 0;

        var gen0 = GC.CollectionCount(0);
        var cpu = Process.GetCurrentProcess().TotalProcessorTime;
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        var clock = Stopwatch.StartNew();
        while (moves < options.Moves)
        {
            var placed = play.MoveCount;
            var started = bot.MovesStarted;
            bot.Enabled = true;
            var f = 0;
            while (bot.MovesStarted == started && f < options.DragFrames + FramesBesideDrag)
            {
                game.Step(dt);
                f++;
            }
            bot.Enabled = false;
            frames += f;
            if (bot.MovesStarted == started)
            {
                if (AutoPlayer.Plan(null) != null) throw new InvalidOperationException("The bot did not play a move that fits.");
                // At rest and no shape fits anywhere, after the game's own rescue had its chance.
                notes.Add($"after {moves} moves no waiting shape fits and the game does not rescue it: a new game starts");
                rescuesInEarlierGames += play.RescueCount;
                activationsInEarlierGames += play.PowerupActivationCount;
                play = game.RestartGame();
                newGames++;
                frames += game.UntilIdle(MoveSeconds, dt);
                continue;
            }

            frames += game.UntilIdle(MoveSeconds, dt);
            if (play.MoveCount == placed)
            {
                if (++missed > 20) throw new InvalidOperationException("The bot's drags stopped placing shapes.");
                continue;
            }
            moves++;
            missed = 0;
            // The recorders keep every sound and line for tests; a long run would measure their lists.
            game.Audio.Played.Clear();
            game.Log.Clear();
        }
        clock.Stop();
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        var cpuSeconds = (Process.GetCurrentProcess().TotalProcessorTime - cpu).TotalSeconds;
        gen0 = GC.CollectionCount(0) - gen0;

        return new BotResult(moves, clock.Elapsed.TotalSeconds, cpuSeconds, bytes, frames, gen0,
            ScoreManager.Instance.Score, rescuesInEarlierGames + play.RescueCount, newGames, notes)
        {
            Activations = activationsInEarlierGames + play.PowerupActivationCount,
        };
    }
}
