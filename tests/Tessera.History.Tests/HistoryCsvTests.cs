/*
 * Checks the CSV export of the game history: Quote for single fields, and Write for a whole export
 * into a string that is split into lines again.
 */
using Tessera.Game.History;
using static Tessera.History.Tests.Games;

namespace Tessera.History.Tests;

public sealed class HistoryCsvTests
{
    /// <summary>
    /// A comma, a quote or a line break forces quotes around the field, and inner quotes are
    /// doubled.
    /// </summary>
    [Theory]
    [InlineData("1.0.0", "1.0.0")]
    [InlineData("1,0", "\"1,0\"")]
    [InlineData("say \"hi\"", "\"say \"\"hi\"\"\"")]
    [InlineData("two\nlines", "\"two\nlines\"")]
    public void A_field_is_quoted_only_when_it_must_be(string field, string written) => Assert.Equal(written, HistoryCsv.Quote(field));

    [Fact]
    public void The_export_has_a_header_and_one_line_a_game_with_a_field_for_every_column()
    {
        var output = new StringWriter();
        HistoryCsv.Write(output, [Finished("a", score: 1234), Finished("b", version: "dev, \"local\"") with { Seed = null }]);

        var lines = output.ToString().Split("\r\n");
        // Header and two games each end in a line break, so splitting gives a fourth, empty part.
        Assert.Equal(4, lines.Length);
        Assert.Equal("", lines[3]);
        Assert.Equal(string.Join(",", HistoryCsv.Columns), lines[0]);
        Assert.StartsWith("a,CLASSIC,8,8,2025-03-10T11:55:00Z,2025-03-10T12:00:00Z,290.5,1234,50,12,1,1,2,1,1,1,0,50,1,GameOver,1.0.0,0,", lines[1]);
        Assert.Contains(",,GameOver,\"dev, \"\"local\"\"\",", lines[2]);
        // Counted on the first game, whose fields hold no comma.
        Assert.Equal(HistoryCsv.Columns.Count, lines[1].Split(',').Length);
    }
}
