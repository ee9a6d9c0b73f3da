namespace Engine.Rendering;

/// <summary>
/// What line and trail renderers share: the width (<see cref="WidthCurve"/> × <see cref="WidthMultiplier"/>) and
/// colour (<see cref="ColorGradient"/>) along the strip, from its start (0) to its end (1), and its corners, caps
/// and texture mode. A change marks the strip for a rebuild.
/// </summary>
public abstract class StripRenderer : Renderer
{
    [Serialize("WidthMultiplier")] float widthMultiplier = 0.1f;
    [Serialize("WidthCurve")] AnimationCurve widthCurve = AnimationCurve.Constant(0, 1, 1);
    [Serialize("ColorGradient")] Gradient colorGradient = new();
    [Serialize("NumCornerVertices")] int numCornerVertices;
    [Serialize("NumCapVertices")] int numCapVertices;
    [Serialize("TextureMode")] LineTextureMode textureMode;

    private protected StripRenderer() { }

    /// <summary>The strip's triangles need building again.</summary>
    private protected bool Dirty = true;

    private protected readonly LineMesh Mesh = new();

    public float WidthMultiplier { get => widthMultiplier; set { widthMultiplier = value; Dirty = true; } }

    public AnimationCurve WidthCurve
    {
        get => widthCurve;
        set { widthCurve = value ?? AnimationCurve.Constant(0, 1, 1); Dirty = true; }
    }

    /// <summary>The width at the start; setting it makes the width curve a straight line.</summary>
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
        Dirty = true;
    }

    public Gradient ColorGradient
    {
        get => colorGradient;
        set { colorGradient = value ?? new Gradient(); Dirty = true; }
    }

    /// <summary>The colour at the start; setting it makes the gradient a blend of the start and end colours.</summary>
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
        Dirty = true;
    }

    public int NumCornerVertices { get => numCornerVertices; set { numCornerVertices = Math.Max(0, value); Dirty = true; } }
    public int NumCapVertices { get => numCapVertices; set { numCapVertices = Math.Max(0, value); Dirty = true; } }
    public LineTextureMode TextureMode { get => textureMode; set { textureMode = value; Dirty = true; } }

    /// <summary>Marks the strip for a rebuild, after changing the width curve or gradient in place.</summary>
    public void SetDirty() => Dirty = true;

    /// <summary>Builds the strip again when something changed.</summary>
    private protected abstract void Rebuild();

    internal override int VertexCount
    {
        get
        {
            Rebuild();
            return Mesh.Count;
        }
    }

    /// <summary>Builds the strip through the given points with this renderer's style.</summary>
    private protected void BuildMesh(ReadOnlySpan<System.Numerics.Vector3> points, bool loop) =>
        Mesh.Build(points, loop, widthCurve, widthMultiplier, colorGradient, numCornerVertices, numCapVertices, textureMode);

    public override void AfterLoad()
    {
        base.AfterLoad();
        widthCurve ??= AnimationCurve.Constant(0, 1, 1);
        colorGradient ??= new Gradient();
        Dirty = true;
    }
}
