using System.Runtime.CompilerServices;
using Tessera.Game.Ads.House;

namespace Tessera.Desktop.Art;

public static partial class ArtCatalog
{
    private const int RaysSize = 512;
    private const int RayCount = 12;

    private static void AddAdverts(List<ArtSprite> sprites) => sprites.Add(new ArtSprite(HouseAdArt.Rays, Rays()));

    /// <summary>The sunburst behind the house adverts: soft-edged rays that fade towards the rim and the middle.</summary>
    private static RgbaImage Rays()
    {
        var image = new RgbaImage(RaysSize, RaysSize, Rgba.Transparent);
        const float c = RaysSize / 2f;
        image.Fill(Shape.Rect(0, 0, RaysSize, RaysSize), [MethodImpl(Hot.Loop)] (x, y, _) =>
        {
            float dx = x - c, dy = y - c;
            float r = MathF.Sqrt((dx * dx) + (dy * dy)) / c;
            if (r >= 1f)
            {
                return Rgba.Transparent;
            }

            // Where the point sits across its ray, 0 on the ray's centre line, 1 halfway to the next.
            float turn = (MathF.Atan2(dy, dx) / (2f * MathF.PI)) + 0.5f;
            float across = MathF.Abs((turn * RayCount % 1f) - 0.5f) * 2f;
            float ray = 1f - SmoothStep(0.42f, 0.58f, across);
            float fade = SmoothStep(0f, 0.18f, r) * (1f - SmoothStep(0.55f, 1f, r));
            return Rgba.White.WithAlpha(ray * fade);
        }, exactDepth: 0f);
        return image;
    }
}
