using Tessera.Engine.Tweening;
using Tessera.Game.Shapes;

namespace Tessera.Game.Board;

// The dispatch of a clearing cell's powerup marks: each placement acts once, through the first of
// its cells that a clear reaches.
public sealed partial class GamePlay
{
    /// <summary>The countdown's Lag, set by the countdown of the timed modes; absent in the others.</summary>
    public Action? ActivateLagPowerup { get; set; }

    /// <summary>Dispatches the marks of one clearing cell, once per (move, powerup).</summary>
    public void PrepBlockForBreak(Sequence tweenSequence, Block block)
    {
        var activation = new PowerupActivation(block.moveID, block.blockID);
        if (!ShouldActivatePowerup(activation, block)) return;
        if (block.isDandelionPowerup)
        {
            block.isDandelionPowerup = false;
            tweenSequence.Join(HandleDandelionPowerup(block));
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
}
