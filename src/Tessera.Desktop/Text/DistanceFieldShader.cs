using System.Text;
using Raylib_cs;

namespace Tessera.Desktop.Text;

/// <summary>
/// The fragment shader that turns a distance-field atlas into text: the outline sits at
/// <c>threshold</c> and the edge is smoothed over about one screen pixel whatever the scale, so
/// text is sharp at every size. Raylib's default vertex shader feeds it.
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

    public const string Glsl330 = $$"""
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
            float d = texture(texture0, fragTexCoord).r;
            // How fast the field changes per screen pixel sets the width of the soft edge.
            float w = max(0.5 * length(vec2(dFdx(d), dFdy(d))), 0.002);
            float a = fragColor.a * smoothstep(threshold - w, threshold + w, d);
            vec3 rgb = fragColor.rgb;
        {{Ring}}
            finalColor = vec4(rgb, a) * colDiffuse;
        }
        """;

    // For GLES 2: derivatives are an extension there, so a uniform carries the edge width when it is missing.
    public const string Glsl100 = $$"""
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
            float d = texture2D(texture0, fragTexCoord).r;
        #ifdef GL_OES_standard_derivatives
            float w = max(0.5 * length(vec2(dFdx(d), dFdy(d))), 0.002);
        #else
            float w = smoothing;
        #endif
            float a = fragColor.a * smoothstep(threshold - w, threshold + w, d);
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
