/*
 * Checks that a rating page comes only from an http or https address, and that the rate buttons on
 * the main screen and in the settings follow from it. The setting goes in through GameOptions when
 * the game is built, and the test device records opened addresses instead of showing them.
 */
using Tessera.Game.Screens.Kit;
using Tessera.Game.Screens;
using Tessera.Game.Tests.Support;

namespace Tessera.Game.Tests.Screens;

public sealed class StoreRatingTests
{
    [Theory]
    [InlineData("", "")]
    [InlineData("   ", "")]
    [InlineData("https://store.example/apps/details?id={0}", "https://store.example/apps/details?id=tessera")]
    [InlineData("http://store.example/tessera", "http://store.example/tessera")]
    [InlineData("ftp://store.example/{0}", "")]
    [InlineData("javascript:alert(1)", "")]
    [InlineData("file://store.example/page", "")]
    [InlineData("store.example/{0}", "")]
    public void Only_a_web_address_makes_a_rating_page(string setting, string address)
    {
        // A {0} in the setting is replaced by "tessera", and an address without it stays as it is.
        // Blank text, other schemes and an address with no scheme give an empty string, which
        // means no page.
        Assert.Equal(address, StoreRating.Address(setting));
    }

    [Theory]
    [InlineData("")]
    [InlineData("https://store.example/apps/details?id={0}")]
    public void The_rate_buttons_are_shown_only_with_a_store_page_and_open_it(string setting)
    {
        var game = new TestGame(options: new GameOptions { StoreRatingAddress = setting });
        var shown = setting.Length > 0;
        Assert.Equal(shown, game.Get("MainScreen/btn-rate").ActiveSelf);
        Assert.Equal(shown, game.Get("Settings/Window/btn-rate").ActiveSelf);
        if (!shown) return;

        game.Tap("MainScreen/btn-rate");
        game.Settle();
        // The settings window has to be open before its own button can be tapped.
        game.Stack.settingsScreen!.Activate();
        game.Settle();
        game.Tap("Settings/Window/btn-rate");
        game.Settle();

        // Two entries, one for each tap, so neither button opens the page twice.
        Assert.Equal(["https://store.example/apps/details?id=tessera", "https://store.example/apps/details?id=tessera"], game.Device.OpenedUrls);
    }

    [Fact]
    public void Offline_the_main_screens_rate_button_opens_nothing()
    {
        var game = new TestGame(options: new GameOptions { StoreRatingAddress = "https://store.example/{0}" });
        // Set once the game is built: the button is there, and the tap itself has to respect the
        // lost connection.
        game.Device.Reachability = Engine.Services.NetworkReachability.NotReachable;

        game.Tap("MainScreen/btn-rate");
        game.Settle();

        Assert.Empty(game.Device.OpenedUrls);
    }
}
