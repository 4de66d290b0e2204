using Tessera.Engine;
using Tessera.Game.Board;
using Tessera.Game.Presentation;
using Tessera.Game.Rules;

namespace Tessera.Game.Persistence;

/// <summary>Turns a play button's label into "Continue" while its mode has a saved game waiting.</summary>
public sealed class ContinueLabel : Component
{
    public const string PlayTag = "txt-play";
    public const string ContinueTag = "txt-continue";

    /// <summary>The mode the button starts.</summary>
    public GameMode Mode = GameMode.TIMED;

    public LocalizedText? label;

    protected override void OnEnable() => Refresh();

    public void Refresh()
    {
        if (label == null) return;
        var tag = GameProgressManager.HasStoredSession(World, Mode) ? ContinueTag : PlayTag;
        if (label.txtTag == tag) return;
        label.txtTag = tag;
        label.SetLocalizedText();
    }
}

/// <summary>Shows a mark on a mode's card while that mode has a saved game waiting.</summary>
public sealed class SavedGameMark : Component
{
    public GameMode Mode;

    /// <summary>The mark itself, a child of the card.</summary>
    public Node? mark;

    protected override void OnEnable() => mark?.SetActive(GameProgressManager.HasStoredSession(World, Mode));
}
