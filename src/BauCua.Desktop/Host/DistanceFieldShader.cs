using Raylib_cs;
using static Raylib_cs.Raylib;

namespace BauCua.Desktop;

/// <summary>
/// Draws glyphs from a signed distance field: the edge is found afresh at every size, so text is
/// as sharp in a full-screen window as in a small one. The edge is as soft as one screen pixel.
/// </summary>
internal static unsafe class DistanceFieldShader
{
    private const string FragmentCode = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;

        void main()
        {
            // The atlas has one channel; a grey texture reads it as red.
            float distance = texture(texture0, fragTexCoord).r;
            float softness = max(fwidth(distance) * 0.75, 0.001);
            float coverage = smoothstep(0.5 - softness, 0.5 + softness, distance);
            vec4 tint = fragColor * colDiffuse;
            finalColor = vec4(tint.rgb, tint.a * coverage);
        }
        """;

    /// <summary>The compiled shader, or null when the graphics driver refuses it.</summary>
    public static Shader? Load()
    {
        var code = System.Text.Encoding.UTF8.GetBytes(FragmentCode + "\0");
        fixed (byte* fragment = code)
        {
            var shader = LoadShaderFromMemory(null, (sbyte*)fragment);
            // A shader that fails to build comes back as Raylib's default one.
            return IsShaderValid(shader) && shader.Id != Rlgl.GetShaderIdDefault() ? shader : null;
        }
    }
}
