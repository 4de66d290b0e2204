/*
 * Drives the powerup shop through taps, from the offers in the menu to the popup that buys or
 * equips, and checks slots, coins and stored lists. Player fills the preferences first, because
 * the game reads its balance and lists from there, then OpenMenu shows the screen and TapOffer
 * opens a popup for one id. Menu and popup share the static PowerupController and CurrencyManager,
 * so the tests compare what is on screen with what those hold. Owned and equipped ids are stored
 * as comma-separated lists, and at most three can be equipped.
 */
using System.Globalization;
using Tessera.Engine.Preferences;
using Tessera.Engine;
using Tessera.Game.Board;
using Tessera.Game.Economy;
using Tessera.Game.Powerups;
using Tessera.Game.Rules;
using Tessera.Game.Screens.Kit;
using Tessera.Game.Screens;
using Tessera.Game.Shapes;
using Tessera.Game.Tests.Support;

namespace Tessera.Game.Tests.Economy;

public sealed class PowerupShopTests
{
    private const int Flood = 1000, Doubler = 1001, Dandelion = 1002, Bomb = 1004, Quake = 1009;

    /// <summary>A player who has seen the menu's help, with a balance and stored lists.</summary>
    private static TestGame Player(int coins = 1000, string? equipped = null, string? owned = null, bool helpSeen = true)
    {
        // Everything is stored before the game is built. With the help not yet seen, the menu
        // would open under it, so helpSeen is true unless a test is about the help.
        var prefs = new MemoryPreferences();
        prefs.SetInt(CurrencyManager.PrefsCoinBalance, coins);
        prefs.SetInt(MainScreen.PrefsFirstPlay, 1);
        if (equipped != null) prefs.SetString(PowerupController.EquippedKey, equipped);
        if (owned != null) prefs.SetString(PowerupController.PurchasedKey, owned);
        if (helpSeen) prefs.SetInt(PowerupSelectMenu.PrefsPowerupMenuHelp, 1);
        return new TestGame(prefs);
    }

    private static PowerupSelectMenu OpenMenu(TestGame game)
    {
        var screen = game.Stack.powerupSelectScreen!;
        screen.Activate();
        game.Settle();
        return screen.GetComponent<PowerupSelectMenu>()!;
    }

    /// <summary>
    /// Ids in the order of the list's children, so a test can check sorting as well as content.
    /// </summary>
    private static List<int> Offers(PowerupSelectMenu menu) =>
        [.. Live(menu.powerupOptionsListTransform!).Select(n => n.GetComponent<PowerupOption>()!.powerup!.BlockID)];

    /// <summary>The three slots: the id each shows, or null where it is hidden and empty.</summary>
    private static List<int?> Slots(PowerupSelectMenu menu) =>
        [.. Live(menu.powerupSelectedListTransform!).Select(n => n.ActiveSelf ? n.GetComponent<PowerupSelected>()!.EquippedId : null)];

    /// <summary>
    /// Rebuilding a list can leave destroyed nodes among the children; counting them would show
    /// offers or slots that are gone.
    /// </summary>
    private static IEnumerable<Node> Live(Node parent) => parent.Children.Where(c => !c.IsDestroyed);

    private static PowerupPopup? OpenPopup(PowerupSelectMenu menu) => menu.Node.GetComponentInChildren<PowerupPopup>();

    private static PowerupPopup TapOffer(TestGame game, PowerupSelectMenu menu, int id)
    {
        // Single makes the helper fail if the powerup is not on offer or is offered twice.
        var option = Live(menu.powerupOptionsListTransform!).Single(n => n.GetComponent<PowerupOption>()!.powerup!.BlockID == id);
        Press(game, option);
        return OpenPopup(menu) ?? throw new InvalidOperationException("No popup opened for " + id);
    }

    private static void Press(TestGame game, Node node)
    {
        game.TapAt(node.Position);
        // Gives the popup time to open or close before a test looks for it.
        game.Settle(0.3f);
    }

    private static void PressButton(TestGame game, PowerupPopup popup) => Press(game, popup.powerupButton!.Node);

    private static int Coins => CurrencyManager.Instance.GetCoinBalance();

