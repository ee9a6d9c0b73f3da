namespace Engine.Rendering;

/// <summary>The GLSL type a uniform value is uploaded as.</summary>
internal enum UniformType { Float, Vec2, Vec3, Vec4, Int, Matrix, Texture, FloatArray }
