/*
 * Generates saved-session texts together with a game mode and checks that reading them gives
 * either a reasoned refusal or a record within the game's limits. Check reads the same text twice,
 * once through the preferences key as the game does and once directly as a document, and the two
 * verdicts must agree. The mode of the input is drawn separately from the mode named in the text,
 * so mismatches between them are part of the test. World, preferences and log are kept per thread
 * and reused, which is why the log is cleared and the key overwritten before the reads.
 */
using System.Globalization;
using CsCheck;
using Tessera.Engine;
using Tessera.Testing;
using Tessera.Engine.Logging;
using Tessera.Engine.Preferences;
using Tessera.Game.Board;
using Tessera.Game.Persistence;
using Tessera.Game.Rules;

namespace Tessera.Bench.Fuzz;

/// <summary>
/// The saved session document as the preferences hold it: documents of every shape (rows of any
/// length, numbers of any size, bombs anywhere), spoilt good ones, entities and DOCTYPEs, and
/// text that is not XML at all; read in every mode.
/// </summary>
public static class SessionFuzz
{
    /// <summary>
    /// Beside the real names stand near misses in case, spacing and trailing characters, a bare
    /// number and an empty name. Shaped leaves out the ModeName element when it draws the empty
    /// one.
    /// </summary>
    private static readonly string[] s_modes = [.. Enum.GetNames<GameMode>(), "ZEN", "classic", "3", "", " CLASSIC", "BLAST\u0000"];

    /// <summary>
    /// Kept as text because they are pasted into elements and attributes unchanged, including forms
    /// that are no number or do not fit an int.
    /// </summary>
    private static readonly string[] s_numbers =
        ["0", "-1", "1", "7", "1004", "2147483647", "-2147483648", "2147483648", "99999999999999999999", "1e9", "0x10", " 5 ", "+3", "", "x", "NaN", "-0", "\u0663",
            // On and just past the bounds of a real game.
            "99", "100", "3600", "3601", "9999999", "10000000", "999999999", "1000000000"];

    private static readonly string[] s_snippets =
    [
        "<!DOCTYPE s [<!ENTITY a \"aaaaaaaaaa\"><!ENTITY b \"&a;&a;&a;&a;&a;&a;\">]>", "<!DOCTYPE s SYSTEM \"file:///etc/passwd\">", "&b;", "&a;",
        "&amp;", "&#0;", "&#xD800;", "&#x41;", "<![CDATA[", "]]>", "<?xml version=\"1.0\"?>", "<?pi x?>", "<!-- -->",
        "<Row>", "</Row>", "<Row>1,2,3</Row>", "<Row>" + string.Join(",", Enumerable.Repeat("5", 17)) + "</Row>", "<Bomb rowID=\"0\" columnID=\"0\" bombCounter=\"-5\" />",
        "<Bomb rowID=\"99\" columnID=\"-1\" bombCounter=\"2147483647\" />", "<Mark rowID=\"3\" columnID=\"3\" />", "<ModeName>BLAST</ModeName>",
        "2147483648", "-1", ",", ",,", "<", ">", "\"", "'", "=", "\u0000", "\uFFFE", "\uD800", "é", "<a:b xmlns:a=\"u\"/>",
    ];

    /// <summary>
    /// A small complete session on a four by four board. The size-limit branch of Inputs searches
    /// for the literal starts "&lt;Score&gt;1200" and "&lt;Row&gt;1,-1,-1,4"; if they change here
    /// without changing there, the replacement finds nothing and that branch yields plain good
    /// documents.
    /// </summary>
    private static string Good(string mode) =>
        "<Session><ModeName>" + mode + "</ModeName><BlockData><Row>1,-1,-1,4</Row><Row>-1,2,-1,-1</Row><Row>-1,-1,3,1004</Row><Row>-1,-1,-1,-1</Row></BlockData>"
        + "<BlockColors><Row>3,-1,-1,5</Row><Row>-1,2,-1,-1</Row><Row>-1,-1,7,1</Row><Row>-1,-1,-1,-1</Row></BlockColors>"
        + "<ShapeInfo>4,-1,7</ShapeInfo><ShapeColors>2,-1,6</ShapeColors><Score>1200</Score><TotalRescueDone>1</TotalRescueDone>"
        + "<TotalFreeRescueDone>0</TotalFreeRescueDone><PlacedBombs><Bomb rowID=\"1\" columnID=\"2\" bombCounter=\"4\" /></PlacedBombs>"
        + "<BombMarks><Mark rowID=\"0\" columnID=\"1\" /></BombMarks><RemainingTime>33</RemainingTime><MovesCount>9</MovesCount><Round>3</Round></Session>";

