namespace Engine.Rendering;

/// <summary>Facts about the graphics back end that effects adapt to.</summary>
public static class GraphicsInfo
{
    /// <summary>False: texture coordinates start at the bottom row (OpenGL), so captures are never stored upside down.</summary>
    public static bool UvStartsAtTop => false;
}
