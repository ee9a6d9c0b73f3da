namespace Engine.Rendering;

/// <summary>A uniform a shader's GLSL declares: its name, the type it is uploaded as, and its property id.</summary>
internal sealed class ShaderUniform
{
    internal ShaderUniform(string name, UniformType type, int length = 1)
    {
        Name = name;
        Type = type;
        Length = length;
        Id = Shader.PropertyId(name);
    }

    public string Name { get; }
    public UniformType Type { get; }
    public int Id { get; }

    /// <summary>The element count of a float array; 1 for everything else.</summary>
    public int Length { get; }

    public override string ToString() => $"{Type} {Name}";
}
