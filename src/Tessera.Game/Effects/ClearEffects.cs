using System.Numerics;
using Tessera.Engine;
using Tessera.Engine.Tweening;
using Tessera.Engine.UI;
using Tessera.Game.Content;
using static Tessera.Game.Effects.EffectParts;

namespace Tessera.Game.Effects;

/// <summary>
/// What the player sees of the powerups that act at clear time and over rounds: blasts, the
/// colour wave, the dust of fallen blocks, snow, sprouts, the storm's gusts and the Lag's pulse.
/// Each is a small tree of images that animates itself and is gone when it has finished; none
/// draws on the game's random numbers, so a seeded game plays the same with or without them.
/// </summary>
public static class ClearEffects
{
    private static readonly Color Leaf = Color.FromHex(0x7BD96A);
    private static readonly Color Gale = Color.FromHex(0xA9BEE0);
    private static readonly Color Cloud = Color.FromHex(0x5A6E96);

    /// <summary>A cell caught in a bomb blast as it is cleared: a flash and a burst, filled or empty alike.</summary>
    public static void Blast(Node cell, float cellSize)
    {
        var size = cellSize;
        var root = Root(cell.World, "BlastEffect", 0.55f, cell);
        Burst(root, SpriteNames.Glow, Fire.WithAlpha(0.9f), size * 1.2f, 0.4f, 2.2f, 0.4f);
        Burst(root, SpriteNames.Explosion, Color.White, size, 0.3f, 1.3f, 0.45f, Ease.OutCubic);
    }

    /// <summary>
    /// A colour coder's colour runs out along its row and column: a comet of its block to each end
    /// of both lines (the cells at their <paramref name="ends"/>), over the time the cells take the colour.
    /// </summary>
    public static void ColourSweep(Node coder, Node?[] ends, string sprite, float seconds, float cellSize)
    {
        var board = coder.Parent;
        if (board == null) return;
        var root = Root(coder.World, "ColourSweep", seconds + 0.1f, board);
        root.LocalPosition = Vector3.Zero;
        var from = coder.LocalPosition;
        var size = cellSize;
        foreach (var end in ends)
        {
            if (end == null || end == coder) continue;
            var halo = Part(root, SpriteNames.Glow, Color.White.WithAlpha(0.7f), size * 1.1f);
            var comet = Part(root, sprite, Color.White, size * 0.55f);
            foreach (var n in new[] { halo, comet })
            {
                n.LocalPosition = from;
                n.DoLocalMove(end.LocalPosition, seconds * 0.75f).SetEase(Ease.OutQuad);
                n.GetComponent<Image>()!.DoFade(0f, seconds * 0.3f).SetDelay(seconds * 0.7f);
            }
        }
    }

    /// <summary>A puff of dust where a falling block lands.</summary>
    public static void Dust(Node cell, float cellSize)
    {
        var size = cellSize;
        var root = Root(cell.World, "DustEffect", 0.45f, cell);
        root.LocalPosition = new Vector3(0, -size * 0.4f, 0);
        for (var i = 0; i < 4; i++)
        {
            var side = i < 2 ? -1 : 1;
            var puff = Part(root, SpriteNames.Circle, Earth.WithAlpha(0.7f), size * (0.22f + (0.06f * (i % 2))));
            puff.DoLocalMove(new Vector3(side * size * (0.35f + (0.2f * (i % 2))), size * 0.12f * (1 + (i % 2)), 0), 0.4f).SetEase(Ease.OutCubic);
            puff.DoScale(new Vector3(1.6f, 1.6f, 1), 0.4f);
            puff.GetComponent<Image>()!.DoFade(0f, 0.3f).SetDelay(0.1f);
        }
    }

