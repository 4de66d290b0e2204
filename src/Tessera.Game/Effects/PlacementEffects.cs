using System.Numerics;
using Tessera.Engine;
using Tessera.Engine.Tweening;
using Tessera.Engine.UI;
using Tessera.Game.Content;
using static Tessera.Game.Effects.EffectParts;

namespace Tessera.Game.Effects;

/// <summary>
/// The short pictures the powerups play on the board: each is a small tree of images that moves,
/// grows and fades by itself and is gone when it has finished. None of them draws on the game's
/// random numbers, so a seeded game plays the same with or without them.
/// </summary>
public static class PlacementEffects
{
    /// <summary>The name of a dandelion's seed on a cell (the cell's other children never carry it).</summary>
    public const string SeedName = "DandelionSeed";

    /// <summary>The name of the sheen of a cell matching every colour.</summary>
    public const string OmnicolorName = "Omnicolor";

    private static readonly Color Water = Color.FromHex(0x3FA9F5);
    private static readonly Color Foam = Color.FromHex(0xCFEFFF);
    private static readonly Color Fluff = Color.FromHex(0xFFFBE8);
    private static readonly Color Violet = Color.FromHex(0xB06CFF);

    // ---- the powerups' effects ----------------------------------------------------------------

    /// <summary>Flood: a wave rolls out over the 5 × 5 square it colours, with spray thrown to its rim.</summary>
    public static Node FloodActivation(World world, float cellSize)
    {
        var cell = cellSize;
        var root = Root(world, "FloodActivation", 0.9f);
        Burst(root, SpriteNames.Glow, Water.WithAlpha(0.9f), cell * 1.4f, 0.2f, 3.6f, 0.55f);
        Burst(root, SpriteNames.Ring, Foam, cell, 0.3f, 5f, 0.7f, Ease.OutCubic);
        Burst(root, SpriteNames.Ring, Water, cell, 0.2f, 4f, 0.6f, Ease.OutCubic, delay: 0.12f);
        Spray(root, SpriteNames.Circle, Water, cell * 0.22f, 10, cell * 2.3f, 0.6f);
        return root;
    }

    /// <summary>Dandelion: the head bursts into fluff that drifts away from the cell.</summary>
    public static Node DandelionActivation(World world, float cellSize)
    {
        var cell = cellSize;
        var root = Root(world, "DandelionActivation", 1.1f);
        Burst(root, SpriteNames.Glow, Fluff, cell * 1.2f, 0.3f, 2.2f, 0.5f);
        Spray(root, SpriteNames.Seed, Color.White, cell * 0.42f, 8, cell * 1.9f, 1f, spin: true);
        return root;
    }

    /// <summary>A powerup's blast: the bomb's burst with a flash and sparks.</summary>
    public static Node Explosion(World world, float cellSize)
    {
        var cell = cellSize;
        var root = Root(world, "ExplosionEffect", 0.75f);
        Burst(root, SpriteNames.Glow, Ember, cell * 1.3f, 0.4f, 3.2f, 0.45f);
        Burst(root, SpriteNames.Explosion, Color.White, cell * 1.4f, 0.3f, 2.3f, 0.6f, Ease.OutCubic);
        Spray(root, SpriteNames.Circle, Fire, cell * 0.16f, 8, cell * 1.7f, 0.5f);
        return root;
    }

    /// <summary>ColorCoder: a ring that runs through the block colours as it opens.</summary>
    public static Node ColorCoderActivation(World world, float cellSize)
    {
        var cell = cellSize;
        var root = Root(world, "ColorCoderActivation", 0.9f);
        var ring = Burst(root, SpriteNames.Ring, Color.FromHex(0xFF4D6D), cell, 0.3f, 4f, 0.8f, Ease.OutCubic);
        var img = ring.GetComponent<Image>()!;
        world.Tweens.Sequence().SetTarget(ring)
            .Append(img.DoColor(Color.FromHex(0xFFD24A), 0.2f))
            .Append(img.DoColor(Color.FromHex(0x4DD97A), 0.2f))
            .Append(img.DoColor(Color.FromHex(0x4DA6FF), 0.2f))
            .Append(img.DoColor(Violet.WithAlpha(0f), 0.2f));
        Burst(root, SpriteNames.Glow, Color.White, cell * 1.2f, 0.4f, 2f, 0.4f);
        return root;
    }

    /// <summary>Quake: a shock wave flattened along the row, with dust.</summary>
    public static Node QuakeActivation(World world, float cellSize)
    {
        var cell = cellSize;
        var root = Root(world, "QuakeActivation", 0.8f);
        var wave = Burst(root, SpriteNames.Ring, Earth, cell, 0.3f, 2.6f, 0.7f, Ease.OutCubic);
        wave.Size = new Vector2(cell * 1.4f, cell * 0.6f);
        Spray(root, SpriteNames.Circle, Earth.WithAlpha(0.8f), cell * 0.18f, 6, cell * 1.2f, 0.6f);
        root.DoShakePosition(0.5f, cell * 0.08f, 14);
        return root;
    }

