using System.Text;

namespace Engine.Rendering;

/// <summary>
/// Turns a parsed shader and a keyword set into the GLSL the device compiles: the version line, one
/// <c>#define</c> per keyword, the built-in uniforms, then the file's code behind a <c>#line</c> so
/// compiler errors point at the file's own lines.
/// </summary>
internal static class ShaderSourceBuilder
{
    static readonly string[] BuiltIns = { "mvp", "uTime", "uScreen", "uLightTex", "uCameraPos" };

    /// <summary>The vertex shader used when a file has no vertex section.</summary>
    public const string DefaultVertexBody =
        """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        in vec4 vertexTangent;
        out vec2 uv;
        out vec4 tint;
        out vec2 screenUv;
        out vec3 worldPos;
        void main() {
            uv = vertexTexCoord;
            tint = vertexColor;
            worldPos = vertexPosition;
            vec4 clip = mvp * vec4(vertexPosition, 1.0);
            screenUv = clip.xy / clip.w * 0.5 + 0.5;
            gl_Position = clip;
        }

        """;

    public static bool IsBuiltInUniform(string name) => Array.IndexOf(BuiltIns, name) >= 0;

    public static string Vertex(ShaderDefinition def, IReadOnlyList<string> keywords)
    {
        var sb = Prelude(def, keywords);
        if (def.VertexBody is null) sb.Append(DefaultVertexBody);
        else sb.Append("#line ").Append(def.VertexFirstLine).Append('\n').Append(def.VertexBody);
        return sb.ToString();
    }

    public static string Fragment(ShaderDefinition def, IReadOnlyList<string> keywords)
    {
        var sb = Prelude(def, keywords);
        sb.Append("#line 1\n").Append(def.FragmentBody);
        return sb.ToString();
    }

    static StringBuilder Prelude(ShaderDefinition def, IReadOnlyList<string> keywords)
    {
        var sb = new StringBuilder(1024);
        sb.Append("#version 330\n");
        foreach (var k in keywords) sb.Append("#define ").Append(k).Append('\n');
        // uTime: game time, unscaled time, delta time, frame count. uScreen: width, height, 1/width, 1/height.
        sb.Append("uniform mat4 mvp;\n");
        sb.Append("uniform vec4 uTime;\n");
        sb.Append("uniform vec4 uScreen;\n");
        sb.Append("uniform vec3 uCameraPos;\n");
        if (def.Lit) sb.Append("uniform sampler2D uLightTex;\n");
        return sb;
    }
}
