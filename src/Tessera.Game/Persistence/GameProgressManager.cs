using System.Globalization;
using System.Text;
using System.Xml.Linq;
using Tessera.Engine;
using Tessera.Game.Board;
using Tessera.Game.Rules;
using Tessera.Game.Shapes;
using Tessera.Game.Core;

namespace Tessera.Game.Persistence;

/// <summary>
/// The saved session: one document per mode in the preferences, written from the live play
/// screen, read back into a record, and deleted. It keeps no game state of its own; every
/// operation works on the current mode and the play screen it lives on.
/// </summary>
public sealed partial class GameProgressManager : Singleton<GameProgressManager>
{
    /// <summary>The text resource every saved document starts from.</summary>
    public const string BoardTemplateResource = "BoardTemplate";

    /// <summary>The preference key of a mode's saved session.</summary>
    public static string ProgressKey(GameMode mode) => GamePlay.ProgressKey(mode);

    /// <summary>Writes the game in progress under the current mode's key, replacing what was there.</summary>
    public void SaveGame()
    {
        var mode = GameController.gameMode;
        var template = World.Resources.LoadText(BoardTemplateResource);
        var doc = template == null ? null : SessionDocument.Parse(template, out _);
        var root = doc?.Root;
        if (root == null || !IsUsableTemplate(root))
        {
            World.Log.Warning("The board template could not be read; the game was not saved.");
            return;
        }

        var play = GamePlay.Instance;
        var generator = GameBoardGenerator.Instance;
        root.Element(SessionDocument.ModeName)!.Value = mode.ToString();

        var line = new StringBuilder(generator.TotalColumns * 3);
        var blockData = root.Element(SessionDocument.BlockData)!;
        var colours = root.Element(SessionDocument.BlockColors);
        for (var r = 0; r < generator.TotalRows; r++)
        {
            line.Clear();
            for (var c = 0; c < generator.TotalColumns; c++)
            {
                if (c > 0) line.Append(',');
                line.Append(CultureInfo.InvariantCulture, $"{play.GetBlock(r, c)?.blockID ?? -1}");
            }
            blockData.Add(CreateXElement(SessionDocument.Row, line.ToString()));
            if (colours == null) continue;
            line.Clear();
            for (var c = 0; c < generator.TotalColumns; c++)
            {
                if (c > 0) line.Append(',');
                line.Append(CultureInfo.InvariantCulture, $"{ShownColour(play.GetBlock(r, c))}");
            }
            colours.Add(CreateXElement(SessionDocument.Row, line.ToString()));
        }

        var spawner = BlockShapeSpawner.Instance;
        root.Element(SessionDocument.ShapeInfo)!.Value = spawner.GetAllOnBoardShapeNames();
        if (root.Element(SessionDocument.ShapeColors) is { } shapeColours) shapeColours.Value = spawner.GetAllOnBoardShapeColors();
        SetNumber(root, SessionDocument.Score, ScoreManager.Instance.GetScore());
        SetNumber(root, SessionDocument.TotalRescueDone, play.TotalRescueDone);
        SetNumber(root, SessionDocument.TotalFreeRescueDone, play.TotalFreeRescueDone);
        if (GameModeRules.HasBombs(mode))
        {
            var bombs = root.Element(SessionDocument.PlacedBombs)!;
            var marks = root.Element(SessionDocument.BombMarks);
            foreach (var cell in play.blockGrid)
            {
                if (cell.isBomb) bombs.Add(CreateBombElement(cell.rowID, cell.columnID, cell.bombCounter));
                // A bomb mark, waiting on an empty cell or covered by the block that will set it off.
                else if (marks != null && cell.isBombPowerup)
                    marks.Add(new XElement(SessionDocument.Mark, Attribute(SessionDocument.RowIDAttribute, cell.rowID),
                        Attribute(SessionDocument.ColumnIDAttribute, cell.columnID)));
            }
        }
        if (GameModeRules.HasCountdown(mode) && play.timeSlider != null)
            SetNumber(root, SessionDocument.RemainingTime, play.timeSlider.GetRemainingTime());
        SetNumber(root, SessionDocument.MovesCount, play.MoveCount);
        if (root.Element(SessionDocument.Round) != null) SetNumber(root, SessionDocument.Round, play.currentRound);
        root.Element(SessionDocument.Game)?.Remove();
        root.Add(SessionDocument.TallyElement(play.Tally));

        NoticeReplacedGame(play, mode);
        World.Preferences.SetString(ProgressKey(mode), doc!.ToString(SaveOptions.DisableFormatting));
    }

    /// <summary>
    /// Raised as a save is about to store this game over another game of its mode that was
    /// waiting to be continued, with that game as it was stored: that game has ended.
    /// </summary>
    public event Action<PreviousSessionData>? StoredGameReplaced;

