using Tessera.Engine;
using Tessera.Game.Board;
using Tessera.Game.Screens.Kit;

namespace Tessera.Game.Tutorial;

/// <summary>
/// The back key over the help. A help popup closes as its close button does; over the tutorial's
/// overlay, and over a help name left in the stack by a screen that is gone, the game beneath
/// pauses as it does when the play screen is on top.
/// </summary>
public static class HelpBackKey
{
    public static void Process(StackManager stack, string top)
    {
        if (LivePopup(stack, top) is { } popup)
        {
            popup.Close();
            return;
        }
        if (stack.GamePlayActive() && GamePlay.InstanceOrNull is { IsGameOver: false }) stack.pauseSceen?.Activate();
    }

    /// <summary>The help popup of that name while it is shown; none for the overlay, a hand, or a
    /// name a destroyed popup left in the stack.</summary>
    public static HelpPopup? LivePopup(StackManager stack, string name)
    {
        var canvas = GameController.Instance.UICanvas ?? stack.World.Root;
        return FindLive(canvas, name)?.GetComponent<HelpPopup>();
    }

    private static Node? FindLive(Node canvas, string name)
    {
        foreach (var child in canvas.Children)
            if (child.Name == name && child.ActiveInHierarchy && !child.IsDestroyed) return child;
        return null;
    }
}
