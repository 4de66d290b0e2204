/*
 * Builds the play screen's node tree in code and wires its components to each other. GamePlay
 * checks the board size, then adds the HUD, the board frame, the three trays, the rules and the
 * score to one screen node. The private builders at the end are mostly handed over as delegates
 * that make a node when called, while CountdownPanel is called directly for the timed modes.
 * GameController.gameMode is read during the build to choose the mode name, the bomb counters, the
 * tray rule and the countdown, so the mode has to be set before the screen is made. Positions
 * written here are the portrait layout; PlayArrangement records them at the end of the build and
 * returns to them after a landscape layout.
 */
using System.Numerics;
using Tessera.Engine.Physics;
using Tessera.Engine.UI;
using Tessera.Engine;
using Tessera.Game.Ads;
using Tessera.Game.Board;
using Tessera.Game.Content;
using Tessera.Game.Core;
using Tessera.Game.History;
using Tessera.Game.Persistence;
using Tessera.Game.Powerups;
using Tessera.Game.Presentation;
using Tessera.Game.Rules;
using Tessera.Game.Screens.Kit;
using Tessera.Game.Shapes;
using Tessera.Game.Tutorial;

namespace Tessera.Game.Screens;

/// <summary>The play screen: HUD, board, shape containers, and the templates of its effects.</summary>
public static class PlayTemplates
{
    /// <summary>Rows and columns of a new game's board unless the game's options say otherwise.</summary>
    public const int DefaultBoardSize = 8;

    /// <summary>
    /// Width shared out among the columns, not the frame's final width: the pitch is cut to a whole
    /// number and the frame adds its own border. Eight columns give a pitch of 123, so the cells
    /// span 984 and the frame 1020.
    /// </summary>
    public const float BoardWidth = 990f;
    /// <summary>
    /// Gap taken out of each pitch, so a cell is this much smaller than the step from one cell to
    /// the next.
    /// </summary>
    public const int BlockSpace = 5;
    /// <summary>
    /// Centre of the board in portrait, in screen coordinates. Landscape puts the board at zero
    /// instead, and the clear effects' word centre is derived from this value.
    /// </summary>
    public static readonly Vector2 BoardCentre = new(0, 110);

    /// <summary>The names of the play screen's parts that are laid out again for a wide window.</summary>
    public static class Parts
    {
        /// <summary>
        /// PlayArrangement finds the parts by these names, so the builder and the arrangement must
        /// share the constants. A missing Glow, Hud, Board or Trays throws as soon as the
        /// arrangement is attached.
        /// </summary>
        public const string Glow = "Glow";
        public const string Hud = "Hud";
        /// <summary>
        /// From here to Round the names belong to children of the HUD. They are looked up when a
        /// landscape canvas is laid out, so a missing one throws there and goes unnoticed in
        /// portrait.
        /// </summary>
        public const string Pause = "btn-pause";
        public const string BestIcon = "BestIcon";
        public const string Best = "txt-best-value";
        public const string Score = "txt-score-value";
        public const string ModeName = "txt-mode-name";
        public const string RoundLabel = "lbl-round";
        public const string Round = "txt-round-value";
        public const string Board = "Board";
        public const string Trays = "ShapeSpawner";
        /// <summary>
        /// The one optional part: it exists in countdown modes, and the arrangement skips it when
        /// it is not found.
        /// </summary>
        public const string Countdown = "Countdown";
    }

    /// <summary>The colour sprites, named by colour id.</summary>
    public static readonly string[] ColorSprites = [.. Enumerable.Range(1, SpriteNames.BlockColours).Select(SpriteNames.Block)];

    public static Node GamePlay(World world) => GamePlay(world, DefaultBoardSize, DefaultBoardSize);

