using Tessera.Engine.Preferences;
using Tessera.Engine.UI;
using Tessera.Game.Content;
using Tessera.Game.Tests.Support;

namespace Tessera.Game.Tests.Presentation;

/// <summary>
/// The desktop builds the world while its window opens and learns which languages lack a font
/// only afterwards: a language withdrawn then must leave every screen as a world built knowing it.
/// </summary>
public sealed class LateFontCheckTests
{
    [Theory]
    [InlineData("KO")]
    [InlineData("JA")]
    [InlineData("DE")]
    public void Withdrawing_a_language_after_the_build_shows_what_withdrawing_it_at_the_build_shows(string saved)
    {
        var known = Texts(Game(saved, new GameOptions { UnavailableLanguages = ["KO", "JA"] }));
        var late = Game(saved, new GameOptions());
        GameApp.SetUnavailableLanguages(late.World, ["KO", "JA"]);

        Assert.Equal(known, Texts(late));
    }

    private static TestGame Game(string savedLanguage, GameOptions options)
    {
        var preferences = new MemoryPreferences();
        preferences.SetString(PreferenceKeys.CurrentLangCode, savedLanguage);
        return new TestGame(preferences, options: options);
    }

    private static List<string> Texts(TestGame game)
    {
        game.Settle();
        return game.World.Root.Descendants()
            .SelectMany(n => n.Components.OfType<Text>())
            .Select(t => t.Node.Name + "=" + t.Content)
            .ToList();
    }
}
