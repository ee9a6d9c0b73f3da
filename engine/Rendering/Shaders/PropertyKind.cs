namespace Engine.Rendering;

/// <summary>How a property value is stored: ints live as floats, colours as vectors.</summary>
internal enum PropertyKind { Float, Vector, Texture, Matrix, FloatArray }
