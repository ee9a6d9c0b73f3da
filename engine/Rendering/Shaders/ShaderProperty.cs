using System.Numerics;

namespace Engine.Rendering;

/// <summary>One declared shader property and its default. Floats and ints keep their default in X.</summary>
public sealed class ShaderProperty
{
    internal ShaderProperty(string name, ShaderPropertyType type, Vector4 defaultValue, string? defaultTexture, int line)
    {
        Name = name;
        Id = Shader.PropertyId(name);
        Type = type;
        DefaultValue = defaultValue;
        DefaultTexture = defaultTexture;
        Line = line;
    }

    public string Name { get; }
    public int Id { get; }
    public ShaderPropertyType Type { get; }

    /// <summary>The default of a float, int, vector or colour property.</summary>
    public Vector4 DefaultValue { get; }

    /// <summary>The built-in texture a texture property falls back to: "white", "black", "gray" or "clear".</summary>
    public string? DefaultTexture { get; }

    /// <summary>The line of the declaration in its file.</summary>
    public int Line { get; }

    internal PropertyKind Kind => Type switch
    {
        ShaderPropertyType.Texture => PropertyKind.Texture,
        ShaderPropertyType.Float or ShaderPropertyType.Int => PropertyKind.Float,
        _ => PropertyKind.Vector,
    };
}
