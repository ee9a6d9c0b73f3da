using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// One draw: a run of triangles (three vertices each) from a shared vertex array, one texture, one camera.
/// The matrices are in the column-vector convention the devices take (translation in M14, M24, M34).
/// </summary>
public readonly struct DrawBatch(Vertex[] vertices, int start, int count, int texture, in Matrix4x4 projection, in Matrix4x4 view)
{
    public readonly Vertex[] Vertices = vertices;
    public readonly int Start = start;
    public readonly int Count = count;

    /// <summary>A handle from <see cref="IGraphicsDevice.CreateTexture"/>; 0 draws untextured (white).</summary>
    public readonly int Texture = texture;

    public readonly Matrix4x4 Projection = projection;
    public readonly Matrix4x4 View = view;

    public ReadOnlySpan<Vertex> Span => new(Vertices, Start, Count);
}
