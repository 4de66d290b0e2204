using Tessera.Engine.Preferences;
using Tessera.Game.Persistence;
using Tessera.Game.Rules;

namespace Tessera.Game.Content;

/// <summary>
/// The keys the game stores its settings, scores and games under. They are the preference file's
/// format: a renamed key loses what a player had stored under the old one.
/// </summary>
public static class PreferenceKeys
{
    public const string IsSoundEnabled = "isSoundEnabled";
    public const string IsMusicEnabled = "isMusicEnabled";
    public const string IsDarkThemeEnabled = "isDarkThemeEnabled";

    /// <summary>1 while the player asks for less motion, 0 (or absent) otherwise; not inverted.</summary>
    public const string IsReduceMotionEnabled = "isReduceMotionEnabled";

    /// <summary>1 while the player asks for larger text, 0 (or absent) otherwise; not inverted.</summary>
    public const string IsLargerTextEnabled = "isLargerTextEnabled";
    public const string CurrentLangCode = "currentLangCode";
    public const string CoinBalance = "coinBalance";
    public const string GamesPlayed = "GamesPlayed";
    public const string IsFirstPlay = "isFirstPlay";
    public const string IsBasicHelpShown = "isBasicHelpShown";
    public const string PowerupMenuHelp = "powerup_menu_help";
    public const string PurchasedPowerups = "purchased_powerups";
    public const string EquippedPowerups = "powerups_equipped";
    public const string LastFreeTurnTimeTicks = "LastFreeTurnTimeTicks";

    /// <summary>The fortune wheel's prize from the moment its spin starts until it is credited.</summary>
    public const string WheelPrizeOwed = "wheelPrizeOwed";

    /// <summary>
    /// The desktop window as the player last left it: the size and place of the plain window (kept
    /// while it is maximised or fullscreen, so leaving either goes back to it), and 1 or 0 for
    /// maximised and for fullscreen.
    /// </summary>
    public const string WindowWidth = "windowWidth";
    public const string WindowHeight = "windowHeight";
    public const string WindowX = "windowX";
    public const string WindowY = "windowY";
    public const string WindowMaximized = "windowMaximized";
    public const string WindowFullscreen = "windowFullscreen";

    /// <summary>Followed by a mode's name ("BestScore_TIMED").</summary>
    public const string BestScorePrefix = "BestScore_";

    /// <summary>Followed by a mode's name: the saved game of that mode.</summary>
    public const string GameProgressPrefix = "GameProgress";

    /// <summary>Followed by a mode's name: that mode's help was shown once.</summary>
    public const string ModeHelpShownPrefix = "isHelpShown_";

    /// <summary>Every key of its own, without the per-mode ones.</summary>
    public static IReadOnlyList<string> Single { get; } = Array.AsReadOnly<string>(
    [
        IsSoundEnabled, IsMusicEnabled, IsDarkThemeEnabled, CurrentLangCode, CoinBalance, GamesPlayed, IsFirstPlay, IsBasicHelpShown,
        PowerupMenuHelp, PurchasedPowerups, EquippedPowerups, LastFreeTurnTimeTicks, WheelPrizeOwed, IsReduceMotionEnabled, IsLargerTextEnabled,
        WindowWidth, WindowHeight, WindowX, WindowY, WindowMaximized, WindowFullscreen,
    ]);

    /// <summary>The prefixes of the keys kept once per mode.</summary>
    public static IReadOnlyList<string> PerModePrefixes { get; } =
        Array.AsReadOnly<string>([BestScorePrefix, GameProgressPrefix, ModeHelpShownPrefix]);

    /// <summary>
    /// What each key holds. A value the game could never have written (coins beyond an integer,
    /// a switch of 7, text for a count) reads as the key's default, and every other key is kept.
    /// </summary>
    public static PreferenceSchema Schema { get; } = new(Rules());

    private static IEnumerable<PreferenceSchema.Rule> Rules()
    {
        const PreferenceSchema.Kind Int = PreferenceSchema.Kind.Int;
        const PreferenceSchema.Kind Text = PreferenceSchema.Kind.String;
        yield return new(CoinBalance, Int, Min: 0);
        yield return new(GamesPlayed, Int, Min: 0);
        // The switches store 0 for on and 1 for off.
        yield return new(IsSoundEnabled, Int, 0, 1);
        yield return new(IsMusicEnabled, Int, 0, 1);
        yield return new(IsDarkThemeEnabled, Int, 0, 1);
        // These two store 1 for on and 0 for off.
        yield return new(IsReduceMotionEnabled, Int, 0, 1);
        yield return new(IsLargerTextEnabled, Int, 0, 1);
        // The window's place may lie left of or above the first monitor; whether it still fits a
        // monitor is the window's own question, asked at every start.
        yield return new(WindowWidth, Int, Min: 0);
        yield return new(WindowHeight, Int, Min: 0);
        yield return new(WindowX, Int);
        yield return new(WindowY, Int);
        yield return new(WindowMaximized, Int, 0, 1);
        yield return new(WindowFullscreen, Int, 0, 1);
        yield return new(IsFirstPlay, Int);
        yield return new(IsBasicHelpShown, Int);
        yield return new(PowerupMenuHelp, Int);
        yield return new(CurrentLangCode, Text);
        yield return new(PurchasedPowerups, Text);
        yield return new(EquippedPowerups, Text);
        // Read by the wheel itself, which replaces a time it cannot use with the present.
        yield return new(LastFreeTurnTimeTicks, Text);
        // Read by the wheel too, which reports a prize it cannot read and forgets it.
        yield return new(WheelPrizeOwed, Text);
        foreach (var mode in Enum.GetNames<GameMode>())
        {
            yield return new(BestScorePrefix + mode, Int, Min: 0);
            // A saved game is the one long text; longer than its reader takes, it is no game.
            yield return new(GameProgressPrefix + mode, Text, MaxLength: SessionDocument.MaxCharacters);
            yield return new(ModeHelpShownPrefix + mode, Int);
        }
    }
}
