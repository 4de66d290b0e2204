using Tessera.Engine;
using Tessera.Engine.Preferences;
using Tessera.Engine.Services;
using Tessera.Engine.UI;
using Tessera.Game.Ads.House;
using Tessera.Game.Board;
using Tessera.Game.Content;
using Tessera.Game.Economy;
using Tessera.Game.Rules;
using Tessera.Game.Screens;
using Tessera.Game.Screens.Kit;
using Tessera.Game.Tutorial;

namespace Tessera.Game.Tests.Support;

/// <summary>
/// Every screen a player can open, each opened alone the way the game opens it (the button that
/// leads there pressed, or the game's own call where no button does), in a window of a given size.
/// A test names a screen by its entry here and gets the game with it on top.
/// </summary>
public static class EveryScreen
{
    /// <summary>A game with one screen opened on top, and that screen's node.</summary>
    public sealed record Opened(TestGame Game, Node Screen);

    /// <summary>A store whose writes fail, as a full disk's do: the save notice shows over the main screen.</summary>
    private sealed class FailingStore : MemoryPreferences
    {
        public override bool WritesFailing => true;
    }

    private const string InterstitialAd = "HouseInterstitial";
    private const string RewardedVideoAd = "HouseRewardedVideo";
    private const string BannerAd = "HouseBanner";
    private const string Tutorial = "Tutorial";

    /// <summary>The names the table knows, the play screen excepted (it has tests of its own).</summary>
    public static IReadOnlyList<string> Names { get; } =
    [
        ScreenNames.MainScreen, ScreenNames.SelectMode, ScreenNames.Settings, ScreenNames.SelectLanguage, ScreenNames.Shop,
        ScreenNames.PurchaseSuccess, ScreenNames.PurchaseFail, ScreenNames.PowerupSelect, ScreenNames.PowerupPopup,
        ScreenNames.PowerupMenuHelp, ScreenNames.FortuneWheel, ScreenNames.GameOver, ScreenNames.Paused, ScreenNames.Rescue,
        ScreenNames.RestartConfirm, ScreenNames.QuitConfirmGame, ScreenNames.HowToPlay, ScreenNames.Statistics,
        HelpScreens.TimeMode, HelpScreens.BombMode, HelpScreens.AdvanceMode, HelpScreens.ChallengeMode, Tutorial,
        InterstitialAd, RewardedVideoAd, BannerAd, ScreenNames.SaveNotice,
    ];

    /// <summary>
    /// A fresh game in a window of <paramref name="width"/> x <paramref name="height"/>, the
    /// screen <paramref name="name"/> opened and settled.
    /// </summary>
    public static Opened Open(string name, int width, int height)
    {
        var prefs = name == ScreenNames.SaveNotice ? new FailingStore() : new MemoryPreferences();
        prefs.SetInt(MainScreen.PrefsFirstPlay, 1);
        var helpSeen = name != Tutorial;
        if (ModeOfHelp(name) is { } helpMode) prefs.SetInt(InGameHelp.ModeHelpKey(helpMode), 0);
        if (name != ScreenNames.PowerupMenuHelp) prefs.SetInt(PowerupSelectMenu.PrefsPowerupMenuHelp, 1);
        Func<World, IAdvertNetwork>? adverts = name is InterstitialAd or RewardedVideoAd or BannerAd ? w => new HouseAdNetwork(w) : null;
        var game = new TestGame(prefs, helpSeen: helpSeen, adNetwork: adverts);
        game.World.Canvas = World.CanvasFor(width, height);
        game.Settle(1f);
        var screen = OpenOn(game, name);
        game.Settle(1f);
        return new Opened(game, screen);
    }

    private static GameMode? ModeOfHelp(string name) =>
        Enum.GetValues<GameMode>().Select(m => (GameMode?)m).FirstOrDefault(m => InGameHelp.ModeHelpScreen(m!.Value) == name);

    /// <summary>Presses the button of that name on the screen, where the player would.</summary>
    private static void Press(TestGame game, Node on, string button)
    {
        var node = on.FindDeep(button) ?? throw new InvalidOperationException($"No {button} on {on.Name}");
        game.TapAt(node.Position);
        game.Settle(1f);
    }

    private static Node Canvas(TestGame game, string name) => game.Get(name);

