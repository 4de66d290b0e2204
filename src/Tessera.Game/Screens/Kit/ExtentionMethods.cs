/*
 * Shows and hides screen nodes, pushing or popping the node's name on StackManager with each
 * change and letting a PopupAnimation, where the node has one, take part.
 */
using Tessera.Engine;

namespace Tessera.Game.Screens.Kit;

/// <summary>The only way screens are shown and hidden: animation, analytics and the stack in step.</summary>
public static class ExtentionMethods
{
    public const string ScreenVisitEvent = "screen_visit";

    public static void Activate(this Node target)
    {
        target.SetActive(true);
        // BackKeyAction.RunOnTop takes the last matching sibling, so order matters beyond drawing.
        target.SetAsLastSibling();
        OnWindowActivateLoad(target);
        target.World.Analytics.LogEvent(ScreenVisitEvent, new Dictionary<string, object> { ["screen_name"] = target.Name });
        StackManager.Instance.Push(target.Name);
    }

    public static void Deactivate(this Node target)
    {
        // A node with a PopupAnimation is not switched off here, yet its name is popped straight
        // away.
        if (!OnWindowRemove(target)) target.SetActive(false);
        StackManager.Instance.Pop(target.Name);
    }

    public static bool OnWindowActivateLoad(this Node target)
    {
        var popup = target.GetComponent<PopupAnimation>();
        if (popup == null) return false;
        popup.OnWindowAdded();
        return true;
    }

    /// <summary>
    /// False means no popup took over, so the caller must hide the node itself.
    /// </summary>
    public static bool OnWindowRemove(this Node target)
    {
        var popup = target.GetComponent<PopupAnimation>();
        if (popup == null) return false;
        popup.OnWindowRemove();
        return true;
    }
}
