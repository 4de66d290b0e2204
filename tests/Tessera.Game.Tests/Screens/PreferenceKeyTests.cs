/*
 * Checks the names and types under which the game stores its preferences against a table written
 * out by hand. The table is compared with the game's own key list, with the rules of its schema,
 * and with the keys left in a recording store after a scripted session. Two further tests read the
 * managers after a start from an empty store and from a damaged file. A TestGame is built before
 * any manager is read, since the managers are reached through their static Instance.
 */
using Tessera.Engine.Preferences;
using Tessera.Game.Board;
using Tessera.Game.Content;
using Tessera.Game.Economy;
using Tessera.Game.Powerups;
using Tessera.Game.Presentation;
using Tessera.Game.Rules;
using Tessera.Game.Screens;
using Tessera.Game.Tests.Support;

namespace Tessera.Game.Tests.Screens;

/// <summary>
/// The stored keys are the game's file format: a renamed key or a key stored as the other type
/// silently loses a player's coins, best scores or settings on the next start.
/// </summary>
public sealed class PreferenceKeyTests
{
    /// <summary>
    /// Exposes the in-memory store's two maps as one list, so a test can see the type a key was
    /// written with as well as its name.
    /// </summary>
    private sealed class ListedPreferences : MemoryPreferences
    {
        public IEnumerable<(string Key, bool IsInt)> Entries =>
            Ints.Keys.Select(k => (k, true)).Concat(Strings.Keys.Select(k => (k, false)));
    }

    /// <summary>
    /// The value is true for a key stored as an integer and false for one stored as a string. The
    /// order of the rows has no effect, because both sides are sorted before they are compared.
    /// </summary>
    private static readonly Dictionary<string, bool> Keys = new()
    {
        ["coinBalance"] = true,
        ["currentLangCode"] = false,
        ["GamesPlayed"] = true,
        ["isBasicHelpShown"] = true,
        ["isDarkThemeEnabled"] = true,
        ["isFirstPlay"] = true,
        ["isLargerTextEnabled"] = true,
        ["isMusicEnabled"] = true,
        ["isReduceMotionEnabled"] = true,
        ["isSoundEnabled"] = true,
        ["LastFreeTurnTimeTicks"] = false,
        ["powerup_menu_help"] = true,
        ["powerups_equipped"] = false,
        ["purchased_powerups"] = false,
        ["wheelPrizeOwed"] = false,
        ["windowFullscreen"] = true,
        ["windowHeight"] = true,
        ["windowMaximized"] = true,
        ["windowWidth"] = true,
        ["windowX"] = true,
        ["windowY"] = true,
    };

    /// <summary>
    /// Prefixes completed by the name of a GameMode, such as BestScore_TIMED. The order matters
    /// here, unlike in the table above, because this list is compared unsorted.
    /// </summary>
    private static readonly (string Prefix, bool IsInt)[] PerModeKeys =
        [("BestScore_", true), ("GameProgress", false), ("isHelpShown_", true)];

    /// <summary>
    /// A key passes when its name and type both match. BestScore_TIMED as an integer is missing
    /// from the table but matches a prefix plus a mode name; the same key as a string fails, and so
    /// does a prefix without a mode.
    /// </summary>
    private static bool IsListed(string key, bool isInt) =>
        (Keys.TryGetValue(key, out var type) && type == isInt)
        || PerModeKeys.Any(p => p.IsInt == isInt && Enum.GetNames<GameMode>().Any(m => key == p.Prefix + m));

    [Fact]
    public void The_game_names_exactly_the_keys_written_out_here()
    {
        // The table above is the file format, spelled out; the game's own list must not drift from it.
        Assert.Equal(Keys.Keys.Order(StringComparer.Ordinal), PreferenceKeys.Single.Order(StringComparer.Ordinal));
        Assert.Equal(PerModeKeys.Select(k => k.Prefix), PreferenceKeys.PerModePrefixes);
    }

