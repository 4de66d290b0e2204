using System.Globalization;
using System.Text;
using Raylib_cs;

namespace Tessera.Desktop.Text;

/// <summary>
/// The fragment shader that turns a distance-field atlas into text: the outline sits at
/// <c>threshold</c> and the edge is smoothed over about one screen pixel whatever the scale, so
/// text is sharp at every size. Text drawn far below the field's size takes each pixel's cover
/// from a grid of samples (<see cref="SampledFootprint"/>), so thin strokes stay. Raylib's default
/// vertex shader feeds it.
/// </summary>
/// <remarks>
/// An outlined text is drawn in the same pass: <c>outlineDepth</c> field values below the edge
/// (<see cref="OutlineDepth"/>) the glyph is ringed in <c>outlineColor</c>, under the fill. The ring
/// looks like the eight offset copies the text was once drawn over: darkest against the glyph,
/// where more of the copies overlapped, fading to its own colour at its rim.
/// </remarks>
internal static class DistanceFieldShader
{
    /// <summary>The names the library sets; a name the source lacks is silently never set.</summary>
    public const string Threshold = "threshold";
    public const string Smoothing = "smoothing";
    public const string OutlineColor = "outlineColor";
    public const string OutlineDepthName = "outlineDepth";

    // The ring, the same in every version: of eight copies pushed out by the outline's width,
    // those reaching this far out darken it.
    private const string Ring = """
        if (outlineDepth > 0.0)
            {
                float s = clamp((threshold - d) / outlineDepth, -1.0, 1.0);
                float copies = 8.0 * acos(s) / 3.14159265;
                float o = 1.0 - exp2(copies * log2(max(1.0 - outlineColor.a, 0.0001)));
                float under = o * (1.0 - a);
                float total = a + under;
                rgb = total > 0.0 ? (rgb * a + outlineColor.rgb * under) / total : rgb;
                a = total;
            }
        """;

    /// <summary>
    /// Past this many field pixels under one screen pixel, a pixel's cover is measured on a grid
    /// of samples across it instead of read at its centre: one sample of a field shrunk that far
    /// falls beside a stroke thinner than the pixel (the bar of a t, the foot of a Cyrillic п) and
    /// drops it, where the pixel's real cover is a grey that keeps it.
    /// </summary>
    public const float SampledFootprint = 2f;

    /// <summary>The widest step between two samples of the grid, in field pixels: the grid grows with the footprint.</summary>
    public const float SampleSpacing = 1.5f;

    /// <summary>The most samples a side of a pixel takes, for text of a few pixels.</summary>
    public const int MaxSamples = 8;

    private static string Number(float value) => value.ToString("0.0###", CultureInfo.InvariantCulture);

    // The cover of the pixel: each sample is inside or out with an edge that ramps evenly over its
    // share of the pixel, and the pixel takes their mean; the ramps of a row of samples add up to
    // the exact cover of a straight edge, as a rasterizer measures the area inside.
    // GLSL 100 loops must have constant bounds, so there the loops run to the largest grid and stop
    // early; GLSL 330 loops run to the grid's own side. A software renderer runs a loop as many times
    // as its bound says for every pixel of a batch, whatever breaks out of it: with constant bounds
    // small text cost the 64 samples of the largest grid at every size, a tenth of a game's frame.
    // The sample is read at the texture's own size: the texture has no smaller ones to pick from.
    private static string Cover(string sample, bool constantBounds) => $$"""
                float side = min(ceil(footprint / {{Number(SampleSpacing)}}), {{Number(MaxSamples)}});
                float w = 0.5 * footprint / ({{Number(2 * GlyphAtlas.FieldRadius)}} * side);
                float sum = 0.0;
                int sides = int(side);
                for (int j = 0; j < {{(constantBounds ? MaxSamples.ToString(CultureInfo.InvariantCulture) : "sides")}}; j++)
                {
                    if (float(j) >= side) break;
                    for (int i = 0; i < {{(constantBounds ? MaxSamples.ToString(CultureInfo.InvariantCulture) : "sides")}}; i++)
                    {
                        if (float(i) >= side) break;
                        vec2 at = uv + ux * ((float(i) + 0.5) / side - 0.5) + uy * ((float(j) + 0.5) / side - 0.5);
                        sum += clamp(({{sample}}.r - threshold) / (2.0 * w) + 0.5, 0.0, 1.0);
                    }
                }
                a = sum / (side * side);
        """;

