using System.Globalization;
using System.Xml;
using System.Xml.Linq;
using Tessera.Game.Board;
using Tessera.Game.Rules;

namespace Tessera.Game.Persistence;

/// <summary>
/// The names inside a stored session document, and the reading of one. The stored text is
/// outside input (anyone can edit the preferences file), so it is parsed without DTDs or
/// external entities, within a size limit, and any fault gives no session rather than an error.
/// </summary>
public static class SessionDocument
{
    public const string ModeName = "ModeName";
    public const string BlockData = "BlockData";
    public const string Row = "Row";
    public const string ShapeInfo = "ShapeInfo";
    public const string Score = "Score";
    public const string TotalRescueDone = "TotalRescueDone";
    public const string TotalFreeRescueDone = "TotalFreeRescueDone";
    public const string PlacedBombs = "PlacedBombs";
    public const string Bomb = "Bomb";
    public const string RemainingTime = "RemainingTime";
    public const string MovesCount = "MovesCount";
    public const string RowIDAttribute = "rowID";
    public const string ColumnIDAttribute = "columnID";
    public const string BombCounterAttribute = "bombCounter";

    // Kept as well, so a resumed board looks and scores as it was left; older documents lack them.
    public const string BlockColors = "BlockColors";
    public const string ShapeColors = "ShapeColors";
    public const string Round = "Round";
    public const string BombMarks = "BombMarks";
    public const string Mark = "Mark";

    // The game itself, so a game continued later is the same game with the same counts; older
    // documents lack it and their game starts a new identifier when it is continued.
    public const string Game = "Game";
    public const string StartedAttribute = "started";
    public const string PlayedAttribute = "played";
    public const string BestBeforeAttribute = "bestBefore";
    public const string RowsClearedAttribute = "rows";
    public const string ColumnsClearedAttribute = "columns";
    public const string MostLinesAttribute = "mostLines";
    public const string LongestRunAttribute = "longestRun";
    public const string RunAttribute = "run";
    public const string SameColourAttribute = "sameColour";
    public const string CoinsAttribute = "coins";
    public const string PowerupsAttribute = "powerups";

    /// <summary>The longest identifier taken from a document; a real one has 32 characters.</summary>
    public const int MaxIdLength = 64;

    /// <summary>The children every document (and the template it is made from) has exactly once.</summary>
    public static readonly IReadOnlyList<string> RequiredChildren = Array.AsReadOnly(
        [ModeName, BlockData, ShapeInfo, Score, TotalRescueDone, TotalFreeRescueDone, PlacedBombs, RemainingTime, MovesCount]);

    /// <summary>A 10 × 10 board with every extra takes under 2 000 characters; far more is not a session.</summary>
    public const int MaxCharacters = 64 * 1024;

    // Made for each read: the settings are a mutable object, and the worlds of parallel tests read at once.
    private static XmlReaderSettings ReaderSettings() => new()
    {
        DtdProcessing = DtdProcessing.Prohibit,
        XmlResolver = null,
        MaxCharactersInDocument = MaxCharacters,
        MaxCharactersFromEntities = 0,
        IgnoreProcessingInstructions = true,
        IgnoreComments = true,
        IgnoreWhitespace = true,
    };

    /// <summary>Parses a document safely; null (with the reason) when it is too large or not well-formed.</summary>
    public static XDocument? Parse(string text, out string? failure)
    {
        failure = null;
        if (text.Length > MaxCharacters)
        {
            failure = "it is longer than " + MaxCharacters.ToString(CultureInfo.InvariantCulture) + " characters";
            return null;
        }
        try
        {
            using var input = new StringReader(text);
            using var reader = XmlReader.Create(input, ReaderSettings());
            return XDocument.Load(reader);
        }
        catch (XmlException)
        {
            // The reader stops at a document type declaration before anything else; the game never
            // writes one, so it is named as what it is rather than as broken XML.
            failure = DeclaresDtd(text)
                ? "it declares a DTD, which saved games never hold and the game refuses"
                : "it is not a well-formed document";
            return null;
        }
    }

    /// <summary>A document type declaration in the prolog, before the first element.</summary>
    private static bool DeclaresDtd(string text)
    {
        var at = text.IndexOf("<!DOCTYPE", StringComparison.Ordinal);
        if (at < 0) return false;
        for (var i = text.IndexOf('<', StringComparison.Ordinal); i >= 0 && i < at; i = text.IndexOf('<', i + 1))
        {
            if (i + 1 < text.Length && (char.IsLetter(text[i + 1]) || text[i + 1] == '_')) return false;
        }
        return true;
    }

