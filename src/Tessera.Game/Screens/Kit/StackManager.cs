using Tessera.Engine;
using Tessera.Game.Board;
using Tessera.Game.Content;
using Tessera.Game.Core;
using Tessera.Game.Tutorial;

namespace Tessera.Game.Screens.Kit;

/// <summary>
/// Keeps the names of the shown screens (oldest first, the top last), creates the play screen and
/// the help screens from their templates, and turns the back key into a screen change.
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

    private InputManager? _input;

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

    private Node CanvasRoot() => GameController.Instance.UICanvas ?? World.Root;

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
        return top == GamePlayName || (HelpScreens.All.Contains(top) && HelpBackKey.LivePopup(this, top) == null);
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
        switch (currentScreen)
        {
            case GamePlayName: pauseSceen?.Activate(); break;
            case ScreenNames.MainScreen: quitConfirmGameScreen?.Activate(); break;
            case ScreenNames.GameOver:
                gameOverScreen?.Deactivate();
                mainMenu?.Activate();
                break;
            case ScreenNames.Paused: pauseSceen?.Deactivate(); break;
            case ScreenNames.QuitConfirmGame: quitConfirmGameScreen?.Deactivate(); break;
            case ScreenNames.SelectMode: selectModeScreen?.Deactivate(); break;
            case ScreenNames.Settings: settingsScreen?.Deactivate(); break;
            case ScreenNames.SelectLanguage: selectLanguageScreen?.Deactivate(); break;
            case Ads.DeveloperMenu.ScreenName: World.FindObjectOfType<Ads.DeveloperMenu>()?.Node.Deactivate(); break;
            case ScreenNames.PurchaseFail: purchaseFailScreen?.Deactivate(); break;
            case Economy.CustomFortuneWheelManager.ScreenName: Economy.CustomFortuneWheelManager.InstanceOrNull?.OnBackButtonPressed(); break;
            case ScreenNames.PurchaseSuccess:
                purchaseSuccessScreen?.Deactivate();
                shopScreen?.Deactivate();
                break;
            default:
                if (HelpScreens.All.Contains(currentScreen)) HelpBackKey.Process(this, currentScreen);
                // NOTE: the table leaves the rest alone; on the desktop Esc closes what is on top,
                // so a screen that has a close button and asks for it closes as that button does.
                else Kit.BackKeyAction.RunOnTop(World, currentScreen);
                break;
        }
    }
}
