using System.Text.RegularExpressions;

namespace Engine.Rendering;

/// <summary>
/// Finds the uniform declarations in GLSL text, so values are uploaded with the call their type needs
/// (a vec4 upload to a vec2 is an error GL reports by drawing nothing). Types we cannot upload are left out.
/// </summary>
internal static partial class GlslUniformScanner
{
    public static void Scan(string source, List<ShaderUniform> into)
    {
        var code = Comments().Replace(source, " ");
        foreach (Match m in Declaration().Matches(code))
        {
            var name = m.Groups[2].Value;
            if (into.Exists(u => u.Name == name)) continue;
            if (m.Groups[3].Success)
            {
                // Only float arrays of a literal length are uploaded.
                if (m.Groups[1].Value == "float" && int.TryParse(m.Groups[3].Value.AsSpan(1, m.Groups[3].Value.Length - 2).Trim(), out int length) && length > 0)
                    into.Add(new ShaderUniform(name, UniformType.FloatArray, length));
                continue;
            }
            UniformType? type = m.Groups[1].Value switch
            {
                "float" => UniformType.Float,
                "vec2" => UniformType.Vec2,
                "vec3" => UniformType.Vec3,
                "vec4" => UniformType.Vec4,
                "int" or "bool" => UniformType.Int,
                "mat4" => UniformType.Matrix,
                "sampler2D" => UniformType.Texture,
                _ => null,
            };
            if (type is UniformType t) into.Add(new ShaderUniform(name, t));
        }
    }

    [GeneratedRegex(@"\buniform\s+(?:(?:lowp|mediump|highp)\s+)?(\w+)\s+(\w+)\s*(\[[^\]]*\])?\s*;")]
    private static partial Regex Declaration();

    [GeneratedRegex(@"//[^\n]*|/\*.*?\*/", RegexOptions.Singleline)]
    private static partial Regex Comments();
}
