using System.Collections;
using System.Numerics;
using Tessera.Engine.Services;
using Tessera.Engine.Tweening;
using Tessera.Engine.UI;
using Tessera.Game.Content;
using Tessera.Game.Effects;
using Tessera.Game.Presentation;
using Tessera.Game.Shapes;

namespace Tessera.Game.Board;

// Powerups that act when the player clears a line through one of their blocks: the rule that lets
// a placement act once, what happens before the lines break (bombs, quakes, colour coders), the
// Quake collapse after them and the Avalanche fill that closes the pass.
public sealed partial class GamePlay
{
    public const float QuakeFallSeconds = 0.8f;
    public const float QuakeShakeSeconds = 1f;
    public const float ColorCoderFadeSeconds = 0.8f;
    public const float AvalancheStepSeconds = 0.04f;

    /// <summary>Drawing order of a block while it falls, above the cells it passes.</summary>
    public const int FallingBlockSortOrder = 3;

    public AudioClip explosionSound = new(SoundNames.Explosion);

    /// <summary>Cells of the Quake placements whose collapse is pending in this pass.</summary>
    public List<Block> _activeQuakePowerups = [];

    /// <summary>
    /// True for a powerup cell of a placed move whose (move, powerup) has not acted yet; an
    /// accepted activation is recorded while the move has cells on the board, raises the pass multiplier and
    /// shows itself.
    /// </summary>
    public bool ShouldActivatePowerup(PowerupActivation powerupActivation, Block powerupBlock)
    {
        var id = powerupActivation.PowerupID;
        if (id == 0 || powerupBlock.moveID <= 0 || !ShapeInfo.IsPowerupId(id)) return false;
        if (!_powerupsActivated.Add(powerupActivation)) return false;
        PowerupActivationCount++;
        Tally.PowerupActivated(id);
        IncrementComboMultiplier();

        switch ((ShapeInfo.Powerups)id)
        {
            case ShapeInfo.Powerups.Dandelion: powerupBlock.ActivateDandelionParticles(); break;
            case ShapeInfo.Powerups.Lag:
                powerupBlock.ActivateLagParticles();
                ShowLagBonus();
                break;
            case ShapeInfo.Powerups.Storm: ActivateStormParticles(); break;
            case ShapeInfo.Powerups.Quake: powerupBlock.ActivateQuakeParticles(); break;
            case ShapeInfo.Powerups.Avalanche: powerupBlock.ActivateAvalancheParticles(); break;
            case ShapeInfo.Powerups.Frenzy: powerupBlock.ActivateFrenzyParticles(); break;
        }
        // Flood, Doubler and Bandage showed their picture when they were placed.
        if (id is not ((int)ShapeInfo.Powerups.Flood or (int)ShapeInfo.Powerups.Doubler or (int)ShapeInfo.Powerups.Bandage))
            StartCoroutine(ShowPowerupActivationSprite(powerupBlock.blockID, powerupBlock.moveID, powerupBlock, true));
        foreach (var b in blockGrid)
            if (b.moveID == powerupActivation.MoveID) b.RemovePowerupIcon();
        return true;
    }

    /// <summary>
    /// Drops the activations of moves no cell holds any more. Cells only ever take the number of the
    /// move being placed or copy one from another cell, so such a move can never be asked about
    /// again; between moves no clear is under way that still might.
    /// </summary>
    internal void ForgetSpentActivations()
    {
        if (_powerupsActivated.Count == 0) return;
        _powerupsActivated.RemoveWhere(_isSpent ??= a => !MoveOnBoard(a.MoveID));
    }

    private Predicate<PowerupActivation>? _isSpent;

    private bool MoveOnBoard(int moveId)
    {
        foreach (var b in blockGrid)
            if (b.moveID == moveId) return true;
        return false;
    }

    /// <summary>The cells within <paramref name="radius"/> rows and columns of a cell, row by row; off-board cells are skipped.</summary>
    public IEnumerable<Block> SurroundingBlocksInRadius(Block centerBlock, int radius, bool includeCenterBlock)
    {
        for (var r = centerBlock.rowID - radius; r <= centerBlock.rowID + radius; r++)
        {
            for (var c = centerBlock.columnID - radius; c <= centerBlock.columnID + radius; c++)
            {
                if (!includeCenterBlock && r == centerBlock.rowID && c == centerBlock.columnID) continue;
                var cell = GetBlock(r, c);
                if (cell != null) yield return cell;
            }
        }
    }