    /// <summary>Frenzy: a hot flare and embers thrown up.</summary>
    public static Node FrenzyEffect(World world, float cellSize)
    {
        var cell = cellSize;
        var root = Root(world, "FrenzyEffect", 0.9f);
        Burst(root, SpriteNames.Glow, Fire, cell * 1.3f, 0.3f, 3f, 0.6f);
        Burst(root, SpriteNames.Ring, Ember, cell, 0.4f, 3.2f, 0.6f, Ease.OutCubic);
        Spray(root, SpriteNames.Circle, Ember, cell * 0.15f, 10, cell * 2f, 0.7f);
        return root;
    }

    /// <summary>Lag: rings closing in on the cell, as time slows.</summary>
    public static Node LagEffect(World world, float cellSize)
    {
        var cell = cellSize;
        var root = Root(world, "LagEffect", 1f);
        Burst(root, SpriteNames.Ring, Frost, cell, 4f, 0.4f, 0.7f, Ease.InQuad);
        Burst(root, SpriteNames.Ring, Frost, cell, 4f, 0.4f, 0.7f, Ease.InQuad, delay: 0.2f);
        Burst(root, SpriteNames.Glow, Frost, cell * 1.2f, 2.6f, 0.6f, 0.8f);
        return root;
    }

    /// <summary>Avalanche: a curtain of snow falling from above the board down over it.</summary>
    public static Node AvalancheEffect(World world, float cellSize)
    {
        var cell = cellSize;
        var root = Root(world, "AvalancheEffect", 1.6f);
        const int Flakes = 18;
        for (var i = 0; i < Flakes; i++)
        {
            // Spread over the board's width in a fixed, uneven pattern.
            var x = ((i * 7 % Flakes) - (Flakes / 2f)) * cell * 0.5f;
            var size = cell * (0.18f + (0.12f * (i % 3)));
            var flake = Part(root, SpriteNames.Circle, Snowflake, size);
            flake.LocalPosition = new Vector3(x, 0, 0);
            var fall = cell * (9f + (i % 4));
            var delay = (i % 5) * 0.08f;
            flake.DoLocalMove(new Vector3(x + (((i % 3) - 1) * cell * 0.4f), -fall, 0), 1.3f).SetDelay(delay).SetEase(Ease.InQuad);
            flake.GetComponent<Image>()!.DoFade(0f, 0.5f).SetDelay(delay + 0.8f);
        }
        return root;
    }

    /// <summary>Storm: a flash over the whole board.</summary>
    public static Node StormEffect(World world, float cellSize)
    {
        var root = Root(world, "StormEffect", 0.7f);
        var flash = Part(root, SpriteNames.Glow, Color.White.WithAlpha(0.8f), cellSize * 10f);
        world.Tweens.Sequence().SetTarget(flash)
            .Append(flash.GetComponent<Image>()!.DoFade(0.15f, 0.12f))
            .Append(flash.GetComponent<Image>()!.DoFade(0.7f, 0.08f))
            .Append(flash.GetComponent<Image>()!.DoFade(0f, 0.4f));
        return root;
    }

    // ---- marks --------------------------------------------------------------------------------

    /// <summary>A dandelion seed resting on a cell until the next refill, where it sprouts.</summary>
    public static Node DandelionSeed(World world, float cellSize)
    {
        var size = cellSize * 0.62f;
        var node = new Node(world, SeedName) { Size = new Vector2(size, size) };
        var img = node.AddComponent<Image>();
        img.Sprite = SpriteNames.Seed;
        img.RaycastTarget = false;
        return node;
    }

    /// <summary>The sheen that marks a cell matching every colour: it runs through the block colours.</summary>
    public static Node Omnicolor(World world)
    {
        var node = new Node(world, OmnicolorName) { Size = new Vector2(80, 80) };
        var img = node.AddComponent<Image>();
        img.Sprite = SpriteNames.Glow;
        img.RaycastTarget = false;
        node.AddComponent<ColourCycle>();
        return node;
    }
}

/// <summary>Runs an image through the block colours, without tweens, so a lasting mark never keeps the game busy.</summary>
public sealed class ColourCycle : Component
{
    private static readonly Color[] Colours =
    [
        Color.FromHex(0xFF4D6D), Color.FromHex(0xFFD24A), Color.FromHex(0x4DD97A), Color.FromHex(0x4DA6FF), Color.FromHex(0xB06CFF),
    ];

    public float secondsPerColour = 0.5f;
    private float _t;
    private Image? _image;

    protected override void Awake() => _image = Node.GetComponent<Image>();

    protected override void Update()
    {
        if (_image == null) return;
        _t += World.Time.DeltaTime;
        var pos = _t / secondsPerColour;
        var i = (int)pos % Colours.Length;
        var c = Color.Lerp(Colours[i], Colours[(i + 1) % Colours.Length], pos - MathF.Floor(pos));
        _image.Color = c.WithAlpha(0.85f);
    }
}
