using System.Collections;
using Tessera.Engine.Tweening;
using Tessera.Game.Shapes;

namespace Tessera.Game.Board;

// What a powerup shape does to the board the moment it is placed.
public sealed partial class GamePlay
{
    /// <summary>
    /// What a placed powerup shape does to the cells it covers (already painted with its sprite, its
    /// id and the move number): Flood, Doubler and Bandage act at once, the others mark the cells
    /// and act when one of them is cleared.
    /// </summary>
    public IEnumerator PerformPowerup(ShapeInfo shape, List<Block> currentBlocks)
    {
        if (currentBlocks.Count == 0) yield break;
        switch ((ShapeInfo.Powerups)shape.ShapeID)
        {
            case ShapeInfo.Powerups.Flood:
                yield return HandleFloodBlocks(currentBlocks);
                break;
            case ShapeInfo.Powerups.Doubler:
                HandleDoublerBlocks(currentBlocks);
                break;
            case ShapeInfo.Powerups.Bandage:
                var cell = RandomCell(currentBlocks);
                StartCoroutine(ShowPowerupActivationSprite(ShapeInfo.BandageId, cell.moveID, cell, true));
                break;
            case ShapeInfo.Powerups.Dandelion: Mark(currentBlocks, b => b.ConvertToDandelion()); break;
            case ShapeInfo.Powerups.Bomb: Mark(currentBlocks, b => b.ConvertToBomb()); break;
            case ShapeInfo.Powerups.ColorCoder: Mark(currentBlocks, b => b.ConvertToColorCoder()); break;
            case ShapeInfo.Powerups.SticksGalore: Mark(currentBlocks, b => b.ConvertToSticksGalore()); break;
            case ShapeInfo.Powerups.Lag: Mark(currentBlocks, b => b.ConvertToLagBlock()); break;
            case ShapeInfo.Powerups.Storm: Mark(currentBlocks, b => b.ConvertToStormBlock()); break;
            case ShapeInfo.Powerups.Quake: Mark(currentBlocks, b => b.ConvertToQuakeBlock()); break;
            case ShapeInfo.Powerups.Avalanche: Mark(currentBlocks, b => b.ConvertToAvalancheBlock()); break;
            case ShapeInfo.Powerups.Frenzy: Mark(currentBlocks, b => b.ConvertToFrenzyBlock()); break;
            default:
                World.Log.Info("Cannot perform powerup with ShapeID=" + shape.ShapeID + " (" + shape.Node.Name + ")");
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
        var source = RandomCell(currentBlocks);
        StartCoroutine(ShowPowerupActivationSprite(source.blockID, source.moveID, source, true));
        source.ActivateFloodParticles();
        var square = SurroundingBlocksInRadius(source, 2, true).ToList();
        if (square.Count == 0) yield break;

        var colour = source.colorId;
        var sprite = source.blockImage?.Sprite;
        var seq = World.Tweens.Sequence().SetTarget(Node);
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
        var source = RandomCell(currentBlocks);
        StartCoroutine(ShowPowerupActivationSprite(source.blockID, source.moveID, source, false));
        foreach (var cell in SurroundingBlocksInRadius(source, 2, true))
            if (cell.isFilled) cell.ConvertToDoublerBlock();
    }

    private Block RandomCell(List<Block> cells) => cells[World.Random.Range(0, cells.Count)];

    private static void Mark(List<Block> cells, Action<Block> convert)
    {
        foreach (var cell in cells) convert(cell);
    }
}