    public IEnumerable<Block> SurroundingBlocks(Block centerBlock, bool includeCenterBlock) =>
        SurroundingBlocksInRadius(centerBlock, 1, includeCenterBlock);

    // ---- before the lines break ---------------------------------------------------------------

    /// <summary>Bombs detonate, quakes are noted and colour coders recolour their lines, all before the full lines are read again.</summary>
    public IEnumerator PrepPowerupsBeforeClearing()
    {
        var lineCells = new List<Block>();
        foreach (var row in GetFilledRows()) lineCells.AddRange(row);
        foreach (var column in GetFilledColumns()) lineCells.AddRange(column);
        if (lineCells.Count == 0) yield break;

        var bombs = CellsOfMarkedPlacements(lineCells, static b => b.isBombPowerup);
        if (bombs.Count > 0) PrepDetonatingBombBlockPowerups(bombs);
        _activeQuakePowerups.AddRange(CellsOfMarkedPlacements(lineCells, static b => b.isQuakePowerup));
        var coders = CellsOfMarkedPlacements(lineCells, static b => b.isColorCoderPowerup);
        if (coders.Count > 0) yield return StartCoroutine(ActivateClearedColorCoderBlocks(coders));
    }

    /// <summary>
    /// Every cell, in board order, of the placements that have a marked cell among
    /// <paramref name="lineCells"/>. NOTE: a marked cell that no placement filled (a bomb mark under
    /// a block that an effect laid) has no move of its own: it stands for itself alone, or it would
    /// take along every cell that was ever emptied (they all share move number −1).
    /// </summary>
    private List<Block> CellsOfMarkedPlacements(List<Block> lineCells, Func<Block, bool> marked)
    {
        HashSet<int>? moves = null;
        HashSet<Block>? loose = null;
        foreach (var cell in lineCells)
        {
            if (!marked(cell)) continue;
            if (cell.moveID > 0) (moves ??= []).Add(cell.moveID);
            else (loose ??= []).Add(cell);
        }
        if (moves == null && loose == null) return [];
        var cells = new List<Block>();
        foreach (var b in blockGrid)
            if ((moves != null && b.moveID > 0 && moves.Contains(b.moveID)) || (loose != null && loose.Contains(b))) cells.Add(b);
        return cells;
    }

    /// <summary>
    /// Marks the 3 × 3 square of every bomb cell as exploding; a bomb cell caught in a blast blows
    /// its own square in turn. The cells are cleared after the lines.
    /// </summary>
    public void PrepDetonatingBombBlockPowerups(List<Block> bombBlocks)
    {
        var stack = new Stack<Block>(bombBlocks);
        var reached = new HashSet<Block>();
        while (stack.Count > 0)
        {
            var bomb = stack.Pop();
            foreach (var cell in SurroundingBlocks(bomb, true))
            {
                if (!reached.Add(cell)) continue;
                cell.ConvertToExplodingBlock();
                if (cell.isBombPowerup) stack.Push(cell);
            }
        }
    }

    /// <summary>
    /// Each colour coder takes its whole row and column, nearest cells first, into its colour; a
    /// cell reached by an earlier coder of the call keeps that one's colour. The new colours count
    /// in the same-colour test of the lines about to break.
    /// </summary>
    public IEnumerator ActivateClearedColorCoderBlocks(List<Block> clearedColorCoderBlocks)
    {
        var analysed = new HashSet<Block>();
        var fades = new List<Tween>();
        foreach (var coder in clearedColorCoderBlocks)
        {
            if (ShouldActivatePowerup(new PowerupActivation(coder.moveID, coder.blockID), coder)) coder.ActivateColorCoder();
            var sprite = coder.blockImage?.Sprite;
            var colour = coder.colorId;
            if (sprite == null || colour == -1) continue;

            var targets = new List<Block>();
            for (var d = 1; d < _rows || d < _columns; d++)
            {
                AddTarget(targets, analysed, GetBlock(coder.rowID, coder.columnID - d));
                AddTarget(targets, analysed, GetBlock(coder.rowID, coder.columnID + d));
                AddTarget(targets, analysed, GetBlock(coder.rowID + d, coder.columnID));
                AddTarget(targets, analysed, GetBlock(coder.rowID - d, coder.columnID));
            }
            if (targets.Count == 0) continue;
            ClearEffects.ColourSweep(coder.Node,
            [
                GetBlock(coder.rowID, 0)?.Node, GetBlock(coder.rowID, TotalColumns - 1)?.Node,
                GetBlock(0, coder.columnID)?.Node, GetBlock(TotalRows - 1, coder.columnID)?.Node,
            ], sprite, ColorCoderFadeSeconds, CellPitch);
            foreach (var target in targets)
            {
                var fade = RecolourTo(target, sprite, colour);
                if (fade != null) fades.Add(fade);
            }
        }
        foreach (var fade in fades) yield return fade;
    }

