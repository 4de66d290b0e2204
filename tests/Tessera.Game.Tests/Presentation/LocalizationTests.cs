/*
 * Checks how LocalizationManager picks a language and how its texts reach the labels. A stored
 * code wins over the system language name, the code selects a document, and the English document
 * steps in when that one is missing, refused or withdrawn. Tags are looked up in the loaded
 * document. Labels with a LocalizedText follow later changes while they are shown; the SetTag and
 * SetLocalizedTextForTag calls change a label directly. Each test builds its own
 * PresentationWorld, and a tagged label needs one Step before it shows its first text.
 */
using Tessera.Engine.Logging;
using Tessera.Engine.Preferences;
using Tessera.Engine.UI;
using Tessera.Game.Presentation;

namespace Tessera.Game.Tests.Presentation;

public sealed class LocalizationTests
{
    /// <summary>
    /// Each entry serves one rule: "hello" appears twice so that the first must win, "Hello"
    /// differs only in case, "deep" sits two levels down, and the last has a name and a text but is
    /// not a string element.
    /// </summary>
    private const string Lookups =
        "<Resources>" +
        "<string name=\"hello\" text=\"First\" />" +
        "<section><group><string name=\"deep\" text=\"Nested\" /></group></section>" +
        "<string name=\"hello\" text=\"Second\" />" +
        "<string name=\"Hello\" text=\"Capital\" />" +
        "<other name=\"not-a-string\" text=\"Ignored\" />" +
        "</Resources>";

    /// <summary>
    /// Supplies only the English document. With another system language the texts would still come
    /// from it, through the fallback.
    /// </summary>
    private static PresentationWorld EnglishOnly(string document, string systemLanguage = "English") =>
        new(systemLanguage, documents: new Dictionary<string, string?> { ["strings-en"] = document });

    /// <summary>
    /// "hello " with a trailing space finds nothing, so tags are neither trimmed nor matched
    /// loosely.
    /// </summary>
    [Theory]
    [InlineData("hello", "First")]
    [InlineData("deep", "Nested")]
    [InlineData("Hello", "Capital")]
    [InlineData("hello ", null)]
    [InlineData("not-a-string", null)]
    public void A_tag_gives_the_text_of_its_first_string_entry_at_any_depth_compared_exactly(string tag, string? expected)
    {
        var w = EnglishOnly(Lookups);

        Assert.Equal(expected, w.Localization.GetLocalizedTextForTag(tag));
    }

    [Fact]
    public void A_missing_tag_is_logged_by_the_lookup_and_by_the_label_and_the_label_keeps_its_text()
    {
        var w = EnglishOnly(Lookups);
        // A null tag makes a plain label, so its text can change only through the call below.
        var label = w.Label(w.Screen("Screen"), null, initial: "before");

        label.SetLocalizedTextForTag("no-such-tag");

        Assert.Equal("before", label.Content);
        // Two separate entries are expected, at different levels: information from the manager's
        // lookup and a warning from the label that asked.
        Assert.Contains(new LogEntry(LogLevel.Information, "LocalizationManager did not find localization for tag no-such-tag"), w.Log.Entries);
        Assert.Contains(new LogEntry(LogLevel.Warning, "Did not find localized text for tag, no-such-tag"), w.Log.Entries);
    }

    [Fact]
    public void An_empty_text_is_treated_as_missing_by_labels()
    {
        // The entry exists here, but its text is empty. The label keeps what it shows instead of
        // going blank, and logs the same warning as for an unknown tag.
        var w = EnglishOnly(PresentationWorld.Doc(("blank", "")));
        var label = w.Label(w.Screen("Screen"), null, initial: "before");

        label.SetLocalizedTextForTag("blank");

        Assert.Equal("before", label.Content);
        Assert.True(w.Log.Contains("Did not find localized text for tag, blank"));
    }

