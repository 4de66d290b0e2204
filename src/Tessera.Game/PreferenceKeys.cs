using Tessera.Engine.Preferences;
using Tessera.Game.Board;
using Tessera.Game.Economy;
using Tessera.Game.Powerups;
using Tessera.Game.Presentation;
using Tessera.Game.Screens;

namespace Tessera.Game;

/// <summary>
/// What each stored key holds, from the owners' own key names. A value the game could never have
/// written (coins beyond an integer, a switch of 7, text for a count) reads as the key's default.
/// </summary>
public static class PreferenceKeys
{
    public static PreferenceSchema Schema { get; } = new(Rules());

    private static IEnumerable<PreferenceSchema.Rule> Rules()
    {
        const PreferenceSchema.Kind Int = PreferenceSchema.Kind.Int;
        const PreferenceSchema.Kind Text = PreferenceSchema.Kind.String;
        yield return new(CurrencyManager.PrefsCoinBalance, Int, Min: 0);
        yield return new(GameController.PrefsGamesPlayed, Int, Min: 0);
        // The switches store 0 for on and 1 for off.
        yield return new(AudioManager.PrefsIsSoundEnabled, Int, 0, 1);
        yield return new(AudioManager.PrefsIsMusicEnabled, Int, 0, 1);
        yield return new(UIThemeManager.PrefsIsDarkThemeEnabled, Int, 0, 1);
        yield return new(MainScreen.PrefsFirstPlay, Int);
        yield return new(PowerupSelectMenu.PrefsPowerupMenuHelp, Int);
        yield return new(LocalizationManager.PrefsCurrentLangCode, Text);
        yield return new(PowerupController.PurchasedKey, Text);
        yield return new(PowerupController.EquippedKey, Text);
        yield return new(GamePlay.PrefsBasicHelpShown, Int);
        // Read by the wheel itself, which replaces a time it cannot use with the present.
        yield return new(CustomFortuneWheelManager.LAST_FREE_TURN_TIME_NAME, Text);
        foreach (var mode in Enum.GetNames<GameMode>())
        {
            yield return new(ScoreManager.BestScorePrefix + mode, Int, Min: 0);
            yield return new(GamePlay.GameProgressPrefix + mode, Text);
            yield return new(Tutorial.InGameHelp.PrefsModeHelpShownPrefix + mode, Int);
        }
    }
}
