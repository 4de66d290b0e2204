/*
 * Builds random argument lists and checks what CommandLine.Parse makes of them. Inputs joins up to
 * eight tokens, and Check either counts a refusal, when the parser throws CommandLineException, or
 * holds the accepted options against the rules below the catch. A broken rule throws
 * InvalidOperationException, which fails the sampling run. s_options and s_values are read while
 * Inputs is initialised, so they have to stay above it.
 */
using CsCheck;
using Tessera.Desktop.Host;

namespace Tessera.Bench.Fuzz;

/// <summary>The command line: every option, misspelt ones, and values good and bad, in any order.</summary>
public static class CommandLineFuzz
{
    private static readonly string[] s_options =
        ["--frames", "--screenshot", "--data-dir", "--seed", "--size", "--demo", "--mode", "--powerups", "--help", "-h", "--", "-", "--fullscreen", "--FRAMES", "play"];

    private static readonly string[] s_values =
    [
        "0", "1", "-1", "30", "2147483647", "2147483648", "1e3", "0x10", " 5", "", " ", "540x960", "200x200", "199x960", "8000x8000", "540X960", "x", "540x", "9x9x9",
        "classic", "TIMED", "blast", "zen", "2", "bomb", "flood,bomb,quake", "1000", "1012", "flood,flood", ",", "bomb,,lag", "a,b,c,d",
        "shot.png", "shot.PNG", "shot.txt", "/", ".", "/tmp", "/proc/1/x.png", "dir/sub/shot.png", "\u0000", "é.png", "--demo", "=",
    ];

    private static readonly string[] s_valueTaking = ["--frames", "--screenshot", "--data-dir", "--seed", "--size", "--mode", "--powerups"];

    /// <summary>
    /// The weights sum to 11, so about two tokens in eleven are joined pairs such as --size=540x960
    /// and one is random text.
    /// </summary>
    private static Gen<string> Token => Gen.Frequency(
        Weighted.Of(4, Gen.Int[0, s_options.Length - 1].Select(i => s_options[i])),
        Weighted.Of(4, Gen.Int[0, s_values.Length - 1].Select(i => s_values[i])),
        Weighted.Of(2, Gen.Select(Gen.Int[0, s_options.Length - 1], Gen.Int[0, s_values.Length - 1], (o, v) => s_options[o] + "=" + s_values[v])),
        Weighted.Of(1, Gen.String[0, 10]));

    public static Gen<string[]> Inputs { get; } = Token.Array[0, 8];

    public static FuzzOutcome Check(string[] args)
    {
        LaunchOptions o;
        try
        {
            o = CommandLine.Parse(args);
        }
        catch (CommandLineException e)
        {
            if (string.IsNullOrWhiteSpace(e.Message) || e.Message.Contains('\n', StringComparison.Ordinal))
                throw new InvalidOperationException("a refusal that is not one line: " + e.Message);
            return FuzzOutcome.Refused;
        }
        if (o.Frames is <= 0) throw new InvalidOperationException("frames taken below 1");
        // Both bounds are inclusive: 200x200 and 8000x8000 may be accepted, while 199x960 has to
        // be refused.
        if (o.Width is < 200 or > 8000 || o.Height is < 200 or > 8000) throw new InvalidOperationException("a window size out of bounds");
        if (o.DemoPowerups.Count > 3 || o.DemoPowerups.Distinct().Count() != o.DemoPowerups.Count) throw new InvalidOperationException("a powerup list the game cannot equip");
        if (o.ScreenshotPath != null && !o.ScreenshotPath.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) throw new InvalidOperationException("a screenshot that is not a PNG");
        // The options as the parser met them: a value-taking option takes the next word unless it begins with "--".
        var names = new List<string>();
        for (var i = 0; i < args.Length; i++)
        {
            var name = args[i].Split('=')[0];
            // -h and --help count as one option, so an accepted list holding both fails the check.
            names.Add(name == "-h" ? "--help" : name);
            // The value's word is skipped so that it is not counted as a name: --frames 30 --seed
            // 30 would otherwise list 30 twice. In --frames=30 the value shares the option's word,
            // so nothing is skipped.
            if (!args[i].Contains('=', StringComparison.Ordinal) && s_valueTaking.Contains(name)) i++;
        }
        if (names.Distinct().Count() != names.Count) throw new InvalidOperationException("an option given twice was taken");
        return FuzzOutcome.Accepted;
    }

    public static string Print(string[] args) => string.Join(" ", args.Select(a => "\"" + a + "\""));
}
