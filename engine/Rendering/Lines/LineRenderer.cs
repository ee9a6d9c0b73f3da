using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// A polyline drawn as a strip in the x-y plane through its positions (world space, or the object's local space
/// when <see cref="UseWorldSpace"/> is off). Width is <see cref="WidthCurve"/> × <see cref="WidthMultiplier"/>
/// and colour <see cref="ColorGradient"/>, both over the length from the first position (0) to the last (1).
/// <see cref="NumCornerVertices"/> rounds the joins, <see cref="NumCapVertices"/> the ends; <see cref="Loop"/>
/// joins the last position to the first. The triangles are rebuilt only when something changes.
/// </summary>
public sealed class LineRenderer : Renderer
{
    [Serialize("Positions")] Vector3[] positions = [Vector3.Zero, Vector3.UnitX];
    [Serialize("UseWorldSpace")] bool useWorldSpace = true;
    [Serialize("Loop")] bool loop;
    [Serialize("WidthMultiplier")] float widthMultiplier = 0.1f;
    [Serialize("WidthCurve")] AnimationCurve widthCurve = AnimationCurve.Constant(0, 1, 1);
    [Serialize("ColorGradient")] Gradient colorGradient = new();
    [Serialize("NumCornerVertices")] int numCornerVertices;
    [Serialize("NumCapVertices")] int numCapVertices;
    [Serialize("TextureMode")] LineTextureMode textureMode;

    int count = 2;
    bool dirty = true;
    readonly LineMesh mesh = new();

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
            dirty = true;
        }
    }

    public void SetPosition(int index, Vector3 position)
    {
        if ((uint)index >= (uint)count) throw new ArgumentOutOfRangeException(nameof(index), $"index {index} is outside 0..{count - 1}");
        positions[index] = position;
        dirty = true;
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
        dirty = true;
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

    public bool UseWorldSpace { get => useWorldSpace; set { useWorldSpace = value; dirty = true; } }
    public bool Loop { get => loop; set { loop = value; dirty = true; } }
    public float WidthMultiplier { get => widthMultiplier; set { widthMultiplier = value; dirty = true; } }

    public AnimationCurve WidthCurve
    {
        get => widthCurve;
        set { widthCurve = value ?? AnimationCurve.Constant(0, 1, 1); dirty = true; }
    }

    /// <summary>The width at the first position; setting it makes the width curve a straight line.</summary>
    public float StartWidth
    {
        get => widthCurve.Evaluate(0) * widthMultiplier;
        set => SetWidths(value, EndWidth);
    }

    public float EndWidth
    {
        get => widthCurve.Evaluate(1) * widthMultiplier;
        set => SetWidths(StartWidth, value);
    }

    void SetWidths(float start, float end)
    {
        widthMultiplier = 1;
        widthCurve = AnimationCurve.Linear(0, start, 1, end);
        dirty = true;
    }

    public Gradient ColorGradient
    {
        get => colorGradient;
        set { colorGradient = value ?? new Gradient(); dirty = true; }
    }

    /// <summary>The colour at the first position; setting it makes the gradient a blend of the start and end colours.</summary>
    public Color StartColor
    {
        get => colorGradient.Evaluate(0);
        set => SetColors(value, EndColor);
    }

    public Color EndColor
    {
        get => colorGradient.Evaluate(1);
        set => SetColors(StartColor, value);
    }

    void SetColors(Color start, Color end)
    {
        var g = new Gradient();
        g.SetKeys([new GradientColorKey(start, 0), new GradientColorKey(end, 1)], [new GradientAlphaKey(start.A, 0), new GradientAlphaKey(end.A, 1)]);
        colorGradient = g;
        dirty = true;
    }

    public int NumCornerVertices { get => numCornerVertices; set { numCornerVertices = Math.Max(0, value); dirty = true; } }
    public int NumCapVertices { get => numCapVertices; set { numCapVertices = Math.Max(0, value); dirty = true; } }
    public LineTextureMode TextureMode { get => textureMode; set { textureMode = value; dirty = true; } }

    /// <summary>Marks the line for a rebuild, after changing the width curve or gradient in place.</summary>
    public void SetDirty() => dirty = true;

    void Rebuild()
    {
        if (!dirty) return;
        dirty = false;
        mesh.Build(positions.AsSpan(0, count), loop, widthCurve, widthMultiplier, colorGradient, numCornerVertices, numCapVertices, textureMode);
    }

    public override Bounds Bounds
    {
        get
        {
            Rebuild();
            var b = mesh.Bounds;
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

    internal override int VertexCount
    {
        get
        {
            Rebuild();
            return mesh.Count;
        }
    }

    internal override void WriteVertices(Span<Vertex> destination)
    {
        Rebuild();
        var source = mesh.Vertices;
        source.CopyTo(destination);
        if (useWorldSpace) return;
        var m = Transform.LocalToWorldMatrix;
        for (int i = 0; i < source.Length; i++) destination[i].Position = Vector3.Transform(source[i].Position, m);
    }

    public override void AfterLoad()
    {
        base.AfterLoad();
        positions ??= [];
        widthCurve ??= AnimationCurve.Constant(0, 1, 1);
        colorGradient ??= new Gradient();
        count = positions.Length;
        dirty = true;
    }
}
