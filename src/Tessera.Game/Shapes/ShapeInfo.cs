using System.Collections;
using Tessera.Engine;
using Tessera.Engine.Tweening;
using Tessera.Engine.UI;
using Tessera.Game.Board;
using Tessera.Game.Powerups;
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

    /// <summary>Lays the powerup's icon on every square.</summary>
    public void ConvertToPowerup(PowerupBlockSpawn powerupInfo)
    {
        if (ShapeBlocks == null || ShapeBlocks.Count == 0 || powerupInfo.powerupBlockIcon == null) return;
        foreach (var square in ShapeBlocks) PowerupIcons.Create(powerupInfo.powerupBlockIcon, square.block, World);
    }

    /// <summary>
    /// What a placed powerup shape does to the cells it covers (already painted with its sprite, its
    /// id and the move number): Flood, Doubler and Bandage act at once, the others mark the cells
    /// and act when one of them is cleared.
    /// </summary>
    public IEnumerator PerformPowerup(List<Block> currentBlocks)
    {
        if (currentBlocks.Count == 0) yield break;
        switch ((Powerups)ShapeID)
        {
            case Powerups.Flood:
                yield return HandleFloodBlocks(currentBlocks);
                break;
            case Powerups.Doubler:
                HandleDoublerBlocks(currentBlocks);
                break;
            case Powerups.Bandage:
                var cell = RandomCell(currentBlocks);
                GamePlay.Instance.StartCoroutine(GamePlay.Instance.ShowPowerupActivationSprite(BandageId, cell.moveID, cell, true));
                break;
            case Powerups.Dandelion: Mark(currentBlocks, b => b.ConvertToDandelion()); break;
            case Powerups.Bomb: Mark(currentBlocks, b => b.ConvertToBomb()); break;
            case Powerups.ColorCoder: Mark(currentBlocks, b => b.ConvertToColorCoder()); break;
            case Powerups.SticksGalore: Mark(currentBlocks, b => b.ConvertToSticksGalore()); break;
            case Powerups.Lag: Mark(currentBlocks, b => b.ConvertToLagBlock()); break;
            case Powerups.Storm: Mark(currentBlocks, b => b.ConvertToStormBlock()); break;
            case Powerups.Quake: Mark(currentBlocks, b => b.ConvertToQuakeBlock()); break;
            case Powerups.Avalanche: Mark(currentBlocks, b => b.ConvertToAvalancheBlock()); break;
            case Powerups.Frenzy: Mark(currentBlocks, b => b.ConvertToFrenzyBlock()); break;
            default:
                World.Log.Info("Cannot perform powerup with ShapeID=" + ShapeID + " (" + Node.Name + ")");
                break;
        }
    }

    /// <summary>
    /// Flood: from one of its cells a wave fills the empty cells of the 5 × 5 square around it and
    /// paints every cell there in its colour, one cell after another. Cells it fills carry no
    /// shape (id 0); the ones it paints keep their own move.
    /// </summary>
    public IEnumerator HandleFloodBlocks(List<Block> currentBlocks)
    {
        var play = GamePlay.Instance;
        var source = RandomCell(currentBlocks);
        play.StartCoroutine(play.ShowPowerupActivationSprite(source.blockID, source.moveID, source, true));
        source.ActivateFloodParticles();
        var square = play.SurroundingBlocksInRadius(source, 2, true).ToList();
        if (square.Count == 0) yield break;

        var colour = source.colorId;
        var sprite = source.blockImage?.Sprite;
        var seq = World.Tweens.Sequence().SetTarget(play.Node);
        foreach (var cell in square)
        {
            seq.AppendCallback(() =>
            {
                if (!cell.isFilled) cell.ConvertToFilledBlock(0);
                cell.colorId = colour;
                if (cell.blockImage != null) cell.blockImage.Sprite = sprite;
            });
            seq.AppendInterval(0.04f);
        }
        yield return seq;
        yield return Tessera.Engine.Timing.Wait.EndOfFrame;
    }

    /// <summary>Doubler: every filled cell of the 5 × 5 square around one of its cells counts twice when scored.</summary>
    public void HandleDoublerBlocks(List<Block> currentBlocks)
    {
        var play = GamePlay.Instance;
        var source = RandomCell(currentBlocks);
        play.StartCoroutine(play.ShowPowerupActivationSprite(source.blockID, source.moveID, source, false));
        foreach (var cell in play.SurroundingBlocksInRadius(source, 2, true))
            if (cell.isFilled) cell.ConvertToDoublerBlock();
    }

    private Block RandomCell(List<Block> cells) => cells[World.Random.Range(0, cells.Count)];

    private static void Mark(List<Block> cells, Action<Block> convert)
    {
        foreach (var cell in cells) convert(cell);
    }
}
