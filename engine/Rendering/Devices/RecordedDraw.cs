using System.Numerics;

namespace Engine.Rendering;

/// <summary>A draw the null device kept: copies of its vertices and uniforms, and what it was drawn with.</summary>
public sealed class RecordedDraw
{
    readonly UniformBuffer uniforms = new();
    readonly IReadOnlyList<string> uniformNames;

    internal RecordedDraw(in DrawBatch batch, int? target, IReadOnlyList<string> uniformNames)
    {
        Texture = batch.Texture;
        Shader = batch.Shader;
        Vertices = batch.Span.ToArray();
        Projection = batch.Projection;
        View = batch.View;
        Blend = batch.Blend;
        Target = target;
        Material = batch.Material;
        Keywords = batch.Material ? batch.Material!.Variant.Keywords.ToArray() : Array.Empty<string>();
        Renderers = batch.Renderers?.ToArray() ?? Array.Empty<Renderer>();
        if (batch.Uniforms is not null) uniforms.CopyFrom(batch.Uniforms);
        this.uniformNames = uniformNames;
        if (Vertices.Length > 0)
        {
            var b = new Bounds(Vertices[0].Position, Vector3.Zero);
            foreach (var v in Vertices) b.Encapsulate(v.Position);
            Bounds = b;
        }
    }

    public int Texture { get; }

    /// <summary>The scissor rect the draw was clipped to, or null.</summary>
    public RectInt? Scissor { get; init; }

    /// <summary>The program handle; 0 for the device's own.</summary>
    public int Shader { get; }

    public Vertex[] Vertices { get; }
    public Matrix4x4 Projection { get; }
    public Matrix4x4 View { get; }
    public BlendState Blend { get; }

    /// <summary>The target drawn into; null for the back buffer.</summary>
    public int? Target { get; }

    public Material? Material { get; }

    /// <summary>The keywords of the variant drawn with, in the shader's declaration order.</summary>
    public IReadOnlyList<string> Keywords { get; }

    /// <summary>The renderers merged into the draw, in draw order.</summary>
    public IReadOnlyList<Renderer> Renderers { get; }

    /// <summary>The box around the vertices, in world space.</summary>
    public Bounds Bounds { get; }

    internal UniformBuffer Uniforms => uniforms;

    /// <summary>The uploaded value of a uniform by name (floats; a sampler gives its texture handle), or null when it was not uploaded.</summary>
    public float[]? Uniform(string name)
    {
        int location = -1;
        for (int i = 0; i < uniformNames.Count; i++)
            if (uniformNames[i] == name) location = i;
        if (location < 0) return null;
        int slot = uniforms.IndexOf(location);
        return slot < 0 ? null : uniforms.ValueAt(slot).ToArray();
    }

    public override string ToString() => $"{Material?.Name ?? "(no material)"} x{Vertices.Length / 3} tris";
}
