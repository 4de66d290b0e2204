/*
 * Checks the drawn sprite catalogue against what the game relies on: names, sizes, tintable greys,
 * distinct icons, stretchable middles and dark grounds for text. The tests measure pixels with
 * thresholds instead of comparing with stored pictures, so a drawing may change as long as it
 * keeps these properties. Both test classes read sprites from a BuiltCatalog fixture, which xUnit
 * creates once per class, and must leave its images unchanged because the tests share them. The
 * second class covers reduced detail: how many halvings a window scale allows, and how sizes and
 * source rectangles survive them.
 */
using Tessera.Desktop.Art;

namespace Tessera.Desktop.Tests.Art;

/// <summary>One drawing of the catalogue for the whole class.</summary>
public sealed class BuiltCatalog
{
    public IReadOnlyList<ArtSprite> Sprites { get; } = ArtCatalog.Build();

    /// <summary>
    /// Single throws on a missing name as well as on a repeated one, so a renamed sprite fails the
    /// tests that ask for it.
    /// </summary>
    public ArtSprite this[string name] => Sprites.Single(s => s.Name == name);
}

public sealed class PlayArtTests(BuiltCatalog built) : IClassFixture<BuiltCatalog>
{
    /// <summary>
    /// The ids 1000 to 1011; each has an icon and an activation picture.
    /// </summary>
    private static readonly int[] PowerupIds = [.. Enumerable.Range(1000, 12)];

    /// <summary>The play screen's sprites by the names the game asks for, with the size each is drawn at.</summary>
    public static TheoryData<string, int, int> PlaySprites()
    {
        var data = new TheoryData<string, int, int>
        {
            { "cell-highlight", 98, 98 },
            { "shape-selected", 98, 98 },
            { "empty-counter", 98, 98 },
            { "bomb", 98, 98 },
            { "arrow-down", 72, 52 },
            { "banner", 900, 200 },
            { "badge-combo", 420, 200 },
            { "badge-mega", 420, 200 },
            { "timer-bar", 96, 48 },
            { "explosion", 256, 256 },
            { "seed", 64, 64 },
            { "hand", 160, 160 },
            { "wheel-sector", 314, 410 },
            { "wheel-rim", 900, 900 },
            { "wheel-pointer", 120, 150 },
        };
        // Walks the string letter by letter, giving grade-s, grade-a and so on to grade-d.
        foreach (var grade in "sabcd")
        {
            data.Add($"grade-{grade}", 300, 300);
        }

        foreach (var id in PowerupIds)
        {
            data.Add($"powerup-{id}", 80, 80);
            data.Add($"powerup-activation-{id}", 360, 360);
        }

        return data;
    }

    /// <summary>Sprites the renderer tints by a theme colour, which only works on greys.</summary>
    public static TheoryData<string> TintedSprites() =>
        ["cell-highlight", "shape-selected", "empty-counter", "arrow-down", "banner", "timer-bar", "seed", "hand", "wheel-sector",
            "wheel-rim", "wheel-pointer"];

    [Theory]
    [MemberData(nameof(PlaySprites))]
    public void Every_play_sprite_is_drawn_at_its_size_and_shows_something(string name, int width, int height)
    {
        var image = built[name].Image;
        Assert.Equal((width, height), (image.Width, image.Height));

        // The share of pixels that are clearly visible. For a 98 × 98 sprite (9604 pixels) between
        // 385 and 9555 must count, so both a blank image and a completely filled rectangle fail.
        double covered = Pixels(image).Count(p => p.A > 0.25f) / (double)(width * height);
        Assert.InRange(covered, 0.04, 0.995);
    }

    [Fact]
    public void No_two_sprites_share_a_name()
    {
        // The library refuses a catalogue with a repeated name, so the game would not start.
        var repeated = built.Sprites.GroupBy(s => s.Name).Where(g => g.Count() > 1).Select(g => g.Key);
        Assert.Empty(repeated);
    }

    [Theory]
    [MemberData(nameof(TintedSprites))]
    public void Tinted_sprites_are_grey_so_the_theme_colour_comes_through(string name)
    {
        // Nearly transparent pixels are left out, as their colour hardly shows. Comparing red with
        // green and green with blue is enough, since red and blue can then differ by at most 0.02.
        var coloured = Pixels(built[name].Image)
            .Where(p => p.A > 0.02f)
            .Count(p => MathF.Max(MathF.Abs(p.R - p.G), MathF.Abs(p.G - p.B)) > 0.01f);
        Assert.Equal(0, coloured);
    }

