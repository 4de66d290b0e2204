using System.Globalization;
using Tessera.Bench.Fuzz;

// Feeds every parser of outside input generated inputs, a million each by default, on every core,
// and prints how many were accepted and refused. A failure (an exception that is not the parser's
// own refusal, or an accepted result that breaks its promises) is shrunk and printed with its
// seed, and the run exits 1.
// Usage: dotnet run -c Release --project bench/Tessera.Bench.Fuzz -- [--inputs N] [--seed S] [--only NAME]
var inv = CultureInfo.InvariantCulture;
long inputs = 1_000_000;
string? seed = null;
string? only = null;
for (var i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--inputs" when i + 1 < args.Length && long.TryParse(args[i + 1], NumberStyles.Integer, inv, out var n) && n > 0:
            inputs = n;
            i++;
            break;
        case "--seed" when i + 1 < args.Length:
            seed = args[++i];
            break;
        case "--only" when i + 1 < args.Length:
            only = args[++i];
            break;
        default:
            Console.Error.WriteLine("options: --inputs N (default 1000000)  --seed S (a CsCheck seed to replay)  --only NAME (one target)");
            return 2;
    }
}

var failed = false;
foreach (var target in FuzzTarget.All.Where(t => only == null || t.Name.Contains(only, StringComparison.OrdinalIgnoreCase)))
{
    try
    {
        var r = target.Run(inputs, seed: seed);
        Console.WriteLine(string.Create(inv,
            $"{r.Name,-18} {r.Inputs,10} inputs  {r.Accepted,10} accepted  {r.Refused,10} refused  0 failures  {r.Seconds,6:0.0} s"));
    }
    catch (Exception e)
    {
        failed = true;
        Console.WriteLine($"{target.Name,-18} FAILED: {e.Message}");
        // What the shrunk input raised, and where.
        if (e.InnerException is { } cause) Console.WriteLine(cause);
    }
}
return failed ? 1 : 0;
