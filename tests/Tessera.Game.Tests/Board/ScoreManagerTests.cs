using System.Numerics;
using Tessera.Engine;
using Tessera.Engine.Preferences;
using Tessera.Engine.UI;
using Tessera.Game.Board;
using Tessera.Game.Tests.Support;

namespace Tessera.Game.Tests.Board;

public sealed class ScoreManagerTests
{
    private static readonly Vector2 Finger = new(200, 300);

    private static BoardFixture StartWithFinger()
    {
        var f = BoardFixture.Start();
        f.World.Input.PointerMove(Finger);
        f.World.Step(TestGame.Frame);
        return f;
    }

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
    public void Points_with_a_multiplier_float_left_of_the_finger_with_their_badge()
    {
        var f = StartWithFinger();
        f.Scores.AddScore(1200, 3, true);
        f.World.Step(TestGame.Frame);
        f.World.Step(TestGame.Frame);

        Assert.Equal(3600, f.Scores.Score);
        var alert = Assert.Single(f.Alerts);
        Assert.Equal("+3600", BoardFixture.AlertText(alert));
        Assert.Equal(f.Scores.lowScoreColor, alert.GetComponent<ScoreTextAlert>()!.scoreText!.Color);
        Assert.Equal(new Vector3(Finger.X - World.UnitsPerWorldUnit, Finger.Y, 0), alert.Position);
        var badge = Assert.Single(f.Badges);
        Assert.Equal("ComboBadge-3", badge.Name);
        Assert.Equal(new Vector3(Finger, 0), badge.Position);
    }

    [Theory]
    [InlineData(-530f, 3, -ScoreManager.AlertSideLimit)]
    [InlineData(530f, 1, ScoreManager.AlertSideLimit)]
    [InlineData(-100f, 3, -200f)]
    public void Points_never_float_out_of_the_window_at_its_sides(float fingerX, int multiplier, float expectedX)
    {
        var f = BoardFixture.Start();
        f.World.Input.PointerMove(new Vector2(fingerX, 300));
        f.World.Step(TestGame.Frame);
        f.Scores.AddScore(100, multiplier, true);
        f.World.Step(TestGame.Frame);

        Assert.Equal(expectedX, Assert.Single(f.Alerts).Position.X);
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
        static float Distance(Color a, Color b) => Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B);
        for (var i = 0; i < 55; i++)
        {
            f.World.Step(TestGame.Frame);
            var (name, d) = new[] { ("low", s.lowScoreColor), ("medium", s.mediumScoreColor), ("high", s.highScoreColor) }
                .Select(c => (c.Item1, Distance(image.Color, c.Item2))).MinBy(c => c.Item2);
            if (d < 0.02f && (reached.Count == 0 || reached[^1] != name)) reached.Add(name);
        }

        Assert.Equal(["low", "medium", "high", "low", "medium", "high", "low", "medium", "high"], reached);
        // It has only just begun to rise.
        Assert.InRange(badge.Position.Y, Finger.Y, Finger.Y + 60);
        f.World.Advance(0.85f);
        Assert.True(badge.IsDestroyed);
    }

    [Fact]
    public void A_small_badge_waits_then_rises_ten_units_and_goes()
    {
        var f = StartWithFinger();
        f.Scores.AddScore(100, 4, true);
        f.World.Step(TestGame.Frame);
        var badge = Assert.Single(f.Badges);
        var colour = badge.GetComponent<Image>()!.Color;

        f.World.Advance(0.85f);
        Assert.Equal(Finger.Y, badge.Position.Y, 0.5f);
        Assert.Equal(colour, badge.GetComponent<Image>()!.Color);
        f.World.Advance(0.7f);
        Assert.InRange(badge.Position.Y, Finger.Y + 500, Finger.Y + (10 * World.UnitsPerWorldUnit));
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

        f.World.Advance(0.35f);
        Assert.Equal(Finger.Y, alert.Position.Y, 0.5f);
        f.World.Advance(0.8f);
        Assert.Equal(Finger.Y + (2 * World.UnitsPerWorldUnit), alert.Position.Y, 1f);
        f.World.Advance(0.1f);
        Assert.True(alert.IsDestroyed);
    }

    public enum Shade { White, Low, Medium, High, Minus }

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
    public void Lost_points_show_under_the_score_display_with_their_minus_sign()
    {
        var f = StartWithFinger();
        f.Scores.AddScore(-250, 1, true);
        f.World.Step(TestGame.Frame);

        var alert = Assert.Single(f.Alerts);
        Assert.Equal("-250", BoardFixture.AlertText(alert));
        var display = f.Scores.txtScore!.Node.Position;
        Assert.Equal(new Vector3(display.X, display.Y - World.UnitsPerWorldUnit, 0), alert.Position);
        // A loss lingers 0.8 s before it rises.
        f.World.Advance(0.7f);
        Assert.Equal(display.Y - World.UnitsPerWorldUnit, alert.Position.Y, 0.5f);
    }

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

    [Fact]
    public void Overlapping_counts_leave_the_exact_score()
    {
        var f = StartWithFinger();
        f.Scores.AddScore(1000, 1, false);
        f.World.Step(TestGame.Frame);
        f.World.Step(TestGame.Frame);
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
        f.Scores.AddScore(1001, 1, false);
        f.World.Advance(0.3f);

        f.Play.StartCoroutine(f.Play.StartOutOfMovesRescue());
        var shown = new HashSet<string>();
        for (var i = 0; i < 120; i++)
        {
            f.World.Step(TestGame.Frame);
            foreach (var a in f.Alerts) shown.Add(BoardFixture.AlertText(a));
        }
        f.Game.UntilIdle();

        Assert.Equal(751, f.Scores.Score);
        Assert.Equal(["-250"], shown);
    }
}
