using System.Diagnostics;
using CsCheck;
using Tessera.Game.Rules;

namespace Tessera.Bench.Fuzz;

/// <summary>What one input came to: a result the parser stands behind, or its refusal.</summary>
public enum FuzzOutcome { Accepted, Refused }

/// <summary>The counts of one target's run.</summary>
public sealed record FuzzResult(string Name, long Inputs, long Accepted, long Refused, double Seconds);

/// <summary>
/// One parser and the inputs it is fed. Any exception other than the parser's own refusal, and any
/// accepted result that breaks what the parser promises, fails the run; CsCheck then shrinks the
/// input to a small one that still fails and reports it with its seed.
/// </summary>
public abstract class FuzzTarget
{
    public abstract string Name { get; }

    public abstract FuzzResult Run(long inputs, int threads = -1, string? seed = null);

    /// <summary>The parsers of outside input the game has.</summary>
    public static IReadOnlyList<FuzzTarget> All { get; } =
    [
        new FuzzTarget<byte[]>("preferences file", PreferencesFuzz.Inputs, PreferencesFuzz.Check, PreferencesFuzz.Print),
        new FuzzTarget<string>("language document", LanguageFuzz.Inputs, LanguageFuzz.Check, LanguageFuzz.Print),
        new FuzzTarget<string[]>("command line", CommandLineFuzz.Inputs, CommandLineFuzz.Check, CommandLineFuzz.Print),
        new FuzzTarget<(string, GameMode)>("saved session", SessionFuzz.Inputs, SessionFuzz.Check, SessionFuzz.Print),
        new FuzzTarget<byte[]>("remote settings", RemoteSettingsFuzz.Inputs, RemoteSettingsFuzz.Check, RemoteSettingsFuzz.Print),
    ];
}

public sealed class FuzzTarget<T>(string name, Gen<T> inputs, Func<T, FuzzOutcome> check, Func<T, string> print) : FuzzTarget
{
    public override string Name => name;

    public override FuzzResult Run(long inputs1, int threads = -1, string? seed = null)
    {
        long accepted = 0, refused = 0;
        var clock = Stopwatch.StartNew();
        inputs.Sample(input =>
        {
            if (check(input) == FuzzOutcome.Accepted) Interlocked.Increment(ref accepted);
            else Interlocked.Increment(ref refused);
        }, writeLine: null, seed: seed, iter: inputs1, threads: threads, print: print);
        return new FuzzResult(name, accepted + refused, accepted, refused, clock.Elapsed.TotalSeconds);
    }
}

/// <summary>Ways to spoil a good input, shared by the targets that start from one.</summary>
internal static class Mutation
{
    /// <summary>A good text with a few cuts, insertions and changes, or cut short.</summary>
    public static Gen<string> Of(string good, string[] snippets) =>
        Gen.Select(Gen.Int[1, 3], Gen.Int[0, int.MaxValue].Array[6], Gen.Int[0, snippets.Length - 1].Array[6], Gen.Char.Array[6],
            (edits, positions, picks, chars) =>
            {
                var text = good;
                for (var i = 0; i < edits; i++)
                {
                    var at = positions[i] % (text.Length + 1);
                    switch (positions[i] / 7 % 5)
                    {
                        case 0: text = text[..at]; break;
                        case 1: text = text[..at] + snippets[picks[i]] + text[at..]; break;
                        case 2: text = text[..at] + text[Math.Min(text.Length, at + (picks[i] * 7) + 1)..]; break;
                        case 3: text = at < text.Length ? text[..at] + chars[i] + text[(at + 1)..] : text + chars[i]; break;
                        default: text = text[..at] + text[at..].Replace("\"", "", StringComparison.Ordinal); break;
                    }
                }
                return text;
            });
}

internal static class Weighted
{
    /// <summary>A weighted choice for Gen.Frequency, whatever the kind of generator.</summary>
    public static (int, IGen<T>) Of<T>(int weight, IGen<T> gen) => (weight, gen);
}
