/*
 * Checks the light and dark themes: how the choice is stored and announced, how shown and hidden
 * elements are recoloured, and how the toggle button behaves. Tests toggle through UIThemeManager
 * or the button and compare colours with Dark and Light, two themes built apart from any world.
 * The stored value is 1 for light and 0 for dark, although the key is named after the dark theme.
 * Shown elements change at once, while a hidden label catches up a short delay after it is shown,
 * so several tests advance time before comparing.
 */
using Tessera.Engine.Preferences;
using Tessera.Engine.UI;
using Tessera.Engine;
using Tessera.Game.Presentation;
using Tessera.Game.Screens;
using Tessera.Game.Tests.Support;

namespace Tessera.Game.Tests.Presentation;

public sealed class ThemeTests
{
    private static readonly UITheme Dark = ThemeAssets.Dark();
    private static readonly UITheme Light = ThemeAssets.Light();

    /// <summary>
    /// Builds the button on a loose node and attaches it once its references and both sprite names
    /// are set, so it can show the right icon as soon as it joins the screen.
    /// </summary>
    private static (ThemeButton Theme, Button Button, Image Icon) ThemeToggle(PresentationWorld w, Node parent)
    {
        var node = new Node(w.World, "Toggle");
        var button = node.AddComponent<Button>();
        var icon = node.AddChild("Icon").AddComponent<Image>();
        var theme = node.AddComponent<ThemeButton>();
        theme.btnTheme = button;
        theme.btnThemeImage = icon;
        theme.nightModeOnSprite = "moon";
        theme.nightModeOffSprite = "sun";
        node.SetParent(parent);
        return (theme, button, icon);
    }

    [Fact]
    public void A_fresh_installation_is_dark_and_stores_nothing_until_the_first_toggle()
    {
        var w = new PresentationWorld();

        Assert.True(w.Themes.isDarkThemeEnabled);
        Assert.Equal(UIThemeManager.DarkThemeName, w.Themes.currentUITheme?.Name);
        // Starting dark is only a default and must not be written; a stored value means that a
        // theme was chosen.
        Assert.False(w.Preferences.HasKey(UIThemeManager.PrefsIsDarkThemeEnabled));
    }

    [Fact]
    public void A_toggle_stores_one_uses_the_light_theme_and_a_restart_keeps_it()
    {
        var prefs = new MemoryPreferences();
        var first = new PresentationWorld(preferences: prefs);
        var raised = new List<bool>();
        first.Themes.ThemeChanged += raised.Add;

        first.Themes.ToggleThemeStatus();

        // The event carries whether the theme is now dark, so going from dark to light raises
        // false, once.
        Assert.Equal([false], raised);
        // The fallback of -1 tells a missing key apart from a stored 0, which matters for the
        // check after the second toggle.
        Assert.Equal(1, prefs.GetInt(UIThemeManager.PrefsIsDarkThemeEnabled, -1));
        Assert.Equal(UIThemeManager.LightThemeName, first.Themes.currentUITheme?.Name);

        // A second world on the same preferences stands for a restart; nothing else is shared with
        // the first.
        var restarted = new PresentationWorld(preferences: prefs);
        Assert.False(restarted.Themes.isDarkThemeEnabled);
        Assert.Equal(UIThemeManager.LightThemeName, restarted.Themes.currentUITheme?.Name);

        restarted.Themes.ToggleThemeStatus();
        Assert.Equal(0, prefs.GetInt(UIThemeManager.PrefsIsDarkThemeEnabled, -1));
        Assert.Equal(UIThemeManager.DarkThemeName, restarted.Themes.currentUITheme?.Name);
    }

    [Fact]
    public void Shown_texts_and_images_take_their_theme_colour_and_recolour_at_once_on_a_toggle()
    {
        var w = new PresentationWorld();
        var screen = w.Screen("Screen");
        var label = w.Label(screen, null, colorTag: "title");
        var panel = new Node(w.World, "Panel");
        var image = panel.AddComponent<Image>();
        panel.AddComponent<UIImageColor>().UIColorTag = "panel";
        panel.SetParent(screen);

        // No time is advanced before this, so the colour must already be right when the node joins
        // a shown screen.
        Assert.Equal(PresentationWorld.ThemeColor(Dark, "title"), label.Color);
        Assert.Equal(PresentationWorld.ThemeColor(Dark, "panel"), image.Color);

        w.Themes.ToggleThemeStatus();

        Assert.Equal(PresentationWorld.ThemeColor(Light, "title"), label.Color);
        Assert.Equal(PresentationWorld.ThemeColor(Light, "panel"), image.Color);
    }

    [Fact]
    public void A_colour_tag_missing_from_the_theme_keeps_its_colour_through_toggles()
    {
        var w = new PresentationWorld();
        // A colour unlike the label's default white, so an unwanted reset would be seen as well as
        // an unwanted theme colour.
        var own = new Color(0.1f, 0.2f, 0.3f, 0.4f);
        var label = w.Label(w.Screen("Screen"), null, colorTag: "no-such-colour", color: own);
        w.World.Advance(0.2f);

        w.Themes.ToggleThemeStatus();
        w.Themes.ToggleThemeStatus();
        w.World.Advance(0.2f);

        Assert.Equal(own, label.Color);
    }

