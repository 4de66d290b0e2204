using System.Numerics;
using Tessera.Engine.Physics;
using Tessera.Engine.UI;
using Tessera.Engine;
using Tessera.Game.Core;

namespace Tessera.Game.Board;

/// <summary>Builds the board's cells once, when the play screen starts.</summary>
public sealed partial class GameBoardGenerator : Singleton<GameBoardGenerator>
{
    public int blockHeight;
    public int blockSpace = 5;
    public int blockWidth;
    public Node? BoardContent;
    public int cellIndex;

    /// <summary>The cell template; its rect size is the cell size.</summary>
    public Func<World, Node>? emptyBlockTemplate;

    public int startPosx;
    public int startPosy;
    public int TotalColumns = 8;
    public int TotalRows = 8;

    /// <summary>What effects measure themselves in before the board is laid out.</summary>
    public const float DefaultCellPitch = 110f;

    /// <summary>From one cell's centre to the next: the unit of effects that must cover a number of cells.</summary>
    public float CellPitch => blockWidth > 0 ? blockWidth + blockSpace : DefaultCellPitch;

    /// <summary>The cell pitch of the board in <paramref name="world"/>, or the default when it has none.</summary>
    public static float CellPitchIn(World world) =>
        WorldManagers.OrNull<GameBoardGenerator>(world)?.CellPitch ?? DefaultCellPitch;

    public void GenerateBoard()
    {
        var (sceneRows, sceneColumns) = (TotalRows, TotalColumns);
        if (previousSessionData is { blockGridInfo.Count: > 0 } session)
        {
            TotalRows = session.blockGridInfo.Count;
            TotalColumns = PreviousSessionData.FieldCount(session.blockGridInfo[0]);
        }
        var template = emptyBlockTemplate ?? throw new InvalidOperationException("The board has no cell template.");
        var probe = template(World);
        blockWidth = (int)probe.Size.X;
        blockHeight = (int)probe.Size.Y;
        probe.Destroy();

        startPosx = -((blockSpace + blockWidth) * (TotalColumns - 1)) / 2;
        startPosy = ((blockSpace + blockHeight) * (TotalRows - 1)) / 2;
        var grid = GamePlay.Instance.blockGrid;
        for (var r = 0; r < TotalRows; r++)
        {
            var y = startPosy - (r * (blockHeight + blockSpace));
            var row = new List<Block>(TotalColumns);
            for (var c = 0; c < TotalColumns; c++)
            {
                var x = startPosx + (c * (blockWidth + blockSpace));
                var cell = GenerateNewBlock(r, c);
                cell.LocalPosition = new Vector3(x, y, 0);
                var block = cell.GetComponent<Block>() ?? cell.AddComponent<Block>();
                var imageNode = cell.Children[0];
                imageNode.Size = new Vector2(blockWidth, blockHeight);
                block.blockImage = imageNode.GetComponent<Image>();
                block.rowID = r;
                block.columnID = c;
                block.isEdge = r == 0 || r == TotalRows - 1 || c == 0 || c == TotalColumns - 1;
                cellIndex++;
                row.Add(block);
            }
            grid.AddRange(row);
        }
        GamePlay.Instance.IndexGrid(TotalRows, TotalColumns);
        // A saved board larger than the one laid out here shrinks to stay within its frame.
        var fit = MathF.Min(1f, MathF.Min(sceneRows / (float)TotalRows, sceneColumns / (float)TotalColumns));
        if (fit < 1f && BoardContent != null) BoardContent.LocalScale = new Vector3(fit, fit, 1f);
    }

    public Node GenerateNewBlock(int rowIndex, int columnIndex)
    {
        var cell = emptyBlockTemplate!(World);
        cell.Size = new Vector2(blockWidth, blockHeight);
        cell.SetParent(BoardContent ?? Node);
        cell.LocalScale = Vector3.One;
        cell.SetAsLastSibling();
        cell.Name = "Block-" + rowIndex + "-" + columnIndex;
        var collider = cell.GetComponent<BoxCollider2D>() ?? cell.AddComponent<BoxCollider2D>();
        // The cells' boxes meet across the gaps between them, so a shape whose anchor is carried
        // over a seam still finds the cell it is nearest instead of losing its preview.
        collider.Size = new Vector2(blockWidth + blockSpace, blockHeight + blockSpace);
        return cell;
    }
}
