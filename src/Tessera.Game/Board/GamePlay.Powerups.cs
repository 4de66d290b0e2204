using System.Collections;
using Tessera.Engine.Tweening;
using Tessera.Game.Shapes;

namespace Tessera.Game.Board;

// The places where powerups act in the move pipeline. Each step ends at once when nothing of its
// kind is pending; the effects themselves arrive with the powerups.
public sealed partial class GamePlay
{
    /// <summary>True for a powerup cell of a placed move whose (move, powerup) has not acted yet.</summary>
    public bool ShouldActivatePowerup(PowerupActivation activation, Block cell)
    {
        if (!ShapeInfo.IsPowerupId(cell.blockID) || cell.moveID <= 0) return false;
        return !_powerupsActivated.Exists(a => a.SameAs(activation));
    }

    public void PrepBlockForBreak(Sequence tweenSequence, Block block)
    {
        var activation = new PowerupActivation(block.moveID, block.blockID);
        if (!ShouldActivatePowerup(activation, block)) return;
    }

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
