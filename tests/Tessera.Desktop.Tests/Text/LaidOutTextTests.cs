using System.Globalization;
using System.Numerics;
using Tessera.Desktop.Text;
using Tessera.Engine;
using Tessera.Engine.Preferences;
using Tessera.Engine.UI;
using Tessera.Game;
using Tessera.Game.Automation;
using Tessera.Game.Board;
using Tessera.Game.Economy;
using Tessera.Game.History;
using Tessera.Game.Powerups;
using UIText = Tessera.Engine.UI.Text;
using Tessera.Game.Rules;
using Tessera.Game.Screens.Kit;
using Tessera.Game.Screens;
using Tessera.Game.Presentation;

namespace Tessera.Desktop.Tests.Text;

/// <summary>
/// Lays out every text of every screen in every language with the system's own font, as the
/// window does, and holds it against its box and the close cross: nothing spills, a single
/// word is never squeezed, a title keeps clear of the cross, no line starts with a closing mark.
/// </summary>
public sealed class LaidOutTextTests(LaidOutTextTests.Fonts fonts) : IClassFixture<LaidOutTextTests.Fonts>
{
    /// <summary>The fixture: one set of measured fonts for every language.</summary>
    public sealed class Fonts
    {
        internal SystemFontMetrics Metrics { get; } = new();
    }

    private SystemFontMetrics metrics => fonts.Metrics;

    /// <summary>Air a title keeps from the close cross, in canvas units.</summary>
    private const float TitleAir = 30f;

    /// <summary>A single word drawn smaller than this share of its size reads as squeezed.</summary>
    private const float WordShrinkLimit = 0.9f;

    /// <summary>The windows the texts are laid out in: the tall one the screens were drawn for, a
    /// wide one, and the narrowest common landscape, where a column laid out for the width is
    /// at its tightest.</summary>
    private static readonly int[][] Windows = [[540, 960], [1920, 1080], [800, 600]];

    /// <summary>Every language, with normal and with larger text, in every window of <see cref="Windows"/>.</summary>
    public static TheoryData<string, bool, int, int> Languages()
    {
        var data = new TheoryData<string, bool, int, int>();
        foreach (var code in GameApp.DocumentCodes)
            foreach (var w in Windows)
            {
                data.Add(code, false, w[0], w[1]);
                data.Add(code, true, w[0], w[1]);
            }
        return data;
    }

    [SkippableTheory]
    [MemberData(nameof(Languages))]
    public void Every_text_of_every_screen_fits_its_box_and_keeps_clear_of_the_close_cross(string code, bool largerText, int width, int height)
    {
        Skip.If(metrics.Regular == null, "no system font to measure with");
        var game = Build(code, largerText, World.CanvasFor(width, height));
        var texts = Texts(game.World).ToList();
        var characters = texts.SelectMany(t => t.Content.EnumerateRunes().Select(r => r.Value)).ToList();
        Skip.If(!metrics.Covers(characters), $"{code}: {metrics.WhyNot(characters)}");

        var faults = new List<string>();
        foreach (var text in texts)
        {
            var box = text.Node.Size;
            var fit = TextFit.Fit(text.Content, box, text.FontSize, text.Wrap, text.AutoSize, (s, size) => metrics.Measure(s, size, text.Bold));
            var where = $"{Path(text.Node)} \"{text.Content}\"";
            if (fit.Widest > box.X + 0.5f) faults.Add($"{where}: {fit.Widest:0} wide in a box of {box.X:0}");
            if (box.Y > 1 && fit.Height > box.Y + 0.5f) faults.Add($"{where}: {fit.Height:0} high in a box of {box.Y:0}");
            var ideographic = text.Content.EnumerateRunes().Any(r => TextWrap.IsIdeographic(r.Value));
            // Larger text that shrinks back towards its usual size to fit is not squeezed; below it, it is.
            var given = text.GivenFontSize;
            if (!ideographic && !text.Content.Any(char.IsWhiteSpace) && fit.Shrink(given) < WordShrinkLimit)
                faults.Add($"{where}: one word squeezed to {fit.Shrink(given):P0} of its size");
            if (text.Node.Name == "Label" && text.Node.Parent?.GetComponent<Button>() != null && fit.Lines.Count > 1
                && fit.Shrink(given) < WordShrinkLimit)
                faults.Add($"{where}: a button's label takes {fit.Lines.Count} lines, squeezed to {fit.Shrink(given):P0}");
            foreach (var line in fit.Lines.Skip(1))
                if (line.Length > 0 && TextWrap.NoBreakBefore.Contains(line[0], StringComparison.Ordinal))
                    faults.Add($"{where}: a line begins with \"{line[0]}\"");
            if (ideographic && fit.Lines.Count > 1 && fit.Lines[^1].Count(c => !TextWrap.NoBreakBefore.Contains(c, StringComparison.Ordinal)) <= 1)
                faults.Add($"{where}: \"{fit.Lines[^1]}\" is left alone on the last line");
            if (text.Node.Name == "Title" && text.Node.Parent?.Find("btn-close") is { } close)
            {
                var right = text.Node.LocalPosition.X + TextRight(text, box, fit);
                var crossLeft = close.LocalPosition.X - (close.Size.X / 2f);
                if (right > crossLeft - TitleAir) faults.Add($"{where}: ends {crossLeft - right:0} short of the close cross");
            }
        }
        Assert.True(faults.Count == 0, code + (largerText ? " (larger text)" : "") + $" in {width}x{height}:\n" + string.Join("\n", faults));
    }

