using Tessera.Engine;
using Tessera.Game.Content;
using Tessera.Game.Core;

namespace Tessera.Game.Screens.Kit;

/// <summary>
/// Keeps the names of the shown screens (oldest first, the top last), creates the play screen and
/// the help screens from their templates, and turns the back key into a screen change. The back
/// key knows the stack's own screens by name; a screen above the kit tells it what to do for its
/// name with <see cref="SetBackAction"/> when the game is built.
/// </summary>
public sealed class StackManager : Singleton<StackManager>
{
    public const string ScreenPathPrefix = ScreenNames.TemplatePathPrefix;
    public const string GamePlayPath = ScreenPathPrefix + ScreenNames.GamePlay;
    public const string GamePlayName = ScreenNames.GamePlay;

    public readonly List<string> screenStack = [];

    public Node? gameOverScreen;
    public Node? gamePlayScreen;
    public Node? mainMenu;
    public Node? pauseSceen;
    public Node? powerupSelectScreen;
    public Node? purchaseFailScreen;
    public Node? purchaseSuccessScreen;
    public Node? quitConfirmGameScreen;
    public Node? recueScreen;
    public Node? selectLanguageScreen;
    public Node? selectModeScreen;
    public Node? settingsScreen;
    public Node? shopScreen;

    /// <summary>The UI root the screens are made under; the world's root when none is given.</summary>
    public Node? uiCanvas;

    /// <summary>What the back key does on top of a screen, by the screen's exact name.</summary>
    private readonly Dictionary<string, BackAction> _backActions = new(StringComparer.Ordinal);

    private InputManager? _input;

    /// <param name="Run">What the back key does while the screen is on top.</param>
    /// <param name="BoardShowsThrough">True while the screen leaves the board in sight and in play
    /// (an overlay over the game); none for a screen that covers it.</param>
    private sealed record BackAction(Action Run, Func<bool>? BoardShowsThrough);

    public StackManager()
    {
        Own(GamePlayName, () => pauseSceen?.Activate());
        Own(ScreenNames.MainScreen, () => quitConfirmGameScreen?.Activate());
        Own(ScreenNames.GameOver, () =>
        {
            gameOverScreen?.Deactivate();
            mainMenu?.Activate();
        });
        Own(ScreenNames.Paused, () => pauseSceen?.Deactivate());
        Own(ScreenNames.QuitConfirmGame, () => quitConfirmGameScreen?.Deactivate());
        Own(ScreenNames.SelectMode, () => selectModeScreen?.Deactivate());
        Own(ScreenNames.Settings, () => settingsScreen?.Deactivate());
        Own(ScreenNames.SelectLanguage, () => selectLanguageScreen?.Deactivate());
        Own(ScreenNames.PurchaseFail, () => purchaseFailScreen?.Deactivate());
        Own(ScreenNames.PurchaseSuccess, () =>
        {
            purchaseSuccessScreen?.Deactivate();
            shopScreen?.Deactivate();
        });

        void Own(string name, Action run) => _backActions.Add(name, new BackAction(run, null));
    }

    /// <summary>
    /// Tells the back key what to do while the named screen is on top. A name has one action: the
    /// stack's own screens, and a screen told twice, throw.
    /// </summary>
    /// <param name="boardShowsThrough">For an overlay over the game: true while the board is still
    /// what the player sees and plays (see <see cref="BoardOnTop"/>).</param>
    public void SetBackAction(string screenName, Action run, Func<bool>? boardShowsThrough = null)
    {
        if (!_backActions.TryAdd(screenName, new BackAction(run, boardShowsThrough)))
            throw new InvalidOperationException("The back key already has an action for the screen " + screenName);
    }

    protected override void OnAwake()
    {
        _input = WorldManagers.Of<InputManager>(World);
        _input.BackPressed += OnBackKey;
        mainMenu?.Activate();
    }

    protected override void OnDestroy()
    {
        if (_input != null) _input.BackPressed -= OnBackKey;
        base.OnDestroy();
    }

    public void Push(string name)
    {
        if (!screenStack.Contains(name)) screenStack.Add(name);
    }

    public void Pop(string name) => screenStack.Remove(name);

    public string Peek() => screenStack.Count == 0 ? "" : screenStack[^1];

    public bool GamePlayActive() => gamePlayScreen is { IsDestroyed: false };

    public void ActivateGamePlay()
    {
        if (GamePlayActive()) return;
        var screen = World.Resources.Instantiate(GamePlayPath, CanvasRoot());
        if (screen == null)
        {
            World.Log.Warning("Screen template not found: " + GamePlayPath);
            return;
        }
        gamePlayScreen = screen;
        screen.Name = GamePlayName;
        ResetPlacement(screen);
        screen.Activate();
    }

    public void DeactivateGamePlay()
    {
        if (!GamePlayActive()) return;
        gamePlayScreen!.Destroy();
        gamePlayScreen = null;
    }

    public Node? SpawnUIScreen(string name)
    {
        var screen = World.Resources.Instantiate(ScreenPathPrefix + name, CanvasRoot());
        if (screen == null)
        {
            World.Log.Warning("Screen template not found: " + ScreenPathPrefix + name);
            return null;
        }
        screen.Name = name;
        screen.SetAsLastSibling();
        ResetPlacement(screen);
        screen.Activate();
        return screen;
    }

    private Node CanvasRoot() => uiCanvas ?? World.Root;

    private static void ResetPlacement(Node screen)
    {
        screen.LocalPosition = default;
        screen.LocalScale = System.Numerics.Vector3.One;
    }

    /// <summary>The board is what the player sees on top: the play screen, with at most the
    /// tutorial's overlay and hands over it (or a name a closed help popup left in the stack).</summary>
    public bool BoardOnTop()
    {
        var top = Peek();
        return top == GamePlayName || (_backActions.TryGetValue(top, out var action) && action.BoardShowsThrough?.Invoke() == true);
    }

    private void OnBackKey()
    {
        if (IsDestroyed || !IsActiveAndEnabled) return;
        if (!InputManager.Instance.canInput()) return;
        if (screenStack.Count == 0) return;
        ProcessBackButton(Peek());
    }

    public void ProcessBackButton(string currentScreen)
    {
        World.Log.Info(currentScreen);
        if (_backActions.TryGetValue(currentScreen, out var action)) action.Run();
        // NOTE: the table leaves the rest alone; on the desktop Esc closes what is on top,
        // so a screen that has a close button and asks for it closes as that button does.
        else BackKeyAction.RunOnTop(CanvasRoot(), currentScreen);
    }
}
