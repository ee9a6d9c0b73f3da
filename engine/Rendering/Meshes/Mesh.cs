using System.Numerics;
using Engine.ContentSystem;

namespace Engine.Rendering;

/// <summary>
/// Triangles over vertices with optional texture coordinates, colours and tangents, in the mesh's own space.
/// The getters hand out copies. Per-vertex arrays other than the positions are used when their length matches
/// the vertices and left at their defaults (uv 0, white, no tangent) otherwise. Indices are checked when set.
/// Built in code, or written as a content file: <c>{ "type": "Engine.Rendering.Mesh", "fields": { "Vertices": [[0,0],..],
/// "Colors": ["#FF0000",..], "Triangles": [0,1,2,..] } }</c>.
/// </summary>
public sealed class Mesh : DataAsset
{
    [Serialize("Vertices")] Vector3[] vertices = Array.Empty<Vector3>();
    [Serialize("Uv")] Vector2[] uv = Array.Empty<Vector2>();
    [Serialize("Colors")] Color32[] colors = Array.Empty<Color32>();
    [Serialize("Tangents")] Vector4[] tangents = Array.Empty<Vector4>();
    [Serialize("Triangles")] int[] triangles = Array.Empty<int>();
    [Serialize("IndexFormat")] IndexFormat indexFormat = IndexFormat.UInt16;
    Bounds bounds;

    public Mesh() => Name = "Mesh";

    public int VertexCount => vertices.Length;

    /// <summary>Bumped on every change.</summary>
    internal int Version { get; private set; }

    public bool IsDynamic { get; private set; }

    /// <summary>Says the mesh changes often (it is uploaded with every draw either way).</summary>
    public void MarkDynamic() => IsDynamic = true;

