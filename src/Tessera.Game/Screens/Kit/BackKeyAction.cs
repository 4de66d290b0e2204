using Tessera.Engine;

namespace Tessera.Game.Screens.Kit;

/// <summary>
/// What the back key does on a screen the back-key table leaves alone, where the screen has a
/// close or back button: the same as that button (without its click or its gate: the back key
/// has passed the gate already). A screen opts in with one line, <see cref="On"/>; a part of a
/// screen that is not on the stack (a popup, a help over it) opts in the same way and, while it
/// is shown, is closed before the screen under it.
/// </summary>
public sealed class BackKeyAction : Component
{
    public Action? OnBack;

    /// <summary>Gives a node its back-key action.</summary>
    public static BackKeyAction On(Node node, Action onBack)
    {
        var action = node.GetComponent<BackKeyAction>() ?? node.AddComponent<BackKeyAction>();
        action.OnBack = onBack;
        return action;
    }

    /// <summary>
    /// Runs the back-key action of what is on top of the named screen, a child of the canvas: the
    /// last shown part of it that has one, or the screen itself. True when there was one to run.
    /// </summary>
    public static bool RunOnTop(Node canvas, string screenName)
    {
        var screen = canvas.Children.LastOrDefault(c => c.Name == screenName && c.ActiveInHierarchy && !c.IsDestroyed);
        if (screen == null) return false;
        var top = screen.GetComponentsInChildren<BackKeyAction>().LastOrDefault(a => a.OnBack != null && !a.Node.IsDestroyed);
        if (top?.OnBack == null) return false;
        top.OnBack();
        return true;
    }
}