    /// <summary>
    /// One good document per mode, so mutations start from a text whose mode name is valid.
    /// </summary>
    private static readonly string[] s_good = [.. Enum.GetNames<GameMode>().Select(Good)];

    private static Gen<string> Pick(string[] items) => Gen.Int[0, items.Length - 1].Select(i => items[i]);

    /// <summary>
    /// Half the draws come from the table of special texts, a third are small numbers near board
    /// coordinates and the rest span the whole long range.
    /// </summary>
    private static Gen<string> Number { get; } = Gen.Frequency(
        Weighted.Of(3, Pick(s_numbers)),
        Weighted.Of(2, Gen.Int[-3, 20].Select(i => i.ToString(CultureInfo.InvariantCulture))),
        Weighted.Of(1, Gen.Long.Select(i => i.ToString(CultureInfo.InvariantCulture))));

    /// <summary>
    /// Zero fields give an empty row element, and the count is drawn per row, so the rows of one
    /// board usually differ in length.
    /// </summary>
    private static Gen<string> Row { get; } = Number.Array[0, 18].Select(fields => "<Row>" + string.Join(",", fields) + "</Row>");

    /// <summary>
    /// Leaves the element out in one draw of sixteen, so a document of some ten elements often
    /// lacks one while most of its structure stays intact.
    /// </summary>
    private static Gen<string> Element(string name, Gen<string> content) =>
        Gen.Frequency(Weighted.Of(15, content.Select(c => "<" + name + ">" + c + "</" + name + ">")), Weighted.Of(1, Gen.Const("")));

    /// <summary>
    /// The values 1, 2 and 3 of drop each remove one attribute and the other 22 of the 25 keep all
    /// three, so most bombs are complete and none lacks more than one.
    /// </summary>
    private static Gen<string> Bomb { get; } = Gen.Select(Number, Number, Number, Gen.Int[0, 24], (r, c, n, drop) =>
        "<Bomb" + (drop == 1 ? "" : " rowID=\"" + r + "\"") + (drop == 2 ? "" : " columnID=\"" + c + "\"") + (drop == 3 ? "" : " bombCounter=\"" + n + "\"") + " />");

    private static Gen<string> Mark { get; } = Gen.Select(Number, Number, (r, c) => "<Mark rowID=\"" + r + "\" columnID=\"" + c + "\" />");

    /// <summary>A document of the right elements, each possibly missing, holding anything.</summary>
    private static Gen<string> Shaped { get; } = Gen.Select(
        Gen.Select(Gen.Frequency(Weighted.Of(3, Pick(Enum.GetNames<GameMode>())), Weighted.Of(1, Pick(s_modes))), Element("BlockData", Row.Array[0, 18].Select(string.Concat)), Element("BlockColors", Row.Array[0, 18].Select(string.Concat))),
        Gen.Select(Element("ShapeInfo", Number.Array[0, 5].Select(s => string.Join(",", s))), Element("ShapeColors", Number.Array[0, 5].Select(s => string.Join(",", s))),
            Element("Score", Number), Element("TotalRescueDone", Number)),
        Gen.Select(Element("TotalFreeRescueDone", Number), Element("PlacedBombs", Bomb.Array[0, 6].Select(string.Concat)),
            Element("BombMarks", Mark.Array[0, 4].Select(string.Concat)), Element("RemainingTime", Number)),
        Gen.Select(Element("MovesCount", Number), Element("Round", Number)),
        (a, b, c, d) => "<Session>" + (a.Item1.Length == 0 ? "" : "<ModeName>" + a.Item1 + "</ModeName>") + a.Item2 + a.Item3
            + b.Item1 + b.Item2 + b.Item3 + b.Item4 + c.Item1 + c.Item2 + c.Item3 + c.Item4 + d.Item1 + d.Item2 + "</Session>");

