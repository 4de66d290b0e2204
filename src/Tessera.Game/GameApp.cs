using System.Reflection;
using Tessera.Engine.Physics;
using Tessera.Engine.Resources;
using Tessera.Engine;
using Tessera.Game.Ads;
using Tessera.Game.Board;
using Tessera.Game.Content;
using Tessera.Game.Core;
using Tessera.Game.Economy;
using Tessera.Game.History;
using Tessera.Game.Persistence;
using Tessera.Game.Powerups;
using Tessera.Game.Presentation;
using Tessera.Game.Screens.Kit;
using Tessera.Game.Screens;
using Tessera.Game.Tutorial;

namespace Tessera.Game;

/// <summary>What the host tells the game about its machine.</summary>
public sealed record GameOptions
{
    /// <summary>Language codes whose glyphs no system font has; their buttons are not offered.</summary>
    public IReadOnlyCollection<string> UnavailableLanguages { get; init; } = [];

    /// <summary>The store page the rate buttons open ("{0}" for the application's identifier); none by default.</summary>
    public string StoreRatingAddress { get; init; } = "";

    /// <summary>The game's version, shown small on the settings screen; nothing is shown when empty.</summary>
    public string Version { get; init; } = "";

    /// <summary>The board size of new games; a resumed game keeps the size it was saved with.</summary>
    public int BoardRows { get; init; } = PlayTemplates.DefaultBoardSize;

    public int BoardColumns { get; init; } = PlayTemplates.DefaultBoardSize;

    /// <summary>Where finished games are recorded; the run's memory alone unless the host keeps a store.</summary>
    public IGameHistory? History { get; init; }

    /// <summary>The seed the run was started with, where one was given; kept in the records.</summary>
    public int? Seed { get; init; }
}

/// <summary>Builds the game's scene in a world: resources, the UI canvas, the screens and the managers.</summary>
public static class GameApp
{
    public const string CanvasName = "Canvas";

    /// <summary>The language document codes shipped with the game.</summary>
    public static readonly string[] DocumentCodes = LanguageCodes.Documents;

    public static void RegisterResources(ResourceRegistry resources, GameOptions? options = null)
    {
        options ??= new GameOptions();
        foreach (var code in DocumentCodes)
        {
            var name = "strings-" + code;
            resources.RegisterText(name, () => ReadEmbedded(name));
        }
        resources.RegisterText(GameProgressManager.BoardTemplateResource, () => ReadEmbedded(GameProgressManager.BoardTemplateResource));
        ThemeAssets.RegisterAll(resources);
        resources.RegisterTemplate(StackManager.GamePlayPath, w => PlayTemplates.GamePlay(w, options.BoardRows, options.BoardColumns));
        TutorialTemplates.Register(resources);
    }

    /// <summary>The text of an embedded document, or null when the game ships none of that name.</summary>
    public static string? ReadEmbedded(string name)
    {
        using var stream = typeof(GameApp).Assembly.GetManifestResourceStream(name);
        if (stream == null) return null;
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    /// <summary>
    /// The game is closing, however it came to close (the window, a quit, a signal, the end of a
    /// timed run): the game in progress is saved, and a reward the player has earned but not yet
    /// been credited (a video's coins, the wheel's prize) is credited now. The host calls it once,
    /// before the preferences are written out.
    /// </summary>
    public static void OnQuit(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        world.MakeCurrent();
        GameProgressManager.InstanceOrNull?.SaveOnQuit();
        WorldManagers.OrNull<GameRecorder>(world)?.OnQuit();
        AdController.InstanceOrNull?.CreditOwedReward();
        CustomFortuneWheelManager.CreditOwedPrize(world);
    }

    /// <summary>
    /// Marks languages the machine has no font for, known only once the fonts are loaded, which
    /// may be after the world was built; a current language among them falls back as at start.
    /// </summary>
    public static void SetUnavailableLanguages(World world, IEnumerable<string> codes)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(codes);
        Withdraw(WorldManagers.Of<LocalizationManager>(world), codes);
    }

    private static void Withdraw(LocalizationManager localization, IEnumerable<string> codes)
    {
        foreach (var code in codes) localization.SetLanguageAvailable(code, false);
    }

