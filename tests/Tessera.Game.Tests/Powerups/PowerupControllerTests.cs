/*
 * Checks how PowerupController keeps the ids of owned and equipped powerups, and what its
 * catalogue offers. The two lists live in memory and reach the preferences only through the save
 * methods, as ids joined by commas; a new game fills them from there. Tests that need stored
 * values must therefore write them before Start builds the game. Start returns the game as well,
 * because its preferences and log show what the controller did.
 */
using Tessera.Engine.Logging;
using Tessera.Engine.Preferences;
using Tessera.Game.Powerups;
using Tessera.Game.Tests.Support;

namespace Tessera.Game.Tests.Powerups;

public sealed class PowerupControllerTests
{
    /// <summary>
    /// The game is built before Instance is read, so that the controller belongs to this game and
    /// its preferences.
    /// </summary>
    private static (TestGame Game, PowerupController Controller) Start(MemoryPreferences? prefs = null)
    {
        var game = new TestGame(prefs);
        return (game, PowerupController.Instance);
    }

    /// <summary>
    /// One bad piece empties the whole list: "1000,,1004" does not come back as two ids, and a
    /// trailing comma, a space or another separator has the same effect. Order and repeated ids are
    /// kept when every piece is good.
    /// </summary>
    [Theory]
    [InlineData(null, new int[0])]
    [InlineData("", new int[0])]
    [InlineData("1004", new[] { 1004 })]
    [InlineData("1004,1009", new[] { 1004, 1009 })]
    [InlineData("1009,1004,1009", new[] { 1009, 1004, 1009 })]
    [InlineData("1000,,1004", new int[0])]
    [InlineData("1000,1004,", new int[0])]
    [InlineData("1000, 1004", new int[0])]
    [InlineData("1000;1004", new int[0])]
    [InlineData("bomb", new int[0])]
    public void A_stored_list_reads_back_whole_or_not_at_all(string? stored, int[] expected)
    {
        var prefs = new MemoryPreferences();
        // Null leaves both keys unset, which is a different case from storing an empty text,
        // though both give empty lists.
        if (stored != null)
        {
            prefs.SetString(PowerupController.PurchasedPowerupPrefsKey(), stored);
            prefs.SetString(PowerupController.EquippedPowerupPrefsKey(), stored);
        }

        var (game, controller) = Start(prefs);

        Assert.Equal(expected, controller.purchasedPowerupIds);
        Assert.Equal(expected, controller.equippedPowerupIds);
        // An unreadable value stays stored, silently (the advert controller announces itself at every start).
        Assert.Equal(stored, prefs.HasKey(PowerupController.PurchasedKey) ? prefs.GetString(PowerupController.PurchasedKey) : null);
        Assert.DoesNotContain(game.Log.Lines, l => !l.StartsWith("AdController starting", StringComparison.Ordinal));
    }

    [Fact]
    public void The_lists_are_stored_as_ids_joined_by_commas_and_saved_at_once()
    {
        var (game, controller) = Start();
        controller.AddPurchasedPowerupId(1004);
        controller.AddPurchasedPowerupId(1009);
        // Counted after the additions, so the difference of two below comes from the two save
        // calls alone, one write each.
        var saves = game.Preferences.SaveCount;

        controller.SavePurchasedPowerups();
        controller.SaveEquippedPowerups();

        // The keys are spelled out here instead of taken from the constants. Renaming a key would
        // leave lists already stored under the old name unfound, and this makes such a change
        // fail.
        Assert.Equal("1004,1009", game.Preferences.GetString("purchased_powerups"));
        Assert.Equal("", game.Preferences.GetString("powerups_equipped"));
        // Shows that the empty list was really written, since an empty text alone might not tell a
        // stored value from a missing one.
        Assert.True(game.Preferences.HasKey("powerups_equipped"));
        Assert.Equal(saves + 2, game.Preferences.SaveCount);
    }

    [Fact]
    public void Saved_lists_come_back_on_the_next_load_and_replace_what_is_in_memory()
    {
        var (_, controller) = Start();
        controller.AddEquippedPowerupId(1002);
        controller.AddEquippedPowerupId(1005);
        controller.SaveEquippedPowerups();
        // Added after the save, so the load must drop it. A load that appended to the list would
        // leave five ids instead of two.
        controller.AddEquippedPowerupId(1007);

        controller.LoadSavedEquippedPowerups();

        Assert.Equal([1002, 1005], controller.equippedPowerupIds);
    }

