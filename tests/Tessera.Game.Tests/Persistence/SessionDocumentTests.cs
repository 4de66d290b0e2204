/*
 * Feeds hand-written XML to SessionDocument.Read and checks the record or the failure text that
 * comes out. Document builds an acceptable session from string pieces, and each test swaps, drops
 * or adds pieces to get the case it needs. The mode passed to Read matters as much as the text,
 * because it decides whether bombs and time are looked at. Faulty and AtTheLimits work as a pair,
 * holding values just outside the bounds and on them, so a change to a limit or its comparison
 * should show up in one of the two.
 */
using System.Globalization;
using Tessera.Game.Board;
using Tessera.Game.Persistence;
using Tessera.Game.Rules;

namespace Tessera.Game.Tests.Persistence;

/// <summary>
/// The stored document is outside input: anyone can edit the preferences file. Every fault must
/// give no session (never an exception), and the documents older builds wrote must still load.
/// </summary>
public sealed class SessionDocumentTests
{
    /// <summary>
    /// The second bomb is in column 4, one past the last column of FourByFour, and is still
    /// expected in the record: reading does not hold bomb positions against the board.
    /// </summary>
    private const string Bombs = "<PlacedBombs><Bomb rowID=\"1\" columnID=\"2\" bombCounter=\"1\" /><Bomb rowID=\"3\" columnID=\"4\" bombCounter=\"6\" /></PlacedBombs>";

    /// <summary>
    /// Four by four is accepted while a board three columns wide is refused, so this is as narrow
    /// as a default board can be.
    /// </summary>
    private const string FourByFour = "<BlockData><Row>1,-1,-1,-1</Row><Row>-1,2,-1,-1</Row><Row>-1,-1,-1,-1</Row><Row>-1,-1,-1,3</Row></BlockData>";

    /// <summary>
    /// The pieces are joined as raw text, so a case can pass broken or unusual markup. A null piece
    /// adds nothing, which is how an element is left out. Anything in extra goes in last, just
    /// before the closing tag, and is the place for optional elements such as Round.
    /// </summary>
    private static string Document(string mode = "BLAST", string? rows = FourByFour,
        string? shapes = "<ShapeInfo>4,-1,7</ShapeInfo>", string? score = "<Score>1200</Score>", string? bombs = Bombs,
        string? time = "<RemainingTime>33</RemainingTime>", string? moves = "<MovesCount>9</MovesCount>", string extra = "",
        string rescues = "<TotalRescueDone>1</TotalRescueDone><TotalFreeRescueDone>2</TotalFreeRescueDone>") =>
        "<Session><ModeName>" + mode + "</ModeName>" + rows + shapes + score + rescues + bombs + time + moves + extra + "</Session>";

    /// <summary>A board of <paramref name="rows"/> rows of <paramref name="columns"/> empty fields.</summary>
    private static string Board(int rows, int columns) =>
        "<BlockData>" + string.Concat(Enumerable.Repeat("<Row>" + string.Join(",", Enumerable.Repeat("-1", columns)) + "</Row>", rows)) + "</BlockData>";

    /// <summary>
    /// Takes the counter as text, so that a case can write any value, in range or not, exactly as
    /// it would stand in the file.
    /// </summary>
    private static string Bomb(string counter) => "<PlacedBombs><Bomb rowID=\"1\" columnID=\"2\" bombCounter=\"" + counter + "\" /></PlacedBombs>";

    /// <summary>
    /// The invariant culture keeps the minus sign of the negative cases a plain hyphen whatever the
    /// machine's settings are.
    /// </summary>
    private static string Value(string name, int value) => "<" + name + ">" + value.ToString(CultureInfo.InvariantCulture) + "</" + name + ">";