    public Vector3[] Vertices
    {
        get => (Vector3[])vertices.Clone();
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (indexFormat == IndexFormat.UInt16 && value.Length > ushort.MaxValue + 1)
                throw new ArgumentException($"{value.Length} vertices need 32-bit indices; set IndexFormat to UInt32 first.", nameof(value));
            vertices = (Vector3[])value.Clone();
            Changed();
        }
    }

    /// <summary>Copies new positions over the current ones without a new array when the count is unchanged (meshes moved every frame).</summary>
    public void SetVertices(ReadOnlySpan<Vector3> values)
    {
        if (values.Length != vertices.Length)
        {
            Vertices = values.ToArray();
            return;
        }
        values.CopyTo(vertices);
        Changed();
    }

    public Vector2[] Uv
    {
        get => (Vector2[])uv.Clone();
        set
        {
            uv = PerVertex(value);
            Changed();
        }
    }

    public Color[] Colors
    {
        get
        {
            var result = new Color[colors.Length];
            for (int i = 0; i < colors.Length; i++) result[i] = colors[i];
            return result;
        }
        set
        {
            var c = PerVertex(value);
            colors = new Color32[c.Length];
            for (int i = 0; i < c.Length; i++) colors[i] = c[i];
            Changed();
        }
    }

    public Color32[] Colors32
    {
        get => (Color32[])colors.Clone();
        set
        {
            colors = PerVertex(value);
            Changed();
        }
    }

    /// <summary>Tangents with the bitangent's sign in w; passed to shaders as <c>vertexTangent</c>.</summary>
    public Vector4[] Tangents
    {
        get => (Vector4[])tangents.Clone();
        set
        {
            tangents = PerVertex(value);
            Changed();
        }
    }

    /// <summary>Three indices per triangle.</summary>
    public int[] Triangles
    {
        get => (int[])triangles.Clone();
        set => SetTriangles(value);
    }

    public IndexFormat IndexFormat
    {
        get => indexFormat;
        set
        {
            if (value == IndexFormat.UInt16 && vertices.Length > ushort.MaxValue + 1)
                throw new InvalidOperationException($"{vertices.Length} vertices do not fit 16-bit indices.");
            indexFormat = value;
        }
    }

    public void SetTriangles(int[] indices, bool calculateBounds = true)
    {
        ArgumentNullException.ThrowIfNull(indices);
        if (indices.Length % 3 != 0) throw new ArgumentException($"Triangles take three indices each, got {indices.Length}.", nameof(indices));
        int limit = indexFormat == IndexFormat.UInt16 ? ushort.MaxValue : int.MaxValue;
        foreach (int i in indices)
        {
            if (i < 0 || i >= vertices.Length) throw new ArgumentException($"Index {i} is outside the {vertices.Length} vertices.", nameof(indices));
            if (i > limit) throw new ArgumentException($"Index {i} does not fit 16-bit indices; set IndexFormat to UInt32.", nameof(indices));
        }
        triangles = (int[])indices.Clone();
        Changed();
        if (calculateBounds) RecalculateBounds();
    }

    public void SetTriangles(ushort[] indices, bool calculateBounds = true)
    {
        ArgumentNullException.ThrowIfNull(indices);
        var wide = new int[indices.Length];
        for (int i = 0; i < indices.Length; i++) wide[i] = indices[i];
        SetTriangles(wide, calculateBounds);
    }

    /// <summary>The box around the vertices in mesh space, as of the last <see cref="RecalculateBounds"/> (or as set).</summary>
    public Bounds Bounds
    {
        get => bounds;
        set => bounds = value;
    }

    public void RecalculateBounds()
    {
        if (vertices.Length == 0)
        {
            bounds = default;
            return;
        }
        var b = new Bounds(vertices[0], Vector3.Zero);
        for (int i = 1; i < vertices.Length; i++) b.Encapsulate(vertices[i]);
        bounds = b;
    }

    public void Clear()
    {
        vertices = Array.Empty<Vector3>();
        uv = Array.Empty<Vector2>();
        colors = Array.Empty<Color32>();
        tangents = Array.Empty<Vector4>();
        triangles = Array.Empty<int>();
        bounds = default;
        Changed();
    }

    /// <summary>Triangles whose indices all fall inside the current vertices (vertices can shrink after the indices were set).</summary>
    internal int DrawableIndexCount
    {
        get
        {
            foreach (int i in triangles)
                if (i >= vertices.Length) return 0;
            return triangles.Length;
        }
    }

    internal void WriteVertices(Span<Vertex> destination, in Matrix4x4 localToWorld)
    {
        bool hasUv = uv.Length == vertices.Length, hasColors = colors.Length == vertices.Length, hasTangents = tangents.Length == vertices.Length;
        var white = new Color32(255, 255, 255);
        for (int n = 0; n < destination.Length; n++)
        {
            int i = triangles[n];
            var t = Vector4.Zero;
            if (hasTangents)
            {
                var tangent = tangents[i];
                var world = Vector3.TransformNormal(new Vector3(tangent.X, tangent.Y, tangent.Z), localToWorld);
                float length = world.Length();
                if (length > 0) world /= length;
                t = new Vector4(world, tangent.W);
            }
            destination[n] = new Vertex(Vector3.Transform(vertices[i], localToWorld), hasUv ? uv[i] : Vector2.Zero, hasColors ? colors[i] : white, t);
        }
    }

    /// <summary>A mesh file gets the same checks as code that sets the arrays.</summary>
    protected internal override void OnLoaded()
    {
        var v = vertices;
        var t = triangles;
        var (u, c, g) = (uv, colors, tangents);
        vertices = Array.Empty<Vector3>();
        triangles = Array.Empty<int>();
        Vertices = v;
        Uv = u;
        Colors32 = c;
        Tangents = g;
        SetTriangles(t);
    }

    T[] PerVertex<T>(T[] value)
    {
        ArgumentNullException.ThrowIfNull(value);
        if (value.Length != 0 && value.Length != vertices.Length)
            throw new ArgumentException($"Expected {vertices.Length} values (one per vertex), got {value.Length}.", nameof(value));
        return (T[])value.Clone();
    }

    void Changed() => Version++;
}
