namespace Engine.Rendering;

/// <summary>
/// One compiled form of a shader: the shader's keywords that were on. Its GLSL is assembled on first use;
/// the device compiles it on the first draw that needs it.
/// </summary>
public sealed class ShaderVariant
{
    string? vertexSource, fragmentSource;

    internal ShaderVariant(Shader shader, ulong mask, string[] keywords)
    {
        Shader = shader;
        Mask = mask;
        Keywords = keywords;
        Key = string.Join(' ', keywords);
    }

    public Shader Shader { get; }

    /// <summary>The enabled keywords in the shader's declaration order.</summary>
    public IReadOnlyList<string> Keywords { get; }

    /// <summary>The keywords joined by spaces; "" for the variant without keywords.</summary>
    public string Key { get; }

    internal ulong Mask { get; }

    public string VertexSource => vertexSource ??= ShaderSourceBuilder.Vertex(Shader.Definition, Keywords);
    public string FragmentSource => fragmentSource ??= ShaderSourceBuilder.Fragment(Shader.Definition, Keywords);

    /// <summary>The program on the current device; null until the first draw with the variant.</summary>
    internal ShaderProgram? Program;

    /// <summary>Set when compilation failed, so it is reported once instead of every frame.</summary>
    public string? CompileError { get; internal set; }

    public override string ToString() => Key.Length == 0 ? Shader.Name : $"{Shader.Name} [{Key}]";
}