    private static void AddTarget(List<Block> targets, HashSet<Block> analysed, Block? cell)
    {
        if (cell != null && analysed.Add(cell)) targets.Add(cell);
    }

    /// <summary>
    /// One cell takes the colour coder's colour: its block dips toward transparent and comes back
    /// in the coder's sprite. A filled cell keeps the sprite and the colour; an empty one was only
    /// crossed by the wave, as a faint ghost of the coder's block, and gets its own image back.
    /// </summary>
    private static Tween? RecolourTo(Block target, string sprite, int colour)
    {
        var image = target.blockImage;
        if (image == null) return null;
        var before = image.Color;
        string? spriteBefore = null;
        var half = ColorCoderFadeSeconds / 2f;
        // NOTE: a dip and a return rather than a fade that ends at 0.1 and jumps back, and the
        // sprite of a block changes at the bottom of the dip: the old colour fades out and the new
        // one in. The end state is the same.
        var seq = target.World.Tweens.Sequence().SetTarget(image)
            .AppendCallback(() =>
            {
                before = image.Color;
                spriteBefore = image.Sprite;
                if (!target.isFilled) image.Sprite = sprite;
            })
            .Append(image.DoFade(0.1f, half).SetEase(Ease.InQuad))
            .AppendCallback(() => image.Sprite = sprite)
            .Append(image.DoFade(before.A, half).SetEase(Ease.OutQuad))
            .AppendCallback(() =>
            {
                image.Color = before;
                if (target.isFilled) target.colorId = colour;
                else image.Sprite = spriteBefore;
            });
        return seq;
    }

    // ---- after the lines broke: the Quake ----------------------------------------------------

    /// <summary>The blocks of the three columns around every cell of a cleared Quake fall down to close the gaps.</summary>
    public IEnumerator ActivateQuakePowerup()
    {
        if (_activeQuakePowerups.Count == 0) yield break;
        var shaker = Node.GetComponent<ShakeSceneObject>();
        if (shaker != null) shaker.shakeDuration += QuakeShakeSeconds;

        var columns = new List<int>();
        foreach (var cell in _activeQuakePowerups)
        {
            ShouldActivatePowerup(new PowerupActivation(cell.moveID, cell.blockID), cell);
            for (var c = cell.columnID - 1; c <= cell.columnID + 1; c++)
                if (c >= 0 && c < _columns && !columns.Contains(c)) columns.Add(c);
        }
        var falls = new List<Tween>();
        foreach (var c in columns) falls.AddRange(ShakeColumnDown(GetEntireColumnForRescue(c)));
        _activeQuakePowerups.Clear();
        foreach (var fall in falls) yield return fall;
    }

    /// <summary>
    /// Lets every block of a column fall onto the nearest empty cell below it, keeping their order,
    /// until the column has no gap; returns the falls started (0.8 s each, all at once).
    /// </summary>
    public List<Tween> ShakeColumnDown(List<Block> column)
    {
        var sorted = new List<Block>(column);
        sorted.Sort(static (a, b) => b.rowID.CompareTo(a.rowID));
        var falling = new HashSet<Block>();
        var falls = new List<Tween>();
        for (var i = 0; i < sorted.Count; i++)
        {
            var target = sorted[i];
            if (target.isFilled) continue;
            Block? from = null;
            for (var j = i + 1; j < sorted.Count; j++)
            {
                if (!sorted[j].isFilled || falling.Contains(sorted[j])) continue;
                from = sorted[j];
                break;
            }
            if (from == null) break;
            // Its cell is left at once, so the walk meets it later as a gap to fill from above.
            falling.Add(from);
            from.isFilled = false;
            var fall = Fall(from, target);
            if (fall != null) falls.Add(fall);
            else Land(from, target, null, Vector3.Zero);
        }
        return falls;
    }

