/*
 * Checks how points become a score, a counting display and floating texts and badges, by running a
 * real board frame by frame. Each test builds its own board, so the only thing shared is the
 * constant finger position. The usual path is to place the pointer, step a frame, call AddScore,
 * let the world run on and then read the nodes' text, colour and position. Floating nodes are
 * looked up only after at least one step following AddScore. Times given to Advance add up with
 * the frames already stepped, so moving or adding a step shifts the later timing checks.
 */
using System.Numerics;
using Tessera.Engine;
using Tessera.Engine.Preferences;
using Tessera.Engine.UI;
using Tessera.Game.Board;
using Tessera.Game.Rules;
using Tessera.Game.Tests.Support;

namespace Tessera.Game.Tests.Board;

public sealed class ScoreManagerTests
{
    /// <summary>
    /// Several tests expect exact positions worked out from this point, so it must stay far enough
    /// from the board's sides and top that the limits on floating nodes do not move them.
    /// </summary>
    private static readonly Vector2 Finger = new(200, 300);

    /// <summary>
    /// Moves the pointer and steps one frame before returning, so that the position is in place
    /// before a test adds points; the texts are placed from it.
    /// </summary>
    private static BoardFixture StartWithFinger()
    {
        var f = BoardFixture.Start();
        f.World.Input.PointerMove(Finger);
        f.World.Step(TestGame.Frame);
        return f;
    }

    /// <summary>
    /// The multiplier of 7 would bring a badge with any real points, so this shows that zero points
    /// suppress the badge as well as the text.
    /// </summary>
    [Fact]
    public void Adding_nothing_changes_nothing_and_shows_nothing()
    {
        var f = StartWithFinger();
        f.Scores.AddScore(0, 7, true);
        f.World.Advance(0.2f);

        Assert.Equal(0, f.Scores.Score);
        Assert.Empty(f.Alerts);
        Assert.Empty(f.Badges);
    }

    [Fact]
    public void Points_with_a_multiplier_float_left_of_the_finger_with_their_badge_over_them()
    {
        var f = StartWithFinger();
        f.Scores.AddScore(1200, 3, true);
        f.World.Step(TestGame.Frame);
        f.World.Step(TestGame.Frame);

        Assert.Equal(3600, f.Scores.Score);
        var alert = Assert.Single(f.Alerts);
        Assert.Equal("+3600", BoardFixture.AlertText(alert));
        // The total of 3600 lies in the low band, which runs from 1000 to 9999.
        Assert.Equal(f.Scores.lowScoreColor, alert.GetComponent<ScoreTextAlert>()!.scoreText!.Color);
        Assert.Equal(new Vector3(Finger.X - World.UnitsPerWorldUnit, Finger.Y, 0), alert.Position);
        var badge = Assert.Single(f.Badges);
        Assert.Equal("ComboBadge-3", badge.Name);
        Assert.Equal(alert.Position.X, badge.Position.X);
        // The two half heights added together put the badge's lower edge exactly on the text's
        // upper edge.
        Assert.Equal(alert.Position.Y + ScoreManager.AlertHalfSize.Y + ScoreManager.BadgeHalfSize.Y, badge.Position.Y);
    }

    /// <summary>
    /// Each case pushes towards its own side: a multiplier of 3 shifts the text further left from
    /// -530, while 1 leaves it at 530 on the right. The centre must then stop half a text width
    /// inside the edge.
    /// </summary>
    [Theory]
    [InlineData(-530f, 3)]
    [InlineData(530f, 1)]
    public void Points_never_float_past_the_sides_of_the_board(float fingerX, int multiplier)
    {
        var f = BoardFixture.Start();
        f.World.Input.PointerMove(new Vector2(fingerX, 300));
        f.World.Step(TestGame.Frame);
        f.Scores.AddScore(100, multiplier, true);
        f.World.Step(TestGame.Frame);

        var (min, max) = f.Scores.PlayBounds();
        var half = ScoreManager.AlertHalfSize.X;
        Assert.Equal(fingerX < 0 ? min.X + half : max.X - half, Assert.Single(f.Alerts).Position.X);
    }

