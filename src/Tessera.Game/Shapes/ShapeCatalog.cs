using System.Numerics;
using Tessera.Engine;
using Tessera.Engine.UI;
using Tessera.Game.Content;

namespace Tessera.Game.Shapes;

/// <summary>A catalogue entry: an id, the template that builds the shape, and its weight in the pool.</summary>
public class ShapeBlockSpawn
{
    public int BlockID;
    public Func<World, Node>? shapeBlock;
    public int spawnProbability = 1;

    /// <summary>The squares of the entry's shape as text rows ('#' a square), for tests and the shop.</summary>
    public string Pattern = "";

    /// <summary>Dresses a shape that carries this entry's id on its way to a tray; a plain shape wears nothing.</summary>
    public virtual void Dress(ShapeInfo shape) { }
}

/// <summary>
/// The powerups the player takes into a game: the shape supply offers the equipped ones and, in
/// the first game's help, equips one itself.
/// </summary>
public interface IPowerupLoadout
{
    IReadOnlyList<int> EquippedIds { get; }

    void Equip(int powerupId);
}

/// <summary>The shape catalogue offered by the shape supply.</summary>
public sealed class ShapeBlockList
{
    public List<ShapeBlockSpawn> ShapeBlocks { get; } = [];
}

/// <summary>The game's classic shapes, built in code with squares named prefix-row-column.</summary>
public static class ShapeCatalog
{
    /// <summary>A square's size at scale 1: at the pick-up scale it matches a board cell.</summary>
    public const float SquareSize = 98f;
    public const float SquarePitch = 102.5f;

    /// <summary>(id, weight, rows). Ids 0 and 1 never carry a powerup; 10 and 11 are the sticks;
    /// 8, 14 and 4 are the first game's fixed shapes.</summary>
    public static readonly (int Id, int Weight, string Pattern)[] Entries =
    [
        (0, 2, "#"),
        (1, 1, "###/###/###"),
        (2, 3, "##"),
        (3, 3, "#/#"),
        (4, 3, "###"),
        (5, 3, "#/#/#"),
        (6, 1, "#####"),
        (7, 1, "#/#/#/#/#"),
        (8, 3, "##/##"),
        (9, 2, "#./##"),
        (10, 2, "####"),
        (11, 2, "#/#/#/#"),
        (12, 2, "##/#."),
        (13, 2, ".#/##"),
        (14, 1, "#./#./##"),
        (15, 1, ".#/.#/##"),
        (16, 1, "###/#.."),
        (17, 1, "###/..#"),
        (18, 1, "##/.#/.#"),
        (19, 1, "##/#./#."),
        (20, 1, "#../###"),
        (21, 1, "..#/###"),
        (22, 1, "###/.#."),
        (23, 1, ".#./###"),
        (24, 1, "#./##/#."),
        (25, 1, ".#/##/.#"),
        (26, 1, ".##/##."),
        (27, 1, "##./.##"),
        (28, 1, "#./##/.#"),
        (29, 1, ".#/##/#."),
        (30, 2, "##/.#"),
    ];

    public static ShapeBlockList Build()
    {
        var list = new ShapeBlockList();
        foreach (var (id, weight, pattern) in Entries)
            list.ShapeBlocks.Add(new ShapeBlockSpawn
            {
                BlockID = id,
                spawnProbability = weight,
                Pattern = pattern,
                shapeBlock = w => BuildShape(w, id, pattern),
            });
        return list;
    }

    /// <summary>Builds a shape node: an invisible pick-up area with one child per square, centred.</summary>
    public static Node BuildShape(World world, int shapeId, string pattern, string colorSprite = SpriteNames.FirstBlock)
    {
        var rows = pattern.Split('/');
        var height = rows.Length;
        var width = rows.Max(r => r.Length);
        var shape = new Node(world, "Shape-" + shapeId) { Size = new Vector2(333, 333) };
        var area = shape.AddComponent<Image>();
        area.Color = Color.Clear;
        area.Sprite = SpriteNames.Pixel;
        var info = shape.AddComponent<ShapeInfo>();
        info.ShapeID = shapeId;
        for (var r = 0; r < height; r++)
        {
            for (var c = 0; c < rows[r].Length; c++)
            {
                if (rows[r][c] != '#') continue;
                var square = new Node(world, $"Square-{r}-{c}")
                {
                    Size = new Vector2(SquareSize, SquareSize),
                    LocalPosition = new Vector3((c - ((width - 1) / 2f)) * SquarePitch, (((height - 1) / 2f) - r) * SquarePitch, 0),
                };
                var img = square.AddComponent<Image>();
                img.Sprite = colorSprite;
                img.RaycastTarget = false;
                square.SetParent(shape);
            }
        }
        return shape;
    }
}