    public static void Build(World world, GameOptions? options = null)
    {
        options ??= new GameOptions();
        world.MakeCurrent();
        RegisterResources(world.Resources, options);
        // The board's cells find each other through it; a world without it fails loudly at the first cell.
        Physics2D.AddTo(world);

        var managers = world.CreateNode("Managers");
        var controller = managers.AddComponent<GameController>();
        managers.AddComponent<InputManager>();
        var localization = managers.AddComponent<LocalizationManager>();
        Withdraw(localization, options.UnavailableLanguages);
        managers.AddComponent<UIThemeManager>();
        managers.AddComponent<AudioManager>();
        managers.AddComponent<DisplayOptions>();
        managers.AddComponent<BackgroundMusic>();
        managers.AddComponent<PowerupController>();
        managers.AddComponent<CurrencyManager>();
        var info = managers.AddComponent<GameInfo>();
        managers.AddComponent<RemoteConfigController>();
        managers.AddComponent<AdController>();
        managers.AddComponent<Tessera.Game.Screens.Kit.KeyboardFocus>();
        var recorder = managers.AddComponent<GameRecorder>();
        recorder.History = options.History ?? new InMemoryGameHistory();
        recorder.Version = options.Version;
        recorder.Seed = options.Seed;

        var canvas = world.CreateNode(CanvasName);
        canvas.Size = Tessera.Game.Screens.Kit.Ui.Canvas;
        controller.UICanvas = canvas;

        Node Add(Func<World, Node> build)
        {
            var n = build(world);
            n.SetParent(canvas);
            return n;
        }

        var main = Add(MenuTemplates.MainScreen);
        var settings = Add(w => MenuTemplates.Settings(w, options.Version, StoreRating.Address(options.StoreRatingAddress).Length > 0));
        var language = Add(MenuTemplates.SelectLanguage);
        var shop = Add(MenuTemplates.Shop);
        var success = Add(w => MenuTemplates.PurchaseResult(w, true));
        var fail = Add(w => MenuTemplates.PurchaseResult(w, false));
        var paused = Add(MenuTemplates.Paused);
        // The pause screen's help replays the tutorial on the game it pauses.
        paused.GetComponent<PausedScreen>()!.ShowBasicHelp = () => GamePlay.InstanceOrNull?.ShowBasicHelp();
        var quit = Add(MenuTemplates.QuitConfirm);
        var gameOver = Add(EconomyTemplates.GameOver);
        var powerupSelect = Add(EconomyTemplates.PowerupSelect);
        var selectMode = Add(ModeTemplates.SelectMode);
        var rescue = Add(MenuTemplates.Rescue);
        // Made before the stack shows the main screen, which subscribes to it on first show.
        var wheel = Add(FortuneWheelTemplates.FortuneWheel);
        main.GetComponent<MainScreen>()!.fortuneWheelManager = wheel.GetComponent<CustomFortuneWheelManager>();
        var developer = Add(DeveloperTemplates.DeveloperMenu);
        main.GetComponent<MainScreen>()!.DeveloperMenuObject = developer;
        StoreRating.Apply(options.StoreRatingAddress, info, main, settings);
        developer.GetComponent<DeveloperMenu>()!.ResetFortuneWheelTimer = () => wheel.GetComponent<CustomFortuneWheelManager>()!.MakeFreeTurnReady();
        var restart = Add(MenuTemplates.RestartConfirm);
        restart.GetComponent<RestartConfirm>()!.paused = paused.GetComponent<PausedScreen>();
        paused.GetComponent<PausedScreen>()!.restartConfirm = restart;
        var howToPlay = Add(HowToPlayTemplates.HowToPlay);
        paused.GetComponent<PausedScreen>()!.howToPlay = howToPlay;
        settings.GetComponent<Settings>()!.howToPlay = howToPlay;
        var statistics = Add(StatisticsTemplates.Statistics);
        main.GetComponent<OptionPanel>()!.statisticsScreen = statistics;
        gameOver.GetComponent<GameOver>()!.statisticsScreen = statistics;
        Add(MenuTemplates.SaveNotice);

        var stack = new Node(world, "StackManager");
        var sm = stack.AddComponent<StackManager>();
        sm.mainMenu = main;
        sm.settingsScreen = settings;
        sm.selectLanguageScreen = language;
        sm.shopScreen = shop;
        sm.purchaseSuccessScreen = success;
        sm.purchaseFailScreen = fail;
        sm.pauseSceen = paused;
        sm.quitConfirmGameScreen = quit;
        sm.selectModeScreen = selectMode;
        sm.recueScreen = rescue;
        sm.gameOverScreen = gameOver;
        sm.powerupSelectScreen = powerupSelect;
        sm.uiCanvas = canvas;
        SetBackActions(world, sm);
        stack.SetParent(managers);
    }

    /// <summary>What the back key does on the screens the stack does not know by name.</summary>
    private static void SetBackActions(World world, StackManager sm)
    {
        sm.SetBackAction(DeveloperMenu.ScreenName, () => world.FindObjectOfType<DeveloperMenu>()?.Node.Deactivate());
        sm.SetBackAction(CustomFortuneWheelManager.ScreenName, () => CustomFortuneWheelManager.InstanceOrNull?.OnBackButtonPressed());
        // Over the tutorial's overlay and hands (or a name a closed help popup left) the board is
        // still what the player sees and plays.
        foreach (var help in HelpScreens.All)
            sm.SetBackAction(help, () => HelpBackKey.Process(sm, help), () => HelpBackKey.LivePopup(sm, help) == null);
    }
}