    [Fact]
    public void Powerup_icons_differ_by_silhouette_not_only_by_colour()
    {
        // The masks list pixels in the same row order and the icons share one size, so Zip pairs
        // the same spot of two icons.
        var masks = PowerupIds.Select(id => Silhouette(built[$"powerup-{id}"].Image)).ToArray();
        for (int a = 0; a < masks.Length; a++)
        {
            for (int b = a + 1; b < masks.Length; b++)
            {
                int both = masks[a].Zip(masks[b]).Count(p => p.First && p.Second);
                int either = masks[a].Zip(masks[b]).Count(p => p.First || p.Second);
                // Shared area over combined area: 3000 common pixels out of 4000 covered by either
                // gives 0.75 and passes, while identical shapes give 1. Two empty masks give NaN,
                // which fails the comparison too.
                double overlap = both / (double)either;
                Assert.True(overlap < 0.85, $"powerup-{PowerupIds[a]} and powerup-{PowerupIds[b]} overlap {overlap:P0}");
            }
        }
    }

    [Theory]
    [InlineData("banner")]
    [InlineData("timer-bar")]
    public void Sliced_sprites_stretch_only_where_every_column_is_the_same(string name)
    {
        var sprite = built[name];
        Assert.True(sprite.IsNineSlice);
        var image = sprite.Image;
        // The borders must leave at least one column between them, or there would be nothing to
        // stretch.
        Assert.True(sprite.BorderLeft + sprite.BorderRight < image.Width);
        // The first column after the left border is the reference, and the other middle columns
        // must equal it in every row. Only horizontal stretching is checked.
        for (int x = sprite.BorderLeft + 1; x < image.Width - sprite.BorderRight; x++)
        {
            for (int y = 0; y < image.Height; y++)
            {
                Assert.Equal(image.GetPixel(sprite.BorderLeft, y), image.GetPixel(x, y));
            }
        }
    }

    /// <summary>
    /// The numbers are the middle of the text and half its width. For the bomb, x runs from 31 to
    /// 67 and y from 36 to 64, sampled at every second pixel.
    /// </summary>
    [Theory]
    [InlineData("bomb", 49, 50, 18)]
    [InlineData("badge-combo", 210, 100, 60)]
    [InlineData("badge-mega", 210, 100, 60)]
    public void White_text_drawn_on_top_has_a_dark_opaque_ground(string name, int cx, int cy, int halfWidth)
    {
        // The game writes the bomb's count and the badge's text in white at the middle.
        var image = built[name].Image;
        for (int x = cx - halfWidth; x <= cx + halfWidth; x += 2)
        {
            for (int y = cy - 14; y <= cy + 14; y += 2)
            {
                var p = image.GetPixel(x, y);
                Assert.True(p.A > 0.95f, $"{name} is see-through at ({x}, {y})");
                // Green weighs most: pure red comes to 0.21 and passes the 0.45 limit, while pure
                // green comes to 0.72 and does not.
                float luminance = (0.2126f * p.R) + (0.7152f * p.G) + (0.0722f * p.B);
                Assert.True(luminance < 0.45f, $"{name} is too light for white text at ({x}, {y}): {luminance:F2}");
            }
        }
    }

    [Fact]
    public void Drawing_on_several_cores_gives_the_same_pictures_every_time()
    {
        var again = ArtCatalog.Build();
        // The order must match as well, because the loop below pairs sprites by index.
        Assert.Equal(built.Sprites.Select(s => s.Name), again.Select(s => s.Name));
        for (int i = 0; i < again.Count; i++)
        {
            Assert.True(built.Sprites[i].Image.Pixels.AsSpan().SequenceEqual(again[i].Image.Pixels), $"{again[i].Name} came out different");
        }
    }

    private static IEnumerable<Rgba> Pixels(RgbaImage image)
    {
        for (int y = 0; y < image.Height; y++)
        {
            for (int x = 0; x < image.Width; x++)
            {
                yield return image.GetPixel(x, y);
            }
        }
    }

