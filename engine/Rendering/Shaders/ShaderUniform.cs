namespace Engine.Rendering;

/// <summary>A uniform a shader's GLSL declares: its name, the type it is uploaded as, and its property id.</summary>
internal sealed class ShaderUniform
{
    internal ShaderUniform(string name, UniformType type)
    {
        Name = name;
        Type = type;
        Id = Shader.PropertyId(name);
    }

    public string Name { get; }
    public UniformType Type { get; }
    public int Id { get; }

    public override string ToString() => $"{Type} {Name}";
}
