/*
 * Plays big line clears on a real board and watches the effects one frame at a time, because
 * shards and shaking are gone again by the time the board is idle. The tests set up rows with the
 * first column open, place a bar there, and then step the world while collecting what they see.
 * One case compares runs with and without reduced motion, one checks the sprites of the shards,
 * and one checks that the effects do not change which shapes are dealt.
 */
using Tessera.Engine.Preferences;
using Tessera.Game.Content;
using Tessera.Game.Effects;
using Tessera.Game.Tests.Support;

namespace Tessera.Game.Tests.Effects;

/// <summary>A big clear as the player sees it, with and without less motion asked for.</summary>
public sealed class LineClearEffectsTests
{
    /// <summary>Four rows that a bar of four down the first column completes at once.</summary>
    private static BoardFixture FourRowsReady(bool reduceMotion)
    {
        // The preference is set before the fixture starts, so the game is built with it already in
        // place.
        var prefs = new MemoryPreferences();
        if (reduceMotion) prefs.SetInt(PreferenceKeys.IsReduceMotionEnabled, 1);
        var f = BoardFixture.Start(preferences: prefs);
        // Each row gets a colour of its own, 1 to 4, and leaves only column 0 open for the bar.
        for (var r = 0; r < 4; r++) f.FillRow(r, except: [0], colours: [r + 1]);
        f.Place(f.SetShapes(11)[0], 0, 0);
        return f;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Less_motion_keeps_the_board_still_and_the_blocks_from_flying_but_still_names_the_combo(bool reduceMotion)
    {
        var f = FourRowsReady(reduceMotion);
        var effects = f.Play.clearEffects!;
        var board = effects.board!;
        var home = board.LocalPosition;
        // Peaks are kept over the whole run, since a single look at the end would find no shards
        // and no shaking in either case.
        var mostShards = 0;
        var shook = false;
        var word = (string?)null;
        for (var t = 0f; t < 2.5f; t += TestGame.Frame)
        {
            f.World.Step(TestGame.Frame);
            mostShards = Math.Max(mostShards, effects.LiveShards);
            shook |= effects.IsShaking || board.LocalPosition != home;
            // Keeps the first word shown, even if it has gone or changed by the end of the loop.
            word ??= effects.ShownWord;
        }
        f.Game.UntilIdle();

        Assert.Equal(!reduceMotion, mostShards > 0);
        Assert.Equal(!reduceMotion, shook);
        Assert.Equal("Excellent", word);
        // However it went, the board ends where it was and nothing is left flying.
        Assert.Equal(home, board.LocalPosition);
        Assert.Equal(0, effects.LiveShards);
        Assert.All(f.Play.blockGrid, b => Assert.False(b.isFilled));
    }

    [Fact]
    public void The_blocks_burst_in_their_own_colours_and_a_smaller_clear_keeps_the_board_still()
    {
        var f = BoardFixture.Start();
        for (var r = 0; r < 3; r++) f.FillRow(r, except: [0], colours: [r + 1]);
        // Read before the bar is placed, because the clear empties these cells.
        var sprites = Enumerable.Range(0, 3).Select(r => f.Cell(r, 1).blockImage!.Sprite!).ToHashSet();
        f.Place(f.SetShapes(5)[0], 0, 0);

        var seen = new HashSet<string>();
        var shook = false;
        f.World.Step(TestGame.Frame);
        // The bar's cells burst too, so its sprite is the one extra picture allowed among the
        // shards.
        var bar = f.Cell(0, 0).blockImage!.Sprite!;
        for (var t = 0f; t < 1.6f; t += TestGame.Frame)
        {
            f.World.Step(TestGame.Frame);
            shook |= f.Play.clearEffects!.IsShaking;
            foreach (var shard in f.World.Root.FindDeep("LineClearEffects")?.Children ?? [])
                if (shard.ActiveInHierarchy && shard.Name == "Shard") seen.Add(shard.GetComponent<Tessera.Engine.UI.Image>()!.Sprite!);
        }

        Assert.False(shook);
        // Together the two checks bound the set: each row's sprite was seen, and nothing was seen
        // beyond those and the bar's.
        Assert.Superset(sprites, seen);
        Assert.Subset(new HashSet<string>(sprites) { bar }, seen);
    }

    [Fact]
    public void The_same_seed_plays_the_same_game_whatever_the_effects_draw()
    {
        // The pieces take their own random numbers: a game with and without them deals the same shapes.
        static List<int> Dealt(bool reduceMotion)
        {
            var f = FourRowsReady(reduceMotion);
            f.Game.UntilIdle();
            return [.. f.Waiting.Select(s => s.ShapeID)];
        }

        // Reduced motion yields no shards, so equal deals show that the shards draw nothing from
        // the shapes' random numbers.
        Assert.Equal(Dealt(false), Dealt(true));
    }
}
