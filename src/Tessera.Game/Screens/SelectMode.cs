using Tessera.Engine;
using Tessera.Game.Board;
using Tessera.Game.Presentation;
using Tessera.Game.Rules;
using Tessera.Game.Screens.Kit;

namespace Tessera.Game.Screens;

/// <summary>The mode selection: one button per mode, shown as the game's mode list says.</summary>
public sealed class SelectMode : Component
{
    /// <summary>Holds the mode buttons, named by <see cref="ButtonName"/>.</summary>
    public Node? mainContent;

    public static string ButtonName(GameMode mode) => mode switch
    {
        GameMode.CLASSIC => "btn-classic",
        GameMode.TIMED => "btn-timed",
        GameMode.BLAST => "btn-blast",
        GameMode.ADVANCE => "btn-advance",
        GameMode.CHALLENGE => "btn-challenge",
        _ => "btn-" + mode.ToString().ToLowerInvariant(),
    };

    protected override void Awake() => SetUpModeSelection();

    /// <summary>Shows the button of every listed mode by its entry; unlisted modes keep their layout state.</summary>
    public void SetUpModeSelection()
    {
        if (mainContent == null) return;
        foreach (var info in GameInfo.Instance.gameModesInfo)
            mainContent.Find(ButtonName(info.gameMode))?.SetActive(info.isActive);
    }

    public void OnClassicButtonPressed() => Choose(GameMode.CLASSIC);
    public void OnTimedButtonPressed() => Choose(GameMode.TIMED);
    public void OnBlastButtonPressed() => Choose(GameMode.BLAST);
    public void OnAdvanceButtonPressed() => Choose(GameMode.ADVANCE);
    public void OnChallengeButtonPressed() => Choose(GameMode.CHALLENGE);

    public void OnCloseButtonPressed()
    {
        if (!InputManager.Instance.canInput()) return;
        AudioManager.Instance.PlayButtonClickSound();
        Node.Deactivate();
    }

    private void Choose(GameMode mode)
    {
        if (!InputManager.Instance.canInput()) return;
        AudioManager.Instance.PlayButtonClickSound();
        MainScreen.StartGame(mode);
        Node.Deactivate();
    }
}
