using System.Globalization;
using System.Numerics;
using Tessera.Engine.Physics;
using Tessera.Engine.Preferences;
using Tessera.Engine.UI;
using Tessera.Engine;
using Tessera.Game.Automation;
using Tessera.Game.Board;
using Tessera.Game.Powerups;
using Tessera.Game.Rules;
using Tessera.Game.Screens.Kit;
using Tessera.Game.Screens;
using Tessera.Game.Shapes;

namespace Tessera.Game.Tests.Support;

/// <summary>
/// A game on the play screen with the board and the waiting shapes under the test's control:
/// cells painted by hand, containers loaded with chosen catalogue shapes, moves made through the
/// pointer or handed straight to the move pipeline.
/// </summary>
public sealed class BoardFixture
{
    private BoardFixture(TestGame game)
    {
        Game = game;
    }

    public TestGame Game { get; }
    public World World => Game.World;
    public GamePlay Play => GamePlay.Instance;
    public BlockShapeSpawner Spawner => BlockShapeSpawner.Instance;
    public ScoreManager Scores => ScoreManager.Instance;

    /// <summary>Starts a game and lets it settle. <paramref name="adjust"/> changes the play screen
    /// as built from its template, before anything on it has started.</summary>
    public static BoardFixture Start(GameMode mode = GameMode.CLASSIC, Action<Node>? adjust = null,
        MemoryPreferences? preferences = null, Action<TestGame>? beforeStart = null)
    {
        var game = new TestGame(preferences);
        if (adjust != null)
        {
            game.World.Resources.RegisterTemplate(StackManager.GamePlayPath, w =>
            {
                var screen = PlayTemplates.GamePlay(w);
                adjust(screen);
                return screen;
            });
        }
        beforeStart?.Invoke(game);
        game.StartGame(mode);
        var fixture = new BoardFixture(game);
        game.UntilIdle();
        return fixture;
    }

    /// <summary>A board of another size, as set on the generator of the play screen.</summary>
    public static Action<Node> BoardOfSize(int rows, int columns) => screen =>
    {
        var generator = screen.GetComponentInChildren<GameBoardGenerator>(includeInactive: true)!;
        generator.TotalRows = rows;
        generator.TotalColumns = columns;
        // Keeps the larger board within the frame and off the shape containers.
        var board = screen.Find("Board")!;
        var scale = Math.Min(1f, 8f / Math.Max(rows, columns));
        board.LocalScale = new Vector3(scale, scale, 1);
    };

    /// <summary>Extra (or fewer) shape containers beside the template's three.</summary>
    public static Action<Node> Containers(int count) => screen =>
    {
        var spawner = screen.GetComponentInChildren<BlockShapeSpawner>(includeInactive: true)!;
        var list = spawner.ShapeContainers.ToList();
        while (list.Count > count)
        {
            list[^1].Destroy();
            list.RemoveAt(list.Count - 1);
        }
        while (list.Count < count)
        {
            var tray = new Node(screen.World, "Container-" + list.Count) { Size = new Vector2(150, 150) };
            tray.LocalPosition = new Vector3(-450 + (list.Count * 160), -860, 0);
            tray.SetParent(spawner.Node);
            list.Add(tray);
        }
        spawner.ShapeContainers = [.. list];
    };

    // ---- cells --------------------------------------------------------------------------------

    public Block Cell(int row, int column) =>
        Play.GetBlock(row, column) ?? throw new ArgumentOutOfRangeException(nameof(row), $"No cell ({row}, {column}).");

    /// <summary>Paints a cell as a placed block of an earlier move.</summary>
    public Block Fill(int row, int column, int colour = 1, int blockId = 90, int moveId = 0)
    {
        var cell = Cell(row, column);
        cell.SetBlockImage(colour.ToString(CultureInfo.InvariantCulture), blockId, moveId);
        return cell;
    }

    /// <summary>Fills a whole row except the given columns, colours taken in turn from <paramref name="colours"/>.</summary>
    public void FillRow(int row, int[]? except = null, params int[] colours)
    {
        colours = colours.Length == 0 ? [1, 2] : colours;
        for (var c = 0; c < Play.TotalColumns; c++)
            if (except == null || !except.Contains(c)) Fill(row, c, colours[c % colours.Length]);
    }

    public void FillColumn(int column, int[]? except = null, params int[] colours)
    {
        colours = colours.Length == 0 ? [1, 2] : colours;
        for (var r = 0; r < Play.TotalRows; r++)
            if (except == null || !except.Contains(r)) Fill(r, column, colours[r % colours.Length]);
    }

    public List<Block> Row(int row) => Enumerable.Range(0, Play.TotalColumns).Select(c => Cell(row, c)).ToList();

    public List<Block> Column(int column) => Enumerable.Range(0, Play.TotalRows).Select(r => Cell(r, column)).ToList();

    public int FilledCount => Play.blockGrid.Count(b => b.isFilled);

    /// <summary>The canvas point at the centre of a cell.</summary>
    public Vector2 CellPoint(int row, int column) => GamePlay.Flat(Cell(row, column).Node.Position);

    // ---- shapes -------------------------------------------------------------------------------

    public List<ShapeInfo> Waiting => Spawner.GetPlayableShapes();

    /// <summary>Empties every container and drops the selection and the preview.</summary>
    public void ClearShapes()
    {
        Play.StopHighlighting();
        Play.currentShape = null;
        foreach (var c in Spawner.ShapeContainers)
            foreach (var child in c.Children.ToArray())
                if (child.GetComponent<ShapeInfo>() != null) child.Destroy();
    }