    public static readonly string Glsl330 = $$"""
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform float threshold;
        uniform vec4 outlineColor;
        uniform float outlineDepth;
        out vec4 finalColor;
        void main()
        {
            vec2 uv = fragTexCoord;
            float d = texture(texture0, uv).r;
            vec2 ux = dFdx(uv);
            vec2 uy = dFdy(uv);
            vec2 texels = vec2(textureSize(texture0, 0));
            float footprint = max(length(ux * texels), length(uy * texels));
            float a;
            if (footprint <= {{Number(SampledFootprint)}})
            {
                // How fast the field changes per screen pixel sets the width of the soft edge.
                float w = max(0.5 * length(vec2(dFdx(d), dFdy(d))), 0.002);
                a = smoothstep(threshold - w, threshold + w, d);
            }
            else
            {
        {{Cover("textureLod(texture0, at, 0.0)", constantBounds: false)}}
            }
            a *= fragColor.a;
            vec3 rgb = fragColor.rgb;
        {{Ring}}
            finalColor = vec4(rgb, a) * colDiffuse;
        }
        """;

    // For GLES 2: derivatives are an extension there, so a uniform carries the edge width when it is missing.
    public static readonly string Glsl100 = $$"""
        #version 100
        #ifdef GL_OES_standard_derivatives
        #extension GL_OES_standard_derivatives : enable
        #endif
        precision mediump float;
        varying vec2 fragTexCoord;
        varying vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform float threshold;
        uniform float smoothing;
        uniform vec4 outlineColor;
        uniform float outlineDepth;
        void main()
        {
            vec2 uv = fragTexCoord;
            float d = texture2D(texture0, uv).r;
            float a;
        #ifdef GL_OES_standard_derivatives
            vec2 ux = dFdx(uv);
            vec2 uy = dFdy(uv);
            // The smoothing the library sets is half a screen pixel of field: it tells the field's pixels under one.
            float footprint = smoothing * {{Number(4 * GlyphAtlas.FieldRadius)}};
            if (footprint <= {{Number(SampledFootprint)}})
            {
                float w = max(0.5 * length(vec2(dFdx(d), dFdy(d))), 0.002);
                a = smoothstep(threshold - w, threshold + w, d);
            }
            else
            {
        {{Cover("texture2D(texture0, at)", constantBounds: true)}}
            }
        #else
            a = smoothstep(threshold - smoothing, threshold + smoothing, d);
        #endif
            a *= fragColor.a;
            vec3 rgb = fragColor.rgb;
        {{Ring}}
            gl_FragColor = vec4(rgb, a) * colDiffuse;
        }
        """;

    /// <summary>
    /// How far below the edge at <paramref name="edge"/>, in field values, an outline
    /// <paramref name="widthPixels"/> screen pixels wide reaches on a glyph drawn
    /// <paramref name="pixelSize"/> high from a field made at <paramref name="baseSize"/>. Never past
    /// the field's own reach: beyond it the field is flat, and a ring that far out would fill the
    /// glyph's whole box.
    /// </summary>
    public static float OutlineDepth(float edge, float widthPixels, float pixelSize, int baseSize)
    {
        if (!(widthPixels > 0f) || !(pixelSize > 0f)) return 0f;
        return MathF.Min(widthPixels * baseSize / pixelSize / (2f * GlyphAtlas.FieldRadius), edge);
    }

    /// <summary>Compiles the shader for the running GL; null when no version compiles.</summary>
    public static Shader? Load()
    {
        var sources = Rlgl.GetVersion() switch
        {
            GlVersion.OpenGl33 or GlVersion.OpenGl43 => new[] { Glsl330, Glsl100 },
            GlVersion.OpenGlEs20 => [Glsl100],
            _ => [],
        };
        foreach (var source in sources)
        {
            var shader = Compile(source);
            if (shader != null) return shader;
        }
        return null;
    }

    private static unsafe Shader? Compile(string source)
    {
        var bytes = Encoding.UTF8.GetBytes(source + "\0");
        Shader shader;
        fixed (byte* fs = bytes)
        {
            shader = Raylib.LoadShaderFromMemory(null, (sbyte*)fs);
        }
        // A shader that fails to compile comes back as raylib's default one (or as nothing).
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault() || !Raylib.IsShaderValid(shader)) return null;
        return shader;
    }
}