    private static Node OpenOn(TestGame game, string name)
    {
        var stack = game.Stack;
        var main = stack.mainMenu!;
        switch (name)
        {
            case ScreenNames.MainScreen:
                return main;
            case ScreenNames.SelectMode:
                Press(game, main, "btn-modes");
                return stack.selectModeScreen!;
            case ScreenNames.Settings:
                Press(game, main, "btn-settings");
                return stack.settingsScreen!;
            case ScreenNames.SelectLanguage:
                Press(game, main, "btn-language");
                return stack.selectLanguageScreen!;
            case ScreenNames.Shop:
                Press(game, main, "btn-shop");
                return stack.shopScreen!;
            // What a purchase answers: nothing in the shop buys yet, so the game's own call opens them.
            case ScreenNames.PurchaseSuccess:
                stack.purchaseSuccessScreen!.Activate();
                return stack.purchaseSuccessScreen!;
            case ScreenNames.PurchaseFail:
                stack.purchaseFailScreen!.Activate();
                return stack.purchaseFailScreen!;
            case ScreenNames.PowerupSelect:
                Press(game, main, "btn-play");
                return stack.powerupSelectScreen!;
            case ScreenNames.PowerupPopup:
            {
                Press(game, main, "btn-play");
                var menu = stack.powerupSelectScreen!.GetComponent<PowerupSelectMenu>()!;
                game.TapAt(menu.powerupOptionsListTransform!.Children.First().Position);
                game.Settle(1f);
                return stack.powerupSelectScreen.Children.Last(c => c.GetComponent<PowerupPopup>() != null);
            }
            case ScreenNames.PowerupMenuHelp:
                Press(game, main, "btn-play");
                Press(game, stack.powerupSelectScreen!, "btn-help");
                return game.World.Root.Descendants().Last(n => n.Name == ScreenNames.PowerupMenuHelp && n.ActiveInHierarchy);
            case ScreenNames.FortuneWheel:
                Press(game, main, "btn-fortune");
                return Canvas(game, FortuneWheelTemplates.WheelName);
            case ScreenNames.GameOver:
                game.StartGame(GameMode.CLASSIC).OnGameOver();
                return stack.gameOverScreen!;
            case ScreenNames.Paused:
                game.StartGame(GameMode.TIMED);
                game.Settle();
                Press(game, stack.gamePlayScreen!, "btn-pause");
                return stack.pauseSceen!;
            case ScreenNames.Rescue:
                game.StartGame(GameMode.CLASSIC);
                game.Settle();
                stack.recueScreen!.Activate();
                return stack.recueScreen!;
            case ScreenNames.RestartConfirm:
                game.StartGame(GameMode.TIMED);
                game.Settle();
                Press(game, stack.gamePlayScreen!, "btn-pause");
                Press(game, stack.pauseSceen!, "btn-restart");
                return Canvas(game, ScreenNames.RestartConfirm);
            case ScreenNames.QuitConfirmGame:
                game.PressBack();
                return stack.quitConfirmGameScreen!;
            case ScreenNames.HowToPlay:
                Press(game, main, "btn-settings");
                Press(game, stack.settingsScreen!, "btn-how-to-play");
                return Canvas(game, ScreenNames.HowToPlay);
            case ScreenNames.Statistics:
                Press(game, main, "btn-statistics");
                return Canvas(game, ScreenNames.Statistics);
            case Tutorial:
                game.StartGame(GameMode.CLASSIC);
                return game.World.Root.Descendants().Single(n => n.Name == HelpScreens.Classic && !n.IsDestroyed);
            case InterstitialAd or RewardedVideoAd or BannerAd:
                return OpenAdvert(game, name);
            case ScreenNames.SaveNotice:
                return Canvas(game, ScreenNames.SaveNotice);
        }
        if (ModeOfHelp(name) is { } mode)
        {
            game.StartGame(mode);
            return game.World.Root.Descendants().Single(n => n.Name == name && !n.IsDestroyed);
        }
        throw new ArgumentOutOfRangeException(nameof(name), name, null);
    }

    /// <summary>A house advert shown as the game's advert controller shows one: loaded, then shown.</summary>
    private static Node OpenAdvert(TestGame game, string name)
    {
        var network = (HouseAdNetwork)game.World.AdNetwork;
        var done = false;
        network.Initialize(() => done = true);
        game.Settle(network.Settings.InitializeSeconds + 0.1f);
        if (!done) throw new InvalidOperationException("The house network did not start.");
        switch (name)
        {
            case InterstitialAd:
                var ad = network.CreateInterstitial("unit");
                ad.LoadAd(AdRequest.Plain);
                game.Settle(network.Settings.LoadSeconds + 0.1f);
                ad.Show();
                break;
            case RewardedVideoAd:
                var video = network.RewardedVideo!;
                video.LoadAd(AdRequest.Plain, "unit");
                game.Settle(network.Settings.LoadSeconds + 0.1f);
                video.Show();
                break;
            default:
                network.CreateBanner("unit", AdSize.Banner, AdPosition.Bottom).LoadAd(AdRequest.Plain);
                game.Settle(network.Settings.LoadSeconds + 0.1f);
                break;
        }
        // Shown until the close cross and the reward are offered: the most it ever draws.
        game.Settle(MathF.Max(network.Settings.InterstitialCloseSeconds, network.Settings.VideoSeconds) + 0.2f);
        return game.World.Root.Find(HouseAdNetwork.LayerName)!.Children.Last(c => c.Name == name && !c.IsDestroyed);
    }
}
