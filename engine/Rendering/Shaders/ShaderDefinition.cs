namespace Engine.Rendering;

/// <summary>
/// A parsed shader file: its metadata and its GLSL bodies. Both bodies keep the file's line count
/// (metadata lines are blanked), so a compiler error's line number is the file's.
/// </summary>
internal sealed class ShaderDefinition
{
    internal ShaderDefinition(string file, IReadOnlyList<ShaderProperty> properties, IReadOnlyList<string> keywords,
        ShaderBlend blend, bool lit, string? vertexBody, int vertexFirstLine, string fragmentBody)
    {
        File = file;
        Properties = properties;
        Keywords = keywords;
        Blend = blend;
        Lit = lit;
        VertexBody = vertexBody;
        VertexFirstLine = vertexFirstLine;
        FragmentBody = fragmentBody;
    }

    public string File { get; }
    public IReadOnlyList<ShaderProperty> Properties { get; }

    /// <summary>The keywords the shader reacts to, in declaration order; each set of them is one variant.</summary>
    public IReadOnlyList<string> Keywords { get; }

    public ShaderBlend Blend { get; }
    public bool Lit { get; }

    /// <summary>The "begin vertex" section, or null for the default vertex shader.</summary>
    public string? VertexBody { get; }

    /// <summary>The file line of the vertex section's first line.</summary>
    public int VertexFirstLine { get; }

    public string FragmentBody { get; }

    IReadOnlyList<ShaderUniform>? uniforms;

    /// <summary>Every uniform the shader's GLSL declares (the built-ins included), in order of declaration.</summary>
    public IReadOnlyList<ShaderUniform> Uniforms
    {
        get
        {
            if (uniforms is not null) return uniforms;
            var list = new List<ShaderUniform>();
            GlslUniformScanner.Scan(ShaderSourceBuilder.Vertex(this, Array.Empty<string>()), list);
            GlslUniformScanner.Scan(ShaderSourceBuilder.Fragment(this, Array.Empty<string>()), list);
            return uniforms = list;
        }
    }
}