    [Theory]
    [InlineData(Flood, 500, "FLOOD")]
    [InlineData(Doubler, 100, "DOUBLER")]
    [InlineData(Dandelion, 750, "DANDELION")]
    [InlineData(1003, 200, "BANDAGE")]
    [InlineData(Bomb, 200, "BOMB")]
    [InlineData(1005, 100, "COLOR CODER")]
    [InlineData(1006, 200, "STICKS GALORE")]
    [InlineData(1007, 2000, "LAG")]
    [InlineData(1008, 1500, "STORM")]
    [InlineData(Quake, 500, "QUAKE")]
    [InlineData(1010, 2000, "AVALANCHE")]
    [InlineData(1011, 1500, "FRENZY")]
    public void Every_powerup_of_the_game_shows_its_name_and_price_in_its_popup(int id, int price, string name)
    {
        var game = Player();
        var menu = OpenMenu(game);

        var popup = TapOffer(game, menu, id);

        // The price is checked in the lookup and again as text in the popup, so a popup showing
        // another powerup's price would fail.
        Assert.Equal(price, PowerupPopup.PriceForPowerup(id));
        Assert.Equal(name, popup.powerupName!.Content);
        Assert.Equal(price.ToString(CultureInfo.InvariantCulture), popup.powerupPriceText!.Content);
        Assert.True(popup.powerupDescription!.Node.ActiveSelf);
        Assert.False(string.IsNullOrWhiteSpace(popup.powerupDescription.Content));
    }

    [Theory]
    [InlineData("French", Bomb, "BOMBE")]
    [InlineData("Turkish", Doubler, "ÇİFTLEYİCİ")]
    [InlineData("Russian", Quake, "ТРЯСКА")]
    public void The_popup_names_the_powerup_in_the_players_language_in_its_upper_case(string language, int id, string name)
    {
        // The preferences are built by hand because Player takes no language.
        var prefs = new MemoryPreferences();
        prefs.SetInt(PowerupSelectMenu.PrefsPowerupMenuHelp, 1);
        var game = new TestGame(prefs, language);

        var popup = TapOffer(game, OpenMenu(game), id);

        Assert.Equal(name, popup.powerupName!.Content);
    }

    [Fact]
    public void The_shop_knows_every_entry_of_the_game_catalogue_by_price_and_template_name()
    {
        // Built only for its effects: it sets up the static controller and the current world used
        // below.
        _ = new TestGame();
        var catalogue = PowerupController.Instance.availablePowerups;

        // Compares in order, so the catalogue must list its entries in the enum's order and leave
        // none out.
        Assert.Equal(Enum.GetValues<ShapeInfo.Powerups>().Select(p => (int)p), catalogue.powerupBlockSpawns.Select(p => p.BlockID));
        foreach (var entry in EconomyTemplates.ShopCatalog(catalogue).powerupBlockSpawns)
        {
            Assert.True(PowerupPopup.PriceForPowerup(entry.BlockID) > 0);
            var shape = entry.shapeBlock!(World.Current);
            // The display name is parsed from the template name, which must have three parts
            // joined by hyphens.
            Assert.Equal(3, shape.Name.Split('-').Length);
            Assert.NotEmpty(PowerupPopup.DisplayNameOf(shape.Name));
        }
    }

    /// <summary>
    /// 999 and 1012 are the neighbours of the valid range 1000 to 1011.
    /// </summary>
    [Theory]
    [InlineData(999)]
    [InlineData(1012)]
    [InlineData(0)]
    public void A_popup_for_an_id_outside_the_twelve_fails_for_want_of_a_price(int id)
    {
        var game = Player();
        // The popup is opened on a real offer, since none exists for a bad id, and is then handed
        // the bad one directly.
        var popup = TapOffer(game, OpenMenu(game), Flood);

        var error = Assert.Throws<NotImplementedException>(() => popup.SetPowerup(new PowerupBlockSpawn { BlockID = id }));

        Assert.Equal("Price for _powerup is not implemented. " + id.ToString(CultureInfo.InvariantCulture), error.Message);
    }

    /// <summary>
    /// The names have two, four and one parts; only three can be read.
    /// </summary>
    [Theory]
    [InlineData("Shape-1000")]
    [InlineData("Powerup-1000-Big-Flood")]
    [InlineData("Flood")]
    public void A_shape_template_whose_name_is_not_three_parts_cannot_be_shown(string templateName)
    {
        var game = Player();
        var menu = OpenMenu(game);
        var popup = TapOffer(game, menu, Flood);
        // The id stays valid so that the price lookup passes and only the template's name can be
        // at fault.
        var entry = new PowerupBlockSpawn
        {
            BlockID = Flood,
            shapeBlock = w => Renamed(ShapeCatalog.BuildShape(w, Flood, "#"), templateName),
        };
        // The popup's own list is replaced too, so the properly named template of the same id
        // cannot be found there.
        popup._powerupList = new PowerupList();
        popup._powerupList.powerupBlockSpawns.Add(entry);
        popup.powerupName!.Content = "before";

        var error = Assert.Throws<FormatException>(() => popup.SetPowerup(entry));

        Assert.Equal("Failed to parse powerup name from " + templateName, error.Message);
        // The name is parsed before the label is touched, so a failure leaves the old text
        // standing.
        Assert.Equal("before", popup.powerupName.Content);
    }