    [Fact]
    public void A_label_hidden_during_a_toggle_takes_the_new_colour_a_tenth_of_a_second_after_it_is_shown()
    {
        var w = new PresentationWorld();
        var screen = w.Screen("Screen");
        var label = w.Label(screen, null, colorTag: "text-primary");
        // Lets any delayed recolouring from the first showing run out, so that only the second
        // showing is measured.
        w.World.Advance(0.2f);
        screen.SetActive(false);

        w.Themes.ToggleThemeStatus();
        screen.SetActive(true);
        // 0.05 s after showing, the old colour must still stand. The further 0.06 s makes 0.11 s,
        // just past the tenth of a second.
        w.World.Advance(0.05f);
        Assert.Equal(PresentationWorld.ThemeColor(Dark, "text-primary"), label.Color);

        w.World.Advance(0.06f);
        Assert.Equal(PresentationWorld.ThemeColor(Light, "text-primary"), label.Color);
    }

    [Fact]
    public void Listeners_hear_each_change_once_however_often_they_were_shown_and_none_after_they_leave()
    {
        var w = new PresentationWorld();
        var heard = new List<string>();
        void First(bool dark) => heard.Add("first");
        void Second(bool dark)
        {
            heard.Add("second");
            w.Themes.ThemeChanged -= Second; // leaving while being told must not skip the others
        }
        void Third(bool dark) => heard.Add("third");
        // Three subscriptions, each undone, must leave nothing behind; otherwise First would be
        // heard more than once per toggle.
        for (var i = 0; i < 3; i++)
        {
            w.Themes.ThemeChanged += First;
            w.Themes.ThemeChanged -= First;
        }
        w.Themes.ThemeChanged += First;
        w.Themes.ThemeChanged += Second;
        w.Themes.ThemeChanged += Third;

        w.Themes.ToggleThemeStatus();
        w.Themes.ToggleThemeStatus();

        // The first toggle reaches all three, Third included, although Second leaves during it.
        // The second toggle reaches only First and Third.
        Assert.Equal(["first", "second", "third", "first", "third"], heard);
    }

    [Fact]
    public void A_light_start_is_announced_and_a_dark_start_is_not()
    {
        var prefs = new MemoryPreferences();
        var w = new PresentationWorld(preferences: prefs);
        var raised = new List<bool>();
        w.Themes.ThemeChanged += raised.Add;

        // The constructor ran before the handler was attached, so the start is repeated by hand to
        // hear what it announces. With nothing stored the theme stays dark and nothing is raised.
        w.Themes.initThemeStatus();
        Assert.Empty(raised);

        prefs.SetInt(UIThemeManager.PrefsIsDarkThemeEnabled, 1);
        w.Themes.initThemeStatus();
        Assert.Equal([false], raised);
    }

    [Fact]
    public void The_theme_button_shows_the_state_and_two_quick_taps_toggle_once_without_a_click()
    {
        var w = new PresentationWorld();
        var (_, button, icon) = ThemeToggle(w, w.Screen("Settings"));
        Assert.Equal("moon", icon.Sprite);

        button.Click();
        // The second tap comes 0.1 s after the first, while the gate is still closed. Had both
        // counted, the theme would be dark again.
        w.World.Advance(0.1f);
        button.Click();

        Assert.False(w.Themes.isDarkThemeEnabled);
        Assert.Equal("sun", icon.Sprite);
        Assert.Empty(w.Audio.Played);

        // With the earlier 0.1 s this makes 0.3 s since the first tap, enough for the gate to
        // reopen.
        w.World.Advance(0.2f);
        button.Click();
        Assert.True(w.Themes.isDarkThemeEnabled);
        Assert.Equal("moon", icon.Sprite);
    }

    [Fact]
    public void A_theme_button_hidden_during_a_toggle_shows_the_right_icon_when_shown_again()
    {
        var w = new PresentationWorld();
        var settings = w.Screen("Settings");
        var (_, _, icon) = ThemeToggle(w, settings);
        settings.SetActive(false);

        w.Themes.ToggleThemeStatus();
        // While hidden, the button keeps its old icon; it is corrected on showing, not by the
        // toggle.
        Assert.Equal("moon", icon.Sprite);

        settings.SetActive(true);
        Assert.Equal("sun", icon.Sprite);
    }

    [Fact]
    public void Every_colour_tag_of_the_real_screens_has_a_colour_in_both_themes()
    {
        var game = new TestGame();
        // Hidden screens are included, since their tags need colours as soon as they are opened.
        var used = game.World.FindObjectsOfType<UIFontColor>(includeInactive: true).Select(c => c.UIColorTag)
            .Concat(game.World.FindObjectsOfType<UIImageColor>(includeInactive: true).Select(c => c.UIColorTag))
            .Concat(ThemeAssets.Tags)
            .Distinct()
            .ToArray();

        // Comparing the list of missing tags with an empty one makes a failure name the tags,
        // which a plain true or false would not.
        Assert.Equal([], used.Where(t => !Dark.TryGetColor(t, out _)).ToArray());
        Assert.Equal([], used.Where(t => !Light.TryGetColor(t, out _)).ToArray());
        Assert.Equal(Dark.UIStyle.Select(e => e.tagName).Order(), Light.UIStyle.Select(e => e.tagName).Order());
        // Only Dark is checked for repeated tags. The line above proved both sorted lists equal,
        // so the result holds for Light too.
        Assert.Equal(Dark.UIStyle.Count, Dark.UIStyle.Select(e => e.tagName).Distinct().Count());
    }
}
