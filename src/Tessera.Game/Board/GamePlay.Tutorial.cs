using Tessera.Game.Content;
using Tessera.Game.Powerups;
using Tessera.Game.Shapes;
using Tessera.Game.Tutorial;

namespace Tessera.Game.Board;

// The first game's guided help and the help of each mode, as the play screen starts and ends them.
public sealed partial class GamePlay
{
    public const string PrefsBasicHelpShown = PreferenceKeys.IsBasicHelpShown;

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
        if (InGameHelp.IsModeHelpDue(World.Preferences, GameController.gameMode))
            (Node.GetComponent<InGameHelp>() ?? Node.AddComponent<InGameHelp>()).StartHelpAfterFirstFrame();
    }

    /// <summary>Opens the tutorial over this game (the first game, or the pause screen's help button).</summary>
    public void ShowBasicHelp()
    {
        var help = Node.GetComponent<InGameHelp>() ?? Node.AddComponent<InGameHelp>();
        help.ShowBasicHelp();
    }

    /// <summary>Ends the tutorial: the overlay goes, the stored loadout comes back and the normal supply takes over.</summary>
    public void StopBasicHelp()
    {
        var help = Node.GetComponent<InGameHelp>();
        if (help != null) help.StopHelp();
        else World.Log.Warning("Did not find an InGameHelp game object");
        var powerups = PowerupController.Instance;
        powerups.LoadSavedPurchasedPowerups();
        powerups.LoadSavedEquippedPowerups();
        FillShapesAndPreview();
    }
}