    private static Node Renamed(Node node, string name)
    {
        node.Name = name;
        return node;
    }

    [Fact]
    public void With_nothing_equipped_all_twelve_are_offered_cheapest_first_and_ties_keep_catalogue_order()
    {
        var game = Player();

        var menu = OpenMenu(game);

        // By price: 100 for 1001 and 1005, 200 for 1003, 1004 and 1006, 500 for 1000 and 1009, 750
        // for 1002, 1500 for 1008 and 1011, 2000 for 1007 and 1010. Equal prices keep rising ids,
        // so the sort has to be stable.
        Assert.Equal([1001, 1005, 1003, 1004, 1006, 1000, 1009, 1002, 1008, 1011, 1007, 1010], Offers(menu));
        Assert.Equal([null, null, null], Slots(menu));
        Assert.True(menu.powerupsNoneEquippedTxt!.ActiveSelf);
        Assert.False(menu.powerupsEquippedTxt!.ActiveSelf);
    }

    [Fact]
    public void Buying_with_exactly_enough_coins_owns_equips_and_saves_the_powerup()
    {
        var game = Player(coins: 750);
        var menu = OpenMenu(game);

        PressButton(game, TapOffer(game, menu, Dandelion));

        // The price is 750, so a balance equal to it is enough and drops to 0.
        Assert.Equal(0, Coins);
        Assert.Equal([Dandelion], PowerupController.Instance.purchasedPowerupIds);
        Assert.Equal([Dandelion], PowerupController.Instance.equippedPowerupIds);
        // An equipped powerup leaves the offers and moves to the first free slot.
        Assert.DoesNotContain(Dandelion, Offers(menu));
        Assert.Equal([Dandelion, null, null], Slots(menu));
        Assert.Equal("1002", game.Preferences.GetString(PowerupController.EquippedKey));
        Assert.Equal("1002", game.Preferences.GetString(PowerupController.PurchasedKey));
        Assert.Null(OpenPopup(menu));
        Assert.True(menu.powerupsEquippedTxt!.ActiveSelf);
    }

    [Fact]
    public void One_coin_short_plays_the_cancel_sound_shakes_the_popup_and_changes_nothing()
    {
        var game = Player(coins: 499);
        var menu = OpenMenu(game);
        var popup = TapOffer(game, menu, Flood);
        var window = popup.popupWindow!;
        // Taken after the popup is open, so that only the refused purchase could raise it.
        var saved = game.Preferences.SaveCount;

        // Taps without Press, whose settling time would swallow part of the shake before it could
        // be sampled.
        game.TapAt(popup.powerupButton!.Node.Position);
        var xs = new List<float>();
        for (var i = 0; i < 30; i++)
        {
            game.World.Step(TestGame.Frame);
            xs.Add(window.LocalPosition.X);
        }

        Assert.Contains(game.Audio.Played, p => p.Clip == "cancel");
        // The window swings almost 30 to one side and almost 15 to the other, and is back at
        // exactly 0 within the 30 frames.
        Assert.InRange(xs.Max(), 29f, 30f);
        Assert.InRange(xs.Min(), -15f, -14f);
        Assert.Equal(0f, xs[^1]);
        Assert.Equal(499, Coins);
        // The popup stays open after a refusal, whereas a purchase closes it.
        Assert.Same(popup, OpenPopup(menu));
        Assert.Empty(PowerupController.Instance.purchasedPowerupIds);
        Assert.Contains(Flood, Offers(menu));
        Assert.Equal(saved, game.Preferences.SaveCount);
    }