    /// <summary>Snow settling on a cell that the avalanche fills.</summary>
    public static void Snow(Node cell, float cellSize)
    {
        var size = cellSize;
        var root = Root(cell.World, "SnowEffect", 0.5f, cell);
        Burst(root, SpriteNames.Glow, Snowflake, size * 1.1f, 0.3f, 1.6f, 0.45f);
        for (var i = 0; i < 3; i++)
        {
            var flake = Part(root, SpriteNames.Circle, Snowflake, size * 0.16f);
            var x = (i - 1) * size * 0.3f;
            flake.LocalPosition = new Vector3(x, size * 0.6f, 0);
            flake.DoLocalMove(new Vector3(x * 1.2f, -size * 0.15f, 0), 0.45f).SetEase(Ease.InQuad);
            flake.GetComponent<Image>()!.DoFade(0f, 0.2f).SetDelay(0.25f);
        }
    }

    /// <summary>A seed grows into a block: a green bloom under it.</summary>
    public static void Sprout(Node cell, float cellSize)
    {
        var size = cellSize;
        // Light: a seed sprouts up to nine blocks at once, and the board must stay readable.
        var root = Root(cell.World, "SproutEffect", 0.55f, cell);
        Burst(root, SpriteNames.Glow, Leaf.WithAlpha(0.35f), size, 0.3f, 1.2f, 0.45f);
        Burst(root, SpriteNames.Ring, Leaf.WithAlpha(0.8f), size * 0.8f, 0.4f, 1.1f, 0.45f, Ease.OutCubic);
    }

    /// <summary>
    /// The storm's gust, placed just outside a side of the screen: dark cloud and wind streaks
    /// blow out of its back, toward its local left, in over the board.
    /// </summary>
    public static Node StormGust(World world, float cellSize)
    {
        const float Life = 1.5f;
        var size = cellSize;
        var root = Root(world, "StormGust", Life, null);
        var cloud = Part(root, SpriteNames.Glow, Cloud.WithAlpha(0f), size * 7f);
        cloud.LocalScale = new Vector3(0.7f, 1.3f, 1);
        var cloudImage = cloud.GetComponent<Image>()!;
        world.Tweens.Sequence().SetTarget(cloud)
            .Append(cloudImage.DoFade(0.4f, 0.3f))
            .AppendInterval(0.5f)
            .Append(cloudImage.DoFade(0f, 0.6f));
        cloud.DoLocalMove(new Vector3(-size * 2.5f, 0, 0), Life).SetEase(Ease.OutQuad);

        const int Streaks = 11;
        for (var i = 0; i < Streaks; i++)
        {
            // An uneven but fixed spread over the board's height.
            var y = ((i * 5 % Streaks) - (Streaks / 2f)) * size * 0.8f;
            var length = size * (1.2f + (0.5f * (i % 3)));
            var streak = Part(root, SpriteNames.Pixel, Gale.WithAlpha(0f), 1f);
            streak.Size = new Vector2(length, 5f + (2f * (i % 2)));
            streak.LocalPosition = new Vector3(length / 2f, y, 0);
            var delay = (i % 4) * 0.12f;
            var reach = size * (6f + (i % 3));
            var image = streak.GetComponent<Image>()!;
            var ride = 0.75f;
            streak.DoLocalMove(new Vector3(-reach, y - (size * 0.3f), 0), ride).SetDelay(delay).SetEase(Ease.OutQuad);
            world.Tweens.Sequence().SetTarget(streak)
                .AppendInterval(delay)
                .Append(image.DoFade(0.8f, ride * 0.3f))
                .Append(image.DoFade(0f, ride * 0.7f).SetEase(Ease.InQuad));
        }
        return root;
    }

    /// <summary>The countdown takes the Lag's seconds: its time (the <paramref name="text"/>) pulses and a frost ring opens round it.</summary>
    public static void LagBonus(Node? text)
    {
        if (text == null) return;
        text.World.Tweens.KillTweensOf(text, complete: true);
        text.DoPunchScale(new Vector3(0.45f, 0.45f, 0), 0.6f, 4, 0.6f).SetTarget(text);
        var root = Root(text.World, "LagBonus", 0.7f, text);
        Burst(root, SpriteNames.Ring, Frost, 90f, 0.4f, 2.4f, 0.6f, Ease.OutCubic);
        Burst(root, SpriteNames.Glow, Frost.WithAlpha(0.45f), 120f, 0.5f, 2f, 0.6f);
    }
}
