/*
 * Checks the SelectLanguage screen, which lists one LanguageButton for each available language,
 * the current one first and check-marked. The screen is created hidden, given its button template
 * and content node, and then shown, which builds the list. A tap goes through the button to the
 * localization manager, and the list follows the new language by reordering its nodes and moving
 * the mark. The tests read the result from the content node's children, whose order is the order
 * of the list.
 */
using Tessera.Engine;
using Tessera.Engine.UI;
using Tessera.Game.Presentation;

namespace Tessera.Game.Tests.Presentation;

public sealed class LanguageListTests
{
    /// <summary>
    /// The template is switched off before its components are added, so they receive their fields
    /// while inactive. The list has to switch its buttons on itself, which the first test checks.
    /// </summary>
    private static Node ButtonTemplate(World world)
    {
        var node = new Node(world, "template");
        node.SetActive(false);
        var button = node.AddComponent<Button>();
        var lb = node.AddComponent<LanguageButton>();
        lb.btnLanguage = button;
        lb.FlagImage = node.AddChild("Flag").AddComponent<Image>();
        lb.txtLanguageName = node.AddChild("Name").AddComponent<Text>();
        lb.checkMarkImage = node.AddChild("Check");
        return node;
    }

    /// <summary>
    /// Starts hidden because the list is built on showing, and by then it needs both the template
    /// and the content node.
    /// </summary>
    private static (Node Screen, Node Content) LanguageScreen(PresentationWorld w)
    {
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
    /// Collects the codes of all marked buttons, so a mark left behind on the old language shows up
    /// as a second entry.
    /// </summary>
    private static string[] Checked(Node content) =>
        Buttons(content).Where(b => b.checkMarkImage!.ActiveSelf).Select(b => b.LanguageCode).ToArray();

    [Fact]
    public void Only_available_languages_get_buttons_and_the_current_one_leads_with_the_check_mark()
    {
        var w = new PresentationWorld("French", unavailable: ["JA", "KO"]);
        var (screen, content) = LanguageScreen(w);

        screen.SetActive(true);

        var names = content.Children.Select(c => c.Name).ToArray();
        // With Japanese and Korean withdrawn, nine of the eleven languages remain. French moves to
        // the front and the other eight follow.
        Assert.Equal(
            ["btn-Français", "btn-English", "btn-Deutsch", "btn-Italiano", "btn-Português", "btn-Русский", "btn-Español", "btn-Svenska", "btn-Türkçe"],
            names);
        Assert.Equal(["FR"], Checked(content));
        var french = Buttons(content).First();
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

        // Nothing is withdrawn here, so all eleven languages are listed; building again on the
        // second showing would give 22.
        Assert.Equal(11, content.Children.Count);
    }

    [Fact]
    public void Tapping_a_language_clicks_switches_and_moves_the_check_mark_while_the_list_stays_open()
    {
        var w = new PresentationWorld("French");
        var (screen, content) = LanguageScreen(w);
        screen.SetActive(true);
        var german = Buttons(content).Single(b => b.LanguageCode == "DE");

        german.btnLanguage!.Click();

        Assert.Equal("DE", w.Localization.getCurrentLanguageCode());
        Assert.Equal("DE", w.Preferences.GetString(LocalizationManager.PrefsCurrentLangCode));
        Assert.Equal(1, w.Clicks);
        Assert.Equal(["DE"], Checked(content));
        // The same node has moved to the front, so the list is reordered and not rebuilt, and
        // references to its buttons stay valid.
        Assert.Same(german.Node, content.Children[0]);
        Assert.True(screen.ActiveSelf);
    }

    [Fact]
    public void A_second_tap_within_the_gate_delay_is_ignored()
    {
        var w = new PresentationWorld("French");
        var (screen, content) = LanguageScreen(w);
        screen.SetActive(true);

        Buttons(content).Single(b => b.LanguageCode == "DE").btnLanguage!.Click();
        // Still within the delay that follows a tap, so the second tap neither switches the
        // language nor makes a click.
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

        // The manager accepts "en", but the buttons carry upper-case codes and are compared
        // exactly. No button matches, so the mark disappears and French keeps the first place.
        w.Localization.SetLanguage("en");

        Assert.Empty(Checked(content));
        Assert.Equal("btn-Français", content.Children[0].Name);
    }

    [Fact]
    public void A_change_made_while_the_list_was_hidden_shows_when_it_opens_again()
    {
        var w = new PresentationWorld("French");
        var (screen, content) = LanguageScreen(w);
        screen.SetActive(true);
        screen.SetActive(false);

        // The list is hidden during the change, so it has to catch up when it is shown.
        w.Localization.SetLanguage("IT");
        screen.SetActive(true);

        Assert.Equal(["IT"], Checked(content));
        Assert.Equal("btn-Italiano", content.Children[0].Name);
    }

    [Fact]
    public void Close_clicks_and_hides_the_list()
    {
        var w = new PresentationWorld("French");
        var (screen, _) = LanguageScreen(w);
        screen.SetActive(true);

        // Calls the handler directly, since this screen has no close button node.
        screen.GetComponent<SelectLanguage>()!.OnCloseButtonPressed();

        Assert.False(screen.ActiveSelf);
        Assert.Equal(1, w.Clicks);
    }
}