    /// <summary>A decimal integer, blanks around it and a sign allowed; 0 for anything else.</summary>
    public static int Number(string? text) => PreviousSessionData.Number(text);

    /// <summary>
    /// Reads a stored document into a record. <paramref name="mode"/> is the mode being played:
    /// it decides whether the bombs and the remaining time are read, whatever the document names.
    /// </summary>
    public static PreviousSessionData? Read(string text, GameMode mode, out string? failure)
    {
        var doc = Parse(text, out failure);
        var root = doc?.Root;
        if (root == null)
        {
            failure ??= "it has no root element";
            return null;
        }

        var record = new PreviousSessionData();
        var modeName = root.Element(ModeName)?.Value;
        if (modeName == null) return Fail(out failure, ModeName + " is missing");
        if (!Enum.GetNames<GameMode>().Contains(modeName, StringComparer.Ordinal))
            return Fail(out failure, "\"" + Shorten(modeName) + "\" is not a game mode");
        record.currentMode = Enum.Parse<GameMode>(modeName);

        if (root.Element(BlockData) is { } rows)
            foreach (var row in rows.Elements(Row)) record.blockGridInfo.Add(row.Value);
        // The first row sets the width, as the board is built; no rows at all leaves the board its own size.
        if (record.blockGridInfo.Count > 0 && BoardFault(record.blockGridInfo.Count, FieldCount(record.blockGridInfo[0])) is { } board)
            return Fail(out failure, board);

        if (root.Element(ShapeInfo) is not { } shapes) return Fail(out failure, ShapeInfo + " is missing");
        record.shapeInfo = shapes.Value;

        foreach (var name in (ReadOnlySpan<string>)[Score, TotalRescueDone, TotalFreeRescueDone, MovesCount])
            if (root.Element(name) == null) return Fail(out failure, name + " is missing");
        record.score = Number(root.Element(Score)!.Value);
        record.totalRescueDone = Number(root.Element(TotalRescueDone)!.Value);
        record.totalFreeRescueDone = Number(root.Element(TotalFreeRescueDone)!.Value);
        if (OutOfBounds(Score, record.score, 0, GameLimits.MaxScore) is { } score) return Fail(out failure, score);
        if (OutOfBounds(TotalRescueDone, record.totalRescueDone, 0, GameLimits.MaxCount) is { } paid) return Fail(out failure, paid);
        if (OutOfBounds(TotalFreeRescueDone, record.totalFreeRescueDone, 0, GameLimits.MaxCount) is { } free) return Fail(out failure, free);

        if (GameModeRules.HasBombs(mode) && root.Element(PlacedBombs) is { } bombs)
        {
            foreach (var bomb in bombs.Elements(Bomb))
            {
                var placed = GameProgressManager.ConverToPlacedBombInfo(bomb);
                if (placed == null) return Fail(out failure, "a bomb lacks its position or its counter");
                // A counter at 0 has gone off and ended its game, which is then not saved.
                if (OutOfBounds("a bomb's counter", placed.bombCounter, 1, GameLimits.MaxBombCounter) is { } counter) return Fail(out failure, counter);
                record.placedBombInfo.Add(placed);
            }
        }

        if (GameModeRules.HasCountdown(mode))
        {
            if (root.Element(RemainingTime) is not { } time) return Fail(out failure, RemainingTime + " is missing");
            record.remainingTime = Number(time.Value);
            if (OutOfBounds(RemainingTime, record.remainingTime, 0, GameLimits.MaxRemainingSeconds) is { } left) return Fail(out failure, left);
        }

        record.movesCount = Number(root.Element(MovesCount)!.Value);
        if (OutOfBounds(MovesCount, record.movesCount, 0, GameLimits.MaxCount) is { } moves) return Fail(out failure, moves);

        if (root.Element(BlockColors) is { } colours)
            foreach (var row in colours.Elements(Row)) record.blockColorInfo.Add(row.Value);
        record.shapeColorInfo = root.Element(ShapeColors)?.Value ?? "";
        record.currentRound = Number(root.Element(Round)?.Value);
        // 0 is a document that does not say.
        if (OutOfBounds(Round, record.currentRound, 0, GameLimits.MaxCount) is { } round) return Fail(out failure, round);
        if (GameModeRules.HasBombs(mode) && root.Element(BombMarks) is { } marks)
        {
            foreach (var mark in marks.Elements(Mark))
            {
                if (mark.Attribute(RowIDAttribute) is not { } r || mark.Attribute(ColumnIDAttribute) is not { } c) continue;
                record.bombMarkInfo.Add(new PlacedBomb(Number(r.Value), Number(c.Value), 0));
            }
        }
        record.tally = ReadTally(root.Element(Game));
        return record;
    }

