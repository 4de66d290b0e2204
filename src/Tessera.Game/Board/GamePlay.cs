using System.Collections;
using System.Numerics;
using Tessera.Engine.Input;
using Tessera.Engine.Services;
using Tessera.Engine.UI;
using Tessera.Engine;
using Tessera.Game.Content;
using Tessera.Game.Core;
using Tessera.Game.Rules;
using Tessera.Game.Screens.Kit;
using Tessera.Game.Shapes;

namespace Tessera.Game.Board;

/// <summary>
/// The play screen's rules: the board's cells, the player's hand on it, the move pipeline and
/// the rescue. Split by concern into partial files.
/// </summary>
public sealed partial class GamePlay : Singleton<GamePlay>
{
    /// <summary>(move, powerup) of one activation; a powerup acts once per move and id.</summary>
    public sealed class PowerupActivation(int moveID, int powerupID) : IEquatable<PowerupActivation>
    {
        public int MoveID { get; } = moveID;
        public int PowerupID { get; } = powerupID;

        public bool SameAs(PowerupActivation other) => other.MoveID == MoveID && other.PowerupID == PowerupID;

        public bool Equals(PowerupActivation? other) => other != null && SameAs(other);
        public override bool Equals(object? obj) => Equals(obj as PowerupActivation);
        public override int GetHashCode() => HashCode.Combine(MoveID, PowerupID);

        public override string ToString() => base.ToString() + " MoveID=" + MoveID + " PowerupID=" + PowerupID;
    }

    public const float GameSoundVolume = 0.75f;

    public readonly List<Block> blockGrid = [];

    public string BombSprite = SpriteNames.Bomb;
    public AudioClip blockNotPlacedSound = new(SoundNames.BlockNotPlaced);
    public AudioClip blockPlaceSound = new(SoundNames.BlockPlace);
    public AudioClip blockSelectSound = new(SoundNames.BlockSelect);
    public AudioClip comboSound = new(SoundNames.Combo);
    public AudioClip outOfMoveSound = new(SoundNames.OutOfMoves);
    /// <summary>The combo words' sounds, level 1 first, each higher than the last.</summary>
    public List<AudioClip> comboWordSounds = [.. Enumerable.Range(1, SoundNames.ComboWordSteps).Select(i => new AudioClip(SoundNames.ComboWord(i)))];

    /// <summary>What the player sees of cleared lines; none in a bare board.</summary>
    public Effects.LineClearEffects? clearEffects;

    public List<AudioClip> lineClearSounds = [.. Enumerable.Range(1, SoundNames.LineClearSteps).Select(i => new AudioClip(SoundNames.LineClear(i)))];

    public int comboMultiplier;
    public int currentRound = 1;
    public int MoveCount;
    public Text? txtCurrentRound;
    public Node? shapeSelectionArrow;

    /// <summary>Template of the mark laid on each square of the selected shape.</summary>
    public Func<World, Node>? autoMoveHighlightImage;
    public string autoMoveHighlightName = "AutoMoveHighlight";

    /// <summary>Template of the banner of the automatic rescue.</summary>
    public Func<World, Node>? outOfMovesBannerTemplate;

    public ShapeInfo? currentShape;
    public List<Block> highlightingBlocks = [];
    public Block? hittingBlock;
    public bool isHelpOnScreen;

    public int MaxAllowedRescuePerGame = 1;
    public int MaxAllowedVideoWatchRescue = 1;
    public int TotalRescueDone;
    public int TotalFreeRescueDone;

    private bool _holdingNewBlocks;
    private bool _isDraggingPlayableShape;
    /// <summary>
    /// The activations that can still be asked about: those of moves with a cell on the board.
    /// The classic modes never end, so the ones of moves gone from the board are dropped at the
    /// start of every move (<see cref="ForgetSpentActivations"/>).
    /// </summary>
    public HashSet<PowerupActivation> _powerupsActivated = [];

    /// <summary>Every activation of this game, for tools that count them.</summary>
    public int PowerupActivationCount { get; private set; }
    public int _frenzyPowerupsActivated;
    public int _spawnAvalancheBlocks;
    public bool _powerupActivationAlreadyRunning;

    /// <summary>The cells and the rules that only read them.</summary>
    private BoardState<Block> _board = BoardState<Block>.Empty;

    /// <summary>The board's rules, for what reads the board without the scene.</summary>
    public BoardState<Block> Board => _board;

    private int _rows => _board.Rows;
    private int _columns => _board.Columns;

    /// <summary>Hooks into the countdown of the timed modes; absent in the others.</summary>
    public Action? PauseCountdown { get; set; }
    public Action? ResumeCountdown { get; set; }

    /// <summary>Runs once the board exists: the first fill (or the first game's help).</summary>
    public Action? StartShapes { get; set; }

    /// <summary>Raised as the play screen starts, before its board is built.</summary>
    public event Action? GameStarting;

    /// <summary>Raised as the play screen goes, before its tweens are completed.</summary>
    public event Action? Closing;

    /// <summary>The board's cell pitch, the unit the effects on it measure themselves in.</summary>
    private float CellPitch => GameBoardGenerator.CellPitchIn(World);

    public int TotalRows => _rows;
    public int TotalColumns => _columns;

    protected override void OnAwake()
    {
        highlightingBlocks = [];
        _powerupsActivated = [];
    }

    protected override void Start()
    {
        GameStarting?.Invoke();
        World.Analytics.LogEvent("game_start", new Dictionary<string, object> { ["mode"] = GameController.gameMode.ToString() });
        var generator = GameBoardGenerator.Instance;
        generator.GenerateBoard();
        if (generator.previousSessionData != null) ResumePreviousSession();
        else if (StartShapes != null) StartShapes();
        else FillShapesAndPreview();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        Closing?.Invoke();
        World.Tweens.CompleteAll();
    }

    /// <summary>Index of the cells by row and column (a lookup gives the same cell as a search).</summary>
    internal void IndexGrid(int rows, int columns)
    {
        _board = new BoardState<Block>(rows, columns, blockGrid);
        foreach (var b in blockGrid) b.board = _board;
    }

    /// <summary>The cell at a row and column; none outside the board.</summary>
    public Block? GetBlock(int row, int column) => _board.At(row, column);

    public static bool isFilledBlock(Block? block) => BoardState<Block>.Holds(block);

    public bool HoldingNewBlocks() => _holdingNewBlocks;

    public void HoldNewBlocks(bool b)
    {
        if (b) InputManager.Instance.DisableTouch();
        else InputManager.Instance.EnableTouch();
        _holdingNewBlocks = b;
    }

    internal static Vector2 Flat(Vector3 v) => new(v.X, v.Y);
}