    /// <summary>Fingers over the board's edges, over the score above it and under it in the trays.</summary>
    public static TheoryData<float, float, int> Fingers => new()
    {
        { -530f, 300f, 3 },
        { 530f, 300f, 1 },
        { 0f, 800f, 7 },
        { 400f, 700f, 4 },
        { -300f, -700f, 3 },
        { 0f, 0f, 5 },
    };

    [Theory]
    [MemberData(nameof(Fingers))]
    public void Points_and_badges_stay_on_the_board_from_start_to_end_of_their_rise(float fingerX, float fingerY, int multiplier)
    {
        var f = BoardFixture.Start();
        var (min, max) = f.Scores.PlayBounds();
        f.World.Input.PointerMove(new Vector2(fingerX, fingerY));
        f.World.Step(TestGame.Frame);
        f.Scores.AddScore(100, multiplier, true);

        // Tests the whole rectangle around the node's centre, not just the centre, with half a
        // unit of tolerance on each side.
        static bool Inside(Node n, Vector2 half, Vector2 min, Vector2 max) =>
            n.Position.X - half.X >= min.X - 0.5f && n.Position.X + half.X <= max.X + 0.5f
            && n.Position.Y - half.Y >= min.Y - 0.5f && n.Position.Y + half.Y <= max.Y + 0.5f;
        // Assert.All passes on an empty list, so frames after a node has gone do not fail. The run
        // must outlast the slowest rise, because both lists are expected to be empty after it.
        for (var i = 0; i < 150; i++)
        {
            f.World.Step(TestGame.Frame);
            Assert.All(f.Alerts, a => Assert.True(Inside(a, ScoreManager.AlertHalfSize, min, max), $"points at {a.Position} after {i} frames"));
            Assert.All(f.Badges, b => Assert.True(Inside(b, ScoreManager.BadgeHalfSize, min, max), $"badge at {b.Position} after {i} frames"));
        }
        Assert.Empty(f.Alerts);
        Assert.Empty(f.Badges);
    }

    [Fact]
    public void Two_points_texts_of_one_move_stack_instead_of_covering_each_other()
    {
        var f = StartWithFinger();
        f.Scores.AddScore(80, 1, true);
        f.Scores.AddScore(1000, 2, true);
        f.World.Step(TestGame.Frame);

        var alerts = f.Alerts.OrderByDescending(a => a.Position.Y).ToList();
        Assert.Equal(2, alerts.Count);
        Assert.Equal(alerts[0].Position.X, alerts[1].Position.X);
        // A full text height between the centres is the least distance at which the two texts do
        // not overlap.
        Assert.True(alerts[0].Position.Y - alerts[1].Position.Y >= 2 * ScoreManager.AlertHalfSize.Y);

        // The next move starts again at the finger.
        f.Play.MoveCount++;
        f.Scores.AddScore(80, 1, true);
        f.World.Step(TestGame.Frame);
        // Three texts exist now. One of the first two still waits at the finger's height and the
        // new one joins it there, giving 2; had the stacking gone on from the last move, only one
        // would match. The exact comparison holds only while the early text has not begun to rise.
        Assert.Equal(2, f.Alerts.Count(a => a.Position.Y == Finger.Y));
    }

    [Fact]
    public void Without_animation_the_score_changes_but_nothing_floats()
    {
        var f = StartWithFinger();
        f.Scores.AddScore(5000, 4, false);
        f.World.Advance(0.2f);

        Assert.Equal(20000, f.Scores.Score);
        Assert.Empty(f.Alerts);
        Assert.Empty(f.Badges);
    }