    /// <summary>The play screen with a board of <paramref name="rows"/> by <paramref name="columns"/> for new games.</summary>
    public static Node GamePlay(World world, int rows, int columns)
    {
        // A board the saved-game reader would refuse is no board to start a game on either.
        if (!GameLimits.IsBoardSide(rows) || !GameLimits.IsBoardSide(columns))
            throw new ArgumentOutOfRangeException(nameof(rows), string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"A board of {rows} × {columns} cells; a side has {GameLimits.MinBoardSide} to {GameLimits.MaxBoardSide}."));
        var screen = new Node(world, ScreenNames.GamePlay) { Size = Ui.Canvas };
        var bg = Ui.Fill(screen, "Background", ColorTags.Bg);
        bg.RaycastTarget = true;
        Ui.Image(screen, Parts.Glow, SpriteNames.Glow, new Vector2(0, 300), new Vector2(1500, 1500), ColorTags.BgGlow);
        screen.AddComponent<ShakeSceneObject>();
        // Added before the HUD because the pause button below takes its handler from it.
        var ui = screen.AddComponent<GamePlayUI>();

        // ---- HUD
        var hud = Ui.Node(screen, Parts.Hud, new Vector2(0, 790), new Vector2(1080, 300));
        // Positions in the HUD are relative to its centre at y 790, so this button sits at y 850
        // on the screen. Its left edge is at -490, inside the HUD's half width of 540.
        Ui.IconButton(hud, Parts.Pause, new Vector2(-430, 60), 120, ColorTags.Accent2, SpriteNames.IconPause, ui.OnPauseButtonPressed);
        var crown = Ui.Image(hud, Parts.BestIcon, SpriteNames.IconCrown, new Vector2(300, 64), new Vector2(64, 64), ColorTags.CoinText);
        var best = Ui.Label(hud, Parts.Best, null, new Vector2(420, 64), new Vector2(180, 80), 56f, ColorTags.CoinText, bold: true,
            align: TextAlign.Left, text: "0");
        // Replaces the position given to the label above: 130 to the right of the crown's centre
        // and 2 below it. The landscape layout repeats the same offsets with its own numbers, so
        // move both together.
        best.Node.LocalPosition = new Vector3(430, 62, 0);
        // A long best (up to the score's ceiling) gets smaller on its line rather than break in two.
        best.Wrap = false;
        var score = Ui.Label(hud, Parts.Score, null, new Vector2(0, -40), new Vector2(700, 170), 140f, ColorTags.TextPrimary, bold: true, text: "");
        // Which game this is, between the pause button and the best score.
        Ui.Label(hud, Parts.ModeName, ModeTemplates.NameTag(GameController.gameMode), new Vector2(-50, 62), new Vector2(440, 70), 44f,
            ColorTags.TextSecondary, bold: true);
        Ui.Label(hud, Parts.RoundLabel, "txt-round", new Vector2(-400, -70), new Vector2(200, 50), 36f, ColorTags.TextSecondary);
        var round = Ui.Label(hud, Parts.Round, null, new Vector2(-400, -120), new Vector2(200, 70), 56f, ColorTags.TextPrimary, bold: true, text: "01");

        // ---- board
        var pitch = (int)(BoardWidth / columns);
        // With 8 columns, 990 / 8 = 123.75 is cut to a pitch of 123, which leaves a cell of 118.
        // The pitch comes from the columns alone, so cells stay square and extra rows make the
        // board taller, not the cells smaller.
        var cellSize = pitch - BlockSpace;
        // The extra 36 leaves a border of 18 on each side of the grid; 8 by 8 gives 123 × 8 + 36 =
        // 1020 both ways. PlayArrangement scales the board from this size.
        var frameSize = new Vector2((pitch * columns) + 36, (pitch * rows) + 36);
        var frame = Ui.Image(screen, Parts.Board, SpriteNames.Panel, BoardCentre, frameSize, ColorTags.Board, type: ImageType.Sliced);
        var content = Ui.Node(frame.Node, "BoardContent", Vector2.Zero, frameSize);
        var generator = frame.Node.AddComponent<GameBoardGenerator>();
        generator.TotalRows = rows;
        generator.TotalColumns = columns;
        generator.blockSpace = BlockSpace;
        generator.BoardContent = content;
        // Keeps the cell size worked out above, so cells made later fit the frame measured here.
        generator.emptyBlockTemplate = w => Cell(w, cellSize);