    // Once this play screen's game is what is stored, no later save of it replaces another.
    private GamePlay? _storedIsOurs;

    private void NoticeReplacedGame(GamePlay play, GameMode mode)
    {
        if (_storedIsOurs == play) return;
        _storedIsOurs = play;
        if (ReadStored(World, mode, log: false) is not { } stored || stored.currentMode != mode) return;
        if (stored.tally?.Id == play.Tally.Id) return;
        StoredGameReplaced?.Invoke(stored);
    }

    /// <summary>Whether the session stored for a mode is the game of this identifier.</summary>
    public static bool Holds(World world, GameMode mode, string gameId) =>
        ReadStored(world, mode, log: false)?.tally?.Id == gameId;

    /// <summary>The current mode's saved session, or none when there is none or it cannot be read (logged).</summary>
    public PreviousSessionData? GetPreviousSessionData() => ReadStored(World, GameController.gameMode, log: true);

    /// <summary>Deletes the current mode's saved session.</summary>
    public void ClearProgress() => World.Preferences.DeleteKey(ProgressKey(GameController.gameMode));

    public static XElement CreateXElement(string elementName, string value) => new(elementName, value);

    public static XElement CreateBombElement(int rowID, int columnID, int bombCounter) =>
        new(SessionDocument.Bomb,
            Attribute(SessionDocument.RowIDAttribute, rowID),
            Attribute(SessionDocument.ColumnIDAttribute, columnID),
            Attribute(SessionDocument.BombCounterAttribute, bombCounter));

    /// <summary>A bomb from its three attributes (a number that does not parse reads as 0); none when one is missing.</summary>
    public static PlacedBomb? ConverToPlacedBombInfo(XElement element)
    {
        ArgumentNullException.ThrowIfNull(element);
        var row = element.Attribute(SessionDocument.RowIDAttribute);
        var column = element.Attribute(SessionDocument.ColumnIDAttribute);
        var counter = element.Attribute(SessionDocument.BombCounterAttribute);
        if (row == null || column == null || counter == null) return null;
        return new PlacedBomb(SessionDocument.Number(row.Value), SessionDocument.Number(column.Value), SessionDocument.Number(counter.Value));
    }

    /// <summary>The application's pause notification; a session is saved at its own points instead.</summary>
    public void OnApplicationPause(bool paused) { }

    /// <summary>
    /// Hands the current mode's saved session to the board generator of this freshly created play
    /// screen, so the game resumes it; a session of another mode is not used. True when resuming.
    /// </summary>
    public bool ResumeStoredSession()
    {
        var record = GetPreviousSessionData();
        if (record == null) return false;
        var mode = GameController.gameMode;
        if (record.currentMode != mode)
        {
            World.Log.Info("The saved game under " + ProgressKey(mode) + " is a " + record.currentMode + " game; a new game starts.");
            return false;
        }
        GameBoardGenerator.Instance.previousSessionData = record;
        return true;
    }

    /// <summary>Whether a mode has a saved session that can be resumed, read as its resume would read it.</summary>
    public static bool HasStoredSession(World world, GameMode mode, bool log = false) =>
        ReadStored(world, mode, log) is { } record && record.currentMode == mode;

    private static PreviousSessionData? ReadStored(World world, GameMode mode, bool log)
    {
        var key = ProgressKey(mode);
        var text = world.Preferences.GetString(key, "");
        if (string.IsNullOrEmpty(text)) return null;
        var record = SessionDocument.Read(text, mode, out var failure);
        if (record == null && log) world.Log.Info("The saved game under " + key + " was not resumed: " + failure + ".");
        return record;
    }

    private static bool IsUsableTemplate(XElement root)
    {
        foreach (var name in SessionDocument.RequiredChildren)
            if (root.Elements(name).Count() != 1) return false;
        return !root.Element(SessionDocument.BlockData)!.HasElements && !root.Element(SessionDocument.PlacedBombs)!.HasElements;
    }

    private static void SetNumber(XElement root, string name, int value) =>
        root.Element(name)!.Value = value.ToString(CultureInfo.InvariantCulture);

    private static XAttribute Attribute(string name, int value) => new(name, value.ToString(CultureInfo.InvariantCulture));

    /// <summary>The colour number of the sprite a filled cell shows; -1 for an empty cell or one showing no colour.</summary>
    private static int ShownColour(Block? cell)
    {
        if (cell is not { isFilled: true } || cell.isBomb) return -1;
        // A preview over the cell shows the previewed shape's sprite; the block's own is kept aside.
        var sprite = cell.prevBlockImageSprite ?? cell.blockImage?.Sprite;
        if (sprite == null) return -1;
        var colour = Extentions.TryParseInt(sprite);
        return colour > 0 ? colour : -1;
    }
}