    [Fact]
    public void Larger_text_that_has_to_shrink_lands_on_exactly_its_usual_size()
    {
        // Three shrinking steps down from the larger size: no text ends just under its usual size.
        var size = 100f * DisplayOptions.LargerTextScale;
        for (var i = 0; i < 3; i++) size *= TextFit.ShrinkStep;
        Assert.InRange(size, 99.99f, 100.01f);
    }

    // A game at its ceilings: every number of the play screen's head still reads on one line.
    [SkippableTheory]
    [InlineData("txt-score-value", GameLimits.MaxScore)]
    [InlineData("txt-best-value", GameLimits.MaxScore)]
    [InlineData("txt-round-value", GameLimits.MaxCount)]
    public void A_number_of_the_play_screen_at_its_ceiling_fits_its_box_on_one_line(string name, int value)
    {
        Skip.If(metrics.Regular == null, "no system font to measure with");
        var game = Build("en");
        var text = Texts(game.World).Single(t => t.Node.Name == name);
        text.Content = name == "txt-round-value" ? value.ToString("00", CultureInfo.InvariantCulture) : ScoreManager.Format(value);

        var box = text.Node.Size;
        var fit = TextFit.Fit(text.Content, box, text.FontSize, text.Wrap, text.AutoSize, (s, size) => metrics.Measure(s, size, text.Bold));

        Assert.Equal([text.Content], fit.Lines);
        Assert.True(fit.Widest <= box.X + 0.5f, $"{fit.Widest:0} wide in a box of {box.X:0}");
    }

    private static float TextRight(UIText text, Vector2 box, FittedText fit) => text.Align switch
    {
        TextAlign.Left => (-box.X / 2f) + fit.Widest,
        TextAlign.Right => box.X / 2f,
        _ => fit.Widest / 2f,
    };

    /// <summary>The game in a language with every screen there is: the menus (the How to play pages among them, every
    /// page at once), the loadout's popups and help, each mode's help, a game, the biggest combo word; on the
    /// canvas of a window of that shape (the tall canvas where none is given).</summary>
    internal static HeadlessGame Build(string code, bool largerText = false, Vector2? canvas = null)
    {
        var prefs = new MemoryPreferences();
        if (largerText) prefs.SetInt(DisplayOptions.PrefsIsLargerTextEnabled, 1);
        prefs.SetString(LocalizationManager.PrefsCurrentLangCode, code);
        prefs.SetInt(PowerupSelectMenu.PrefsPowerupMenuHelp, 1);
        prefs.SetInt(MainScreen.PrefsFirstPlay, 1);
        var game = new HeadlessGame(prefs, options: new GameOptions { History = LongHistory() });
        var world = game.World;
        if (canvas is { } shape) world.Canvas = shape;
        Support.LoadoutPopups.OpenEvery(game);
        var stack = StackManager.Instance;
        EconomyTemplates.PowerupMenuHelp(world).SetParent(world.Root);
        stack.powerupSelectScreen!.Deactivate();
        game.StartGame(GameMode.CHALLENGE);
        // The help of every mode, which a game shows only the first time its mode is played.
        foreach (var mode in Enum.GetValues<GameMode>())
            if (Tessera.Game.Tutorial.InGameHelp.ModeHelpScreen(mode) is { } help)
                world.Resources.Instantiate(StackManager.ScreenPathPrefix + help, world.Root)!.Name = help;
        // The biggest combo word there is, at the biggest size it takes.
        GamePlay.Instance.clearEffects!.ShowComboWord(Tessera.Game.Effects.LineClearEffects.BiggestWordLevel,
            LocalizationManager.Instance.GetLocalizedTextForTag(ComboWords.Tags[^1]));
        foreach (var label in world.FindObjectsOfType<LocalizedText>(includeInactive: true)) label.SetLocalizedText();
        // The statistics of the mode with the longest name, every figure, chart and row filled;
        // and the game-over line at its longest.
        var statistics = world.FindObjectOfType<Statistics>(includeInactive: true)!;
        statistics.ShowTab(Statistics.Tabs.ToList().IndexOf(GameMode.CHALLENGE));
        var localization = LocalizationManager.Instance;
        string Say(string tag) => localization.GetLocalizedTextForTag(tag) ?? "";
        world.FindObjectOfType<GameOver>(includeInactive: true)!.txtStanding!.Content = GameOverStanding.Text(Say, code, 2_000_000,
            HistorySummary.Empty with { Games = 99_998, Average = 1_000_000 }, 88_888, Say(ModeTemplates.NameTag(GameMode.CHALLENGE)));
        game.Advance(0.1f);
        return game;
    }