    /// <summary>Puts catalogue shapes into the first containers, in order, nothing selected.
    /// A colour gives every square that colour sprite.</summary>
    public List<ShapeInfo> SetShapes(params int[] catalogueIds) => SetColouredShapes(null, catalogueIds);

    public List<ShapeInfo> SetColouredShapes(int? colour, params int[] catalogueIds)
    {
        ClearShapes();
        var containers = Spawner.GetActiveShapeContainers();
        var shapes = new List<ShapeInfo>();
        for (var i = 0; i < catalogueIds.Length; i++)
            shapes.Add(PutShape(containers[i], catalogueIds[i], colour: colour));
        return shapes;
    }

    /// <summary>Makes a shape from the catalogue in a container, optionally carrying a powerup.</summary>
    public ShapeInfo PutShape(Node container, int catalogueId, int? powerupId = null, int? colour = null)
    {
        var entry = Spawner.shapeBlockList!.ShapeBlocks.First(e => e.BlockID == catalogueId);
        var node = entry.shapeBlock!(World);
        node.SetParent(container);
        var shape = node.GetComponent<ShapeInfo>()!;
        if (powerupId is { } p) shape.ShapeID = p;
        Spawner.PrepShapeForPlay(shape);
        if (colour is { } k) Recolour(shape, k);
        return shape;
    }

    public static void Recolour(ShapeInfo shape, int colour)
    {
        var sprite = colour.ToString(CultureInfo.InvariantCulture);
        foreach (var square in shape.ShapeBlocks!)
            square.block.GetComponent<Image>()!.Sprite = sprite;
        shape.blockImage = sprite;
    }

    public static int SpriteColour(ShapeInfo shape) => int.Parse(shape.blockImage!, CultureInfo.InvariantCulture);

    // ---- moves --------------------------------------------------------------------------------

    /// <summary>Hands a move straight to the pipeline: the shape previewed with its anchor on the cell.</summary>
    public void Place(ShapeInfo shape, int row, int column)
    {
        Play.currentShape = shape;
        if (!Play.CanPlaceShape(Cell(row, column), shape))
            throw new InvalidOperationException($"The shape does not fit at ({row}, {column}).");
        Play.StartCoroutine(Play.PlaceBlockCheckBoardStatus());
    }

    /// <summary>Presses on a shape, drags its anchor over a cell (a frame per step) and holds it there.</summary>
    public Vector2 PressAndDrag(ShapeInfo shape, int row, int column)
    {
        var from = GamePlay.Flat(shape.Node.Position);
        World.Input.PointerDown(from);
        World.Step(TestGame.Frame);
        var to = AutoPlayer.FingerFor(new PlannedMove(shape, Cell(row, column)));
        World.Input.PointerMove(Vector2.Lerp(from, to, 0.5f));
        World.Step(TestGame.Frame);
        World.Input.PointerMove(to);
        World.Step(TestGame.Frame);
        return to;
    }

    /// <summary>A whole drag and drop through the pointer, then the game comes to rest.</summary>
    public void Drop(ShapeInfo shape, int row, int column)
    {
        var to = PressAndDrag(shape, row, column);
        Release(to);
        Game.UntilIdle();
    }

    public void Release(Vector2 at)
    {
        World.Input.PointerUp(at);
        World.Step(TestGame.Frame);
    }

    /// <summary>Presses and releases on a point without moving, then lets the input gate reopen.</summary>
    public void Tap(Vector2 at)
    {
        World.Input.PointerDown(at);
        World.Step(TestGame.Frame);
        World.Input.PointerUp(at);
        World.Step(TestGame.Frame);
        Game.Settle(0.2f);
    }

    public void TapCell(int row, int column) => Tap(CellPoint(row, column));

    public void TapShape(ShapeInfo shape) => Tap(GamePlay.Flat(shape.Node.Position));

    /// <summary>Runs one clear pass over the given lines with a chosen pass counter and waits for it.</summary>
    public void Pass(int pc, List<List<Block>> rows, List<List<Block>> columns, int comboMultiplier = 1)
    {
        Play.comboMultiplier = comboMultiplier;
        var pass = Play.StartCoroutine(Play.BreakLines(pc, rows, columns));
        for (var i = 0; i < 600 && pass.IsRunning; i++) World.Step(TestGame.Frame);
        if (pass.IsRunning) throw new InvalidOperationException("The clear pass did not end.");
    }

    // ---- what is shown ------------------------------------------------------------------------

    public IEnumerable<string> Sounds => Game.Audio.Played.Select(p => p.Clip);

    public List<Node> Alerts => Scores.Node.Children.Where(c => c.Name == "ScoreAlert").ToList();

    public List<Node> Badges => Scores.Node.Children.Where(c => c.Name.StartsWith("ComboBadge-", StringComparison.Ordinal)).ToList();

    public static string AlertText(Node alert) => alert.GetComponent<ScoreTextAlert>()!.scoreText!.Content;

    public static bool HasCollider(Node node) => node.GetComponent<BoxCollider2D>() != null;

    /// <summary>The sequence of "(row,col)" of a list of cells, for readable assertions.</summary>
    public static string Cells(IEnumerable<Block> cells) =>
        string.Join(" ", cells.Select(b => $"({b.rowID},{b.columnID})"));

    public PowerupController Powerups => PowerupController.Instance;
}
