using System.Numerics;
using Tessera.Engine;
using Tessera.Engine.Tweening;
using Tessera.Engine.UI;
using Tessera.Game.Board;

namespace Tessera.Game.Effects;

/// <summary>The pieces every effect is made of: a self-destroying root on the effects' layer and tweened images.</summary>
internal static class EffectParts
{
    /// <summary>Effects draw above the board (their cell's neighbours come later in the tree) and below the activation pictures.</summary>
    public const int EffectSortOrder = 500;

    // The colours the effects share, so fire, earth and frost look alike in every effect.
    public static readonly Color Fire = Color.FromHex(0xFF7A1F);
    public static readonly Color Ember = Color.FromHex(0xFFD24A);
    public static readonly Color Earth = Color.FromHex(0xB07A45);
    public static readonly Color Frost = Color.FromHex(0x9FD8FF);
    public static readonly Color Snowflake = Color.FromHex(0xF4FAFF);

    /// <summary>
    /// An effect's root, drawn on its own layer and destroyed after <paramref name="life"/> seconds; placed at the
    /// centre of <paramref name="parent"/> when one is given.
    /// </summary>
    public static Node Root(World world, string name, float life, Node? parent = null)
    {
        var root = new Node(world, name) { Size = Vector2.Zero };
        root.AddComponent<Canvas>().SortOrder = EffectSortOrder;
        if (parent != null)
        {
            root.SetParent(parent);
            root.LocalPosition = Vector3.Zero;
        }
        world.Tweens.Sequence().SetTarget(root).AppendInterval(life).AppendCallback(root.Destroy);
        return root;
    }

    public static Node Part(Node parent, string sprite, Color color, float size)
    {
        var node = new Node(parent.World, sprite) { Size = new Vector2(size, size) };
        var img = node.AddComponent<Image>();
        img.Sprite = sprite;
        img.Color = color;
        img.RaycastTarget = false;
        node.SetParent(parent);
        node.LocalPosition = Vector3.Zero;
        return node;
    }

    /// <summary>An image that scales from <paramref name="from"/> to <paramref name="to"/> times its size and fades out.</summary>
    public static Node Burst(Node parent, string sprite, Color color, float size, float from, float to, float duration,
        Ease ease = Ease.OutQuad, float delay = 0f)
    {
        var node = Part(parent, sprite, color, size);
        node.LocalScale = new Vector3(from, from, 1);
        node.DoScale(new Vector3(to, to, 1), duration).SetEase(ease).SetDelay(delay);
        node.GetComponent<Image>()!.DoFade(0f, duration * 0.7f).SetDelay(delay + (duration * 0.3f)).SetEase(Ease.InQuad);
        return node;
    }

    /// <summary>Small images thrown out evenly around the centre to <paramref name="reach"/>, fading as they go.</summary>
    public static void Spray(Node parent, string sprite, Color color, float size, int count, float reach, float duration, bool spin = false)
    {
        for (var i = 0; i < count; i++)
        {
            var angle = (MathF.Tau * i / count) + (0.35f * (i % 2));
            var dist = reach * (0.75f + (0.25f * (i % 3) / 2f));
            var part = Part(parent, sprite, color, size);
            part.DoLocalMove(new Vector3(MathF.Cos(angle) * dist, MathF.Sin(angle) * dist, 0), duration).SetEase(Ease.OutCubic);
            if (spin) part.DoRotate((i % 2 == 0 ? 1 : -1) * 160f, duration);
            part.DoScale(new Vector3(0.6f, 0.6f, 1), duration);
            part.GetComponent<Image>()!.DoFade(0f, duration * 0.6f).SetDelay(duration * 0.4f);
        }
    }
}