    /// <summary>
    /// Badges start at 3 and their names stop at 6, so 11 still gives ComboBadge-6. For 1 and 2 the
    /// list is empty and the name compared is null; SingleOrDefault would throw if two badges
    /// appeared.
    /// </summary>
    [Theory]
    [InlineData(1, null)]
    [InlineData(2, null)]
    [InlineData(3, "ComboBadge-3")]
    [InlineData(4, "ComboBadge-4")]
    [InlineData(5, "ComboBadge-5")]
    [InlineData(6, "ComboBadge-6")]
    [InlineData(11, "ComboBadge-6")]
    public void The_badge_follows_the_multiplier(int multiplier, string? badge)
    {
        var f = StartWithFinger();
        f.Scores.AddScore(100, multiplier, true);
        f.World.Advance(0.1f);

        Assert.Equal(badge, f.Badges.SingleOrDefault()?.Name);
        var alert = Assert.Single(f.Alerts);
        // The text moves one world unit left only when a badge comes with it.
        var x = multiplier >= 3 ? Finger.X - World.UnitsPerWorldUnit : Finger.X;
        Assert.Equal(x, alert.Position.X);
    }

    [Fact]
    public void The_mega_badge_flashes_through_the_three_colours_three_times_then_rises_and_goes()
    {
        var f = StartWithFinger();
        var s = f.Scores;
        s.AddScore(100, 7, true);
        f.World.Step(TestGame.Frame);
        var badge = Assert.Single(f.Badges);
        var image = badge.GetComponent<Image>()!;
        var reached = new List<string>();
        // Sums the differences of the three channels and leaves alpha out, so fading does not
        // affect which colour is nearest.
        static float Distance(Color a, Color b) => Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B);
        for (var i = 0; i < 55; i++)
        {
            f.World.Step(TestGame.Frame);
            var (name, d) = new[] { ("low", s.lowScoreColor), ("medium", s.mediumScoreColor), ("high", s.highScoreColor) }
                .Select(c => (c.Item1, Distance(image.Color, c.Item2))).MinBy(c => c.Item2);
            // Frames in between two colours are skipped by the 0.02 limit, and a colour held over
            // several frames is listed once because it equals the last entry. Three colours in
            // three rounds therefore give nine entries.
            if (d < 0.02f && (reached.Count == 0 || reached[^1] != name)) reached.Add(name);
        }