    /// <summary>
    /// A null document means there is none, which falls back without a log line; one that exists
    /// but is refused is logged. The last two rows would give "EXPANDED" or "Hallo" if the document
    /// type were processed or skipped over, so getting the English text shows that the whole
    /// document was dropped.
    /// </summary>
    public static TheoryData<string, string?, bool> BrokenGermanDocuments => new()
    {
        // (case, German document, whether a log line is expected)
        { "missing", null, false },
        { "not well-formed", "<Resources><string name=\"greeting\" text=\"Hallo\"", true },
        { "entity in a DTD", "<!DOCTYPE Resources [<!ENTITY g \"EXPANDED\">]><Resources><string name=\"greeting\" text=\"&g;\" /></Resources>", true },
        { "external DTD", "<!DOCTYPE Resources SYSTEM \"file:///etc/passwd\"><Resources><string name=\"greeting\" text=\"Hallo\" /></Resources>", true },
    };

    [Theory]
    [MemberData(nameof(BrokenGermanDocuments))]
    public void A_language_whose_document_is_missing_or_refused_shows_the_English_texts_under_its_own_code(
        string @case, string? german, bool logged)
    {
        // The label only names the row in the test output.
        _ = @case;
        var w = new PresentationWorld("German", documents: new Dictionary<string, string?>
        {
            ["strings-en"] = PresentationWorld.English,
            ["strings-de"] = german,
        });

        // The fallback replaces the texts and not the choice: the code stays DE although English
        // is shown.
        Assert.Equal("DE", w.Localization.getCurrentLanguageCode());
        Assert.Equal("Hello", w.Localization.GetLocalizedTextForTag("greeting"));
        Assert.Equal(logged, w.Log.Contains("The language document strings-de is not well-formed XML and is ignored."));
    }

    [Fact]
    public void A_document_whose_root_is_not_Resources_answers_nothing()
    {
        var w = EnglishOnly("<Strings><string name=\"greeting\" text=\"Hello\" /></Strings>");

        // The document is well-formed and is kept; only its root is not accepted. Lookups must
        // therefore cope with a document that has no usable root, and they answer null.
        Assert.NotNull(w.Localization.xDocLocalizedText);
        Assert.Null(w.Localization.xEleRoot);
        Assert.Null(w.Localization.GetLocalizedTextForTag("greeting"));
    }

    /// <summary>
    /// Names are matched exactly, so "german" in lower case is unknown. Unknown and empty names
    /// give EN, while SwissGerman shares the code of German.
    /// </summary>
    [Theory]
    [InlineData("English", "EN")]
    [InlineData("French", "FR")]
    [InlineData("German", "DE")]
    [InlineData("Italian", "IT")]
    [InlineData("Japanese", "JA")]
    [InlineData("Korean", "KO")]
    [InlineData("Portuguese", "PT")]
    [InlineData("Russian", "RU")]
    [InlineData("Spanish", "ES")]
    [InlineData("Swedish", "SV")]
    [InlineData("Turkish", "TR")]
    [InlineData("SwissGerman", "DE")]
    [InlineData("ChineseSimplified", "EN")]
    [InlineData("Dutch", "EN")]
    [InlineData("german", "EN")]
    [InlineData("", "EN")]
    public void The_system_language_name_gives_its_code(string systemName, string code)
    {
        var w = new PresentationWorld(systemName);

        Assert.Equal(code, w.Localization.GetSystemLanguageCode());
        Assert.Equal(code, w.Localization.currentLangCode);
    }

    [Fact]
    public void A_German_device_starts_in_German_without_storing_the_derived_code()
    {
        var w = new PresentationWorld("German");

        Assert.Equal("DE", w.Localization.currentLangCode);
        Assert.Equal("Hallo", w.Localization.GetLocalizedTextForTag("greeting"));
        // Leaving the derived code unstored matters because a stored code wins over the system
        // language: once written, it would keep the game from following a later change on the
        // device.
        Assert.False(w.Preferences.HasKey(LocalizationManager.PrefsCurrentLangCode));
    }

    [Fact]
    public void The_stored_choice_beats_the_system_language_and_survives_a_restart()
    {
        var prefs = new MemoryPreferences();
        var first = new PresentationWorld("German", prefs);
        first.Localization.SetLanguage("FR");

        // The system language is still German, so French can only have come from the preferences.
        var restarted = new PresentationWorld("German", prefs);

        Assert.Equal("FR", prefs.GetString(LocalizationManager.PrefsCurrentLangCode));
        Assert.Equal("FR", restarted.Localization.currentLangCode);
        Assert.Equal("Bonjour", restarted.Localization.GetLocalizedTextForTag("greeting"));
    }