    private Tween? Fall(Block from, Block target)
    {
        var image = from.blockImage?.Node;
        if (image == null) return null;
        var layer = image.GetComponent<Canvas>() ?? image.AddComponent<Canvas>();
        layer.SortOrder = FallingBlockSortOrder;
        var remembered = image.LocalPosition;
        image.LocalPosition = remembered with { Z = 999 };
        // In the falling cell's own space, so the screen shaking meanwhile does not bend the path.
        var to = from.Node.WorldToLocal(Flat(target.Node.Position));
        // NOTE: the landings must run in the order the falls began (a cell that a block leaves may
        // be landed on from above); the tweens start together and last alike, so they do.
        return image.DoLocalMove(new Vector3(to, 999), QuakeFallSeconds).SetEase(Ease.OutBounce).SetTarget(image)
            .OnComplete(() => Land(from, target, layer, remembered));
    }

    /// <summary>The fallen block takes its new cell, its old cell is emptied; its marks, seed, counter and colour go along.</summary>
    private static void Land(Block from, Block target, Canvas? layer, Vector3 remembered)
    {
        // A seed or a bomb mark lying on the empty cell stays there under the block that lands.
        var targetSeed = target.isDandelionSeed;
        var targetBomb = target.isBombPowerup;
        target.isFilled = true;
        target.Copy(from);
        target.colorId = from.colorId;
        target.isDandelionSeed |= targetSeed;
        target.isBombPowerup |= targetBomb;
        if (from.isBomb) target.SetCounter(from.bombCounter);
        DropCopiedCounters(target);
        if (layer != null) layer.Node.RemoveComponent(layer);
        // The block leaves as a block, so its marks go with it rather than stay unseen on the cell.
        from.isFilled = true;
        from.ClearBlock(false);
        if (from.blockImage != null) from.blockImage.Node.LocalPosition = remembered;
        from.ClearDandelionSeedIcon();
        ClearEffects.Dust(target.Node, GameBoardGenerator.CellPitchIn(target.World));
    }

    /// <summary>A copied image brings along the counter text of the cell it came from; the cell keeps only its own, the first.</summary>
    private static void DropCopiedCounters(Block cell)
    {
        if (cell.blockImage == null) return;
        var seen = false;
        foreach (var child in cell.blockImage.Node.Children.ToArray())
        {
            if (child.Name != Block.CounterTextName) continue;
            if (seen) child.Destroy();
            seen = true;
        }
    }

    // ---- the Avalanche ------------------------------------------------------------------------

    /// <summary>
    /// The board's outer ring, and one more ring inward for every further Avalanche of the clear,
    /// fills with blocks that match every colour, sweeping from the top-left corner.
    /// </summary>
    public IEnumerator ActivateAvalanchePowerup()
    {
        if (_spawnAvalancheBlocks <= 0) yield break;
        var cells = new List<Block>();
        while (_spawnAvalancheBlocks > 0)
        {
            var k = _spawnAvalancheBlocks;
            foreach (var b in blockGrid)
                if (b.rowID == k - 1 || b.rowID == _rows - k || b.columnID == k - 1 || b.columnID == _columns - k) cells.Add(b);
            _spawnAvalancheBlocks--;
        }
        // A stable sort: ties keep board order.
        var ordered = cells.OrderBy(static b => b.rowID + b.columnID).ToList();
        var sweep = World.Tweens.Sequence().SetTarget(Node);
        foreach (var cell in ordered)
        {
            sweep.AppendCallback(() =>
            {
                // An empty cell gets a block to carry the sheen: a filled cell that looks empty would lie to the player.
                if (!cell.isFilled)
                {
                    cell.ConvertToFilledBlock(0);
                    TakeShownColour(cell);
                }
                cell.ConvertToOmnicolorBlock();
                ClearEffects.Snow(cell.Node, CellPitch);
            });
            sweep.AppendInterval(AvalancheStepSeconds);
        }
        yield return sweep;
    }
}