    [Fact]
    public void A_document_of_an_older_build_without_the_extras_reads_into_the_record()
    {
        var record = SessionDocument.Read(Document(), GameMode.BLAST, out var failure);

        // A null failure is the sign of success; a refused document gives a null record and a
        // reason instead.
        Assert.Null(failure);
        Assert.NotNull(record);
        Assert.Equal(GameMode.BLAST, record.currentMode);
        Assert.Equal(["1,-1,-1,-1", "-1,2,-1,-1", "-1,-1,-1,-1", "-1,-1,-1,3"], record.blockGridInfo);
        Assert.Equal("4,-1,7", record.shapeInfo);
        Assert.Equal((1200, 1, 2, 9), (record.score, record.totalRescueDone, record.totalFreeRescueDone, record.movesCount));
        Assert.Equal([(1, 2, 1), (3, 4, 6)], record.placedBombInfo.Select(b => (b.rowID, b.columnID, b.bombCounter)));
        // The colours and the round are optional: without their elements the list is empty and the
        // round is 0, and neither counts as a fault.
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
        // The text is the same in each case and names BLAST. Played as TIMED it gives no bombs and
        // 33 seconds, played as CHALLENGE two bombs and 33 seconds; what the mode does not read
        // stays empty or 0.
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
        // A bomb's row takes any number (one off the board is skipped), so a sign reads too.
        var bomb = "<PlacedBombs><Bomb rowID=\"" + text + "\" columnID=\"2\" bombCounter=\"1\" /></PlacedBombs>";
        // BLAST is played because the bombs must be read for the row to be seen. The text
        // 99999999999 does not fit an int and gives 0; it neither wraps round nor makes the
        // document faulty.
        var record = SessionDocument.Read(Document(bombs: bomb), GameMode.BLAST, out _)!;
        Assert.Equal(expected, record.placedBombInfo[0].rowID);
    }