    [Fact]
    public void A_stored_choice_that_cannot_be_read_as_text_falls_back_to_the_default_code()
    {
        var prefs = new MemoryPreferences();
        // Stores a number under the key meant for text. The key exists, so the system language is
        // not consulted: the result is the default "en", in lower case, and not the DE a German
        // device would otherwise get.
        prefs.SetInt(LocalizationManager.PrefsCurrentLangCode, 7);

        var w = new PresentationWorld("German", prefs);

        Assert.Equal("en", w.Localization.currentLangCode);
        Assert.Equal("Hello", w.Localization.GetLocalizedTextForTag("greeting"));
    }

    /// <summary>
    /// Case is ignored when the document is chosen, but the code is kept and stored as it was
    /// passed in. Code that compares stored codes has to expect both forms.
    /// </summary>
    [Theory]
    [InlineData("EN")]
    [InlineData("en")]
    public void Upper_and_lower_case_codes_load_the_same_document_but_are_stored_as_given(string code)
    {
        // Starts in German so that "Hello" can only appear through the switch.
        var w = new PresentationWorld("German");

        w.Localization.SetLanguage(code);

        Assert.Equal("Hello", w.Localization.GetLocalizedTextForTag("greeting"));
        Assert.Equal(code, w.Localization.getCurrentLanguageCode());
        Assert.Equal(code, w.Preferences.GetString(LocalizationManager.PrefsCurrentLangCode));
    }

    [Fact]
    public void A_code_without_a_document_shows_English_while_the_code_is_stored_and_reported()
    {
        var w = new PresentationWorld("German");

        // The choice is stored even though no Swedish text can be shown, so the fallback never
        // overwrites what the player picked.
        w.Localization.SetLanguage("SV");

        Assert.Equal("Hello", w.Localization.GetLocalizedTextForTag("greeting"));
        Assert.Equal("SV", w.Localization.getCurrentLanguageCode());
        Assert.Equal("SV", w.Preferences.GetString(LocalizationManager.PrefsCurrentLangCode));
    }

    [Fact]
    public void A_withdrawn_language_gets_the_English_document_even_when_its_own_exists()
    {
        // The Japanese document is present, so the English text at the end must come from the
        // withdrawal and not from a missing document.
        var docs = new Dictionary<string, string?>
        {
            ["strings-en"] = PresentationWorld.English,
            ["strings-ja"] = PresentationWorld.Doc(("greeting", "こんにちは")),
        };
        var w = new PresentationWorld("Japanese", documents: docs);
        var label = w.Label(w.Screen("Screen"), "greeting");
        w.Step();
        Assert.Equal("こんにちは", label.Content);

        // The host withdraws Japanese after the manager has woken, as at start-up.
        w.Localization.SetLanguageAvailable("JA", false);

        // The withdrawal reloads the texts of the current language and refreshes shown labels
        // without a further Step, while the code stays JA.
        Assert.Equal("JA", w.Localization.getCurrentLanguageCode());
        Assert.Equal("Hello", label.Content);

        // Choosing the language again must not bring its own document back.
        w.Localization.SetLanguage("JA");
        Assert.Equal("Hello", w.Localization.GetLocalizedTextForTag("greeting"));
    }

    [Fact]
    public void Shown_labels_change_at_once_with_the_language_and_hidden_ones_just_after_they_are_shown()
    {
        var w = new PresentationWorld("German");
        var shown = w.Screen("Shown");
        var hidden = w.Screen("Hidden");
        var visible = w.Label(shown, "greeting");
        var later = w.Label(hidden, "farewell");
        // Both labels are on show for this step, so the second one has a German text to keep while
        // it is hidden.
        w.Step();
        Assert.Equal(("Hallo", "Tschüss"), (visible.Content, later.Content));
        hidden.SetActive(false);

        w.Localization.SetLanguage("FR");

        Assert.Equal("Bonjour", visible.Content);
        Assert.Equal("Tschüss", later.Content);

        // Showing the screen does not refresh the label on the spot. It keeps the old German text
        // until the next step, so code that reads a label right after showing it sees the earlier
        // language.
        hidden.SetActive(true);
        Assert.Equal("Tschüss", later.Content);
        w.Step();
        Assert.Equal("Au revoir", later.Content);
    }