    [Fact]
    public void Buying_a_fourth_powerup_takes_off_the_most_recently_equipped_one()
    {
        var game = Player(coins: 1000, equipped: "1000,1004,1009", owned: "1000,1004,1009");
        var menu = OpenMenu(game);
        Assert.Equal([Flood, Bomb, Quake], Slots(menu));

        PressButton(game, TapOffer(game, menu, Dandelion));

        // Quake was equipped last, so it gives way, while Flood and Bomb keep their places. It is
        // still owned and returns to the offers.
        Assert.Equal([Flood, Bomb, Dandelion], PowerupController.Instance.equippedPowerupIds);
        Assert.Equal([Flood, Bomb, Dandelion], Slots(menu));
        Assert.Contains(Quake, Offers(menu));
        // 1000 - 750; the powerup that was pushed out is not refunded.
        Assert.Equal(250, Coins);
    }

    /// <summary>
    /// The last id in the equipped list is the one that goes: 1004, 1009 and 1000 in turn. The
    /// German player already owns Dandelion, so there the push comes from equipping rather than
    /// buying.
    /// </summary>
    [Theory]
    [InlineData("English", "1000,1009,1004", "", "Bomb unequipped: three can be equipped")]
    [InlineData("German", "1000,1004,1009", "1002", "Beben abgelegt: Nur drei können ausgerüstet sein")]
    [InlineData("Russian", "1009,1004,1000", "", "Усилитель убран: Потоп. Выбрать можно только три")]
    public void A_powerup_pushed_out_of_the_slots_is_named_in_one_line_until_it_fades(string language, string equipped, string alsoOwned,
        string line)
    {
        var prefs = new MemoryPreferences();
        prefs.SetInt(CurrencyManager.PrefsCoinBalance, 1000);
        prefs.SetInt(PowerupSelectMenu.PrefsPowerupMenuHelp, 1);
        prefs.SetString(PowerupController.EquippedKey, equipped);
        // Whatever is equipped must be owned as well, so the owned list starts from the equipped
        // one.
        prefs.SetString(PowerupController.PurchasedKey, alsoOwned.Length == 0 ? equipped : equipped + "," + alsoOwned);
        var game = new TestGame(prefs, language);
        var menu = OpenMenu(game);
        Assert.False(menu.unequippedNotice!.Node.ActiveSelf);

        // Bought, or equipped when already owned: either way a fourth takes a slot.
        PressButton(game, TapOffer(game, menu, Dandelion));

        Assert.Equal(line, menu.unequippedNotice.Content);
        Assert.True(menu.unequippedNotice.Node.ActiveSelf);
        // Notice and hint take turns: one is hidden while the other shows.
        Assert.False(menu.hintLine!.ActiveSelf);
        Assert.DoesNotContain(menu.UnequippedShown!.Value, PowerupController.Instance.equippedPowerupIds);

        game.Settle(PowerupSelectMenu.UnequippedNoticeSeconds + 1f);
        Assert.False(menu.unequippedNotice.Node.ActiveSelf);
        Assert.True(menu.hintLine.ActiveSelf);
    }

    [Fact]
    public void Equipping_into_a_free_slot_says_nothing_and_a_closed_menu_opens_with_its_hint()
    {
        var game = Player(coins: 1000, equipped: "1000,1004", owned: "1000,1004,1009");
        var menu = OpenMenu(game);

        // Two slots are taken, so Dandelion fills the third and pushes nothing out.
        PressButton(game, TapOffer(game, menu, Dandelion));
        Assert.False(menu.unequippedNotice!.Node.ActiveSelf);

        game.Settle(1f);
        // Quake is owned already and needs no coins; as the fourth it pushes Dandelion out and
        // brings up the notice.
        PressButton(game, TapOffer(game, menu, Quake));
        Assert.True(menu.unequippedNotice.Node.ActiveSelf);
        // Closed while the notice is still up, to show that a reopened menu does not carry it
        // over.
        menu.Close();
        game.Settle();
        OpenMenu(game);
        Assert.False(menu.unequippedNotice.Node.ActiveSelf);
        Assert.True(menu.hintLine!.ActiveSelf);
    }

