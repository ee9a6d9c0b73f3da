namespace Engine.Rendering;

/// <summary>The value types a shader file can declare with a <c>//! property</c> line.</summary>
public enum ShaderPropertyType { Texture, Vector, Float, Color, Int }
