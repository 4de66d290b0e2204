/*
 * Checks that the two display switches are stored, restored and applied to the world's tween pace
 * and text scale. Each test adds a DisplayOptions component to a PresentationWorld, and a second
 * world on the same preferences stands for a restart. Here 1 means on, the reverse of the audio
 * switches. The last test goes through the settings button, which shares the short pause between
 * taps with the other toggles.
 */
using Tessera.Engine.Preferences;
using Tessera.Engine.UI;
using Tessera.Engine;
using Tessera.Game.Content;
using Tessera.Game.Presentation;
using Tessera.Game.Screens;

namespace Tessera.Game.Tests.Presentation;

/// <summary>The reduce-motion and larger-text switches: stored as plain 1 and 0, applied to the whole world.</summary>
public sealed class DisplayOptionsTests
{
    /// <summary>
    /// The last function looks at the effect on the world and not at the flag, so a switch that is
    /// stored but never applied fails. Reduced motion only has to raise the pace above 1, while the
    /// text scale must equal its constant.
    /// </summary>
    public static TheoryData<string, Action<DisplayOptions>, Func<DisplayOptions, bool>, Func<World, bool>> Switches => new()
    {
        { PreferenceKeys.IsReduceMotionEnabled, d => d.ToggleReduceMotion(), d => d.isReduceMotionEnabled, w => w.Tweens.Pace > 1f },
        { PreferenceKeys.IsLargerTextEnabled, d => d.ToggleLargerText(), d => d.isLargerTextEnabled, w => w.TextScale == DisplayOptions.LargerTextScale },
    };

    /// <summary>
    /// Adding the component is enough to load the stored switches and apply them; the tests check
    /// the state straight after this call without a step.
    /// </summary>
    private static DisplayOptions Options(PresentationWorld w) => w.Managers.AddComponent<DisplayOptions>();

    [Theory]
    [MemberData(nameof(Switches))]
    public void A_switch_is_off_when_fresh_stores_one_while_on_and_is_applied_again_after_a_restart(
        string key, Action<DisplayOptions> toggle, Func<DisplayOptions, bool> isOn, Func<World, bool> applied)
    {
        var prefs = new MemoryPreferences();
        var first = new PresentationWorld(preferences: prefs);
        var options = Options(first);
        Assert.False(isOn(options));
        Assert.False(applied(first.World));
        Assert.False(prefs.HasKey(key));

        toggle(options);
        Assert.True(isOn(options));
        Assert.True(applied(first.World));
        Assert.Equal(1, prefs.GetInt(key, -1));

        var restarted = new PresentationWorld(preferences: prefs);
        var again = Options(restarted);
        Assert.True(isOn(again));
        Assert.True(applied(restarted.World));

        toggle(again);
        Assert.False(isOn(again));
        Assert.False(applied(restarted.World));
        // Switching off stores 0 and keeps the key; a removed key would give the fallback of -1.
        Assert.Equal(0, prefs.GetInt(key, -1));
        // Checked exactly, because the test above for reduced motion only asks for a pace not
        // above 1 and would let a slower one through.
        Assert.Equal(1f, restarted.World.Tweens.Pace);
        Assert.Equal(1f, restarted.World.TextScale);
    }

    [Fact]
    public void A_stored_value_other_than_one_reads_as_off()
    {
        var prefs = new MemoryPreferences();
        // A stored 0 is a different case from a missing key, and both have to read as off.
        prefs.SetInt(PreferenceKeys.IsReduceMotionEnabled, 0);
        prefs.SetInt(PreferenceKeys.IsLargerTextEnabled, 0);
        var options = Options(new PresentationWorld(preferences: prefs));

        Assert.False(options.isReduceMotionEnabled);
        Assert.False(options.isLargerTextEnabled);
    }

    [Fact]
    public void Larger_text_grows_every_label_by_a_quarter_or_a_little_more_and_back()
    {
        var w = new PresentationWorld();
        var options = Options(w);
        var label = w.Label(w.Screen("Settings"), "greeting");
        label.FontSize = 40f;

        options.ToggleLargerText();
        // A quarter more than 40 is 50; the upper bound of 52 allows a scale of up to 1.3.
        Assert.InRange(label.FontSize, 50f, 52f);
        // The given size stays at 40 while the shown size grows, so switching back returns to
        // exactly 40 and repeated switching cannot add up.
        Assert.Equal(40f, label.GivenFontSize);

        options.ToggleLargerText();
        Assert.Equal(40f, label.FontSize);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Each_settings_button_clicks_switches_and_shows_its_state(bool larger)
    {
        var w = new PresentationWorld();
        var options = Options(w);
        var node = new Node(w.World, "Toggle");
        var button = node.AddComponent<Button>();
        var icon = node.AddChild("Icon").AddComponent<Image>();
        var b = node.AddComponent<DisplayOptionButton>();
        (b.option, b.btnOption, b.btnOptionImage, b.onSprite, b.offSprite) =
            (larger ? DisplayOption.LargerText : DisplayOption.ReduceMotion, button, icon, "on", "off");
        // Joined to the screen last, when the option and sprites are set, since the icon must show
        // "off" right away.
        node.SetParent(w.Screen("Settings"));
        bool IsOn() => larger ? options.isLargerTextEnabled : options.isReduceMotionEnabled;
        Assert.Equal("off", icon.Sprite);

        button.Click();
        // The second tap comes too soon and must be ignored; if it counted, the option would be
        // off again with two clicks heard.
        w.World.Advance(0.1f);
        button.Click();
        Assert.True(IsOn());
        Assert.Equal("on", icon.Sprite);
        Assert.Equal(1, w.Clicks);

        // Lets the pause between taps run out, so that the next click counts and switches the
        // option back.
        w.Settle();
        button.Click();
        Assert.False(IsOn());
        Assert.Equal("off", icon.Sprite);
    }
}
