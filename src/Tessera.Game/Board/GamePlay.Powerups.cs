using System.Collections;
using Tessera.Engine.Tweening;
using Tessera.Game.Shapes;

namespace Tessera.Game.Board;

// The places where powerups act in the move pipeline. Each step ends at once when nothing of its
// kind is pending; the effects themselves arrive with the powerups.
public sealed partial class GamePlay
{
    /// <summary>The countdown's Lag, set by the countdown of the timed modes; absent in the others.</summary>
    public Action? ActivateLagPowerup { get; set; }

    /// <summary>
    /// True for a powerup cell of a placed move whose (move, powerup) has not acted yet; an
    /// accepted activation is recorded for the rest of the game and raises the pass multiplier.
    /// </summary>
    public bool ShouldActivatePowerup(PowerupActivation activation, Block cell)
    {
        if (!ShapeInfo.IsPowerupId(activation.PowerupID) || cell.moveID <= 0) return false;
        if (_powerupsActivated.Exists(a => a.SameAs(activation))) return false;
        IncrementComboMultiplier();
        _powerupsActivated.Add(activation);
        foreach (var b in blockGrid)
            if (b.moveID == activation.MoveID) b.RemovePowerupIcon();
        return true;
    }

    /// <summary>Dispatches the marks of one clearing cell, once per (move, powerup).</summary>
    public void PrepBlockForBreak(Sequence tweenSequence, Block block)
    {
        var activation = new PowerupActivation(block.moveID, block.blockID);
        if (!ShouldActivatePowerup(activation, block)) return;
        if (block.isDandelionPowerup)
        {
            block.isDandelionPowerup = false;
            var seeds = HandleDandelionPowerup(block);
            if (seeds != null) tweenSequence.Join(seeds);
        }
        if (block.isBombPowerup)
        {
            foreach (var b in blockGrid)
            {
                if (b.moveID != block.moveID) continue;
                b.isBombPowerup = false;
                b.ConvertToExplosion();
            }
        }
        if (block.isSticksGalorePowerup)
        {
            block.isSticksGalorePowerup = false;
            var spawner = BlockShapeSpawner.Instance;
            spawner.isNextRoundSticksGaloreBlocks = true;
            spawner.sticksGaloreColorId = block.colorId;
        }
        if (block.isLagPowerup)
        {
            block.isLagPowerup = false;
            ActivateLagPowerup?.Invoke();
        }
        if (block.isStormPowerup)
        {
            block.isStormPowerup = false;
            BlockShapeSpawner.Instance.ActivateStormFloodRound();
        }
        if (block.isFrenzyPowerup)
        {
            block.isFrenzyPowerup = false;
            _frenzyPowerupsActivated++;
        }
        // The mark stays: the cell is being cleared anyway.
        if (block.isAvalanchePowerup) _spawnAvalancheBlocks++;
    }

    /// <summary>The seeds' flight, joined into the clearing line; none until the seeds exist.</summary>
    public Sequence? HandleDandelionPowerup(Block dandelionPowerup) => null;

    public IEnumerator PrepPowerupsBeforeClearing()
    {
        yield break;
    }

    public IEnumerator ActivateQuakePowerup()
    {
        yield break;
    }

    public IEnumerator ActivateFrenzyPowerup()
    {
        _frenzyPowerupsActivated = 0;
        yield break;
    }

    public IEnumerator ActivateAvalanchePowerup()
    {
        _spawnAvalancheBlocks = 0;
        yield break;
    }

    public IEnumerator RoundClearPowerups()
    {
        yield break;
    }
}