    /// <summary>The element that carries a game's identifier and counts.</summary>
    public static XElement TallyElement(GameTally tally)
    {
        ArgumentNullException.ThrowIfNull(tally);
        string N(int v) => v.ToString(CultureInfo.InvariantCulture);
        return new XElement(Game, tally.Id,
            new XAttribute(StartedAttribute, tally.StartedUtc.ToString("O", CultureInfo.InvariantCulture)),
            new XAttribute(PlayedAttribute, tally.PlayedSeconds.ToString("0.###", CultureInfo.InvariantCulture)),
            new XAttribute(BestBeforeAttribute, N(tally.BestBefore)),
            new XAttribute(RowsClearedAttribute, N(tally.RowsCleared)),
            new XAttribute(ColumnsClearedAttribute, N(tally.ColumnsCleared)),
            new XAttribute(MostLinesAttribute, N(tally.MostLinesInMove)),
            new XAttribute(LongestRunAttribute, N(tally.LongestClearRun)),
            new XAttribute(RunAttribute, N(tally.ClearRun)),
            new XAttribute(SameColourAttribute, N(tally.SameColourLines)),
            new XAttribute(CoinsAttribute, N(tally.CoinsEarned)),
            new XAttribute(PowerupsAttribute, string.Join(",", tally.Activations.Select(N))));
    }

    /// <summary>
    /// A game's identifier and counts; none without an identifier (the game then starts a new one).
    /// A count that does not read, or reads below 0, is 0: the board is still worth continuing.
    /// </summary>
    public static GameTally? ReadTally(XElement? element)
    {
        var id = element?.Value.Trim();
        if (element == null || string.IsNullOrEmpty(id) || id.Length > MaxIdLength || id.Any(char.IsControl)) return null;
        int Count(string name) => Math.Clamp(Number(element.Attribute(name)?.Value), 0, GameLimits.MaxScore);
        var tally = new GameTally
        {
            Id = id,
            StartedUtc = DateTime.TryParse(element.Attribute(StartedAttribute)?.Value, CultureInfo.InvariantCulture,
                DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal, out var started) ? DateTime.SpecifyKind(started, DateTimeKind.Utc) : default,
            PlayedSeconds = double.TryParse(element.Attribute(PlayedAttribute)?.Value, NumberStyles.Float, CultureInfo.InvariantCulture, out var played)
                && double.IsFinite(played) && played >= 0 ? Math.Min(played, int.MaxValue) : 0,
            BestBefore = Count(BestBeforeAttribute),
            RowsCleared = Count(RowsClearedAttribute),
            ColumnsCleared = Count(ColumnsClearedAttribute),
            MostLinesInMove = Count(MostLinesAttribute),
            LongestClearRun = Count(LongestRunAttribute),
            ClearRun = Count(RunAttribute),
            SameColourLines = Count(SameColourAttribute),
            CoinsEarned = Count(CoinsAttribute),
        };
        var fields = (element.Attribute(PowerupsAttribute)?.Value ?? "").Split(',');
        for (var i = 0; i < tally.Activations.Length && i < fields.Length; i++)
            tally.Activations[i] = Math.Clamp(Number(fields[i]), 0, GameLimits.MaxCount);
        return tally;
    }

    /// <summary>The number of "," separated fields of a row text.</summary>
    public static int FieldCount(string row) => PreviousSessionData.FieldCount(row);

    /// <summary>Why a board of this size is not one the game plays; null when it is.</summary>
    public static string? BoardFault(int rows, int columns) =>
        GameLimits.IsBoardSide(rows) && GameLimits.IsBoardSide(columns)
            ? null
            : string.Create(CultureInfo.InvariantCulture,
                $"its board of {rows} × {columns} cells is not a size the game plays ({GameLimits.MinBoardSide} to {GameLimits.MaxBoardSide} cells a side)");

    /// <summary>Why a number is not one a real game holds; null when it is within bounds.</summary>
    private static string? OutOfBounds(string name, int value, int least, int most) =>
        value >= least && value <= most
            ? null
            : string.Create(CultureInfo.InvariantCulture, $"{name} {value} is outside {least} to {most}");

    private static PreviousSessionData? Fail(out string failure, string reason)
    {
        failure = reason;
        return null;
    }

    // A hostile value could be megabytes long; the log line quotes only its start.
    private static string Shorten(string text) => text.Length <= 40 ? text : text[..40] + "…";
}
