namespace Engine.Rendering;

/// <summary>How a shader's output combines with the target, from its <c>//! blend</c> line.</summary>
public enum ShaderBlend { Alpha, Additive, Multiply, Premultiplied, Opaque }