    [Fact]
    public void An_unequipped_powerup_returns_to_the_offers_and_equips_again_for_free()
    {
        // Ten coins cannot pay the Bomb's price of 200, so equipping it again works only if it is
        // free.
        var game = Player(coins: 10, equipped: "1004", owned: "1004");
        var menu = OpenMenu(game);

        // Tapping a filled slot takes its powerup off.
        Press(game, Live(menu.powerupSelectedListTransform!).First());

        Assert.Empty(PowerupController.Instance.equippedPowerupIds);
        Assert.Equal([null, null, null], Slots(menu));
        Assert.Contains(Bomb, Offers(menu));
        // The default "unset" tells a stored empty list from a key that was never written.
        Assert.Equal("", game.Preferences.GetString(PowerupController.EquippedKey, "unset"));

        var popup = TapOffer(game, menu, Bomb);
        // For an owned powerup the equip label replaces the price and its coin icon.
        Assert.True(popup.powerupEquipText!.Node.ActiveSelf);
        Assert.False(popup.powerupPriceText!.Node.ActiveSelf);
        Assert.False(popup.powerupCoinIcon!.ActiveSelf);

        PressButton(game, popup);

        Assert.Equal([Bomb], PowerupController.Instance.equippedPowerupIds);
        Assert.Equal([Bomb], PowerupController.Instance.purchasedPowerupIds);
        Assert.Equal(10, Coins);
        Assert.Null(OpenPopup(menu));
    }

    [Fact]
    public void The_close_button_of_the_popup_leaves_everything_as_it_was()
    {
        var game = Player(coins: 100);
        var menu = OpenMenu(game);
        var popup = TapOffer(game, menu, Flood);

        Press(game, popup.Node.FindDeep("btn-close")!);

        Assert.Null(OpenPopup(menu));
        Assert.Equal(100, Coins);
        Assert.Empty(PowerupController.Instance.purchasedPowerupIds);
    }

    [Fact]
    public void The_help_shows_the_first_time_the_menu_opens_and_again_only_when_asked()
    {
        var game = Player(helpSeen: false);
        var menu = OpenMenu(game);
        // Looks the help up afresh on every call, since it is removed when dismissed and appears
        // again on request.
        Node? Help() => menu.Node.Find(EconomyTemplates.PowerupMenuHelpName);

        Assert.NotNull(Help());
        // The help counts as seen once it is shown, before the player dismisses it.
        Assert.Equal(1, game.Preferences.GetInt(PowerupSelectMenu.PrefsPowerupMenuHelp, 0));
        Press(game, Help()!.FindDeep("btn-got-it")!);
        Assert.Null(Help());

        menu.Node.Deactivate();
        game.Settle();
        OpenMenu(game);
        Assert.Null(Help());

        Press(game, menu.Node.FindDeep("btn-help")!);
        Assert.NotNull(Help());
    }

    [Fact]
    public void Closing_the_menu_leaves_the_main_screen_on_top_so_the_back_key_works_there()
    {
        var game = Player();
        var menu = OpenMenu(game);
        PressButton(game, TapOffer(game, menu, Doubler));

        Press(game, menu.Node.FindDeep("btn-close")!);

        Assert.False(menu.Node.ActiveSelf);
        // Nothing of the shop may stay on the stack: the back key acts on the top entry, and only
        // with the main screen there does it ask about quitting.
        Assert.Equal(["MainScreen"], game.Stack.screenStack);
        game.PressBack();
        Assert.Equal("Quit-Confirm-Game", game.Stack.Peek());
    }

    [Fact]
    public void The_play_button_always_starts_a_timed_game()
    {
        var game = Player();
        // Set to the other mode first, so that TIMED afterwards can only come from the button.
        GameController.gameMode = GameMode.CLASSIC;
        var menu = OpenMenu(game);

        Press(game, menu.Node.FindDeep("btn-play")!);

        Assert.Equal(GameMode.TIMED, GameController.gameMode);
        Assert.True(game.Stack.GamePlayActive());
        Assert.False(menu.Node.ActiveSelf);
        Assert.False(game.Get("MainScreen").ActiveSelf);
    }

    [Fact]
    public void The_menu_rebuilds_from_the_store_only_on_its_first_showing()
    {
        // With an empty entry between the two ids the list is not accepted: no powerup is owned,
        // and the store is overwritten with an empty list.
        var game = Player(owned: "1000,,1004");
        var menu = OpenMenu(game);
        Assert.Empty(PowerupController.Instance.purchasedPowerupIds);
        Assert.Equal("", game.Preferences.GetString(PowerupController.PurchasedKey, "unset"));

        menu.Node.Deactivate();
        game.Settle();
        // Changes the store behind the menu's back. The second opening must ignore it and show
        // what the controller holds in memory, so the slots stay empty.
        game.Preferences.SetString(PowerupController.EquippedKey, "1001");
        OpenMenu(game);

        Assert.Equal([null, null, null], Slots(menu));
    }
}
