using Tessera.Engine.Preferences;
using Tessera.Engine.UI;
using Tessera.Engine;
using Tessera.Game.Board;
using Tessera.Game.Content;
using Tessera.Game.Presentation;
using Tessera.Game.Rules;
using Tessera.Game.Screens;
using Tessera.Game.Tests.Support;
using Tessera.Game.Tutorial;

namespace Tessera.Game.Tests.Tutorial;

/// <summary>
/// The help each mode opens with, as a player meets it, held against the mode's own rules: a help
/// that tells of a clock the mode does not have, or keeps quiet about its bomb marks, misleads.
/// </summary>
public sealed class ModeHelpTests
{
    public static TheoryData<GameMode> Modes() => [.. Enum.GetValues<GameMode>()];

    /// <summary>Starts a game of the mode once the tutorial is done and gathers the help screens it opens, closing each.</summary>
    private static List<HelpShown> WalkTheHelp(GameMode mode)
    {
        var prefs = new MemoryPreferences();
        prefs.SetInt(GamePlay.PrefsBasicHelpShown, 1);
        var game = new TestGame(prefs, helpSeen: false);
        game.StartGame(mode);
        game.Settle(1f);
        var shown = new List<HelpShown>();
        while (game.World.FindObjectOfType<HelpPopup>() is { } popup && shown.Count < 5)
        {
            var screen = popup.Node;
            shown.Add(new HelpShown(
                screen.Name,
                screen.Find("Window/Title")?.GetComponent<LocalizedText>()?.txtTag,
                [.. screen.GetComponentsInChildren<Text>().Select(t => t.Content)],
                [.. screen.GetComponentsInChildren<Image>().Select(i => i.Sprite ?? "")],
                screen.Find("Window/" + TutorialTemplates.ClockRuleName) != null,
                screen.GetComponentsInChildren<BombMarkPulse>().Count()));
            game.Tap(screen.Name + "/Window/btn-got-it");
            game.Settle(1f);
        }
        return shown;
    }

    private sealed record HelpShown(string Screen, string? TitleTag, List<string> Texts, List<string> Sprites, bool ClockRow, int LiveBombMarks)
    {
        public string Words => string.Join(" ", Texts).ToLowerInvariant();
    }

    [Theory]
    [MemberData(nameof(Modes))]
    public void Each_mode_opens_with_one_help_of_its_own_that_tells_its_clock_and_its_bomb_marks(GameMode mode)
    {
        var shown = WalkTheHelp(mode);

        if (InGameHelp.ModeHelpScreen(mode) == null)
        {
            // The tutorial teaches the common rules; a mode without a help of its own has nothing more.
            Assert.False(GameModeRules.HasCountdown(mode) || GameModeRules.HasBombs(mode), mode + " has rules of its own and no help for them");
            Assert.Empty(shown);
            return;
        }
        var help = Assert.Single(shown);
        Assert.Equal(ModeTemplates.NameTag(mode), help.TitleTag);
        Assert.All(help.Texts.Where(t => t.Length > 0), t => Assert.DoesNotContain("txt-", t, StringComparison.Ordinal));

        var clock = GameModeRules.HasCountdown(mode);
        Assert.Equal(clock, help.ClockRow);
        Assert.Equal(clock, help.Words.Contains("clock", StringComparison.Ordinal) || help.Words.Contains("time", StringComparison.Ordinal));

        var bombs = GameModeRules.HasBombs(mode);
        Assert.Equal(bombs ? 1 : 0, help.LiveBombMarks);
        Assert.Equal(bombs, help.Words.Contains("bomb", StringComparison.Ordinal));
        // The marks the modes lay carry no counter: the help shows the mark, never a counter bomb,
        // and promises no countdown to zero.
        Assert.DoesNotContain(SpriteNames.Bomb, help.Sprites);
        Assert.DoesNotContain("count down", help.Words, StringComparison.Ordinal);
        Assert.DoesNotContain("zero", help.Words, StringComparison.Ordinal);
        if (bombs)
        {
            Assert.Contains(SpriteNames.Powerup((int)Tessera.Game.Shapes.ShapeInfo.Powerups.Bomb), help.Sprites);
            Assert.Contains("cover", help.Words, StringComparison.Ordinal);
        }
    }
}
