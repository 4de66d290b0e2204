using Tessera.Game.Board;
using Tessera.Game.Persistence;

namespace Tessera.Game.Tests.Persistence;

/// <summary>
/// The stored document is outside input: anyone can edit the preferences file. Every fault must
/// give no session (never an exception), and the documents older builds wrote must still load.
/// </summary>
public sealed class SessionDocumentTests
{
    private const string Bombs = "<PlacedBombs><Bomb rowID=\"1\" columnID=\"2\" bombCounter=\"0\" /><Bomb rowID=\"3\" columnID=\"4\" bombCounter=\"6\" /></PlacedBombs>";

    private static string Document(string mode = "BLAST", string? rows = "<BlockData><Row>1,-1</Row><Row>-1,2</Row></BlockData>",
        string? shapes = "<ShapeInfo>4,-1,7</ShapeInfo>", string? score = "<Score>1200</Score>", string? bombs = Bombs,
        string? time = "<RemainingTime>33</RemainingTime>", string? moves = "<MovesCount>9</MovesCount>", string extra = "") =>
        "<Session><ModeName>" + mode + "</ModeName>" + rows + shapes + score
        + "<TotalRescueDone>1</TotalRescueDone><TotalFreeRescueDone>2</TotalFreeRescueDone>" + bombs + time + moves + extra + "</Session>";

    [Fact]
    public void A_document_of_an_older_build_without_the_extras_reads_into_the_record()
    {
        var record = SessionDocument.Read(Document(), GameMode.BLAST, out var failure);

        Assert.Null(failure);
        Assert.NotNull(record);
        Assert.Equal(GameMode.BLAST, record.currentMode);
        Assert.Equal(["1,-1", "-1,2"], record.blockGridInfo);
        Assert.Equal("4,-1,7", record.shapeInfo);
        Assert.Equal((1200, 1, 2, 9), (record.score, record.totalRescueDone, record.totalFreeRescueDone, record.movesCount));
        Assert.Equal([(1, 2, 0), (3, 4, 6)], record.placedBombInfo.Select(b => (b.rowID, b.columnID, b.bombCounter)));
        Assert.Empty(record.blockColorInfo);
        Assert.Equal(0, record.currentRound);
    }

    // The bombs and the time are read by the mode being played, not by the mode the document names.
    [Theory]
    [InlineData(GameMode.CLASSIC, 0, 0)]
    [InlineData(GameMode.TIMED, 0, 33)]
    [InlineData(GameMode.BLAST, 2, 0)]
    [InlineData(GameMode.ADVANCE, 0, 0)]
    [InlineData(GameMode.CHALLENGE, 2, 33)]
    public void Bombs_and_time_are_read_only_in_the_modes_that_have_them(GameMode playing, int bombs, int time)
    {
        var record = SessionDocument.Read(Document(), playing, out _)!;

        Assert.Equal(bombs, record.placedBombInfo.Count);
        Assert.Equal(time, record.remainingTime);
    }

    [Theory]
    [InlineData(" 12 ", 12)]
    [InlineData("+5", 5)]
    [InlineData("-40", -40)]
    [InlineData("12x", 0)]
    [InlineData("", 0)]
    [InlineData("99999999999", 0)]
    public void A_number_that_does_not_parse_reads_as_zero(string text, int expected)
    {
        var record = SessionDocument.Read(Document(score: "<Score>" + text + "</Score>"), GameMode.CLASSIC, out _)!;
        Assert.Equal(expected, record.score);
    }

    public static TheoryData<string, string, GameMode> Faulty => new()
    {
        { "not xml", "not a session at all", GameMode.CLASSIC },
        { "cut off", Document()[..60], GameMode.CLASSIC },
        { "no root", "<?xml version=\"1.0\"?>", GameMode.CLASSIC },
        { "unknown mode", Document(mode: "ZEN"), GameMode.CLASSIC },
        { "mode by number", Document(mode: "3"), GameMode.CLASSIC },
        { "mode in lower case", Document(mode: "blast"), GameMode.CLASSIC },
        { "no shape list", Document(shapes: null), GameMode.CLASSIC },
        { "no score", Document(score: null), GameMode.CLASSIC },
        { "no move count", Document(moves: null), GameMode.CLASSIC },
        { "no time in a timed mode", Document(time: null), GameMode.TIMED },
        { "a bomb without its counter", Document(bombs: "<PlacedBombs><Bomb rowID=\"1\" columnID=\"2\" /></PlacedBombs>"), GameMode.BLAST },
        { "a board too tall", Document(rows: "<BlockData>" + string.Concat(Enumerable.Repeat("<Row>-1</Row>", 17)) + "</BlockData>"), GameMode.CLASSIC },
        { "a board too wide", Document(rows: "<BlockData><Row>" + string.Join(",", Enumerable.Repeat("-1", 17)) + "</Row></BlockData>"), GameMode.CLASSIC },
        { "too long", Document(extra: "<Pad>" + new string('x', SessionDocument.MaxCharacters) + "</Pad>"), GameMode.CLASSIC },
        { "an internal entity", "<!DOCTYPE s [<!ENTITY a \"ADVANCE\">]>" + Document(mode: "&a;"), GameMode.ADVANCE },
        { "an external entity", "<!DOCTYPE s [<!ENTITY a SYSTEM \"file:///etc/hostname\">]>" + Document(mode: "&a;"), GameMode.ADVANCE },
        { "a declaration as text after the root", Document(extra: "<Note><![CDATA[<!DOCTYPE x>]]></Note>")[..^5], GameMode.CLASSIC },
    };

    [Theory]
    [MemberData(nameof(Faulty))]
    public void A_faulty_document_gives_no_session_and_says_why(string fault, string text, GameMode playing)
    {
        var record = SessionDocument.Read(text, playing, out var failure);

        Assert.Null(record);
        Assert.False(string.IsNullOrWhiteSpace(failure), fault);
        if (fault.EndsWith("entity", StringComparison.Ordinal)) Assert.Contains("DTD", failure, StringComparison.Ordinal);
        else Assert.DoesNotContain("DTD", failure, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(GameMode.CLASSIC)]
    [InlineData(GameMode.BLAST)]
    public void Elements_a_mode_does_not_read_may_be_missing(GameMode playing)
    {
        var record = SessionDocument.Read(Document(rows: null, time: null, bombs: playing == GameMode.BLAST ? null : Bombs), playing, out var failure);

        Assert.Null(failure);
        Assert.Empty(record!.blockGridInfo);
        Assert.Empty(record.placedBombInfo);
    }
}