        Assert.Equal(["low", "medium", "high", "low", "medium", "high", "low", "medium", "high"], reached);
        // It has only just begun to rise.
        var start = Finger.Y + ScoreManager.AlertHalfSize.Y + ScoreManager.BadgeHalfSize.Y;
        Assert.InRange(badge.Position.Y, start, start + 60);
        f.World.Advance(0.85f);
        Assert.True(badge.IsDestroyed);
    }

    [Fact]
    public void A_small_badge_waits_then_rises_to_the_top_of_the_board_and_goes()
    {
        var f = StartWithFinger();
        f.Scores.AddScore(100, 4, true);
        f.World.Step(TestGame.Frame);
        var badge = Assert.Single(f.Badges);
        var start = badge.Position.Y;
        var colour = badge.GetComponent<Image>()!.Color;

        // The badge is still at its start after 0.85 s, at the top after about 1.75 s and gone by
        // about 1.95 s. Unlike the mega badge, it keeps its colour while waiting.
        f.World.Advance(0.85f);
        Assert.Equal(start, badge.Position.Y, 0.5f);
        Assert.Equal(colour, badge.GetComponent<Image>()!.Color);
        f.World.Advance(0.9f);
        Assert.Equal(f.Scores.PlayBounds().Max.Y - ScoreManager.BadgeHalfSize.Y, badge.Position.Y, 0.5f);
        f.World.Advance(0.2f);
        Assert.True(badge.IsDestroyed);
    }

    [Fact]
    public void The_points_text_waits_then_rises_two_units_and_goes()
    {
        var f = StartWithFinger();
        f.Scores.AddScore(50, 1, true);
        f.World.Step(TestGame.Frame);
        f.World.Step(TestGame.Frame);
        var alert = Assert.Single(f.Alerts);

        // The text still waits after 0.35 s, has risen two units by about 1.15 s and is gone by
        // about 1.25 s.
        f.World.Advance(0.35f);
        Assert.Equal(Finger.Y, alert.Position.Y, 0.5f);
        f.World.Advance(0.8f);
        Assert.Equal(Finger.Y + (2 * World.UnitsPerWorldUnit), alert.Position.Y, 1f);
        f.World.Advance(0.1f);
        Assert.True(alert.IsDestroyed);
    }

    /// <summary>
    /// Attribute arguments must be constants, and the colours are read from the running score
    /// manager, so the cases name a shade that the test turns into a colour.
    /// </summary>
    public enum Shade { White, Low, Medium, High, Minus }

    /// <summary>
    /// The amounts sit on both sides of each threshold: 1000, 10000 and 100000 already take the
    /// next colour. A loss has a colour of its own.
    /// </summary>
    [Theory]
    [InlineData(999, Shade.White)]
    [InlineData(1000, Shade.Low)]
    [InlineData(9999, Shade.Low)]
    [InlineData(10000, Shade.Medium)]
    [InlineData(99999, Shade.Medium)]
    [InlineData(100000, Shade.High)]
    [InlineData(-250, Shade.Minus)]
    public void The_points_text_is_coloured_by_amount(int amount, Shade shade)
    {
        var f = StartWithFinger();
        var s = f.Scores;
        s.AddScore(amount, 1, true);
        f.World.Step(TestGame.Frame);

        var expected = shade switch
        {
            Shade.Low => s.lowScoreColor,
            Shade.Medium => s.mediumScoreColor,
            Shade.High => s.highScoreColor,
            Shade.Minus => s.minusScoreColor,
            _ => Color.White,
        };
        Assert.Equal(expected, Assert.Single(f.Alerts).GetComponent<ScoreTextAlert>()!.scoreText!.Color);
    }

    [Fact]
    public void Lost_points_show_under_the_score_display_at_the_top_of_the_board_with_their_minus_sign()
    {
        var f = StartWithFinger();
        f.Scores.AddScore(-250, 1, true);
        f.World.Step(TestGame.Frame);

        var alert = Assert.Single(f.Alerts);
        Assert.Equal("-250", BoardFixture.AlertText(alert));
        var display = f.Scores.txtScore!.Node.Position;
        // Leaves room for the rise below the board's top, so that the text's upper edge just
        // reaches it at the end.
        var top = f.Scores.PlayBounds().Max.Y - ScoreManager.AlertHalfSize.Y - ScoreManager.AlertRise;
        Assert.Equal(new Vector3(display.X, top, 0), alert.Position);
        // A loss lingers 0.8 s before it rises.
        f.World.Advance(0.7f);
        Assert.Equal(top, alert.Position.Y, 0.5f);
    }

    /// <summary>
    /// The step is a tenth truncated to a whole number, and the ninth frame jumps to the exact
    /// total. For 1000 that is 100 to 800 and then 1,000; for -40 it is -4 to -32 and then -40. A
    /// tenth of 5 truncates to 0, so the 5 comes only with the last frame.
    /// </summary>
    [Theory]
    [InlineData(1000, new[] { "100", "200", "300", "400", "500", "600", "700", "800", "1,000" })]
    [InlineData(5, new[] { "", "", "", "", "", "", "", "", "5" })]
    [InlineData(-40, new[] { "-4", "-8", "-12", "-16", "-20", "-24", "-28", "-32", "-40" })]
    public void The_score_display_counts_in_tenths_over_nine_frames(int points, string[] shown)
    {
        var f = StartWithFinger();
        f.Scores.AddScore(points, 1, false);
        var seen = new List<string>();
        for (var i = 0; i < 9; i++)
        {
            f.World.Step(TestGame.Frame);
            seen.Add(f.Scores.txtScore!.Content);
        }

        Assert.Equal(shown, seen);
    }

    // 32-bit sums and products that wrap round would show a negative score and save it.
    [Theory]
    [InlineData(0, 1200, 3, 3600)]
    [InlineData(GameLimits.MaxScore - 100, 1000, 1, GameLimits.MaxScore)]
    [InlineData(GameLimits.MaxScore, 1, 1, GameLimits.MaxScore)]
    [InlineData(1000, 200_000_000, 20, GameLimits.MaxScore)]
    [InlineData(1000, int.MaxValue, int.MaxValue, GameLimits.MaxScore)]
    [InlineData(-GameLimits.MaxScore + 5, -10, 1, -GameLimits.MaxScore)]
    public void The_score_stops_at_its_ceiling_instead_of_wrapping_round(int start, int points, int multiplier, int expected)
    {
        var f = StartWithFinger();
        // Sets the starting score directly, so no text floats for it and the single alert checked
        // below belongs to AddScore.
        f.Scores.Score = start;

        // In the case of 200,000,000 times 20 the product is 4,000,000,000, above the 32-bit limit
        // of 2,147,483,647; wrapped, it would be -294,967,296. At the ceiling the score cannot
        // grow, yet the points still float.
        f.Scores.AddScore(points, multiplier, true);
        f.World.Advance(0.5f);

        Assert.Equal(expected, f.Scores.GetScore());
        Assert.Equal(ScoreManager.Format(expected), f.Scores.txtScore!.Content);
        // The points float with the sign they were earned with.
        Assert.Equal(points > 0, BoardFixture.AlertText(Assert.Single(f.Alerts)).StartsWith('+'));
    }

    [Fact]
    public void Overlapping_counts_leave_the_exact_score()
    {
        var f = StartWithFinger();
        f.Scores.AddScore(1000, 1, false);
        f.World.Step(TestGame.Frame);
        f.World.Step(TestGame.Frame);
        // Comes two frames into the first count, when the display has reached only 200. Adding to
        // the displayed number would end at 434 instead of 1234.
        f.Scores.AddScore(234, 1, false);
        f.World.Advance(0.5f);

        Assert.Equal(1234, f.Scores.GetScore());
        Assert.Equal("1,234", f.Scores.txtScore!.Content);
    }

    [Theory]
    [InlineData(GameMode.CLASSIC, "BestScore_CLASSIC", "4321")]
    [InlineData(GameMode.BLAST, "BestScore_BLAST", "4321")]
    [InlineData(GameMode.CLASSIC, "BestScore_TIMED", "0")]
    public void The_best_score_shown_is_the_stored_one_of_the_mode(GameMode mode, string storedKey, string shown)
    {
        var prefs = new MemoryPreferences();
        // The value must be stored before the board starts. The last case stores it under another
        // mode's key, so the classic board shows 0.
        prefs.SetInt(storedKey, 4321);
        var f = BoardFixture.Start(mode, preferences: prefs);

        Assert.Equal(shown, f.Scores.txtBestScore!.Content);
        Assert.Equal("0", f.Scores.txtScore!.Content);
    }

    [Fact]
    public void The_best_score_display_does_not_follow_the_running_score()
    {
        var f = StartWithFinger();
        f.Scores.AddScore(9000, 1, false);
        f.World.Advance(0.5f);

        Assert.Equal("0", f.Scores.txtBestScore!.Content);
    }

    [Fact]
    public void The_rescue_takes_a_quarter_of_the_score_truncated()
    {
        var f = StartWithFinger();
        // Added without animation, so that no "+1001" text gets into the set collected below.
        f.Scores.AddScore(1001, 1, false);
        f.World.Advance(0.3f);

        f.Play.StartCoroutine(f.Play.StartOutOfMovesRescue());
        // A set keeps each distinct text once, however many frames it floats for, so any second
        // amount would make the comparison fail.
        var shown = new HashSet<string>();
        for (var i = 0; i < 120; i++)
        {
            f.World.Step(TestGame.Frame);
            foreach (var a in f.Alerts) shown.Add(BoardFixture.AlertText(a));
        }
        f.Game.UntilIdle();

        // A quarter of 1001 is 250.25, truncated to 250, which leaves 751.
        Assert.Equal(751, f.Scores.Score);
        Assert.Equal(["-250"], shown);
    }
}
