/*
 * Guards the rules that shapes and their catalogue share: ids, patterns, square names, anchors and
 * the split between ordinary shapes and powerups. A catalogue entry carries a pattern and a
 * function that builds its node in a world; ShapeInfo then reads its squares back from the names
 * of the nodes below it. The tests compare the two ends, so a change to the naming or to the
 * reading order shows up here.
 */
using Tessera.Engine.UI;
using Tessera.Engine;
using Tessera.Game.Rules;
using Tessera.Game.Screens;
using Tessera.Game.Shapes;

namespace Tessera.Game.Tests.Shapes;

public sealed class ShapeCatalogueTests
{
    private readonly World _world = TestWorld.Create();

    // The names of the powerups' sounds and sprites are made from the id list, the shapes from the
    // enum: a value added to one and not the other would be a powerup without a sound or a picture.
    [Fact]
    public void The_powerups_the_shapes_name_are_exactly_the_ids_the_names_are_made_from()
    {
        // The enum values are sorted first, so PowerupIds.All has to be in ascending order for the
        // two to match.
        Assert.Equal(PowerupIds.All, Enum.GetValues<ShapeInfo.Powerups>().Select(p => (int)p).Order());
    }

    private static List<(int Row, int Column)> Squares(ShapeInfo shape) =>
        shape.ShapeBlocks!.Select(s => (s.rowID, s.columnID)).ToList();

    /// <summary>
    /// Each call builds a new node in the test's world, lists its squares from the node names and
    /// takes the anchor, so the result can be compared with the entry it came from.
    /// </summary>
    private ShapeInfo Build(ShapeBlockSpawn entry)
    {
        var node = entry.shapeBlock!(_world);
        var shape = node.GetComponent<ShapeInfo>()!;
        shape.CreateBlockList();
        shape.TakeAnchor();
        return shape;
    }

    [Fact]
    public void Every_catalogue_entry_is_a_normal_shape_with_named_squares()
    {
        var list = ShapeCatalog.Build().ShapeBlocks;

        // Other code can look an entry up by its id, as the next test does with a dictionary that
        // throws on a duplicate.
        Assert.Equal(list.Count, list.Select(e => e.BlockID).Distinct().Count());
        Assert.All(list, entry =>
        {
            // Ordinary shapes stay below 100, well clear of the powerup ids, which begin at 1000.
            Assert.InRange(entry.BlockID, 0, 99);
            Assert.True(entry.spawnProbability >= 1);
            var shape = Build(entry);
            Assert.Equal(entry.BlockID, shape.ShapeID);
            var squares = Squares(shape);
            Assert.NotEmpty(squares);
            // Two squares with the same row and column would lie on top of each other and count as
            // two.
            Assert.Equal(squares.Count, squares.Distinct().Count());
            // Every square is named prefix-row-column; nothing else under the shape splits in three.
            foreach (var node in shape.Node.Descendants())
            {
                var parts = node.Name.Split('-');
                Assert.Equal(3, parts.Length);
                Assert.True(int.TryParse(parts[1], out var r) && r >= 0);
                Assert.True(int.TryParse(parts[2], out var c) && c >= 0);
            }
            // The squares are the pattern's '#', read row by row, and the anchor is the first of them.
            var rows = entry.Pattern.Split('/');
            var expected = rows.SelectMany((row, r) => row.Select((ch, c) => (ch, r, c))).Where(t => t.ch == '#').Select(t => (t.r, t.c));
            // Order matters as well as content: ".##/##." must give (0,1), (0,2), (1,0), (1,1).
            Assert.Equal(expected, squares);
            // Despite their names, startOffsetX holds the row and startOffsetY the column of the
            // anchor.
            Assert.Equal((squares[0].Row, squares[0].Column), (shape.startOffsetX, shape.startOffsetY));
        });
    }

    [Fact]
    public void The_catalogue_meets_what_the_shape_supply_relies_on()
    {
        // Keyed by id because the supply depends on particular ids; giving one of those checked
        // below another pattern breaks it even if the catalogue is otherwise valid.
        var entries = ShapeCatalog.Build().ShapeBlocks.ToDictionary(e => e.BlockID);

        // Bodies for powerups and floods.
        Assert.Contains(entries.Values, e => e.BlockID is >= 2 and <= 99 && e.spawnProbability > 0);
        // The sticks of the stick rounds: four in a row and four in a column.
        Assert.Equal([(0, 0), (0, 1), (0, 2), (0, 3)], Squares(Build(entries[10])));
        Assert.Equal([(0, 0), (1, 0), (2, 0), (3, 0)], Squares(Build(entries[11])));
        // The first game's fixed shapes: a square, a tall corner, a line of three.
        Assert.Equal([(0, 0), (0, 1), (1, 0), (1, 1)], Squares(Build(entries[8])));
        Assert.Equal([(0, 0), (1, 0), (2, 0), (2, 1)], Squares(Build(entries[14])));
        Assert.Equal([(0, 0), (0, 1), (0, 2)], Squares(Build(entries[4])));
    }