    /// <summary>Games of every mode with big numbers and every way of ending, over months, powerups used.</summary>
    private static InMemoryGameHistory LongHistory()
    {
        var history = new InMemoryGameHistory();
        var ends = Enum.GetValues<GameEnd>();
        var start = new DateTime(2025, 9, 1, 12, 0, 0, DateTimeKind.Utc);
        for (var i = 0; i < 40; i++)
            history.Record(new Tessera.Game.History.GameRecord
            {
                Id = "text-" + i.ToString(CultureInfo.InvariantCulture),
                Mode = (GameMode)((i % 5) + 1),
                StartedUtc = start.AddDays(i * 3),
                EndedUtc = start.AddDays(i * 3).AddMinutes(30),
                PlayedSeconds = 360_000 + i,
                Score = 1_888_888 - i,
                Moves = 8_888 + i,
                RowsCleared = 88_888,
                LongestClearRun = 888,
                PowerupActivations = [.. Enumerable.Range(0, PowerupIds.Count).Select(p => 800 + p)],
                End = ends[i % ends.Length],
            });
        return history;
    }

    internal static IEnumerable<UIText> Texts(World world) =>
        world.FindObjectsOfType<UIText>(includeInactive: true).Where(t => !string.IsNullOrWhiteSpace(t.Content) && !t.IsDestroyed);

    private static string Path(Node node) => node.Parent == null ? node.Name : Path(node.Parent) + "/" + node.Name;
}

/// <summary>
/// Widths of text in the system's font, read from the font files as the window measures them:
/// the sum of the pen advances, a fallback font for what the first lacks, and the spread of a
/// synthetic bold where the family has no bold face.
/// </summary>
internal sealed class SystemFontMetrics
{
    private readonly FontLocator _locator = new();
    private readonly List<FontFile> _fallbacks = [];

    public SystemFontMetrics()
    {
        foreach (var choice in _locator.SansChoices())
        {
            if (FontFile.TryLoad(choice.Regular) is not { } regular || !regular.Cmap.Covers('A')) continue;
            Regular = regular;
            Bold = choice.Bold == null ? null : FontFile.TryLoad(choice.Bold);
            break;
        }
    }

    public FontFile? Regular { get; }
    public FontFile? Bold { get; }

    /// <summary>Whether the fonts, with a fallback found for what they lack, draw every code point.</summary>
    public bool Covers(IEnumerable<int> codepoints)
    {
        if (Regular == null) return false;
        var missing = codepoints.Distinct().Where(c => !GlyphAtlas.IsBlank(c) && File(c, false) == null).ToList();
        if (missing.Count == 0) return true;
        var path = _locator.FindCovering(missing, [Regular.Path, .. _fallbacks.Select(f => f.Path)]);
        if (path == null || FontFile.TryLoad(path) is not { } file) return false;
        _fallbacks.Add(file);
        return true;
    }

    /// <summary>
    /// Why <see cref="Covers"/> said no: which characters the fonts in use lack, and which fonts
    /// were looked through for one that draws them all.
    /// </summary>
    public string WhyNot(IEnumerable<int> codepoints)
    {
        if (Regular == null) return "no system font to measure with";
        var missing = codepoints.Distinct().Where(c => !GlyphAtlas.IsBlank(c) && File(c, false) == null).Order().ToList();
        var shown = string.Join(" ", missing.Take(8).Select(c => $"{char.ConvertFromUtf32(c)} U+{c:X4}"));
        var scanned = _locator.Fonts.Where(f => f.Style == FontStyle.Regular).Select(f => f.Path).Distinct().Count();
        return $"no installed font draws {missing.Count} of its characters ({shown}{(missing.Count > 8 ? " ..." : "")}): " +
            $"{System.IO.Path.GetFileName(Regular.Path)} lacks them, and none of the {scanned} regular fonts found covers them all " +
            $"(looked first for a family of {string.Join(", ", FontLocator.WideCoveragePreference.Take(6))}, ...)";
    }

    public float Measure(string text, float size, bool bold)
    {
        float x = 0, widest = 0;
        foreach (var rune in text.Normalize().EnumerateRunes())
        {
            var cp = rune.Value == '\t' ? ' ' : rune.Value;
            if (cp == '\n')
            {
                widest = MathF.Max(widest, x);
                x = 0;
                continue;
            }
            if (cp < 0x20) continue;
            var file = File(cp, bold) ?? File('?', bold);
            if (file == null) continue;
            x += file.Advance(cp) * size / file.UnitsPerPixel;
            if (bold && file != Bold && !GlyphAtlas.IsBlank(cp)) x += size * 2f * FontLibrary.SyntheticSpread(cp);
        }
        return MathF.Max(widest, x);
    }

    private FontFile? File(int cp, bool bold)
    {
        if (bold && Bold != null && Bold.Cmap.Covers(cp)) return Bold;
        if (Regular != null && Regular.Cmap.Covers(cp)) return Regular;
        return _fallbacks.FirstOrDefault(f => f.Cmap.Covers(cp));
    }
}