        // ---- shape containers
        var supplyNode = Ui.Node(screen, Parts.Trays, new Vector2(0, -650), new Vector2(1080, 360));
        var containers = new Node[3];
        for (var i = 0; i < containers.Length; i++)
        {
            // Centres fall at -345, 0 and 345, leaving 15 between trays 330 wide. PlayArrangement
            // picks the trays by the "Container-" prefix and uses the first one's distance from
            // the centre as the vertical step in landscape, so that tray must stay one full step
            // from the middle.
            var tray = Ui.Image(supplyNode, $"Container-{i}", SpriteNames.ButtonFlat, new Vector2((i - 1) * 345, 0), new Vector2(330, 330), ColorTags.PanelAlt,
                type: ImageType.Sliced);
            tray.Color = Color.White.WithAlpha(0.6f);
            containers[i] = tray.Node;
        }
        var spawner = supplyNode.AddComponent<BlockShapeSpawner>();
        spawner.shapeBlockList = ShapeCatalog.Build();
        // Read once, during the build, so the controller must already exist. The two delegates
        // below look their instance up again on each call and so follow later changes.
        spawner.powerupList = PowerupController.Instance.availablePowerups.powerupBlockSpawns;
        spawner.Loadout = static () => PowerupController.Instance;
        spawner.DoublesPowerups = static () => GameController.Instance.DoublePowerupSpawn;
        spawner.LiftWhileGliding = DraggedShapeLayer.Lift;
        // A board with bombs never waits for an empty tray row.
        if (GameModeRules.HasBombs(GameController.gameMode)) spawner.keepFilledAlways = true;
        spawner.ShapeContainers = containers;
        spawner.shapeColors = ColorSprites;

        // ---- the play screen's rules
        var play = screen.AddComponent<GamePlay>();
        ConnectPlay(play, ui);
        screen.AddComponent<GameProgressManager>();
        play.StartShapes = play.StartFirstShapes;
        screen.AddComponent<BoardKeyboard>();
        play.txtCurrentRound = round;
        play.BombSprite = SpriteNames.Bomb;
        play.autoMoveHighlightImage = w =>
        {
            var n = new Node(w, "AutoMoveHighlight");
            var img = n.AddComponent<Image>();
            img.Sprite = SpriteNames.ShapeSelected;
            img.RaycastTarget = false;
            return n;
        };
        var arrow = Ui.Image(screen, "ShapeSelectionArrow", SpriteNames.ArrowDown, Vector2.Zero, new Vector2(72, 52), ColorTags.Accent).Node;
        arrow.SetActive(false);
        play.shapeSelectionArrow = arrow;
        play.outOfMovesBannerTemplate = OutOfMovesBanner;
        var clearEffects = screen.AddComponent<Effects.LineClearEffects>();
        clearEffects.board = frame.Node;
        // Comes to (0, 150), 40 above the board's centre. It has to be set before the arrangement
        // is attached, which remembers it as the portrait value; landscape uses 40 times the
        // board's scale.
        clearEffects.wordCentre = BoardCentre + new Vector2(0, 40);
        play.clearEffects = clearEffects;
        // Must come before the arrangement is attached, or the panel would not be found and would
        // keep its portrait place on a wide canvas.
        if (GameModeRules.HasCountdown(GameController.gameMode)) play.SetCountdown(CountdownPanel(screen));

        // ---- score
        var scoreNode = Ui.Node(screen, "ScoreManager", Vector2.Zero, Ui.Canvas);
        var scores = scoreNode.AddComponent<ScoreManager>();
        scores.txtScore = score;
        scores.txtBestScore = best;
        scores.playArea = frame.Node;
        scores.bestIcon = crown.Node;
        scores.scoreAlertTemplate = ScoreAlert;
        // Ordered by multiplier: index 0 makes the badge for 3 and index 3 the one for 6.
        scores.comboBadgeTemplates = [w => Badge(w, 3), w => Badge(w, 4), w => Badge(w, 5), w => Badge(w, 6)];

