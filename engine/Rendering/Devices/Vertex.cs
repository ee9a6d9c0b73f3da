using System.Numerics;
using System.Runtime.InteropServices;

namespace Engine.Rendering;

/// <summary>
/// One vertex as the devices take it: world position, texture coordinate (v = 0 at the bottom row), tint and
/// tangent. Only meshes fill the tangent; sprites and text leave it zero. The layout is what the device uploads.
/// </summary>
[StructLayout(LayoutKind.Sequential)]
public struct Vertex
{
    public Vector3 Position;
    public Vector2 Uv;
    public Color32 Color;
    public Vector4 Tangent;

    public Vertex(Vector3 position, Vector2 uv, Color32 color)
    {
        Position = position;
        Uv = uv;
        Color = color;
        Tangent = default;
    }

    public Vertex(Vector3 position, Vector2 uv, Color32 color, Vector4 tangent)
    {
        Position = position;
        Uv = uv;
        Color = color;
        Tangent = tangent;
    }
}