    [Fact]
    public void A_hidden_label_no_longer_follows_the_language()
    {
        var w = new PresentationWorld("German");
        var screen = w.Screen("Screen");
        var label = w.Label(screen, "greeting");
        w.Step();
        screen.SetActive(false);

        // Counterpart to the labels that change at once: the screen is hidden and never shown
        // again, so the German text has to stay.
        w.Localization.SetLanguage("FR");

        Assert.Equal("Hallo", label.Content);
    }

    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    public void A_label_with_a_blank_tag_is_never_changed(string tag)
    {
        var w = new PresentationWorld("German");
        var label = w.Label(w.Screen("Screen"), tag, initial: "fixed");
        w.Step();

        w.Localization.SetLanguage("FR");
        // A blank tag is stored like any other but is never looked up. The text therefore stays
        // and no missing-tag line is logged, neither for the first tag nor for this one.
        label.SetTag("  ");
        w.World.Advance(0.1f);

        Assert.Equal("fixed", label.Content);
        Assert.Equal("  ", label.GetComponent<LocalizedText>()!.txtTag);
        Assert.DoesNotContain(w.Log.Lines, l => l.StartsWith("Did not find", StringComparison.Ordinal));
    }

    [Fact]
    public void Set_tag_retags_a_localized_label_at_once_and_leaves_a_plain_label_alone()
    {
        var w = new PresentationWorld("German");
        var screen = w.Screen("Screen");
        var localized = w.Label(screen, "greeting");
        var plain = w.Label(screen, null, initial: "plain");
        w.Step();

        localized.SetTag("farewell");
        // The plain label has no LocalizedText, so the call has nothing to retag. It must not add
        // one or touch the text.
        plain.Node.SetTag("farewell");

        Assert.Equal("Tschüss", localized.Content);
        Assert.Equal("farewell", localized.GetComponent<LocalizedText>()!.txtTag);
        Assert.Equal("plain", plain.Content);

        // The new tag is the one a language change refreshes.
        w.Localization.SetLanguage("FR");
        Assert.Equal("Au revoir", localized.Content);
    }

    [Fact]
    public void Placeholders_are_replaced_in_list_order_and_a_node_without_a_label_is_ignored()
    {
        var w = EnglishOnly(PresentationWorld.Doc(("reward", "You won {a} and {b}, {a}!")));
        var screen = w.Screen("Screen");
        var label = w.Label(screen, null);

        // The replacements run one after the other over the whole text, so a later one also sees
        // what an earlier one put in. "{a}" first becomes "{b}", giving "You won {b} and {b},
        // {b}!", and then each "{b}" becomes 5. The entry with an empty placeholder is skipped;
        // string.Replace would throw on it.
        label.Node.SetLocalizedTextForTag("reward", [new SpecialTagReplacer("{a}", "{b}"), new SpecialTagReplacer("{b}", "5"), new SpecialTagReplacer("", "x")]);
        // The screen node has no Text component, so this call and the next do nothing, and the
        // last assertion shows that neither adds one.
        screen.SetLocalizedTextForTag("reward", [new SpecialTagReplacer("{a}", "1")]);
        screen.SetText("nothing");

        Assert.Equal("You won 5 and 5, 5!", label.Content);
        Assert.Null(screen.GetComponent<Text>());
    }

    /// <summary>
    /// The second world is built after the first and then switched, so a manager or language shared
    /// between them would show up in the first.
    /// </summary>
    [Fact]
    public void Each_world_has_its_own_language()
    {
        var german = new PresentationWorld("German");
        var germanLabel = german.Label(german.Screen("Screen"), "greeting");
        german.Step();
        var french = new PresentationWorld("French");
        var frenchLabel = french.Label(french.Screen("Screen"), "greeting");
        french.Step();

        french.Localization.SetLanguage("EN");
        // Gives the German label a chance to refresh after the other world's change; without this
        // step a leak that only appears on update would go unseen.
        german.Step();

        Assert.Equal("Hallo", germanLabel.Content);
        Assert.Equal("Hello", frenchLabel.Content);
        Assert.Equal("DE", german.Localization.getCurrentLanguageCode());
    }
}
