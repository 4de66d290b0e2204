using Tessera.Engine.UI;
using Tessera.Engine;
using Tessera.Game.Board;
using Tessera.Game.Core;
using Tessera.Game.Presentation;
using Tessera.Game.Rules;

namespace Tessera.Game.Screens;

/// <summary>
/// The best score of one mode, as "Best 12,345" in the player's language, on a screen that
/// shows it whenever it appears. Hidden until the mode has a best.
/// </summary>
public sealed class BestScoreLine : Component
{
    public GameMode mode = MainScreen.PlayMode;
    public Text? txtBest;

    /// <summary>What hides while there is no best yet (the whole line).</summary>
    public Node? line;

    private LocalizationManager? _subscribedTo;

    protected override void OnEnable()
    {
        _subscribedTo = WorldManagers.Of<LocalizationManager>(World);
        _subscribedTo.LanguageChanged += OnLanguageChanged;
        Refresh();
    }

    protected override void OnDisable()
    {
        if (_subscribedTo != null) _subscribedTo.LanguageChanged -= OnLanguageChanged;
        _subscribedTo = null;
    }

    private void OnLanguageChanged(string code) => Refresh();

    public void Refresh()
    {
        var prefs = World.Preferences;
        var key = ScoreManager.BestScoreKey(mode);
        var best = prefs.HasKey(key) ? prefs.GetInt(key, 0) : 0;
        line?.SetActive(best > 0);
        if (txtBest == null) return;
        var word = WorldManagers.Of<LocalizationManager>(World).GetLocalizedTextForTag("txt-best") ?? "";
        txtBest.Content = word + "  " + ScoreManager.Format(best);
    }
}