    [Fact]
    public void Adding_and_removing_never_save_by_themselves()
    {
        var (game, controller) = Start();
        controller.AddPurchasedPowerupId(1001);
        controller.AddEquippedPowerupId(1001);
        controller.RemoveEquippedPowerupId(1001);

        // The keys must be absent altogether, so not even an empty list may have been written by
        // the three changes.
        Assert.False(game.Preferences.HasKey(PowerupController.PurchasedKey));
        Assert.False(game.Preferences.HasKey(PowerupController.EquippedKey));
    }

    /// <summary>
    /// The known ids run from 1000 to 1011, so 999 and 1012 lie just outside either end.
    /// </summary>
    [Theory]
    [InlineData(999)]
    [InlineData(1012)]
    [InlineData(0)]
    public void An_unknown_id_offered_as_owned_is_refused_with_its_log_line(int id)
    {
        var (game, controller) = Start();
        controller.AddPurchasedPowerupId(1003);

        Assert.False(controller.AddPurchasedPowerupId(id));

        Assert.Equal([1003], controller.purchasedPowerupIds);
        // The log also holds lines from the start of the game, so the entry is picked by its
        // opening words. Exactly one must match.
        var entry = Assert.Single(game.Log.Entries, e => e.Message.StartsWith("Do not know", StringComparison.Ordinal));
        Assert.Equal("Do not know powerup id " + id, entry.Message);
        Assert.Equal(LogLevel.Information, entry.Level);
    }

    [Fact]
    public void Owning_the_same_powerup_twice_keeps_both_entries()
    {
        var (_, controller) = Start();

        Assert.True(controller.AddPurchasedPowerupId(1006));
        Assert.True(controller.AddPurchasedPowerupId(1006));

        Assert.Equal([1006, 1006], controller.purchasedPowerupIds);
    }

    /// <summary>
    /// Below three the id is appended. At three, the value in last place is removed and the new id
    /// goes to the end: 1000, 1004, 1009 with 1002 becomes 1000, 1004, 1002. In the third row the
    /// last value is 1004, and removing its first occurrence leaves 1000, 1004 before 1002 is
    /// added.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1000, 1004 }, 1002, new[] { 1000, 1004, 1002 })]
    [InlineData(new[] { 1000, 1004, 1009 }, 1002, new[] { 1000, 1004, 1002 })]
    // The last equipped value goes, by its first occurrence.
    [InlineData(new[] { 1004, 1000, 1004 }, 1002, new[] { 1000, 1004, 1002 })]
    [InlineData(new[] { 1000 }, 1000, new[] { 1000, 1000 })]
    // Equipping does not check the id.
    [InlineData(new int[0], 42, new[] { 42 })]
    public void Equipping_keeps_at_most_three_by_replacing_the_latest(int[] equipped, int add, int[] expected)
    {
        var (_, controller) = Start();
        // Set directly, so the starting list does not depend on the adding rules under test.
        controller.equippedPowerupIds = [.. equipped];

        Assert.True(controller.AddEquippedPowerupId(add));

        Assert.Equal(expected, controller.equippedPowerupIds);
    }

    [Theory]
    [InlineData(new[] { 1001, 1005, 1001 }, 1001, new[] { 1005, 1001 })]
    [InlineData(new[] { 1001 }, 1008, new[] { 1001 })]
    public void Unequipping_removes_the_first_occurrence(int[] equipped, int remove, int[] expected)
    {
        var (_, controller) = Start();
        controller.equippedPowerupIds = [.. equipped];

        // The result is true even when the id is not equipped, as in the second row, so callers
        // cannot use it to tell whether something was removed.
        Assert.True(controller.RemoveEquippedPowerupId(remove));

        Assert.Equal(expected, controller.equippedPowerupIds);
    }

    [Fact]
    public void The_catalogue_holds_the_twelve_powerups_in_id_order()
    {
        var (_, controller) = Start();

        var entries = controller.availablePowerups.powerupBlockSpawns;

        // Compares order as well as content: the ids must be exactly 1000 to 1011, ascending, with
        // no gap or repeat.
        Assert.Equal(Enumerable.Range(1000, 12), entries.Select(e => e.BlockID));
        Assert.All(entries, e =>
        {
            Assert.True(e.spawnProbability >= 1);
            Assert.NotNull(e.powerupBlockIcon);
            // shapeBlock is a function that makes the template in the world it is given. The
            // template's ShapeID must match the entry's BlockID, or the catalogue and the shape
            // would disagree about which powerup this is.
            var template = e.shapeBlock!(Tessera.Engine.World.Current);
            Assert.Equal(e.BlockID, template.GetComponent<Tessera.Game.Shapes.ShapeInfo>()!.ShapeID);
        });
    }
}
