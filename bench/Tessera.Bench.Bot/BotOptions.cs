/*
 * Turns the bot runner's command line into one immutable settings record. Parse starts from the
 * defaults in the property initialisers and replaces one property per option, so an empty command
 * line gives the defaults and a repeated option keeps its last value. The helpers at the end
 * convert and check each value. Bad input surfaces as a FormatException, which the runner prints
 * with the usage text before exiting with code 2.
 */
using System.Globalization;
using Tessera.Game.Powerups;
using Tessera.Game.Shapes;

namespace Tessera.Bench.Bot;

/// <summary>What the runner was asked to do.</summary>
public sealed record BotOptions
{
    /// <summary>
    /// The defaults quoted here are plain text, so a changed property initialiser needs the same
    /// change in this string.
    /// </summary>
    public const string Usage =
        "options: --moves N (moves a run, default 2000)  --runs R (default 5)  --seed S (default 1)\n" +
        "         --dt SECONDS (game time of one headless frame, default 1)  --drag-frames F (default 1)\n" +
        "         --first-fit (the bot takes the first fitting move instead of a random one)\n" +
        "         --warmup SECONDS (untimed play before the runs, default 3)\n" +
        "         --powerups A,B,C (up to three powerups equipped, by name such as bomb or quake, or id 1000-1011)";

    public int Moves { get; init; } = 2000;
    public int Runs { get; init; } = 5;
    /// <summary>
    /// Seeds both the game and the bot's random choice of moves. Each run gets the same seed, which
    /// lets the runner compare final scores for repeatability.
    /// </summary>
    public int Seed { get; init; } = 1;

    /// <summary>
    /// Game time of one headless frame. Every wait and tween of the game is a function of time,
    /// so a long frame plays the same animations to the same end in fewer frames.
    /// </summary>
    public float Step { get; init; } = 1f;

    /// <summary>
    /// Also lengthens the number of frames BotRun waits for a move to start before it decides that
    /// none was found.
    /// </summary>
    public int DragFrames { get; init; } = 1;
    public double WarmUpSeconds { get; init; } = 3;
    public bool FirstFit { get; init; }
    public bool Help { get; init; }

    /// <summary>The powerup ids equipped for every game, in order; none by default.</summary>
    public IReadOnlyList<int> Powerups { get; init; } = [];

    /// <exception cref="FormatException">An unknown option or a malformed value.</exception>
    public static BotOptions Parse(IReadOnlyList<string> args)
    {
        var o = new BotOptions();
        for (var i = 0; i < args.Count; i++)
        {
            // Advances the loop's own index, so the value is consumed and not read as an option
            // next. At the end of the list the index stays put, and the message names the option
            // itself.
            string Value() => i + 1 < args.Count ? args[++i] : throw new FormatException(args[i] + " needs a value.");
            o = args[i] switch
            {
                "--moves" => o with { Moves = Positive("--moves", Value()) },
                "--runs" => o with { Runs = Positive("--runs", Value()) },
                "--seed" => o with { Seed = Integer("--seed", Value()) },
                "--dt" => o with { Step = (float)Seconds("--dt", Value(), allowZero: false) },
                "--drag-frames" => o with { DragFrames = Positive("--drag-frames", Value()) },
                "--first-fit" => o with { FirstFit = true },
                "--warmup" => o with { WarmUpSeconds = Seconds("--warmup", Value(), allowZero: true) },
                "--powerups" => o with { Powerups = PowerupIds(Value()) },
                "--help" or "-h" => o with { Help = true },
                _ => throw new FormatException("Unknown option: " + args[i]),
            };
        }
        return o;
    }

    private static List<int> PowerupIds(string text)
    {
        var ids = new List<int>();
        foreach (var part in text.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
        {
            int id;
            // Numbers are tried before names. Text that is neither becomes -1, so it meets the
            // same rejection as a number outside the id range.
            if (int.TryParse(part, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n)) id = n;
            else if (Enum.TryParse<ShapeInfo.Powerups>(part, ignoreCase: true, out var p)) id = (int)p;
            else id = -1;
            if (!ShapeInfo.IsPowerupId(id))
                throw new FormatException($"Unknown powerup \"{part}\"; use a name ({string.Join(", ", Enum.GetNames<ShapeInfo.Powerups>().Select(x => x.ToLowerInvariant()))}) or an id from 1000 to 1011.");
            // Compares ids, not text, so a name and its own number count as a duplicate.
            if (ids.Contains(id)) throw new FormatException($"The powerup \"{part}\" is listed twice.");
            ids.Add(id);
        }
        // Reached by a value such as "," whose empty parts were all dropped by the split.
        if (ids.Count == 0) throw new FormatException("--powerups needs at least one powerup.");
        if (ids.Count > PowerupController.MaxEquipped)
            throw new FormatException($"At most {PowerupController.MaxEquipped} powerups can be equipped at once.");
        return ids;
    }

    private static int Integer(string name, string text) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v)
            ? v
            : throw new FormatException($"{name} takes a whole number, not \"{text}\".");

    /// <summary>
    /// Zero would break the figures: moves is a divisor in the per-move results, and the median
    /// needs at least one run.
    /// </summary>
    private static int Positive(string name, string text)
    {
        var v = Integer(name, text);
        return v > 0 ? v : throw new FormatException($"{name} must be at least 1.");
    }

    /// <summary>
    /// The finite check is needed because parsing accepts "NaN" and "Infinity". Invariant culture
    /// makes "0.5" valid and "0,5" an error on any machine.
    /// </summary>
    private static double Seconds(string name, string text, bool allowZero) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && double.IsFinite(v) && (v > 0 || (allowZero && v == 0))
            ? v
            : throw new FormatException($"{name} takes a {(allowZero ? "" : "positive ")}number of seconds, not \"{text}\".");
}
