using System.Numerics;

namespace Engine.Rendering;

/// <summary>A draw the null device kept, with a copy of its vertices.</summary>
public sealed class RecordedDraw(int texture, Vertex[] vertices, Matrix4x4 projection, Matrix4x4 view)
{
    public int Texture { get; } = texture;
    public Vertex[] Vertices { get; } = vertices;
    public Matrix4x4 Projection { get; } = projection;
    public Matrix4x4 View { get; } = view;
}
