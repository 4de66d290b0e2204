using System.Numerics;
using Tessera.Engine.UI;
using Tessera.Engine;
using Tessera.Game.Content;
using Tessera.Game.Presentation;

namespace Tessera.Game.Board;

/// <summary>
/// Makes a bomb mark look alive, so that a player reads it as something to cover rather than a
/// decoration: a warm ring swells out from the bomb and fades, and a spark flickers on its fuse.
/// It lives on the mark's icon and goes with it.
/// </summary>
/// <remarks>
/// PERF: only the ring and the spark change, two small pictures drawn over the icon; the icon and
/// the cell stay still. The ring never grows past the cell, so nothing drawn after it is touched.
/// </remarks>
public sealed class BombMarkPulse : Component, ICopyableComponent
{
    public const string RingName = "BombMark-Ring";
    public const string SparkName = "BombMark-Spark";

    /// <summary>Seconds of one swell of the ring: slow enough to read as breathing, not alarm.</summary>
    public const float Period = 1.6f;

    // The moment of the swell a mark is held at when less motion is asked for: half grown, half faded.
    private const double StillTime = Period * 0.35;

    /// <summary>The icon fills this share of its cell (<see cref="Powerups.PowerupIcons.Create"/>), so the ring
    /// fills the cell at this multiple of the icon.</summary>
    public const float RingReach = 1f / 0.72f;

    // The smallest ring, as a share of its largest.
    private const float RingFrom = 0.55f;

    // Where the fuse's tip lies on the bomb icon, from its centre, as a share of the icon's size.
    private static readonly Vector2 FuseTip = new(0.28f, 0.25f);

    private Image? _ring;
    private Image? _spark;

    /// <summary>Gives a bomb icon its ring and spark, once.</summary>
    public static BombMarkPulse Attach(Node icon)
    {
        var pulse = icon.GetComponent<BombMarkPulse>();
        if (pulse != null) return pulse;
        var size = MathF.Min(icon.Size.X, icon.Size.Y);
        Picture(icon, RingName, SpriteNames.BombMarkGlow, Vector2.Zero, size * RingReach, ColorTags.BombMarkGlow);
        // The spark has its own fire colours, the same in both themes.
        Picture(icon, SparkName, SpriteNames.FuseSpark, FuseTip * size, size * 0.46f, null);
        pulse = icon.AddComponent<BombMarkPulse>();
        pulse.Update();
        return pulse;
    }

    private static void Picture(Node icon, string name, string sprite, Vector2 at, float size, string? colorTag)
    {
        if (icon.Find(name) != null) return;
        var node = new Node(icon.World, name) { LocalPosition = new Vector3(at, 0), Size = new Vector2(size, size) };
        var image = node.AddComponent<Image>();
        image.Sprite = sprite;
        image.RaycastTarget = false;
        if (colorTag != null) node.AddComponent<UIImageColor>().UIColorTag = colorTag;
        node.SetParent(icon);
    }

    /// <summary>The ring's scale and opacity at a moment: it swells from small and bright to the cell's edge and gone.</summary>
    public static (float Scale, float Alpha) RingAt(double time)
    {
        var t = (float)(time / Period % 1.0);
        var eased = 1f - ((1f - t) * (1f - t));
        return (RingFrom + ((1f - RingFrom) * eased), 0.85f * (1f - t));
    }

    /// <summary>The spark's scale at a moment: an uneven flicker, two waves that never line up.</summary>
    public static float SparkAt(double time)
    {
        var t = (float)time;
        return 0.85f + (0.12f * MathF.Sin(t * 23f)) + (0.08f * MathF.Sin((t * 37f) + 1.3f));
    }

    protected override void Update()
    {
        _ring ??= Node.Find(RingName)?.GetComponent<Image>();
        _spark ??= Node.Find(SparkName)?.GetComponent<Image>();
        // Less motion asked for: the mark keeps its glow and spark, held still at the swell's middle.
        var time = Presentation.DisplayOptions.ReducesMotion(World) ? StillTime : World.Time.Time;
        if (_ring != null)
        {
            var (scale, alpha) = RingAt(time);
            _ring.Node.LocalScale = new Vector3(scale, scale, 1f);
            _ring.Color = _ring.Color.WithAlpha(alpha);
        }
        if (_spark != null)
        {
            var s = SparkAt(time);
            _spark.Node.LocalScale = new Vector3(s, s, 1f);
            _spark.Node.LocalRotation = (float)(time * 90.0 % 360.0);
        }
    }

    // A copied mark (a block that falls in a quake) keeps breathing; its pictures are found by name.
    public Component CopyTo(Node node)
    {
        var copy = node.GetComponent<BombMarkPulse>() ?? node.AddComponent<BombMarkPulse>();
        copy.Enabled = Enabled;
        return copy;
    }
}
