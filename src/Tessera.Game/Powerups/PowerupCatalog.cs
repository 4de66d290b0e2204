using System.Numerics;
using Tessera.Engine;
using Tessera.Engine.Services;
using Tessera.Engine.UI;
using Tessera.Game.Content;
using Tessera.Game.Shapes;

namespace Tessera.Game.Powerups;

/// <summary>A powerup's catalogue entry: its shape, activation picture, icon and sound.</summary>
public sealed class PowerupBlockSpawn : ShapeBlockSpawn
{
    public Func<World, Node>? powerupActivationSprite;
    public Func<World, Node>? powerupBlockIcon;
    public AudioClip? powerupSfx;

    /// <summary>Lays the powerup's icon on every square.</summary>
    public override void Dress(ShapeInfo shape)
    {
        if (shape.ShapeBlocks == null || shape.ShapeBlocks.Count == 0 || powerupBlockIcon == null) return;
        foreach (var square in shape.ShapeBlocks) PowerupIcons.Create(powerupBlockIcon, square.block, shape.World);
    }
}

/// <summary>The shape supply's powerup catalogue, as powerups.</summary>
public static class PowerupSupply
{
    /// <summary>The catalogue's powerup of an id; none for an id it does not hold.</summary>
    public static PowerupBlockSpawn? FindPowerupById(this BlockShapeSpawner spawner, int id) =>
        spawner.PowerupEntry(id) as PowerupBlockSpawn;
}

/// <summary>The powerup catalogue, shared by the shape supply, the controller and the shop.</summary>
public sealed class PowerupList
{
    public List<PowerupBlockSpawn> powerupBlockSpawns { get; } = [];

    public static PowerupList Build()
    {
        var list = new PowerupList();
        // GetValues returns the values in ascending order for non-negative ids, so the entries
        // follow the ids and not the order of declaration.
        foreach (var id in Enum.GetValues<ShapeInfo.Powerups>())
        {
            // Declared inside the loop so that each entry's factories capture their own id.
            var value = (int)id;
            list.powerupBlockSpawns.Add(new PowerupBlockSpawn
            {
                BlockID = value,
                spawnProbability = 1,
                Pattern = "#",
                shapeBlock = w => ShapeCatalog.BuildShape(w, value, "#"),
                powerupBlockIcon = w => PowerupIcons.Icon(w, value),
                powerupActivationSprite = w => PowerupIcons.ActivationPicture(w, value),
                powerupSfx = new AudioClip(SoundNames.Powerup(value)),
            });
        }
        return list;
    }
}

/// <summary>The pictures of the powerups, named after their ids for the generated art.</summary>
public static class PowerupIcons
{
    public const string IconName = "PowerupIcon";

    public static string IconSprite(int powerupId) => SpriteNames.Powerup(powerupId);

    public static Node Icon(World world, int powerupId)
    {
        var node = new Node(world, IconName + "-" + powerupId) { Size = new Vector2(80, 80) };
        var img = node.AddComponent<Image>();
        img.Sprite = IconSprite(powerupId);
        img.RaycastTarget = false;
        return node;
    }

    public static Node ActivationPicture(World world, int powerupId)
    {
        var node = new Node(world, "PowerupActivation-" + powerupId) { Size = new Vector2(360, 360) };
        var img = node.AddComponent<Image>();
        img.Sprite = SpriteNames.PowerupActivation(powerupId);
        img.RaycastTarget = false;
        return node;
    }

    /// <summary>Makes an icon from its template as a child of <paramref name="parent"/>, filling it.</summary>
    public static Node Create(Func<World, Node> template, Node parent, World world)
    {
        // The template runs first because its own size is the fallback below.
        var icon = template(world);
        // The side is 72% of the parent's shorter side, which keeps the icon square with a margin:
        // a 100 × 80 parent gives 57.6.
        var s = MathF.Min(parent.Size.X, parent.Size.Y) * 0.72f;
        // A parent without a usable size yet, such as 0 × 0, leaves the icon at the size its
        // template gave it.
        if (s > 1) icon.Size = new Vector2(s, s);
        icon.SetParent(parent);
        icon.LocalPosition = Vector3.Zero;
        icon.LocalScale = Vector3.One;
        return icon;
    }
}