    /// <summary>
    /// Each entry holds a name, the text and the mode to play, and the mode must be one that reads
    /// the spoilt part: a missing time is a fault in TIMED but not in CLASSIC. The mode name must
    /// match exactly, so "3" and "blast" are refused. The last entry loses its final five
    /// characters, leaving the closing tag as "&lt;/Ses"; it is refused for being cut off, and the
    /// DOCTYPE inside its CDATA is only text.
    /// </summary>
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
        // Boards the game never builds: on these no shape fits or the rescue has no middle to clear.
        { "a board of one cell", Document(rows: Board(1, 1)), GameMode.CLASSIC },
        { "a board of one column", Document(rows: Board(16, 1)), GameMode.CLASSIC },
        { "a board of one row", Document(rows: Board(1, 16)), GameMode.CLASSIC },
        { "a board three columns wide", Document(rows: Board(8, 3)), GameMode.CLASSIC },
        { "a board seventeen rows of eight", Document(rows: Board(17, 8)), GameMode.CLASSIC },
        // Numbers no game reaches, which would wrap round once the game adds to them.
        { "a bomb counter of 0", Document(bombs: Bomb("0")), GameMode.BLAST },
        { "a bomb counter below 0", Document(bombs: Bomb("-7")), GameMode.CHALLENGE },
        { "a bomb counter past two digits", Document(bombs: Bomb("100")), GameMode.BLAST },
        { "a bomb counter at the integer limit", Document(bombs: Bomb(int.MaxValue.ToString(CultureInfo.InvariantCulture))), GameMode.BLAST },
        { "a negative score", Document(score: Value("Score", -1)), GameMode.CLASSIC },
        { "a score at the integer limit", Document(score: Value("Score", int.MaxValue)), GameMode.CLASSIC },
        { "a score past the ceiling", Document(score: Value("Score", GameLimits.MaxScore + 1)), GameMode.CLASSIC },
        { "a negative move count", Document(moves: Value("MovesCount", -3)), GameMode.CLASSIC },
        { "a move count at the integer limit", Document(moves: Value("MovesCount", int.MaxValue)), GameMode.ADVANCE },
        { "a negative round", Document(extra: Value("Round", -1)), GameMode.CLASSIC },
        { "a round past the ceiling", Document(extra: Value("Round", GameLimits.MaxCount + 1)), GameMode.CLASSIC },
        { "negative rescues", Document(rescues: Value("TotalRescueDone", -1) + Value("TotalFreeRescueDone", 0)), GameMode.CLASSIC },
        { "free rescues past the ceiling", Document(rescues: Value("TotalRescueDone", 0) + Value("TotalFreeRescueDone", int.MaxValue)), GameMode.CLASSIC },
        { "a negative time left", Document(time: Value("RemainingTime", -5)), GameMode.TIMED },
        { "more time left than the longest game", Document(time: Value("RemainingTime", GameLimits.MaxRemainingSeconds + 1)), GameMode.CHALLENGE },
        { "too long", Document(extra: "<Pad>" + new string('x', SessionDocument.MaxCharacters) + "</Pad>"), GameMode.CLASSIC },
        { "an internal entity", "<!DOCTYPE s [<!ENTITY a \"ADVANCE\">]>" + Document(mode: "&a;"), GameMode.ADVANCE },
        { "an external entity", "<!DOCTYPE s [<!ENTITY a SYSTEM \"file:///etc/hostname\">]>" + Document(mode: "&a;"), GameMode.ADVANCE },
        { "a declaration as text after the root", Document(extra: "<Note><![CDATA[<!DOCTYPE x>]]></Note>")[..^5], GameMode.CLASSIC },
    };

    [Theory]
    [MemberData(nameof(Faulty))]
    public void A_faulty_document_gives_no_session_and_says_why(string fault, string text, GameMode playing)
    {
        // Read has to return here and not throw, whatever the text is; an exception would fail the
        // case before any check is made.
        var record = SessionDocument.Read(text, playing, out var failure);

        Assert.Null(record);
        Assert.False(string.IsNullOrWhiteSpace(failure), fault);
        // The end of the case name picks out the two entity cases, so renaming one changes what is
        // checked. The internal entity would expand to ADVANCE, which is a valid mode and the one
        // played, so only the refusal of the DTD stops it from loading. The other faults must not
        // be blamed on a DTD.
        if (fault.EndsWith("entity", StringComparison.Ordinal)) Assert.Contains("DTD", failure, StringComparison.Ordinal);
        else Assert.DoesNotContain("DTD", failure, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(GameMode.CLASSIC)]
    [InlineData(GameMode.BLAST)]
    public void Elements_a_mode_does_not_read_may_be_missing(GameMode playing)
    {
        // Rows and time are left out in both cases. BLAST also loses its bombs element, which
        // shows it is optional even where bombs are read; CLASSIC keeps the element and must
        // ignore it.
        var record = SessionDocument.Read(Document(rows: null, time: null, bombs: playing == GameMode.BLAST ? null : Bombs), playing, out var failure);

        Assert.Null(failure);
        // No BlockData gives a session with zero rows, not a failure, so code that uses the record
        // has to allow for an empty grid.
        Assert.Empty(record!.blockGridInfo);
        Assert.Empty(record.placedBombInfo);
    }

    // The bounds themselves are values a real game can hold, and the game keeps them as they are.
    public static TheoryData<string, string, GameMode> AtTheLimits => new()
    {
        { "the smallest board", Document(rows: Board(GameLimits.MinBoardSide, GameLimits.MinBoardSide)), GameMode.CLASSIC },
        { "the largest board", Document(rows: Board(GameLimits.MaxBoardSide, GameLimits.MaxBoardSide)), GameMode.CLASSIC },
        { "a tall narrow board", Document(rows: Board(GameLimits.MaxBoardSide, GameLimits.MinBoardSide)), GameMode.CLASSIC },
        { "the highest score", Document(score: Value("Score", GameLimits.MaxScore)), GameMode.CLASSIC },
        { "counts at their ceiling", Document(moves: Value("MovesCount", GameLimits.MaxCount), extra: Value("Round", GameLimits.MaxCount),
            rescues: Value("TotalRescueDone", GameLimits.MaxCount) + Value("TotalFreeRescueDone", GameLimits.MaxCount)), GameMode.CLASSIC },
        { "the last count of a bomb", Document(bombs: Bomb("1")), GameMode.BLAST },
        { "the largest bomb counter", Document(bombs: Bomb(GameLimits.MaxBombCounter.ToString(CultureInfo.InvariantCulture))), GameMode.CHALLENGE },
        { "no time left", Document(time: Value("RemainingTime", 0)), GameMode.TIMED },
        { "the longest game's time", Document(time: Value("RemainingTime", GameLimits.MaxRemainingSeconds)), GameMode.CHALLENGE },
    };

    [Theory]
    [MemberData(nameof(AtTheLimits))]
    public void Values_at_the_bounds_read_as_they_are(string limit, string text, GameMode playing)
    {
        // These are the accepted neighbours of the faulty values: MaxScore loads while MaxScore +
        // 1 is refused, and a bomb counter of 1 loads while 0 is refused. The tall narrow board
        // shows that the two sides may differ as long as each is within the limits.
        var record = SessionDocument.Read(text, playing, out var failure);

        // The message joins the case name with the reader's own reason, so a bound that is refused
        // by mistake explains itself.
        Assert.True(record != null, limit + ": " + failure);
        Assert.Null(failure);
    }
}
