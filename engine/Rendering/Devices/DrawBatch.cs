using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// One draw: a run of triangles (three vertices each) from a shared vertex array, drawn with one program, one
/// main texture, one set of uniforms and one blend. The matrices are in the column-vector convention the
/// devices take (translation in M14, M24, M34) and are used as given; the device sets <c>mvp</c> from them.
/// </summary>
internal readonly struct DrawBatch
{
    public DrawBatch(Vertex[] vertices, int start, int count, int texture, in Matrix4x4 projection, in Matrix4x4 view)
        : this(vertices, start, count, 0, texture, null, BlendState.Alpha, projection, view)
    {
    }

    public DrawBatch(Vertex[] vertices, int start, int count, int shader, int texture, UniformBuffer? uniforms, BlendState blend,
        in Matrix4x4 projection, in Matrix4x4 view, Material? material = null, IReadOnlyList<Renderer>? renderers = null)
    {
        Vertices = vertices;
        Start = start;
        Count = count;
        Shader = shader;
        Texture = texture;
        Uniforms = uniforms;
        Blend = blend;
        Projection = projection;
        View = view;
        Material = material;
        Renderers = renderers;
    }

    public readonly Vertex[] Vertices;
    public readonly int Start;
    public readonly int Count;

    /// <summary>A program from <see cref="IGraphicsDevice.CompileShader"/>; 0 draws with the device's own (texture × tint).</summary>
    public readonly int Shader;

    /// <summary>A texture or target handle bound as the program's <c>_MainTex</c>; 0 draws untextured (white).</summary>
    public readonly int Texture;

    /// <summary>Every other uniform and sampler, by location; null for none.</summary>
    public readonly UniformBuffer? Uniforms;

    public readonly BlendState Blend;

    public readonly Matrix4x4 Projection;
    public readonly Matrix4x4 View;

    /// <summary>What the draw came from, for recording devices and tests; devices draw without it.</summary>
    public readonly Material? Material;

    /// <summary>The renderers merged into this draw, in draw order (null for draws that are not renderers).</summary>
    public readonly IReadOnlyList<Renderer>? Renderers;

    public ReadOnlySpan<Vertex> Span => new(Vertices, Start, Count);
}