    /// <summary>
    /// A pixel belongs to the shape when it is more than half opaque, so soft glows and faint edges
    /// do not count.
    /// </summary>
    private static bool[] Silhouette(RgbaImage image) => [.. Pixels(image).Select(p => p.A > 0.5f)];
}

/// <summary>Sprites drawn with less detail for a smaller window.</summary>
public sealed class ArtDetailTests(BuiltCatalog built) : IClassFixture<BuiltCatalog>
{
    /// <summary>
    /// The level is the number of halvings the window allows. At 0.3 one halving still leaves more
    /// pixels than are shown, but a second (0.25) would leave fewer, so the answer is 1. Scales
    /// that are zero or not a number give full detail, and very small ones stop at MaxDetailDrop.
    /// </summary>
    [Theory]
    [InlineData(1f, 0)]
    [InlineData(0.75f, 0)]
    [InlineData(0.51f, 0)] // a hair above half would magnify the halved sprites
    [InlineData(0.5f, 1)] // the default window
    [InlineData(0.3f, 1)]
    [InlineData(0.25f, 2)] // the smallest window
    [InlineData(0.1f, ArtLibrary.MaxDetailDrop)]
    [InlineData(2f, 0)]
    [InlineData(0f, 0)]
    [InlineData(float.NaN, 0)]
    public void The_detail_left_out_never_magnifies_a_sprite_drawn_at_its_own_size(float canvasScale, int levels)
    {
        Assert.Equal(levels, ArtLibrary.DetailFor(canvasScale));
    }

    [Fact]
    public void Halved_sprites_keep_their_size_as_drawn_borders_and_pixels_of_the_full_chain()
    {
        var reduced = ArtCatalog.Build(detail: 1);
        Assert.Equal(built.Sprites.Select(s => s.Name), reduced.Select(s => s.Name));
        for (var i = 0; i < reduced.Count; i++)
        {
            var full = built.Sprites[i];
            var half = reduced[i];
            // Width and Height of the sprite stay in full-detail units, as do the borders; only
            // the image inside shrinks. Layout therefore does not depend on the detail chosen.
            Assert.Equal((full.Width, full.Height), (half.Width, half.Height));
            Assert.Equal((full.BorderLeft, full.BorderTop, full.BorderRight, full.BorderBottom), (half.BorderLeft, half.BorderTop, half.BorderRight, half.BorderBottom));
            Assert.Equal((Math.Max(1, full.Image.Width / 2), Math.Max(1, full.Image.Height / 2)), (half.Image.Width, half.Image.Height));
            // The very pixels a full-detail texture would show at half size, so nothing looks different.
            var chain = MipChain.Build(full.Image);
            // Level 1 begins right after the full image's own bytes.
            var level1 = chain.AsSpan(full.Image.Pixels.Length, half.Image.Pixels.Length);
            Assert.True(level1.SequenceEqual(half.Image.Pixels), $"{half.Name} differs from its level of the chain");
        }
    }

    /// <summary>
    /// Each axis scales by texture size over sprite size. In the last case the far corner (5, 3)
    /// must land on (2, 1), the true edge of the texture; plain halving would give (2.5, 1.5),
    /// outside it.
    /// </summary>
    [Theory]
    [InlineData(400, 200, 400, 200, 10f, 20f, 100f, 50f, 10f, 20f, 100f, 50f)]
    [InlineData(400, 200, 200, 100, 10f, 20f, 100f, 50f, 5f, 10f, 50f, 25f)]
    [InlineData(5, 3, 2, 1, 5f, 3f, 0f, 0f, 2f, 1f, 0f, 0f)]
    public void A_source_rectangle_in_sprite_pixels_lands_on_the_same_part_of_a_smaller_texture(
        int width, int height, int textureWidth, int textureHeight,
        float x, float y, float w, float h, float tx, float ty, float tw, float th)
    {
        var art = new SpriteArt(new Raylib_cs.Texture2D { Width = textureWidth, Height = textureHeight }, width, height, 0, 0, 0, 0);
        var source = art.Source(x, y, w, h);
        Assert.Equal((tx, ty, tw, th), (source.X, source.Y, source.Width, source.Height));
    }
}