    /// <summary>
    /// The toggles and the language change make the managers write their settings, and the two
    /// starts of a game around a game over bring out the rest.
    /// </summary>
    [Fact]
    public void Every_key_a_session_writes_is_a_listed_key_of_its_listed_type()
    {
        var prefs = new ListedPreferences();
        var game = new TestGame(prefs);
        AudioManager.Instance.ToggleSoundStatus();
        AudioManager.Instance.ToggleMusicStatus();
        UIThemeManager.Instance.ToggleThemeStatus();
        LocalizationManager.Instance.SetLanguage("FR");

        game.Tap("MainScreen/btn-play");
        // No shape is placed, so 48 seconds of world time are enough for the first game to end by
        // itself.
        game.World.Advance(48f);
        Assert.Equal("GameOver", game.Stack.Peek());
        game.PressBack();
        game.Settle();
        game.Tap("MainScreen/btn-play");
        game.Settle();

        // A listed name stored as the wrong type is caught here too. The loop below guards the
        // other direction: without it a session that wrote nothing would pass.
        var unlisted = prefs.Entries.Where(e => !IsListed(e.Key, e.IsInt)).ToList();
        Assert.Empty(unlisted);
        foreach (var key in new[] { "coinBalance", "currentLangCode", "GamesPlayed", "isDarkThemeEnabled", "isFirstPlay",
                     "isMusicEnabled", "isSoundEnabled", "powerup_menu_help", "powerups_equipped", "purchased_powerups", "BestScore_TIMED" })
            Assert.True(prefs.HasKey(key), key);
    }

    [Fact]
    public void A_fresh_installation_starts_from_the_listed_defaults()
    {
        var game = new TestGame();

        Assert.True(AudioManager.Instance.isSoundEnabled);
        Assert.True(AudioManager.Instance.isMusicEnabled);
        Assert.True(UIThemeManager.Instance.isDarkThemeEnabled);
        Assert.Equal(1000, CurrencyManager.Instance.GetCoinBalance());
        Assert.True(game.Get("MainScreen").GetComponent<MainScreen>()!.IsFirstPlay());
        Assert.Empty(PowerupController.Instance.purchasedPowerupIds);
        Assert.Empty(PowerupController.Instance.equippedPowerupIds);
        Assert.Equal(0, GameController.GamesPlayed());
        // A missing best score must stay missing, not be written as zero at the start.
        Assert.All(Enum.GetValues<GameMode>(), m => Assert.False(game.Preferences.HasKey(ScoreManager.BestScoreKey(m))));
    }

    [Fact]
    public void Every_key_with_a_rule_is_a_listed_key_of_its_listed_type()
    {
        Assert.All(PreferenceKeys.Schema.Rules, r => Assert.True(IsListed(r.Key, r.Kind == PreferenceSchema.Kind.Int), r.Key));
    }

    [Fact]
    public void Coins_beyond_any_integer_read_as_the_starting_balance_and_the_best_scores_and_powerups_stay()
    {
        var dir = Directory.CreateTempSubdirectory("tessera-keys-");
        try
        {
            // The coin value is valid JSON but far above the largest int, about 2.1e9, while its
            // neighbours are ordinary values that must survive it.
            File.WriteAllText(Path.Combine(dir.FullName, FilePreferences.FileName), """
                {"version":1,
                 "ints":{"coinBalance":1e30,"BestScore_CLASSIC":5000,"isSoundEnabled":1,"isMusicEnabled":3},
                 "strings":{"purchased_powerups":"1004,1009","powerups_equipped":"1004"}}
                """);
            var log = new Tessera.Engine.Logging.CapturingLog();
            var prefs = new FilePreferences(dir.FullName, log, new Tessera.Engine.Services.FixedClock(DateTime.Now), PreferenceKeys.Schema);

            var game = new TestGame(prefs);

            Assert.Equal(1000, CurrencyManager.Instance.GetCoinBalance());
            // Sound is on by default, so false proves that the stored 1 was read and that 1 means
            // off.
            Assert.False(AudioManager.Instance.isSoundEnabled);
            Assert.True(AudioManager.Instance.isMusicEnabled);
            Assert.Equal([1004, 1009], PowerupController.Instance.purchasedPowerupIds);
            Assert.Equal([1004], PowerupController.Instance.equippedPowerupIds);
            Assert.Equal(5000, game.Preferences.GetInt(ScoreManager.BestScoreKey(GameMode.CLASSIC)));
            // Exactly two entries are expected, so a rule that starts or stops complaining about
            // one of these values breaks this count.
            Assert.Equal(2, log.Entries.Count);
            Assert.Contains(log.Lines, l => l.StartsWith("The preference coinBalance holds 1e30, which is not a whole number of at least 0", StringComparison.Ordinal));
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }
}
