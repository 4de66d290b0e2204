using Tessera.Engine;
using Tessera.Game.Board;
using Tessera.Game.Presentation;
using Tessera.Game.Screens.Kit;

namespace Tessera.Game.Screens;

/// <summary>Opens the application's store page for a review.</summary>
public sealed class AppRating : Component
{
    /// <summary>The store page's address, "{0}" standing for the application's identifier; empty where
    /// the game has no store page (a setting of the deployment).</summary>
    public string AndroidRatingURI = "";

    /// <summary>The review address; empty where the game has no store page.</summary>
    public string url = "";

    protected override void Start() => url = StoreRating.Address(AndroidRatingURI);

    public void Open()
    {
        if (string.IsNullOrWhiteSpace(url))
        {
            World.Log.Warning("Unable to open URL, invalid OS");
            return;
        }
        World.Device.OpenUrl(url);
    }
}

public sealed class Settings : Component
{
    /// <summary>The How to play pages; they open over the settings, which are there again when they close.</summary>
    public Node? howToPlay;

    public void OnHowToPlayButtonPressed()
    {
        if (!InputManager.Instance.canInput()) return;
        AudioManager.Instance.PlayButtonClickSound();
        howToPlay?.Activate();
    }

    public void OnRateButtonPressed()
    {
        if (!InputManager.Instance.canInput()) return;
        AudioManager.Instance.PlayButtonClickSound();
        Node.GetComponent<AppRating>()?.Open();
    }

    public void OnSelectLanguageButtonPressed()
    {
        if (!InputManager.Instance.canInput()) return;
        StackManager.Instance.selectLanguageScreen?.Activate();
        Node.Deactivate();
    }

    public void OnCloseButtonPressed()
    {
        if (!InputManager.Instance.canInput()) return;
        AudioManager.Instance.PlayButtonClickSound();
        Node.Deactivate();
    }
}

public sealed class QuitconfirmGame : Component
{
    public void OnStayButtonPressed()
    {
        if (!InputManager.Instance.canInput()) return;
        AudioManager.Instance.PlayButtonClickSound();
        Node.Deactivate();
    }

    public void OnQuitButtonPressed()
    {
        if (!InputManager.Instance.canInput()) return;
        AudioManager.Instance.PlayButtonClickSound();
        GameController.Instance.QuitGame();
    }
}

/// <summary>The shop: nothing can be bought for money; coins buy powerups in the loadout, which it opens.</summary>
public sealed class Shop : Component
{
    /// <summary>Opens the loadout; hidden during a game, whose loadout was settled when it began.</summary>
    public Node? loadoutButton;

    protected override void Awake() => Kit.BackKeyAction.On(Node, Close);

    protected override void OnEnable() => loadoutButton?.SetActive(!StackManager.Instance.GamePlayActive());

    public void OnCloseButtonPressed()
    {
        if (!InputManager.Instance.canInput()) return;
        AudioManager.Instance.PlayButtonClickSound();
        Close();
    }

    public void OnLoadoutButtonPressed()
    {
        if (!InputManager.Instance.canInput()) return;
        AudioManager.Instance.PlayButtonClickSound();
        Close();
        var main = StackManager.Instance.mainMenu?.GetComponent<MainScreen>();
        if (main != null) main.OpenLoadout();
        else StackManager.Instance.powerupSelectScreen?.Activate();
    }

    public void Close() => Node.Deactivate();
}

/// <summary>The purchase result screens, success and fail alike.</summary>
public sealed class PurchaseResult : Component
{
    public void OnOkButtonPressed()
    {
        if (!InputManager.Instance.canInput()) return;
        Node.Deactivate();
    }

    public void OnCloseButtonPressed()
    {
        if (!InputManager.Instance.canInput()) return;
        AudioManager.Instance.PlayButtonClickSound();
        Node.Deactivate();
    }
}
