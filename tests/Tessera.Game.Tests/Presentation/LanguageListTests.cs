/*
 * Checks the language selection list: which buttons it builds, in what order, and which one
 * carries the check mark and the frame. Most tests make a small screen with LanguageScreen,
 * activate it, then tap a button or set the language and read the result back from the children of
 * the content node. One test runs the full game through TestGame instead, because it needs real
 * row positions to tap. The screen starts hidden, so these tests activate it before they look at
 * any button.
 */
using Tessera.Engine.UI;
using Tessera.Engine;
using Tessera.Game.Core;
using Tessera.Game.Presentation;
using Tessera.Game.Screens;

namespace Tessera.Game.Tests.Presentation;

public sealed class LanguageListTests
{
    /// <summary>
    /// Handed to the list as a method, not as a finished node, so the list calls it with its world
    /// when it needs a template.
    /// </summary>
    private static Node ButtonTemplate(World world)
    {
        var node = new Node(world, "template");
        // The template starts inactive. The first test asserts that every finished row is active,
        // so the list must switch its rows on itself.
        node.SetActive(false);
        var button = node.AddComponent<Button>();
        var lb = node.AddComponent<LanguageButton>();
        lb.btnLanguage = button;
        lb.FlagImage = node.AddChild("Flag").AddComponent<Image>();
        lb.txtLanguageName = node.AddChild("Name").AddComponent<Text>();
        lb.checkMarkImage = node.AddChild("Check");
        lb.currentFrame = node.AddChild("Current");
        return node;
    }

    private static (Node Screen, Node Content) LanguageScreen(PresentationWorld w)
    {
        // Created hidden so that the template and the content node are both set before the list is
        // shown for the first time.
        var screen = w.Screen("SelectLanguage", active: false);
        var list = screen.AddComponent<SelectLanguage>();
        var content = screen.AddChild("Content");
        list.LangaugeButtonTemplate = ButtonTemplate;
        list.langaugeSelectionContent = content;
        return (screen, content);
    }

    private static IEnumerable<LanguageButton> Buttons(Node content) =>
        content.Children.Select(c => c.GetComponent<LanguageButton>()!);

    /// <summary>
    /// Returns every marked code in row order, so comparing with a one-element array also proves
    /// that no second button kept its mark.
    /// </summary>
    private static string[] Checked(Node content) =>
        Buttons(content).Where(b => b.checkMarkImage!.ActiveSelf).Select(b => b.LanguageCode).ToArray();

    private static string[] Framed(Node content) =>
        Buttons(content).Where(b => b.currentFrame!.ActiveSelf).Select(b => b.LanguageCode).ToArray();

    private static string[] Names(Node content) => content.Children.Select(c => c.Name).ToArray();

    /// <summary>The list's own order: the eleven languages as the language list gives them.</summary>
    private static readonly string[] ListOrder =
    [
        "btn-English", "btn-Français", "btn-Deutsch", "btn-Italiano", "btn-Português", "btn-Русский", "btn-Español", "btn-Svenska",
        "btn-Türkçe", "btn-日本語", "btn-한국어",
    ];

    [Fact]
    public void Only_available_languages_get_buttons_in_the_lists_order_and_the_current_one_is_marked()
    {
        // JA and KO are the last two entries of ListOrder, so withdrawing them leaves the first 11
        // - 2 = 9 names, which is the range compared below.
        var w = new PresentationWorld("French", unavailable: ["JA", "KO"]);
        var (screen, content) = LanguageScreen(w);

        screen.SetActive(true);

        Assert.Equal(ListOrder[..9], Names(content));
        Assert.Equal(["FR"], Checked(content));
        Assert.Equal(["FR"], Framed(content));
        var french = Buttons(content).Single(b => b.LanguageCode == "FR");
        Assert.Equal("flag-fr", french.FlagImage!.Sprite);
        Assert.Equal("Français", french.txtLanguageName!.Content);
        Assert.All(content.Children, c => Assert.True(c.ActiveSelf));
    }

    [Fact]
    public void The_list_is_built_once_however_often_the_screen_is_shown()
    {
        var w = new PresentationWorld("German");
        var (screen, content) = LanguageScreen(w);

        screen.SetActive(true);
        screen.SetActive(false);
        screen.SetActive(true);

        // Eleven is the full ListOrder. A second showing that appended its rows again would give
        // 22.
        Assert.Equal(11, content.Children.Count);
    }

