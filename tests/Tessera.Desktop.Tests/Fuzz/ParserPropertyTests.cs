using Tessera.Bench.Fuzz;

namespace Tessera.Desktop.Tests.Fuzz;

/// <summary>
/// Every parser of outside input, fed a few thousand generated inputs: each ends in a clean result
/// or a clean refusal. A failure prints the shrunk input and the seed that replays it with the runner.
/// </summary>
public sealed class ParserPropertyTests
{
    public static TheoryData<string> Targets => new(FuzzTarget.All.Select(t => t.Name));

    [Theory]
    [MemberData(nameof(Targets))]
    public void Generated_input_ends_in_a_result_or_a_refusal_never_an_exception(string name)
    {
        var result = FuzzTarget.All.Single(t => t.Name == name).Run(5000);

        Assert.Equal(5000, result.Inputs);
        // Both ways out are reached, or the inputs are not searching the parser.
        Assert.True(result.Accepted > 50, $"only {result.Accepted} accepted");
        Assert.True(result.Refused > 50, $"only {result.Refused} refused");
    }
}
