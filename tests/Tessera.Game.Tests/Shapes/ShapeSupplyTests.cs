/*
 * Checks how the spawner picks, colours and places waiting shapes: the weighted pool, refills and
 * packing, stick and flood rounds, the help steps, and restoring by id. Starting a game through
 * BoardFixture already fills the containers, so tests that need a known tray clear it first, then
 * act on the spawner and read back the pool, the containers or its counters. The controllers are
 * reached through static Instance properties, and StartWith sets equipped powerups and the spawn
 * switch before the game starts. Draw destroys what it added, so a loop of draws can keep using
 * the first container while the pool shrinks.
 */
using Tessera.Engine;
using Tessera.Engine.UI;
using Tessera.Game.Board;
using Tessera.Game.Powerups;
using Tessera.Game.Rules;
using Tessera.Game.Shapes;
using Tessera.Game.Tests.Support;

namespace Tessera.Game.Tests.Shapes;

public sealed class ShapeSupplyTests
{
    /// <summary>
    /// ShapeID, BlockID and the pool hold plain ints, so the enum members are cast here; being
    /// constants, they can also stand in InlineData.
    /// </summary>
    private const int Flood = (int)ShapeInfo.Powerups.Flood;
    private const int Doubler = (int)ShapeInfo.Powerups.Doubler;
    private const int Bomb = (int)ShapeInfo.Powerups.Bomb;

    /// <summary>Draws one shape as a refill would, reads it, and takes it away again.</summary>
    private static (int ShapeId, string Body, List<string> Sprites, List<string> Icons) Draw(BoardFixture f)
    {
        var shape = f.Spawner.AddRandomShapeToContainer(f.Spawner.ShapeContainers[0]);
        var squares = shape.ShapeBlocks!;
        // The lists are built before the node is destroyed below; left as lazy queries they would
        // run only in the assertions, against a shape already gone.
        var result = (shape.ShapeID, shape.Node.Name,
            squares.Select(s => s.block.GetComponent<Image>()!.Sprite!).ToList(),
            squares.SelectMany(s => s.block.Children.Select(c => c.Name)).ToList());
        shape.Node.Destroy();
        return result;
    }

    /// <summary>
    /// The weight is the number of copies of the id in one bag. The builder is a delegate taking
    /// the world, so making an entry builds no node.
    /// </summary>
    private static ShapeBlockSpawn Entry(int id, int weight) =>
        new() { BlockID = id, spawnProbability = weight, shapeBlock = w => ShapeCatalog.BuildShape(w, id, "#") };

    /// <summary>
    /// BoardFixture.Start runs this callback after the TestGame exists but before StartGame, so the
    /// first pool is already built with these settings in place.
    /// </summary>
    private static BoardFixture StartWith(int[] equipped, bool doubleSpawn = false, Action<Node>? adjust = null) =>
        BoardFixture.Start(adjust: adjust, beforeStart: _ =>
        {
            foreach (var id in equipped) PowerupController.Instance.AddEquippedPowerupId(id);
            GameController.Instance.DoublePowerupSpawn = doubleSpawn;
        });

    // ---- the pool -----------------------------------------------------------------------------

    [Fact]
    public void The_pool_is_a_bag_every_entry_comes_out_of_by_its_weight()
    {
        var f = BoardFixture.Start();
        f.ClearShapes();
        f.Spawner.ActiveShapeBlocks = [Entry(2, 3), Entry(3, 1), Entry(4, 0)];
        // Dropping the pool makes the next draw build one from the three entries above; the ids
        // left from the game's first fill would otherwise still come out.
        f.Spawner.shapeBlockProbabilityPool = null;

        // Weights 3, 1 and 0 make a bag of four, so each run of four draws must give id 2 three
        // times and id 3 once, leaving no room for id 4. Independent weighted draws would match
        // this only on average; exact counts three times over show that a bag is emptied before
        // the next is built.
        for (var bag = 0; bag < 3; bag++)
        {
            var drawn = Enumerable.Range(0, 4).Select(_ => Draw(f).ShapeId).ToList();
            Assert.Equal(3, drawn.Count(id => id == 2));
            Assert.Equal(1, drawn.Count(id => id == 3));
        }
    }