        MenuTemplates.LostGameAlert(screen, ui);
        // Attached after the parts are placed, because its constructor records each part's
        // position, scale and size as the portrait layout. A HUD child added or moved later would
        // be missing from that record or put back to its old place.
        PlayArrangement.Attach(screen, play, clearEffects);
        return screen;
    }

    /// <summary>What the play reaches above itself: the lost-game alert, the help, the ads and the game-over screen.</summary>
    private static void ConnectPlay(GamePlay play, GamePlayUI ui)
    {
        var world = play.World;
        play.LostGameAlert = ui;
        play.Help = new PlayHelp(play);
        // The recorder is optional: a world without one plays on unrecorded.
        WorldManagers.OrNull<GameRecorder>(world)?.Follow(play);
        play.GameStarting += () =>
        {
            // Loaded now, shown on the game-over screen: a game finished before means this is not the first.
            if (GameController.GamesPlayed() > 0) WorldManagers.Of<AdController>(world).RequestInterstitial();
        };
        play.Closing += () => WorldManagers.OrNull<AdController>(world)?.HideBanner();
        // The best score passed on is the one from before this game, so the finished game can be
        // compared with it. It is null when there is no score manager.
        play.GameOverScreenShown += static (screen, score) =>
            screen.GetComponent<GameOver>()?.SetLevelScore(score, ScoreManager.InstanceOrNull?.BestBeforeGame);
    }

    /// <summary>
    /// Makes one empty board cell. The children are added in the order block image, highlight, line
    /// glow, and Block receives references to them; both overlays start hidden.
    /// </summary>
    private static Node Cell(World world, int size)
    {
        var cell = new Node(world, "Cell") { Size = new Vector2(size, size) };
        var bg = cell.AddComponent<Image>();
        bg.Sprite = SpriteNames.CellEmpty;
        // The background is the cell image that takes raycasts; the images laid over it switch
        // theirs off so they do not block it.
        bg.RaycastTarget = true;
        cell.AddComponent<UIImageColor>().UIColorTag = ColorTags.CellEmpty;
        cell.AddComponent<BoxCollider2D>();
        var block = cell.AddComponent<Block>();
        block.background = bg;

        var imageNode = new Node(world, "BlockImage") { Size = new Vector2(size, size) };
        var image = imageNode.AddComponent<Image>();
        // Fully transparent at first, so an empty cell shows just its background.
        image.Color = Color.White.WithAlpha(0f);
        image.RaycastTarget = false;
        imageNode.SetParent(cell);
        if (GameModeRules.HasBombs(GameController.gameMode))
        {
            // Built in bomb modes only. It hangs under the block image, so it moves with it, and
            // stays hidden until activated; its digits are half the cell high, 59 for a cell of
            // 118.
            var counter = new Node(world, Block.CounterTextName) { Size = new Vector2(size, size) };
            var t = counter.AddComponent<Text>();
            t.FontSize = size * 0.5f;
            t.Bold = true;
            counter.SetParent(imageNode);
            counter.SetActive(false);
        }

        // Reaches 3 past the cell on each side. At a pitch of 123 a highlight is 124 wide, so
        // neighbours overlap by 1 and read as one area, while the line glow below, at 122, leaves
        // a gap of 1.
        var highlight = new Node(world, "Highlight") { Size = new Vector2(size + 6, size + 6) };
        var h = highlight.AddComponent<Image>();
        h.Sprite = SpriteNames.CellHighlight;
        h.RaycastTarget = false;
        highlight.AddComponent<UIImageColor>().UIColorTag = ColorTags.Accent;
        highlight.AddComponent<PreviewPulse>();
        highlight.SetParent(cell);
        highlight.SetActive(false);
        block.autoMoveHighlight = highlight;

        // The glow of a line the preview would complete, above the block and its preview.
        var glow = new Node(world, Block.LineGlowName) { Size = new Vector2(size + 4, size + 4) };
        var g = glow.AddComponent<Image>();
        g.Sprite = SpriteNames.CellLineGlow;
        g.Color = new Color(1f, 0.96f, 0.78f, 0.9f);
        g.RaycastTarget = false;
        glow.AddComponent<PreviewPulse>().MinAlpha = 0.45f;
        glow.SetParent(cell);
        glow.SetActive(false);
        block.lineGlow = glow;
        block.blockImage = image;
        return cell;
    }

    private static Node ScoreAlert(World world)
    {
        var node = new Node(world, "ScoreAlert") { Size = new Vector2(500, 110) };
        var text = node.AddComponent<Text>();
        text.FontSize = 84f;
        text.Bold = true;
        text.Wrap = false;
        text.Outline = new Color(0.05f, 0.07f, 0.15f, 0.55f);
        // The text is left without content here; the alert component gets the reference through
        // which to fill it.
        node.AddComponent<ScoreTextAlert>().scoreText = text;
        return node;
    }

    private static Node Badge(World world, int multiplier)
    {
        var node = new Node(world, "ComboBadge-" + multiplier) { Size = new Vector2(420, 200) };
        var img = node.AddComponent<Image>();
        // From 6 up the badge changes its sprite, its wording and its font size together. The word
        // is longer than "x5", so it is set at 70 instead of 96 to fit the same label, which does
        // not wrap.
        img.Sprite = multiplier >= 6 ? SpriteNames.BadgeMega : SpriteNames.BadgeCombo;
        img.RaycastTarget = false;
        var label = new Node(world, "Label") { Size = new Vector2(240, 120), LocalPosition = new Vector3(0, -6, 0) };
        var text = label.AddComponent<Text>();
        text.Content = multiplier >= 6 ? "MEGA" : "x" + multiplier;
        text.FontSize = multiplier >= 6 ? 70f : 96f;
        text.Bold = true;
        text.Wrap = false;
        label.SetParent(node);
        return node;
    }

    /// <summary>The countdown of the timed modes, under the shape containers: an icon, the bar and m:ss.</summary>
    private static Board.Timer CountdownPanel(Node screen)
    {
        // Shared by the track, the fill and the bar's full width. If they differed, a full bar
        // would no longer cover its track.
        const float barWidth = 720f;
        // Spans y -930 to -840, which leaves 10 below the tray row, whose node ends at -830.
        var panel = Ui.Node(screen, Parts.Countdown, new Vector2(0, -885), new Vector2(1000, 90));
        Ui.Image(panel, "TimerIcon", SpriteNames.IconTimer, new Vector2(-455, 0), new Vector2(64, 64), ColorTags.TextSecondary);
        // Runs from x -390 to 330, between the icon, which ends at -423, and the time text, which
        // starts at 350. Widening the bar eats into those gaps.
        var track = Ui.Image(panel, "TimerTrack", SpriteNames.TimerBar, new Vector2(-30, 0), new Vector2(barWidth, 40), ColorTags.ToggleOff,
            type: ImageType.Sliced);
        var fill = Ui.Image(track.Node, "TimerFill", SpriteNames.TimerBar, Vector2.Zero, new Vector2(barWidth, 40), ColorTags.Accent2,
            type: ImageType.Sliced);
        var text = Ui.Label(panel, "txt-time-value", null, new Vector2(425, 0), new Vector2(150, 80), 56f, ColorTags.TextPrimary, bold: true,
            text: Board.Timer.FormatTime(Board.Timer.DefaultGameLengthInSeconds));
        var timer = panel.AddComponent<Board.Timer>();
        // Asked for on each call rather than stored, so a configured length that arrives after the
        // build still counts. Without a controller or a value from it, the default length is used,
        // the same one the label shows at first.
        timer.GameLengthInSeconds = () =>
            WorldManagers.OrNull<RemoteConfigController>(timer.World)?.GameLengthInSeconds ?? Board.Timer.DefaultGameLengthInSeconds;
        timer.imageProgress = fill;
        timer.txtTimeRemaining = text;
        var bar = fill.Node.AddComponent<TimerBarFill>();
        bar.FullWidth = barWidth;
        bar.timer = timer;
        return timer;
    }

    private static Node OutOfMovesBanner(World world)
    {
        var node = new Node(world, "OutOfMovesBanner") { Size = new Vector2(980, 200) };
        var img = node.AddComponent<Image>();
        img.Sprite = SpriteNames.Banner;
        img.Type = ImageType.Sliced;
        img.RaycastTarget = false;
        img.Color = Color.FromHex(0xE8584F);
        // One line across the ribbon's body; long languages shrink rather than spill off it.
        var label = new Node(world, "Label") { Size = new Vector2(790, 100), LocalPosition = new Vector3(0, 20, 0) };
        var text = label.AddComponent<Text>();
        text.FontSize = 60f;
        text.Bold = true;
        text.Wrap = false;
        // The words come from this tag through LocalizedText, so no content is set on the text
        // itself.
        label.AddComponent<LocalizedText>().txtTag = "txt-no-moves-banner";
        label.SetParent(node);
        return node;
    }
}
