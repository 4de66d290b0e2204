using System.Collections;
using System.Numerics;
using Tessera.Engine.Tweening;
using Tessera.Engine.UI;
using Tessera.Engine;
using Tessera.Game.Effects;
using Tessera.Game.Powerups;
using Tessera.Game.Presentation;
using Tessera.Game.Shapes;

namespace Tessera.Game.Board;

// The pictures that announce a powerup and the seeds a Dandelion scatters.
public sealed partial class GamePlay
{
    public const string OmnicolorName = PlacementEffects.OmnicolorName;

    /// <summary>Activation pictures draw above everything else on the screen.</summary>
    public const int ActivationSortOrder = 999;

    public Func<World, float, Node>? dandelionSeedTemplate = PlacementEffects.DandelionSeed;
    public Func<World, Node>? omnicolorTemplate = PlacementEffects.Omnicolor;
    public Func<World, float, Node>? stormEffectTemplate = PlacementEffects.StormEffect;

    /// <summary>
    /// Shows a powerup's activation picture over its cell: it pops open, then jumps off the top of
    /// the screen. Pictures never open together: each waits until the one before has finished
    /// its pop. With <paramref name="removePowerup"/> the powerup leaves the cells of its move
    /// once the picture is gone.
    /// </summary>
    public IEnumerator ShowPowerupActivationSprite(int powerupId, int moveId, Block powerupBlock, bool removePowerup)
    {
        var entry = BlockShapeSpawner.InstanceOrNull?.FindPowerupById(powerupId);
        if (entry?.powerupActivationSprite == null) yield break;
        // Checked in the step itself each frame, so of several waiting pictures only one takes the turn.
        while (_powerupActivationAlreadyRunning) yield return null;
        if (Node.IsDestroyed) yield break;
        _powerupActivationAlreadyRunning = true;

        var picture = entry.powerupActivationSprite(World);
        var from = (powerupBlock.Node.IsDestroyed ? Node : powerupBlock.Node).Position;
        picture.SetParent(Node);
        picture.Position = InsideScreen(from, picture.Size.X * 0.55f);
        picture.LocalRotation = 0f;
        picture.AddComponent<Canvas>().SortOrder = ActivationSortOrder;
        picture.LocalScale = Vector3.Zero;

        var opened = false;
        var seq = World.Tweens.Sequence().SetTarget(picture);
        seq.Append(picture.DoScale(Vector3.One, 0.4f).SetEase(Ease.OutBack));
        seq.Append(picture.DoPunchScale(new Vector3(0.05f, 0.05f, 0.05f), 0.2f, 1, 0.1f));
        seq.AppendCallback(() =>
        {
            opened = true;
            _powerupActivationAlreadyRunning = false;
        });
        seq.AppendInterval(0.4f);
        seq.Append(picture.DoLocalJump(new Vector3(0, 1000, 0), 100, 1, 0.8f).SetEase(Ease.InQuad));
        seq.AppendCallback(() =>
        {
            if (removePowerup)
                foreach (var b in blockGrid)
                    if (b.moveID == moveId) b.RemovePowerup();
            picture.Destroy();
        });

        if (entry.powerupSfx != null) AudioManager.InstanceOrNull?.PlaySound(entry.powerupSfx, GameSoundVolume);
        yield return seq;
        // A picture cut short (its screen closing) must not keep the next one waiting.
        if (!opened) _powerupActivationAlreadyRunning = false;
    }

    /// <summary>A picture over a cell at the board's edge is moved in just enough to show whole.</summary>
    private Vector3 InsideScreen(Vector3 at, float halfWidth)
    {
        var limit = MathF.Max(0f, (World.Canvas.X / 2f) - halfWidth);
        return at with { X = Math.Clamp(at.X, -limit, limit) };
    }

    /// <summary>
    /// Scatters five seeds from a Dandelion cell onto five different cells, empty ones twice as
    /// likely as filled ones; the returned flights join the clearing line's animation.
    /// </summary>
    public Sequence HandleDandelionPowerup(Block dandelionPowerup)
    {
        const int Seeds = 5;
        var candidates = blockGrid.Where(b => !b.isFilled).ToList();
        candidates.AddRange(blockGrid);
        var wanted = Math.Min(Seeds, blockGrid.Count);
        var chosen = new List<Block>(wanted);
        while (chosen.Count < wanted)
        {
            var cell = candidates[World.Random.Range(0, candidates.Count)];
            if (!chosen.Contains(cell)) chosen.Add(cell);
        }

        var seq = World.Tweens.Sequence().SetTarget(Node);
        foreach (var cell in chosen)
        {
            var flight = cell.ConvertToDandelionSeed(dandelionPowerup);
            if (flight != null) seq.Join(flight);
        }
        return seq;
    }
}
