using Engine.Rendering;

namespace Engine.UI.Drawing;

/// <summary>
/// Draws a camera or world canvas as a renderer, one run per batch of the canvas, at the canvas's sorting layer and
/// order, so its camera sorts it with the sprites and applies its post. The UI adds it to such canvases itself.
/// Every run draws with "UI/Default" (glyph pages are white with coverage in alpha, so text draws right with it).
/// </summary>
[DisallowMultiple]
internal sealed class CanvasRenderer : Renderer
{
    readonly CanvasMeshBuilder builder = new();
    int builtFrame = -1;

    protected override string DefaultShaderName => "UI/Default";

    void Ensure()
    {
        if (builtFrame == Time.FrameCount) return;
        builtFrame = Time.FrameCount;
        var canvas = GetComponent<Canvas>();
        if (canvas == null || !canvas.IsActiveAndEnabled || canvas.IsOverlay || !canvas.DrawsAlone)
        {
            builder.Clear();
            return;
        }
        if (SortingLayerName != canvas.SortingLayerName) SortingLayerName = canvas.SortingLayerName;
        SortingOrder = canvas.SortingOrder;
        builder.Build(canvas);
    }

    public override Bounds Bounds
    {
        get
        {
            Ensure();
            return builder.Bounds;
        }
    }

    internal override int VertexCount
    {
        get
        {
            Ensure();
            return builder.Buffer.Count;
        }
    }

    internal override int RunCount
    {
        get
        {
            Ensure();
            return builder.Batches.Count;
        }
    }

    internal override int RunVertexCount(int run) => builder.Batches[run].Count;
    internal override Texture? RunTexture(int run) => run < builder.Batches.Count ? builder.Batches[run].Texture : null;
    internal override Texture? MainTexture => RunTexture(0);

    internal override void WriteRunVertices(int run, Span<Vertex> destination)
    {
        var b = builder.Batches[run];
        builder.Buffer.Data.AsSpan(b.Start, b.Count).CopyTo(destination);
    }

    internal override void WriteVertices(Span<Vertex> destination) => builder.Buffer.Data.AsSpan(0, builder.Buffer.Count).CopyTo(destination);
}
