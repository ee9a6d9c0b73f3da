using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// A polyline drawn as a strip in the x-y plane through its positions (world space, or the object's local space
/// when <see cref="UseWorldSpace"/> is off), styled as every <see cref="StripRenderer"/>, from the first position
/// (0) to the last (1); corner vertices round the joins, cap vertices the ends; <see cref="Loop"/>
/// joins the last position to the first. The triangles are rebuilt only when something changes.
/// </summary>
public sealed class LineRenderer : StripRenderer
{
    [Serialize("Positions")] Vector3[] positions = [Vector3.Zero, Vector3.UnitX];
    [Serialize("UseWorldSpace")] bool useWorldSpace = true;
    [Serialize("Loop")] bool loop;

    int count = 2;

    public int PositionCount
    {
        get => count;
        set
        {
            // The array is kept at the count, so a copy or a saved line has exactly these positions.
            value = Math.Max(0, value);
            if (value == count) return;
            Array.Resize(ref positions, value);
            count = value;
            Dirty = true;
        }
    }

    public void SetPosition(int index, Vector3 position)
    {
        if ((uint)index >= (uint)count) throw new ArgumentOutOfRangeException(nameof(index), $"index {index} is outside 0..{count - 1}");
        positions[index] = position;
        Dirty = true;
    }

    public Vector3 GetPosition(int index)
    {
        if ((uint)index >= (uint)count) throw new ArgumentOutOfRangeException(nameof(index), $"index {index} is outside 0..{count - 1}");
        return positions[index];
    }

    /// <summary>Copies up to <see cref="PositionCount"/> positions from the start of <paramref name="source"/>.</summary>
    public void SetPositions(ReadOnlySpan<Vector3> source)
    {
        source[..Math.Min(source.Length, count)].CopyTo(positions);
        Dirty = true;
    }

    public void SetPositions(Vector3[] source)
    {
        ArgumentNullException.ThrowIfNull(source);
        SetPositions(source.AsSpan());
    }

    /// <summary>Copies the positions into <paramref name="destination"/> (as many as fit) and returns how many it copied.</summary>
    public int GetPositions(Vector3[] destination)
    {
        ArgumentNullException.ThrowIfNull(destination);
        int n = Math.Min(destination.Length, count);
        Array.Copy(positions, destination, n);
        return n;
    }

    public bool UseWorldSpace { get => useWorldSpace; set { useWorldSpace = value; Dirty = true; } }
    public bool Loop { get => loop; set { loop = value; Dirty = true; } }

    private protected override void Rebuild()
    {
        if (!Dirty) return;
        Dirty = false;
        BuildMesh(positions.AsSpan(0, count), loop);
    }

    public override Bounds Bounds
    {
        get
        {
            Rebuild();
            var b = Mesh.Bounds;
            return useWorldSpace ? b : TransformBounds(b, Transform.LocalToWorldMatrix);
        }
    }

    internal static Bounds TransformBounds(Bounds b, in Matrix4x4 m)
    {
        var min = b.Min;
        var max = b.Max;
        var result = new Bounds(Vector3.Transform(min, m), Vector3.Zero);
        result.Encapsulate(Vector3.Transform(new Vector3(max.X, min.Y, min.Z), m));
        result.Encapsulate(Vector3.Transform(new Vector3(min.X, max.Y, min.Z), m));
        result.Encapsulate(Vector3.Transform(new Vector3(max.X, max.Y, min.Z), m));
        result.Encapsulate(Vector3.Transform(new Vector3(min.X, min.Y, max.Z), m));
        result.Encapsulate(Vector3.Transform(new Vector3(max.X, min.Y, max.Z), m));
        result.Encapsulate(Vector3.Transform(new Vector3(min.X, max.Y, max.Z), m));
        result.Encapsulate(Vector3.Transform(max, m));
        return result;
    }

    internal override void WriteVertices(Span<Vertex> destination)
    {
        Rebuild();
        var source = Mesh.Vertices;
        source.CopyTo(destination);
        if (useWorldSpace) return;
        var m = Transform.LocalToWorldMatrix;
        for (int i = 0; i < source.Length; i++) destination[i].Position = Vector3.Transform(source[i].Position, m);
    }

    public override void AfterLoad()
    {
        base.AfterLoad();
        positions ??= [];
        count = positions.Length;
    }
}
