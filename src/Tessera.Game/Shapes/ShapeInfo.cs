using Tessera.Engine;
using Tessera.Engine.UI;
using Tessera.Game.Core;

namespace Tessera.Game.Shapes;

/// <summary>One square of a shape: its node and its offset inside the shape (rows grow downward).</summary>
public sealed class ShapeBlock(Node block, int rowID, int columnID)
{
    public Node block { get; } = block;
    public int rowID { get; } = rowID;
    public int columnID { get; } = columnID;
}

/// <summary>A draggable shape: its squares, its anchor, its kind and the colour its blocks get.</summary>
public sealed partial class ShapeInfo : Component, Rules.IShapeFootprint
{
    /// <summary>The twelve powerup ids; a shape or cell carries a powerup when its id is one of them.</summary>
    public enum Powerups
    {
        Flood = 1000,
        Doubler = 1001,
        Dandelion = 1002,
        Bandage = 1003,
        Bomb = 1004,
        ColorCoder = 1005,
        SticksGalore = 1006,
        Lag = 1007,
        Storm = 1008,
        Quake = 1009,
        Avalanche = 1010,
        Frenzy = 1011,
    }

    public const int BandageId = (int)Powerups.Bandage;

    public string? blockImage;
    public ShapeBlock? firstBlock;
    public List<ShapeBlock>? ShapeBlocks;
    public int ShapeID;
    public int startOffsetX;
    public int startOffsetY;

    public void CreateBlockList()
    {
        var list = new List<ShapeBlock>();
        foreach (var node in Node.Descendants())
        {
            var parts = node.Name.Split('-');
            if (parts.Length != 3) continue;
            list.Add(new ShapeBlock(node, Extentions.TryParseInt(parts[1]), Extentions.TryParseInt(parts[2])));
        }
        ShapeBlocks = list;
    }

    protected override void Start() => TakeAnchor();

    /// <summary>Takes the anchor and the colour from the squares (also before the first frame, when needed).</summary>
    public void TakeAnchor()
    {
        if (ShapeBlocks == null) CreateBlockList();
        if (ShapeBlocks!.Count == 0) return;
        firstBlock = ShapeBlocks[0];
        blockImage = firstBlock.block.GetComponent<Image>()?.Sprite;
        startOffsetX = firstBlock.rowID;
        startOffsetY = firstBlock.columnID;
    }

    public bool IsBandageShape() => ShapeID == BandageId;

    // A bandage lays itself over filled cells, so it fits wherever it lands.
    bool Rules.IShapeFootprint.FitsAnywhere => ShapeBlocks == null || IsBandageShape();
    int Rules.IShapeFootprint.SquareCount => ShapeBlocks?.Count ?? 0;
    int Rules.IShapeFootprint.RowStep(int square) => ShapeBlocks![square].rowID - startOffsetX;
    int Rules.IShapeFootprint.ColumnStep(int square) => ShapeBlocks![square].columnID - startOffsetY;

    public bool IsPowerup() => ShapeID >= 1000;

    public static bool IsPowerupId(int powerupId) => Rules.PowerupIds.Contains(powerupId);
}