    [Fact]
    public void Tapping_a_language_clicks_switches_and_moves_the_check_mark_while_the_list_stays_open()
    {
        var w = new PresentationWorld("French");
        var (screen, content) = LanguageScreen(w);
        screen.SetActive(true);
        // The button is looked up by its code, so the test does not depend on which row German
        // stands in.
        var german = Buttons(content).Single(b => b.LanguageCode == "DE");

        german.btnLanguage!.Click();

        Assert.Equal("DE", w.Localization.getCurrentLanguageCode());
        Assert.Equal("DE", w.Preferences.GetString(LocalizationManager.PrefsCurrentLangCode));
        Assert.Equal(1, w.Clicks);
        Assert.Equal(["DE"], Checked(content));
        Assert.Equal(["DE"], Framed(content));
        // The full order is compared again because choosing a language must move only the marks,
        // not the row.
        Assert.Equal(ListOrder, Names(content));
        Assert.True(screen.ActiveSelf);
    }

    [Fact]
    public void A_second_tap_lands_on_the_language_aimed_at_because_no_row_moves()
    {
        var game = new Support.TestGame();
        // Opens the list by the option panel's own handler, so the rows get their real layout
        // before their positions are read.
        game.Get("MainScreen").GetComponent<Tessera.Game.Screens.OptionPanel>()!.OnSelectLanguageButtonPressed();
        game.Settle();
        var content = game.Get("SelectLanguage").GetComponentInChildren<SelectLanguage>()!.langaugeSelectionContent!;
        // Positions are recorded once, before the first tap. Later taps aim at these remembered
        // places rather than at the buttons, so a row that moved would be missed.
        var rows = content.Children.ToDictionary(c => c.GetComponent<LanguageButton>()!.LanguageCode, c => c.Position);

        // Russian lies below German: had the chosen row moved to the top, German's place would
        // then hold French.
        game.TapAt(rows["RU"]);
        game.Settle();
        Assert.Equal("RU", Current(game));
        game.TapAt(rows["DE"]);
        game.Settle();

        Assert.Equal("DE", Current(game));
        Assert.All(content.Children, c => Assert.Equal(rows[c.GetComponent<LanguageButton>()!.LanguageCode], c.Position));
        Assert.Equal(["DE"], Checked(content));

        static string Current(Support.TestGame g) => WorldManagers.Of<LocalizationManager>(g.World).getCurrentLanguageCode();
    }

    [Fact]
    public void A_second_tap_within_the_gate_delay_is_ignored()
    {
        var w = new PresentationWorld("French");
        var (screen, content) = LanguageScreen(w);
        screen.SetActive(true);

        Buttons(content).Single(b => b.LanguageCode == "DE").btnLanguage!.Click();
        // 0.1 s is less than the 0.3 s that PresentationWorld.Settle lets pass for the gate to
        // reopen. The tap on EN is therefore dropped whole: the language stays DE and the click
        // count stays 1.
        w.World.Advance(0.1f);
        Buttons(content).Single(b => b.LanguageCode == "EN").btnLanguage!.Click();

        Assert.Equal("DE", w.Localization.getCurrentLanguageCode());
        Assert.Equal(1, w.Clicks);
    }

    [Fact]
    public void A_lower_case_code_checks_no_button()
    {
        var w = new PresentationWorld("French");
        var (screen, content) = LanguageScreen(w);
        screen.SetActive(true);

        // Sets the language directly, with no tap. The code "en" does not match the button's "EN",
        // because the comparison respects case, and the earlier mark on FR is cleared too, so both
        // results are empty.
        w.Localization.SetLanguage("en");

        Assert.Empty(Checked(content));
        Assert.Empty(Framed(content));
        Assert.Equal(ListOrder, Names(content));
    }

    [Fact]
    public void A_change_made_while_the_list_was_hidden_shows_when_it_opens_again()
    {
        var w = new PresentationWorld("French");
        var (screen, content) = LanguageScreen(w);
        screen.SetActive(true);
        screen.SetActive(false);

        // PresentationWorld registers documents only for English, German and French by default, so
        // the mark is seen to follow the language code even where the test supplied no text for
        // it.
        w.Localization.SetLanguage("IT");
        screen.SetActive(true);

        Assert.Equal(["IT"], Checked(content));
        Assert.Equal(["IT"], Framed(content));
        Assert.Equal(ListOrder, Names(content));
    }

    [Fact]
    public void Close_clicks_and_hides_the_list()
    {
        var w = new PresentationWorld("French");
        var (screen, _) = LanguageScreen(w);
        screen.SetActive(true);

        // Calls the handler directly, as the small screen has no close button. The click is
        // counted from the recorded sounds.
        screen.GetComponent<SelectLanguage>()!.OnCloseButtonPressed();

        Assert.False(screen.ActiveSelf);
        Assert.Equal(1, w.Clicks);
    }
}
