using Tessera.Game.Board;

namespace Tessera.Game.Tutorial;

/// <summary>The tutorial's help over one play screen: the help component is added to it when first needed.</summary>
public sealed class PlayHelp(GamePlay play) : IGameHelp
{
    private InGameHelp Made => play.Node.GetComponent<InGameHelp>() ?? play.Node.AddComponent<InGameHelp>();

    public void StartModeHelpIfDue()
    {
        if (InGameHelp.IsModeHelpDue(play.World.Preferences, GameController.gameMode)) Made.StartHelpAfterFirstFrame();
    }

    public void ShowBasicHelp() => Made.ShowBasicHelp();

    public bool StopHelp()
    {
        var help = play.Node.GetComponent<InGameHelp>();
        if (help == null) return false;
        help.StopHelp();
        return true;
    }
}
