using System.Numerics;
using Tessera.Engine;
using Tessera.Game.Automation;
using Tessera.Game.Board;
using Tessera.Game.Rules;
using Tessera.Game.Shapes;

namespace Tessera.Bench.Board;

/// <summary>A game at rest (CLASSIC unless told otherwise), and the means to lay out its board and its waiting shapes.</summary>
public sealed class BoardFixture
{
    public BoardFixture(int? rows = null, int? columns = null, int seed = 1, GameMode mode = GameMode.CLASSIC)
    {
        Game = new HeadlessGame(HeadlessGame.WithHelpSeen(), seed: seed);
        Play = Game.StartGame(mode, rows, columns);
        Game.UntilIdle(20f, 1f);
    }

    public HeadlessGame Game { get; }
    public GamePlay Play { get; }
    public World World => Game.World;
    public static BlockShapeSpawner Spawner => BlockShapeSpawner.Instance;

    /// <summary>Puts the shapes of these catalogue ids into the containers, in order.</summary>
    public void SetWaitingShapes(params int[] ids)
    {
        World.MakeCurrent();
        var containers = Spawner.ShapeContainers;
        for (var i = 0; i < containers.Length; i++)
        {
            BlockShapeSpawner.ShapeIn(containers[i])?.Node.Destroy();
            if (i < ids.Length) Spawner.CreateShapeWithID(containers[i], ids[i]);
        }
    }

    public static void Fill(Block cell) => cell.SetBlockImage("1", 1, 0);

    public void ClearBoard()
    {
        foreach (var cell in Play.blockGrid)
            if (cell.isFilled) cell.ClearBlock(false);
    }

    /// <summary>Where the finger goes down to pick a waiting shape up.</summary>
    public static Vector2 PickUpPoint(ShapeInfo shape) => new(shape.Node.Position.X, shape.Node.Position.Y);

    /// <summary>Presses on a waiting shape, drags its anchor over a cell and lifts, a frame each, as a player does.</summary>
    public void DragOnto(ShapeInfo shape, Block cell)
    {
        var input = World.Input;
        var from = PickUpPoint(shape);
        var to = AutoPlayer.FingerFor(new PlannedMove(shape, cell));
        input.PointerDown(from);
        Game.Step();
        input.PointerMove(to);
        Game.Step();
        input.PointerUp(to);
        Game.Step();
    }
}
