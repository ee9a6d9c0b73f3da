using System.Numerics;

namespace Engine.Rendering;

/// <summary>One vertex as the devices take it: world position, texture coordinate (v = 0 at the bottom row), tint.</summary>
public struct Vertex(Vector3 position, Vector2 uv, Color32 color)
{
    public Vector3 Position = position;
    public Vector2 Uv = uv;
    public Color32 Color = color;
}
