using Tessera.Game.Content;
using Tessera.Game.Powerups;
using Tessera.Game.Shapes;

namespace Tessera.Game.Board;

// The first game's guided help and the help of each mode, as the play screen starts and ends them.
public sealed partial class GamePlay
{
    public const string PrefsBasicHelpShown = PreferenceKeys.IsBasicHelpShown;

    /// <summary>The help over this game; the screen that builds the play hands it down.</summary>
    public IGameHelp? Help { get; set; }

    private IGameHelp TheHelp => Help ?? throw new InvalidOperationException("The play screen has no help to show.");

    /// <summary>Whether the tutorial has been completed once on this installation.</summary>
    public bool IsBasicHelpShown() => World.Preferences.GetInt(PrefsBasicHelpShown, 0) != 0;

    /// <summary>
    /// The start of a game once the board exists: the tutorial while it has never been completed,
    /// else the normal supply, and then the mode's own help the first time the mode is played.
    /// </summary>
    public void StartFirstShapes()
    {
        if (!IsBasicHelpShown())
        {
            ShowBasicHelp();
            return;
        }
        FillShapesAndPreview();
        TheHelp.StartModeHelpIfDue();
    }

    /// <summary>Opens the tutorial over this game (the first game, or the pause screen's help button).</summary>
    public void ShowBasicHelp()
    {
        TheHelp.ShowBasicHelp();
    }

    /// <summary>Ends the tutorial: the overlay goes, the stored loadout comes back and the normal supply takes over.</summary>
    public void StopBasicHelp()
    {
        if (!TheHelp.StopHelp()) World.Log.Warning("Did not find an InGameHelp game object");
        var powerups = PowerupController.Instance;
        powerups.LoadSavedPurchasedPowerups();
        powerups.LoadSavedEquippedPowerups();
        FillShapesAndPreview();
    }
}

/// <summary>The guided help over a game, as the play starts and ends it.</summary>
public interface IGameHelp
{
    /// <summary>The mode's own help, when the mode has never been played, once the first frame has drawn.</summary>
    void StartModeHelpIfDue();

    /// <summary>Opens the tutorial over the game.</summary>
    void ShowBasicHelp();

    /// <summary>Closes the tutorial's overlay; false when it was never opened.</summary>
    bool StopHelp();
}