    /// <summary>
    /// The last names do not come from the document's constants; a:b uses a prefix that no
    /// generated attribute declares.
    /// </summary>
    private static readonly string[] s_names =
    [
        SessionDocument.ModeName, SessionDocument.BlockData, SessionDocument.Row, SessionDocument.ShapeInfo, SessionDocument.Score,
        SessionDocument.TotalRescueDone, SessionDocument.TotalFreeRescueDone, SessionDocument.PlacedBombs, SessionDocument.Bomb,
        SessionDocument.RemainingTime, SessionDocument.MovesCount, SessionDocument.BlockColors, SessionDocument.ShapeColors,
        SessionDocument.Round, SessionDocument.BombMarks, SessionDocument.Mark, "Session", "x", "a:b",
    ];

    private static readonly string[] s_attributes =
        [SessionDocument.RowIDAttribute, SessionDocument.ColumnIDAttribute, SessionDocument.BombCounterAttribute, "xmlns", "xml:space"];

    /// <summary>Any tree of the document's own names, attributes and numbers.</summary>
    private static Gen<string> Tree(int depth)
    {
        // XML forbids the same attribute twice on one element. Dropping repeats by name keeps that
        // from being the reason a tree is refused.
        var attributes = Gen.Select(Pick(s_attributes), Number).Array[0, 3]
            .Select(a => string.Concat(a.DistinctBy(p => p.Item1).Select(p => " " + p.Item1 + "=\"" + p.Item2 + "\"")));
        // At depth 0 an element holds a number, which ends the recursion; Tree(3) therefore nests
        // at most four elements deep.
        var content = depth == 0 ? Number : Gen.Frequency(Weighted.Of(1, Number), Weighted.Of(2, Tree(depth - 1).Array[0, 5].Select(string.Concat)));
        return Gen.Select(Pick(s_names), attributes, content, (name, attrs, inner) => "<" + name + attrs + ">" + inner + "</" + name + ">");
    }

    /// <summary>A text for the key and the mode the game is in when it reads it.</summary>
    public static Gen<(string Text, GameMode Mode)> Inputs { get; } = Gen.Select(
        Gen.Frequency(
            Weighted.Of(1, Gen.String[0, 200]),
            Weighted.Of(2, Tree(3)),
            Weighted.Of(4, Shaped),
            Weighted.Of(4, Pick(s_good).SelectMany(g => Mutation.Of(g, s_snippets))),
            Weighted.Of(1, Shaped.SelectMany(g => Mutation.Of(g, s_snippets))),
            // Around the size limit: a long score, or a row of a great many empty fields.
            Weighted.Of(1, Gen.Select(Pick(s_good), Gen.Int[SessionDocument.MaxCharacters - 3000, SessionDocument.MaxCharacters + 100], Gen.Bool, (g, n, score) =>
                score ? g.Replace("<Score>1200", "<Score>" + new string('9', n - g.Length), StringComparison.Ordinal)
                    : g.Replace("<Row>1,-1,-1,4", "<Row>" + new string(',', n - g.Length), StringComparison.Ordinal)))),
        Gen.Int[0, 4].Select(i => Enum.GetValues<GameMode>()[i]));

    // The key is read through the preferences of a bare world, as the game reads it: one a thread.
    private static readonly ThreadLocal<(World World, MemoryPreferences Preferences, CapturingLog Log)> s_world = new(() =>
    {
        // The world is built on these same two objects, and they are returned beside it so that
        // Check can plant the text and read the log.
        var preferences = new MemoryPreferences();
        var log = new CapturingLog();
        return (new World(TestWorld.Options() with { Preferences = preferences, LogSink = log }), preferences, log);
    });