    [Fact]
    public void The_pool_multiplier_scales_every_weight()
    {
        var f = BoardFixture.Start();
        f.Spawner.ActiveShapeBlocks = [Entry(2, 3), Entry(3, 1), Entry(4, 0)];
        f.Spawner.shapeBlockPoolCount = 2;

        f.Spawner.createShapeBlockProbabilityList();

        var pool = f.Spawner.shapeBlockProbabilityPool!;
        // (3 + 1 + 0) x 2 gives 8 ids, of which 3 x 2 = 6 are id 2; a zero weight stays zero
        // however large the multiplier.
        Assert.Equal(8, pool.Count);
        Assert.Equal(6, pool.Count(id => id == 2));
        Assert.DoesNotContain(4, pool);
    }

    [Fact]
    public void The_game_pool_holds_the_catalogue_by_weight_and_each_equipped_powerup()
    {
        // The powerups are equipped in the reverse of their catalogue order, so the last assertion
        // can tell sorting by catalogue from keeping the equip order.
        var f = StartWith([Bomb, Doubler]);
        // The first fill has already taken ids out of the pool, so a full bag is built again
        // before counting.
        f.Spawner.createShapeBlockProbabilityList();
        var pool = f.Spawner.shapeBlockProbabilityPool!;

        foreach (var (id, weight, _) in ShapeCatalog.Entries) Assert.Equal(weight, pool.Count(p => p == id));
        Assert.Equal(1, pool.Count(p => p == Bomb));
        Assert.Equal(1, pool.Count(p => p == Doubler));
        // The 2 is one copy for each of the two equipped powerups, with the doubling switch off.
        Assert.Equal(ShapeCatalog.Entries.Sum(e => e.Weight) + 2, pool.Count);
        // Shuffled, and afresh each time the bag is built.
        var inOrder = f.Spawner.ActiveShapeBlocks!.SelectMany(e => Enumerable.Repeat(e.BlockID, e.spawnProbability)).ToList();
        Assert.NotEqual(inOrder, pool);
        // A copy keeps the old order for comparison even if the rebuild refills the same list
        // object.
        var first = pool.ToList();
        f.Spawner.createShapeBlockProbabilityList();
        Assert.NotEqual(first, f.Spawner.shapeBlockProbabilityPool);
        // Catalogue order first, then the powerups in catalogue order, whatever order they were equipped in.
        Assert.Equal([Doubler, Bomb], f.Spawner.ActiveShapeBlocks!.Skip(ShapeCatalog.Entries.Length).Select(e => e.BlockID));
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 2)]
    public void The_developer_switch_doubles_the_weight_of_equipped_powerups(bool doubleSpawn, int inPool)
    {
        var f = StartWith([Bomb], doubleSpawn);
        // A fresh bag is needed because the first fill may already have drawn the Bomb, which
        // would lower the count.
        f.Spawner.createShapeBlockProbabilityList();

        Assert.Equal(inPool, f.Spawner.shapeBlockProbabilityPool!.Count(p => p == Bomb));
    }

    [Fact]
    public void A_drawn_powerup_rides_on_a_random_normal_body_with_its_icon_on_every_square()
    {
        var f = StartWith([Bomb]);
        f.ClearShapes();
        var bodies = new HashSet<string>();
        for (var i = 0; i < 30; i++)
        {
            // The bag is reset to a single Bomb on each turn, so the draw has nothing else to
            // choose and only the body varies.
            f.Spawner.shapeBlockProbabilityPool = [Bomb];
            var (shapeId, body, sprites, icons) = Draw(f);

            Assert.Equal(Bomb, shapeId);
            // A drawn powerup has two ids: ShapeID holds the powerup, while the node name keeps
            // the catalogue id of the body, so "Shape-14" reads as 14.
            var bodyId = int.Parse(body["Shape-".Length..]);
            Assert.InRange(bodyId, 2, 99);
            // Icon names end in the powerup id, so equal counts mean one Bomb icon for each square
            // of the body.
            Assert.Equal(sprites.Count, icons.Count(n => n == PowerupIcons.IconName + "-" + Bomb));
            Assert.Single(sprites.Distinct());
            bodies.Add(body);
        }
        Assert.True(bodies.Count > 5);
    }

    [Fact]
    public void Bodies_for_powerups_and_floods_never_come_from_ids_0_and_1_nor_from_powerups()
    {
        var f = StartWith([Bomb]);
        var ids = new HashSet<int>();
        for (var i = 0; i < 400; i++)
        {
            // NextNormalShape returns a builder rather than a shape. The built node never enters a
            // container, so the loop has to destroy it itself.
            var node = f.Spawner.NextNormalShape()!(f.World);
            ids.Add(node.GetComponent<ShapeInfo>()!.ShapeID);
            node.Destroy();
        }

        Assert.All(ids, id => Assert.InRange(id, 2, 99));
        // The range check keeps out 0, 1 and the powerup ids, which start at 1000. The count shows
        // the other half: within 400 picks each catalogue body from id 2 up has appeared.
        Assert.Equal(ShapeCatalog.Entries.Count(e => e.Id >= 2), ids.Count);
    }

    [Fact]
    public void Every_new_shape_has_one_colour_of_the_palette()
    {
        var f = BoardFixture.Start();
        f.ClearShapes();
        var colours = new HashSet<string>();
        for (var i = 0; i < 40; i++)
        {
            var shape = f.Spawner.AddRandomShapeToContainer(f.Spawner.ShapeContainers[0]);
            var sprites = shape.ShapeBlocks!.Select(s => s.block.GetComponent<Image>()!.Sprite).Distinct().ToList();
            var sprite = Assert.Single(sprites);
            Assert.Contains(sprite, f.Spawner.shapeColors);
            // The shape carries its colour twice, on the squares and in blockImage, and readers
            // such as BoardFixture.SpriteColour look only at blockImage, so the two must agree.
            Assert.Equal(sprite, shape.blockImage);
            Assert.Equal(BlockShapeSpawner.ShapeContainerLocalScale, shape.Node.LocalScale);
            Assert.Equal(BlockShapeSpawner.ShapeSizeDelta, shape.Node.Size);
            colours.Add(sprite!);
            shape.Node.Destroy();
        }
        Assert.True(colours.Count >= 4);
    }

    // ---- refills ------------------------------------------------------------------------------

    [Theory]
    [InlineData(3, 1, false, false, 1)]
    [InlineData(3, 0, false, true, 3)]
    [InlineData(2, 1, false, false, 1)]
    [InlineData(4, 3, false, false, 3)]
    [InlineData(4, 2, false, true, 4)]
    [InlineData(6, 3, false, false, 3)]
    [InlineData(6, 2, false, true, 6)]
    [InlineData(6, 0, false, true, 6)]
    [InlineData(3, 2, true, true, 3)]
    public void A_refill_fills_every_empty_container_when_too_few_shapes_wait(int containers, int waiting,
        bool keepFilled, bool refilled, int after)
    {
        // The rows pin the threshold. With two or three containers a single waiting shape holds
        // the refill back; with four or six, three waiting hold it back and two do not.
        // keepFilledAlways overrides this, so three containers with two waiting are topped up to
        // three.
        var f = BoardFixture.Start(adjust: BoardFixture.Containers(containers));
        f.ClearShapes();
        f.Spawner.keepFilledAlways = keepFilled;
        // The waiting shapes sit in the last containers; packing brings them forward first.
        var old = new List<ShapeInfo>();
        // Six containers with three waiting use indexes 3, 4 and 5, leaving the gaps in front.
        for (var i = 0; i < waiting; i++) old.Add(f.PutShape(f.Spawner.ShapeContainers[containers - waiting + i], 0));

        var result = f.Spawner.FillShapeContainer();

        Assert.Equal(refilled, result);
        Assert.Equal(after, f.Waiting.Count);
        // The old shapes must lead the list in their former order, with any new ones behind them.
        Assert.Equal(old, f.Waiting.Take(waiting));
    }

    [Fact]
    public void A_refill_runs_the_out_of_moves_check_even_when_it_adds_nothing()
    {
        var f = BoardFixture.Start();
        f.SetShapes(8, 1);
        // Odd rows are filled completely and even rows keep one gap on the diagonal, so the open
        // cells (0,0), (2,2), (4,4) and (6,6) never touch and neither waiting shape finds room.
        for (var r = 0; r < 8; r++) f.FillRow(r, except: r % 2 == 0 ? [r] : []);

        Assert.False(f.Play.RefillTrays());
        f.World.Step(TestGame.Frame);

        Assert.Equal(1, f.Play.RescueCount);
    }

    [Fact]
    public void While_the_first_game_help_is_on_screen_a_refill_does_nothing_at_all()
    {
        var f = BoardFixture.Start();
        f.ClearShapes();
        for (var r = 0; r < 8; r++) f.FillRow(r, except: r % 2 == 0 ? [r] : []);
        // Empty containers and a jammed board would otherwise call for both a refill and a rescue,
        // so the flag has to hold back the two of them.
        f.Play.isHelpOnScreen = true;

        Assert.False(f.Play.RefillTrays());
        f.World.Step(TestGame.Frame);

        Assert.Empty(f.Waiting);
        Assert.Equal(0, f.Play.RescueCount);
    }

    [Theory]
    [InlineData(GameMode.BLAST, 3)]
    [InlineData(GameMode.CHALLENGE, 3)]
    [InlineData(GameMode.CLASSIC, 1)]
    public void In_the_bomb_modes_every_move_is_followed_by_a_new_shape(GameMode mode, int waitingAfterTwo)
    {
        var f = BoardFixture.Start(mode);
        Assert.Equal(GameModeRules.HasBombs(mode), f.Spawner.keepFilledAlways);
        f.SetShapes(0, 0, 0);

        f.Drop(f.Waiting[0], 0, 0);
        // Waiting is read again because the first drop has changed the list; index 0 is now
        // another shape.
        f.Drop(f.Waiting[0], 0, 2);

        Assert.Equal(waitingAfterTwo, f.Waiting.Count);
        // The round starts at 1 and goes up with each refill: two topped-up moves give 3, while in
        // CLASSIC one shape still waits, no refill has happened and it stays 1.
        Assert.Equal(waitingAfterTwo == 3 ? 3 : 1, f.Play.currentRound);
    }

    [Fact]
    public void Packing_moves_waiting_shapes_forward_in_their_order()
    {
        var f = BoardFixture.Start(adjust: BoardFixture.Containers(4));
        f.ClearShapes();
        var containers = f.Spawner.ShapeContainers;
        var second = f.PutShape(containers[1], 2);
        var fourth = f.PutShape(containers[3], 3);

        f.Spawner.ReorderShapes();

        // The parent changes at once, but the position glides, so it is compared only after the
        // glide time has passed.
        Assert.Same(containers[0], second.Node.Parent);
        Assert.Same(containers[1], fourth.Node.Parent);
        // Drawn sliding there, it comes to rest on the container's centre.
        f.World.Advance(BlockShapeSpawner.TrayGlideSeconds);
        Assert.Equal(System.Numerics.Vector3.Zero, fourth.Node.LocalPosition);
        Assert.Equal(BlockShapeSpawner.ShapeContainerLocalScale, fourth.Node.LocalScale);
        Assert.Empty(containers[2].Children);
    }

    [Fact]
    public void Waiting_shapes_are_read_from_the_active_containers_in_order()
    {
        var f = BoardFixture.Start(adjust: BoardFixture.Containers(4));
        f.ClearShapes();
        var containers = f.Spawner.ShapeContainers;
        var a = f.PutShape(containers[0], 2);
        f.PutShape(containers[2], 3);
        var d = f.PutShape(containers[3], 4);
        containers[2].SetActive(false);

        // Container 2 still holds its shape but is inactive, so that shape is skipped; empty
        // container 1 stays in the container list below.
        Assert.Equal([a, d], f.Spawner.GetPlayableShapes());
        Assert.Equal([containers[0], containers[1], containers[3]], f.Spawner.GetActiveShapeContainers());
    }

    [Fact]
    public void Containers_laid_out_inactive_take_part_from_the_first_fill()
    {
        var f = BoardFixture.Start(adjust: screen => screen.Find("ShapeSpawner/Container-2")!.SetActive(false));

        Assert.True(f.Spawner.ShapeContainers[2].ActiveSelf);
        Assert.Equal(3, f.Waiting.Count);
    }

    // ---- stick rounds and Storm ---------------------------------------------------------------

    [Fact]
    public void Stick_rounds_offer_only_sticks_in_the_forced_colour_and_leave_the_pool_alone()
    {
        var f = BoardFixture.Start();
        f.ClearShapes();
        // Copied before the stick flags are set, to show afterwards that thirty stick draws took
        // nothing from the bag.
        var pool = f.Spawner.shapeBlockProbabilityPool!.ToList();
        f.Spawner.isNextRoundSticksGaloreBlocks = true;
        f.Spawner.sticksGaloreColorId = 5;

        var drawn = Enumerable.Range(0, 30).Select(_ => Draw(f)).ToList();

        Assert.All(drawn, d =>
        {
            Assert.Contains(d.ShapeId, new[] { 10, 11 });
            Assert.All(d.Sprites, s => Assert.Equal("5", s));
        });
        Assert.Equal(2, drawn.Select(d => d.ShapeId).Distinct().Count());
        Assert.Equal(pool, f.Spawner.shapeBlockProbabilityPool);

        f.Spawner.DeactivateSticksGalore();
        Assert.False(f.Spawner.isNextRoundSticksGaloreBlocks);
        Assert.Equal(-1, f.Spawner.sticksGaloreColorId);
        Draw(f);
        // With the stick round over, the one draw above comes from the bag again and takes exactly
        // one id.
        Assert.Equal(pool.Count - 1, f.Spawner.shapeBlockProbabilityPool!.Count);
    }

    [Fact]
    public void A_storm_fills_the_empty_containers_with_floods_and_owes_the_rest()
    {
        var f = BoardFixture.Start();
        f.ClearShapes();

        f.Spawner.ActivateStormFloodRound();

        // A storm owes six floods; three go into the empty containers at once, leaving 6 - 3 = 3.
        Assert.Equal(3, f.Spawner.stormFloodBlocksToSpawn);
        Assert.Equal(3, f.Waiting.Count);
        Assert.All(f.Waiting, s =>
        {
            Assert.Equal(Flood, s.ShapeID);
            Assert.All(s.ShapeBlocks!, q => Assert.Contains(q.block.Children, c => c.Name == PowerupIcons.IconName + "-" + Flood));
            Assert.InRange(int.Parse(s.Node.Name["Shape-".Length..]), 2, 99);
        });

        // The next refill places the owed floods before it decides whether to draw.
        f.ClearShapes();
        Assert.False(f.Spawner.FillShapeContainer());
        Assert.Equal(0, f.Spawner.stormFloodBlocksToSpawn);
        Assert.All(f.Waiting, s => Assert.Equal(Flood, s.ShapeID));
    }

    [Fact]
    public void Floods_placed_by_a_refill_count_as_waiting_but_do_not_make_it_a_refill()
    {
        var f = BoardFixture.Start(adjust: BoardFixture.Containers(6));
        f.ClearShapes();
        f.PutShape(f.Spawner.ShapeContainers[0], 0);
        f.PutShape(f.Spawner.ShapeContainers[1], 0);
        // Two waiting in six containers would normally start a refill. The three owed floods are
        // placed first and raise the count to 2 + 3 = 5, so nothing is drawn and one container
        // stays empty.
        f.Spawner.stormFloodBlocksToSpawn = 3;

        Assert.False(f.Spawner.FillShapeContainer());

        Assert.Equal(5, f.Waiting.Count);
        Assert.Equal(3, f.Waiting.Count(s => s.ShapeID == Flood));
        Assert.Equal(0, f.Spawner.stormFloodBlocksToSpawn);
    }

    [Fact]
    public void Storms_add_up_while_no_container_is_free()
    {
        var f = BoardFixture.Start();

        f.Spawner.ActivateStormFloodRound();
        f.Spawner.ActivateStormFloodRound();

        // The first fill has taken all the containers, so neither storm can place anything and the
        // debt is 6 + 6 = 12.
        Assert.Equal(12, f.Spawner.stormFloodBlocksToSpawn);
        Assert.DoesNotContain(f.Waiting, s => s.ShapeID == Flood);
    }

    // ---- fixed shapes and restore -------------------------------------------------------------

    [Fact]
    public void The_first_two_help_steps_give_the_square_and_the_tall_corner()
    {
        var f = BoardFixture.Start();
        f.ClearShapes();
        f.Spawner.FillShapesForFirstStepHelp();
        var first = Assert.Single(f.Waiting);
        Assert.Equal(8, first.ShapeID);
        Assert.Same(f.Spawner.ShapeContainers[0], first.Node.Parent);

        f.ClearShapes();
        f.Spawner.FillShapesForSecondStepHelp();
        var second = Assert.Single(f.Waiting);
        Assert.Equal(14, second.ShapeID);
        Assert.Equal(4, second.ShapeBlocks!.Count);
    }

    [Fact]
    public void The_third_help_step_gives_a_doubler_line_and_equips_it_for_the_rest_of_the_game()
    {
        var f = BoardFixture.Start();
        f.ClearShapes();

        f.Spawner.FillShapesForThirdStepHelp();

        var shape = Assert.Single(f.Waiting);
        Assert.Equal(Doubler, shape.ShapeID);
        Assert.Equal("Shape-4", shape.Node.Name);
        Assert.All(shape.ShapeBlocks!, s => Assert.Single(s.block.Children));
        Assert.Contains(Doubler, f.Powerups.equippedPowerupIds);
        // The powerup is equipped for the running game only: nothing is written to the
        // preferences, so a later game does not inherit it.
        Assert.False(f.Game.Preferences.HasKey(PowerupController.EquippedKey));
        Assert.Contains(f.Spawner.ActiveShapeBlocks!, e => e.BlockID == Doubler);
        Assert.Contains(Doubler, f.Spawner.shapeBlockProbabilityPool!);
    }

    [Theory]
    [InlineData(14, "Shape-14", 14)]
    [InlineData(Bomb, "Shape-" + "1004", Bomb)]
    [InlineData(77, null, 0)]
    [InlineData((int)ShapeInfo.Powerups.Quake, null, 0)]
    public void A_saved_shape_is_restored_by_its_id_when_the_game_offers_it(int id, string? name, int shapeId)
    {
        // Id 77 is in no list and Quake is a powerup that is not equipped, so both leave the
        // container empty. A restored Bomb is named after its own id, unlike a drawn one, whose
        // name keeps the id of its body.
        var f = StartWith([Bomb]);
        f.ClearShapes();
        var container = f.Spawner.ShapeContainers[1];

        f.Spawner.CreateShapeWithID(container, id);

        var shape = BlockShapeSpawner.ShapeIn(container);
        Assert.Equal(name, shape?.Node.Name);
        if (shape == null) return;
        Assert.Equal(shapeId, shape.ShapeID);
        Assert.Equal(BlockShapeSpawner.ShapeContainerLocalScale, shape.Node.LocalScale);
        Assert.Equal(BlockShapeSpawner.ShapeSizeDelta, shape.Node.Size);
    }

    [Theory]
    [InlineData(1000, true)]
    [InlineData(1005, true)]
    [InlineData(1011, true)]
    [InlineData(999, false)]
    [InlineData(1012, false)]
    [InlineData(0, false)]
    public void Powerups_are_found_by_id_in_the_catalogue(int id, bool found)
    {
        // Nothing is equipped here, so the lookup covers the whole powerup catalogue; 1000 and
        // 1011 are its first and last ids, with 999 and 1012 just outside.
        var f = BoardFixture.Start();

        var entry = f.Spawner.FindPowerupById(id);

        Assert.Equal(found, entry != null);
        if (entry != null) Assert.Equal(id, entry.BlockID);
    }

    [Fact]
    public void A_shape_with_an_unknown_powerup_id_gets_no_icons()
    {
        var f = BoardFixture.Start();
        f.ClearShapes();

        // PutShape sets the id before PrepShapeForPlay runs. IsPowerup accepts 1012 although the
        // catalogue has no such entry, so the preparation must cope with finding no icon.
        var shape = f.PutShape(f.Spawner.ShapeContainers[0], 8, powerupId: 1012);

        Assert.True(shape.IsPowerup());
        Assert.All(shape.ShapeBlocks!, s => Assert.Empty(s.block.Children));
    }
}
