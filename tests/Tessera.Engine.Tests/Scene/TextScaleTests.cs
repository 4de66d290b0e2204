/*
 * Checks that FontSize is GivenFontSize times the world's TextScale, worked out when read, and
 * that an unusable scale is refused.
 */
using Tessera.Engine.UI;

namespace Tessera.Engine.Tests.Scene;

/// <summary>The world's text scale: every text is drawn larger, and a copy keeps the size it was given.</summary>
public sealed class TextScaleTests
{
    [Fact]
    public void Texts_are_drawn_at_the_worlds_scale_and_copied_at_their_given_size()
    {
        var world = TestWorld.Create();
        var text = world.CreateNode("Label").AddComponent<Text>();
        text.FontSize = 40f;

        world.TextScale = 1.25f;
        // 40 × 1.25 = 50, with no new assignment to the text.
        Assert.Equal(50f, text.FontSize);
        Assert.Equal(40f, text.GivenFontSize);

        var copy = (Text)text.CopyTo(world.CreateNode("Copy"));
        // Copying the scaled 50 would apply the scale twice and give 62.5.
        Assert.Equal(40f, copy.GivenFontSize);
        Assert.Equal(50f, copy.FontSize);

        world.TextScale = 1f;
        Assert.Equal(40f, text.FontSize);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-2f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_scale_that_is_not_a_positive_number_is_refused(float scale)
    {
        // NaN fails every comparison, so a check for "zero or less" alone would let it through.
        // The refused value must leave the scale at 1.
        var world = TestWorld.Create();
        Assert.Throws<ArgumentOutOfRangeException>(() => world.TextScale = scale);
        Assert.Equal(1f, world.TextScale);
    }
}