    public static FuzzOutcome Check((string Text, GameMode Mode) input)
    {
        var (text, mode) = input;
        // A null result is fine here, since refusals are judged further down; a parsed document
        // must simply have no DOCTYPE.
        if (SessionDocument.Parse(text, out _) is { DocumentType: not null }) throw new InvalidOperationException("a DOCTYPE was let through");

        var (world, preferences, log) = s_world.Value;
        log.Clear();
        // Storing the text under the key of the drawn mode overwrites what an earlier input left
        // there for that mode.
        preferences.SetString(GameProgressManager.ProgressKey(mode), text);
        // The two reads are independent: this one goes through the world's preferences and reports
        // to its log, the next takes the text directly and returns its reason in failure.
        var resumable = GameProgressManager.HasStoredSession(world, mode, log: true);
        var record = SessionDocument.Read(text, mode, out var failure);
        foreach (var line in log.Lines)
            if (line.Contains('\n', StringComparison.Ordinal) || line.Length > 300) throw new InvalidOperationException("a log line that is not one short line: " + line);

        if (record == null)
        {
            if (string.IsNullOrWhiteSpace(failure)) throw new InvalidOperationException("a refusal without its reason");
            // An unreadable text must not be offered for resuming, and it must leave exactly one
            // log entry. An empty text is exempt from the entry count, though still not resumable.
            if (resumable || (text.Length > 0 && log.Entries.Count != 1)) throw new InvalidOperationException("a refusal not logged once");
            return FuzzOutcome.Refused;
        }
        // A readable document can name another mode than the key it is stored under. A BLAST
        // session under the CLASSIC key gives a record, but it must not be resumable.
        if (resumable != (record.currentMode == mode)) throw new InvalidOperationException("the key reads otherwise than the document");
        if (!Enum.IsDefined(record.currentMode)) throw new InvalidOperationException("a mode the game does not have");
        // An empty grid is allowed. Otherwise the row count and the field count of the first row
        // must both be valid board sides; the lengths of later rows are not compared here.
        if (record.blockGridInfo.Count > 0
            && !(GameLimits.IsBoardSide(record.blockGridInfo.Count) && GameLimits.IsBoardSide(SessionDocument.FieldCount(record.blockGridInfo[0]))))
            throw new InvalidOperationException("a board of a size the game does not build");
        if (record.score is < 0 or > GameLimits.MaxScore) throw new InvalidOperationException("a score no game reaches");
        // The four counters share one range, from zero up to and including the limit.
        foreach (var count in (ReadOnlySpan<int>)[record.movesCount, record.currentRound, record.totalRescueDone, record.totalFreeRescueDone])
            if (count is < 0 or > GameLimits.MaxCount) throw new InvalidOperationException("a count no game reaches");
        if (record.remainingTime is < 0 or > GameLimits.MaxRemainingSeconds) throw new InvalidOperationException("more time left than any game has");
        // A kept bomb has at least one step left, so zero and negative counters must not survive
        // reading.
        if (record.placedBombInfo.Exists(b => b.bombCounter is < 1 or > GameLimits.MaxBombCounter))
            throw new InvalidOperationException("a bomb counter that has gone off or never would");
        // These rules follow the mode passed to the reader, not the one named in the text. The
        // good document contains a bomb, a mark and 33 seconds for every mode, so those must be
        // gone where the mode has no use for them.
        if (!GameModeRules.HasBombs(mode) && (record.placedBombInfo.Count > 0 || record.bombMarkInfo.Count > 0))
            throw new InvalidOperationException("bombs read in a mode without them");
        if (!GameModeRules.HasCountdown(mode) && record.remainingTime != 0) throw new InvalidOperationException("a countdown read in a mode without one");
        return FuzzOutcome.Accepted;
    }

    /// <summary>
    /// The mode is printed first because the same text can be read differently under another one;
    /// the text is cut after 2000 characters.
    /// </summary>
    public static string Print((string Text, GameMode Mode) input) =>
        input.Mode + " / " + (input.Text.Length <= 2000 ? input.Text : input.Text[..2000] + "...");
}
