using System.Text;
using Raylib_cs;

namespace Tessera.Desktop.Text;

/// <summary>
/// The fragment shader that turns a distance-field atlas into text: the outline sits at
/// <c>threshold</c> and the edge is smoothed over about one screen pixel whatever the scale, so
/// text is sharp at every size. Raylib's default vertex shader feeds it.
/// </summary>
internal static class DistanceFieldShader
{
    public const string Glsl330 = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform float threshold;
        out vec4 finalColor;
        void main()
        {
            float d = texture(texture0, fragTexCoord).r;
            // How fast the field changes per screen pixel sets the width of the soft edge.
            float w = max(0.5 * length(vec2(dFdx(d), dFdy(d))), 0.002);
            float a = smoothstep(threshold - w, threshold + w, d);
            finalColor = vec4(fragColor.rgb, fragColor.a * a) * colDiffuse;
        }
        """;

    // For GLES 2: derivatives are an extension there, so a uniform carries the edge width when it is missing.
    public const string Glsl100 = """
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
        void main()
        {
            float d = texture2D(texture0, fragTexCoord).r;
        #ifdef GL_OES_standard_derivatives
            float w = max(0.5 * length(vec2(dFdx(d), dFdy(d))), 0.002);
        #else
            float w = smoothing;
        #endif
            float a = smoothstep(threshold - w, threshold + w, d);
            gl_FragColor = vec4(fragColor.rgb, fragColor.a * a) * colDiffuse;
        }
        """;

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
