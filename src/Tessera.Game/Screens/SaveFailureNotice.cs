using Tessera.Engine;
using Tessera.Engine.Tweening;
using Tessera.Engine.UI;

namespace Tessera.Game.Screens;

/// <summary>
/// The line that tells the player their progress is not being saved: shown over every screen
/// while the preferences cannot be written out, gone once a write succeeds. It never takes a tap,
/// so whatever lies under it still works.
/// </summary>
public sealed class SaveFailureNotice : Component
{
    /// <summary>Above every other layer, adverts included: it is true of every screen.</summary>
    public const int SortOrder = 3000;

    public const float FadeSeconds = 0.25f;

    /// <summary>The line itself, hidden while writes succeed.</summary>
    public Node? Badge;

    private bool _shown;

    public bool IsShown => _shown;

    protected override void Update()
    {
        if (Badge == null) return;
        var failing = World.Preferences.WritesFailing;
        if (failing == _shown) return;
        _shown = failing;
        var group = Badge.GetComponent<CanvasGroup>();
        if (group != null) World.Tweens.KillTweensOf(group);
        if (failing)
        {
            Badge.SetActive(true);
            if (group == null) return;
            group.Alpha = 0f;
            // In real time: a paused game must show it as well.
            group.DoFade(1f, FadeSeconds).SetEase(Ease.OutQuad).SetUpdate(realTime: true);
        }
        else if (group == null)
        {
            Badge.SetActive(false);
        }
        else
        {
            group.DoFade(0f, FadeSeconds).SetEase(Ease.InQuad).SetUpdate(realTime: true).OnComplete(() => Badge.SetActive(false));
        }
    }
}