    [Fact]
    public void The_palette_names_every_colour_by_a_positive_number()
    {
        // A name that is not a number, or is too large for an int, becomes 0 and so fails the
        // check for positive ids.
        var ids = PlayTemplates.ColorSprites.Select(s => int.TryParse(s, out var v) ? v : 0).ToList();

        Assert.All(ids, id => Assert.True(id > 0));
        Assert.Equal(ids.Count, ids.Distinct().Count());
        Assert.True(ids.Count >= 4);
    }

    /// <summary>
    /// Only names with exactly three parts count: "X-1" and "X-0-1-2" are passed over, whatever
    /// their numbers. A part that is not a number reads as 0, so "X-1-y" gives (1,0). Squares
    /// nested under another node are found too, in the order of the hierarchy.
    /// </summary>
    [Theory]
    [InlineData(new[] { "X-0-0", "Icon", "X-1" }, "(0,0)")]
    [InlineData(new[] { "X-1-y", "X-0-2" }, "(1,0) (0,2)")]
    [InlineData(new[] { "X-0-1-2", "B-2-3" }, "(2,3)")]
    [InlineData(new[] { "Deco/X-0-0", "X-0-1" }, "(0,0) (0,1)")]
    public void Squares_are_the_descendants_named_in_three_parts_in_hierarchy_order(string[] names, string squares)
    {
        var shape = new Node(_world, "Shape");
        var info = shape.AddComponent<ShapeInfo>();
        foreach (var path in names)
        {
            var parent = shape;
            foreach (var part in path.Split('/'))
            {
                // An existing child is used again, so paths with a common beginning share their
                // parent instead of doubling it.
                var next = parent.Find(part) ?? parent.AddChild(part);
                parent = next;
            }
        }

        info.CreateBlockList();

        Assert.Equal(squares, string.Join(" ", info.ShapeBlocks!.Select(s => $"({s.rowID},{s.columnID})")));
    }

    [Fact]
    public void The_anchor_of_an_s_shaped_piece_is_its_first_square()
    {
        // The top left cell of this pattern is empty, which tells the first square, (0,1), apart
        // from the corner (0,0).
        var node = ShapeCatalog.BuildShape(_world, 26, ".##/##.", "3");
        var shape = node.GetComponent<ShapeInfo>()!;

        shape.TakeAnchor();

        Assert.Equal("Square-0-1", shape.firstBlock!.block.Name);
        Assert.Equal((0, 1), (shape.startOffsetX, shape.startOffsetY));
        Assert.Equal("3", shape.blockImage);
        // The colour given to the builder has to reach both the shape's own field and the sprite
        // of its squares.
        Assert.Equal("3", shape.firstBlock.block.GetComponent<Image>()!.Sprite);
    }

    /// <summary>
    /// The two questions differ above 1011: IsPowerupId accepts 1000 and 1011 but not 1012, while
    /// IsPowerup still says yes for 1012 and 5000. Among these ids only 1003 is a bandage. Code
    /// that needs a known powerup must therefore ask IsPowerupId.
    /// </summary>
    [Theory]
    [InlineData(999, false, false, false)]
    [InlineData(1000, true, true, false)]
    [InlineData(1003, true, true, true)]
    [InlineData(1011, true, true, false)]
    [InlineData(1012, false, true, false)]
    [InlineData(5000, false, true, false)]
    [InlineData(4, false, false, false)]
    public void Powerup_ids_and_kinds(int id, bool isPowerupId, bool isPowerup, bool isBandage)
    {
        var shape = new Node(_world, "Shape").AddComponent<ShapeInfo>();
        shape.ShapeID = id;

        Assert.Equal(isPowerupId, ShapeInfo.IsPowerupId(id));
        Assert.Equal(isPowerup, shape.IsPowerup());
        Assert.Equal(isBandage, shape.IsBandageShape());
    }
}
