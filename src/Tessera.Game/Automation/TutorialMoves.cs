using System.Numerics;
using Tessera.Engine;
using Tessera.Game.Board;
using Tessera.Game.Tutorial;

namespace Tessera.Game.Automation;

/// <summary>
/// What a player does on the help screens that a drag cannot answer: close a help popup with its
/// button, and tap a highlighted cell when the tutorial's hand points at one.
/// </summary>
public static class TutorialMoves
{
    public const string GotItButtonPath = "Window/btn-got-it";

    /// <summary>The canvas point to tap next, or null when the help asks for nothing but a drag (or is not up).</summary>
    public static Vector2? NextTap(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        // PERF: asked before every move of the bot, so it looks at the screens on the canvas and
        // at the tutorial's flag, never through the whole scene.
        var canvas = GameController.Instance.UICanvas ?? world.Root;
        foreach (var screen in canvas.Children)
        {
            if (!screen.ActiveInHierarchy || screen.GetComponent<HelpPopup>() == null) continue;
            var button = screen.Find(GotItButtonPath) ?? screen;
            return GamePlay.Flat(button.Position);
        }
        if (!GamePlay.Exists || !GamePlay.Instance.isHelpOnScreen) return null;
        if (HelpClassic.InstanceOrNull is not { CurrentStep: 2 or 3 } help || help.tapHandImage is not { ActiveSelf: true }) return null;
        var cells = GamePlay.Instance.highlightingBlocks;
        return cells.Count == 0 ? null : GamePlay.Flat(cells[0].Node.Position);
    }
}
