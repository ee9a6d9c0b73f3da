using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// Draws the mesh of the object's <see cref="MeshFilter"/> with its material's _MainTex. The only renderer
/// that passes tangents, so normal-mapped and vertex-bending effects go through meshes.
/// </summary>
public sealed class MeshRenderer : Renderer
{
    MeshFilter? filter;

    Mesh? CurrentMesh
    {
        get
        {
            if (!filter) filter = GameObject.GetComponent<MeshFilter>();
            return filter ? filter!.Mesh.OrNull() : null;
        }
    }

    public override Bounds Bounds
    {
        get
        {
            var mesh = CurrentMesh;
            if (mesh is null) return new Bounds(Transform.Position, Vector3.Zero);
            var local = mesh.Bounds;
            var m = Transform.LocalToWorldMatrix;
            var min = local.Min;
            var max = local.Max;
            var b = new Bounds(Vector3.Transform(min, m), Vector3.Zero);
            for (int i = 1; i < 8; i++)
                b.Encapsulate(Vector3.Transform(new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z), m));
            return b;
        }
    }

    internal override int VertexCount => CurrentMesh?.DrawableIndexCount ?? 0;

    internal override void WriteVertices(Span<Vertex> destination) => CurrentMesh!.WriteVertices(destination, Transform.LocalToWorldMatrix);
}
