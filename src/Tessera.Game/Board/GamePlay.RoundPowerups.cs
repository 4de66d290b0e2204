using System.Collections;
using System.Numerics;
using Tessera.Engine;
using Tessera.Engine.Tweening;
using Tessera.Engine.UI;
using Tessera.Game.Effects;
using Tessera.Game.Shapes;
using Tessera.Game.Core;

namespace Tessera.Game.Board;

// Powerups that act after the clear that set them off: Frenzy fills the bottom rows within the same
// pass; stick rounds and Dandelion seeds wait for the next refill; Storm's floods come with the supply.
public sealed partial class GamePlay
{
    /// <summary>Rows one Frenzy fills; every further Frenzy of the clear adds one.</summary>
    public const int FrenzyRows = 5;

    /// <summary>Cells a Frenzy piece grows to before a new piece begins.</summary>
    public const int FrenzyPieceCells = 6;

    /// <summary>How far right of its cell a frenzied block starts its slide, in world units.</summary>
    public const float FrenzySlideWorldUnits = 10f;

    public const float FrenzySlideSeconds = 0.1f;
    public const float FrenzyPieceDelay = FrenzySlideSeconds * 0.25f;

    /// <summary>Refills that offer only sticks, once a SticksGalore has been cleared.</summary>
    public const int SticksGaloreRefills = 2;

    /// <summary>Gap between the storm's gusts and the sides of the screen.</summary>
    public const float StormSideGap = 20f;

    /// <summary>Refills made since stick rounds began; 0 when none run.</summary>
    public int _sticksGaloreRounds;

    /// <summary>The wind that blows in with the storm from each side of the screen.</summary>
    public Func<World, float, Node>? stormGustTemplate = ClearEffects.StormGust;

    /// <summary>
    /// The empty cells of the bottom rows (five, and one more for each further Frenzy of the
    /// clear) fill with blocks worth double, which slide in piece after piece.
    /// </summary>
    public IEnumerator ActivateFrenzyPowerup()
    {
        var k = _frenzyPowerupsActivated;
        if (k <= 0) yield break;

        var candidates = new List<Block>();
        foreach (var b in blockGrid)
            if ((!b.isFilled || b.isExploding) && b.rowID > _rows - k - FrenzyRows) candidates.Add(b);

        var pieces = new List<List<Block>>();
        while (candidates.Count > 0)
        {
            var cell = candidates[0];
            candidates.RemoveAt(0);
            // The last two cells join a full piece rather than stand alone as crumbs.
            List<Block>? home = null;
            foreach (var piece in pieces)
            {
                if (piece.Count >= FrenzyPieceCells && candidates.Count >= 2) continue;
                if (!piece.Exists(b => b.IsTouching(cell))) continue;
                home = piece;
                break;
            }
            if (home != null) home.Add(cell);
            else pieces.Add([cell]);
        }

        var frenzy = World.Tweens.Sequence().SetTarget(Node);
        for (var n = 0; n < pieces.Count; n++)
        {
            var slide = World.Tweens.Sequence();
            var delay = n * FrenzyPieceDelay;
            foreach (var cell in pieces[n])
            {
                cell.ConvertToFrenziedBlock();
                TakeShownColour(cell);
                var image = cell.blockImage;
                if (image == null) continue;
                var home = image.Node.LocalPosition;
                var scale = image.Node.LossyScale.X;
                var shift = FrenzySlideWorldUnits * World.UnitsPerWorldUnit / (scale > 0 ? scale : 1f);
                image.Node.LocalPosition = home + new Vector3(shift, 0, 0);
                // Out of sight until its slide begins, wherever the window's edge lies, and on a
                // layer of its own while it slides, over the cells it passes.
                var shown = image.Color;
                image.Color = shown.WithAlpha(0f);
                var layer = image.Node.GetComponent<Canvas>() ?? image.Node.AddComponent<Canvas>();
                layer.SortOrder = FallingBlockSortOrder;
                slide.InsertCallback(delay, () => image.Color = shown);
                slide.Insert(delay, image.Node.DoLocalMove(home, FrenzySlideSeconds).SetEase(Ease.OutCubic));
                slide.InsertCallback(delay + FrenzySlideSeconds, () => layer.Node.RemoveComponent(layer));
            }
            frenzy.Append(slide);
        }
        yield return frenzy;
        _frenzyPowerupsActivated = 0;
    }

    /// <summary>The storm breaks on both sides of the screen at once, level with the board.</summary>
    public void ActivateStormParticles()
    {
        var width = Node.Parent?.Size.X is > 0 and var w ? w : World.Canvas.X;
        var content = GameBoardGenerator.InstanceOrNull?.BoardContent;
        var y = content != null ? Node.WorldToLocal(Flat(content.Position)).Y : 0f;
        var x = (width / 2f) + StormSideGap;
        foreach (var template in new[] { stormEffectTemplate, stormGustTemplate })
        {
            if (template == null) continue;
            // The first faces left, the second right; each blows out of its back, in over the board.
            PlaceStorm(template, new Vector3(-x, y, 0), 180f);
            PlaceStorm(template, new Vector3(x, y, 0), 0f);
        }
    }

    private void PlaceStorm(Func<World, float, Node> template, Vector3 at, float rotation)
    {
        var storm = template(World, CellPitch);
        storm.SetParent(Node);
        storm.LocalPosition = Vector3.Zero;
        storm.LocalRotation = rotation;
        storm.LocalPosition = at;
    }

    /// <summary>After a refill that brought shapes: stick rounds count down, and seeds sprout.</summary>
    public IEnumerator RoundClearPowerups()
    {
        var spawner = BlockShapeSpawner.Instance;
        if (spawner.isNextRoundSticksGaloreBlocks)
        {
            _sticksGaloreRounds++;
            if (_sticksGaloreRounds >= SticksGaloreRefills)
            {
                spawner.DeactivateSticksGalore();
                _sticksGaloreRounds = 0;
            }
        }

        List<Block>? seeds = null;
        foreach (var b in blockGrid)
            if (b.isDandelionSeed) (seeds ??= []).Add(b);
        if (seeds == null) yield break;

        var sprouting = World.Tweens.Sequence().SetTarget(Node);
        foreach (var seed in seeds)
        {
            foreach (var cell in SurroundingBlocks(seed, true))
            {
                if (cell.isFilled) continue;
                sprouting.Join(cell.ConvertToSeedSproutBlock());
                TakeShownColour(cell);
                ClearEffects.Sprout(cell.Node, CellPitch);
            }
            seed.ClearDandelionSeedIcon();
        }
        yield return sprouting;
    }

    /// <summary>
    /// A block an effect laid counts as the colour it shows. NOTE: filling a cell by an effect
    /// leaves its colour number as the cell's last block had it, which the same-colour test would
    /// read for a block of another colour.
    /// </summary>
    private static void TakeShownColour(Block cell)
    {
        var sprite = cell.blockImage?.Sprite;
        if (sprite != null) cell.colorId = Extentions.TryParseInt(sprite);
    }

    /// <summary>A cleared Lag's ten seconds show on the countdown at once, with a pulse, rather than at its next tick.</summary>
    private void ShowLagBonus()
    {
        var timer = timeSlider;
        if (timer == null) return;
        // After the dispatch that follows this activation has added the seconds.
        World.Tweens.DelayedCall(0f, () =>
        {
            if (timer.IsDestroyed || timer.timeRemaining <= 0f) return;
            timer.SetTimeSlider(timer.timeRemaining);
            ClearEffects.LagBonus(timer.txtTimeRemaining?.Node);
        }).SetTarget(timer);
    }
}
