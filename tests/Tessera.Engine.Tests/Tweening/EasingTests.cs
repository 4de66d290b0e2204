/*
 * Checks the easing curves as plain functions from progress to eased value, with no world or tween
 * involved. Four properties are covered: exact end points, known values along the way, overshoot
 * where a curve should have it, and steady growth where it should not turn back.
 */
using Tessera.Engine.Tweening;

namespace Tessera.Engine.Tests.Tweening;

public sealed class EasingTests
{
    /// <summary>
    /// Reads the enum itself, so an ease added later is tested for its end points without a change
    /// here.
    /// </summary>
    public static TheoryData<Ease> AllEases()
    {
        var data = new TheoryData<Ease>();
        foreach (var ease in Enum.GetValues<Ease>()) data.Add(ease);
        return data;
    }

    /// <summary>
    /// The comparison is exact, with no tolerance, so that a finished tween can land on its end
    /// value. Progress outside 0 to 1 is clamped: -0.5 gives 0 and 1.5 gives 1.
    /// </summary>
    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_starts_at_zero_and_ends_exactly_at_one(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        Assert.Equal(0f, Easing.Evaluate(ease, -0.5f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1.5f));
    }

    /// <summary>
    /// InOutQuad shows both halves: at 0.25 it is 2 × 0.25² = 0.125, and at 0.75 it mirrors that as
    /// 1 - 0.125 = 0.875.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.InSine, 0.5f, 0.29289f)]
    [InlineData(Ease.OutSine, 0.5f, 0.70711f)]
    [InlineData(Ease.InOutSine, 0.25f, 0.14645f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutQuad, 0.75f, 0.875f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.25f, 0.0625f)]
    [InlineData(Ease.InOutBack, 0.5f, 0.5f)]
    [InlineData(Ease.OutBounce, 1f / 2.75f, 1f)]
    public void Eases_pass_through_their_known_points(Ease ease, float t, float expected) =>
        TweenTestKit.Near(expected, Easing.Evaluate(ease, t));

    [Theory]
    [InlineData(Ease.InBack, true, false)]
    [InlineData(Ease.OutBack, false, true)]
    [InlineData(Ease.InOutBack, true, true)]
    [InlineData(Ease.OutElastic, false, true)]
    public void Back_and_elastic_eases_overshoot(Ease ease, bool dipsBelowZero, bool risesAboveOne)
    {
        // Samples only 0.01 to 0.99, since the ends are fixed at 0 and 1 and cannot show an
        // overshoot.
        var samples = Enumerable.Range(1, 99).Select(i => Easing.Evaluate(ease, i / 100f)).ToList();

        Assert.Equal(dipsBelowZero, samples.Min() < 0f);
        Assert.Equal(risesAboveOne, samples.Max() > 1f);
    }

    [Theory]
    [InlineData(Ease.Linear)]
    [InlineData(Ease.InSine)]
    [InlineData(Ease.OutSine)]
    [InlineData(Ease.InOutSine)]
    [InlineData(Ease.InQuad)]
    [InlineData(Ease.OutQuad)]
    [InlineData(Ease.InOutQuad)]
    [InlineData(Ease.InCubic)]
    [InlineData(Ease.OutCubic)]
    [InlineData(Ease.InOutCubic)]
    public void Plain_eases_never_go_backwards(Ease ease)
    {
        var previous = 0f;
        for (var i = 1; i <= 100; i++)
        {
            var value = Easing.Evaluate(ease, i / 100f);
            // The small allowance absorbs float rounding between neighbouring samples, which is
            // not a real step back.
            Assert.True(value >= previous - 1e-6f, $"{ease} fell from {previous} to {value} at {i / 100f}.");
            previous = value;
        }
    }
}
