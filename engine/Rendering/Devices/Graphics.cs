using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// The device the running host draws with (a null device until a host starts), and drawing that is not
/// renderers: blits of a texture through a material, and triangles with a material. Both draw into the
/// current target (a blit binds its destination first) and allocate nothing.
/// </summary>
public static class Graphics
{
    static IGraphicsDevice device = new NullGraphicsDevice();
    static readonly Vertex[] quad = new Vertex[6];
    static readonly MaterialBinder binder = new();

    internal static IGraphicsDevice Device
    {
        get => device;
        set => device = value;
    }

    /// <summary>Bumped whenever the device changes, so textures know to upload again.</summary>
    internal static int DeviceGeneration { get; private set; }

    internal static void Use(IGraphicsDevice next)
    {
        device = next;
        DeviceGeneration++;
    }

    /// <summary>
    /// Draws the source over the whole destination (null: the back buffer), or over a pixel rect of it, through
    /// the material ("Hidden/Blit" when null) with the source as its _MainTex. The destination stays bound.
    /// </summary>
    public static void Blit(Texture source, RenderTexture? destination, Material? material = null, RectInt? destinationRect = null)
    {
        ArgumentNullException.ThrowIfNull(source);
        device.BeginTarget(destination ? destination!.DeviceHandle : null, null);
        if (destinationRect is RectInt r) device.SetViewport(r);
        int w = destinationRect?.Width ?? device.TargetWidth, h = destinationRect?.Height ?? device.TargetHeight;
        WriteQuad(quad, Vector2.Zero, Vector2.One);
        var m = material ? material! : DefaultMaterials.Get("Hidden/Blit");
        DrawVertices(quad, 0, 6, m, source, null, Matrix4x4.Identity, Matrix4x4.Identity, new DrawContext(Vector3.Zero, w, h));
    }

    /// <summary>Copies a render texture into another of the same size on the device, leaving no target bound.</summary>
    public static void CopyTexture(RenderTexture source, RenderTexture destination)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(destination);
        if (source.Width != destination.Width || source.Height != destination.Height)
            throw new ArgumentException($"cannot copy {source.Width} x {source.Height} into {destination.Width} x {destination.Height}", nameof(destination));
        Blit(source, destination);
        device.EndTarget();
    }

    /// <summary>Triangles (world or clip space, as the matrices make them) with a material, into the current target and viewport.</summary>
    internal static void DrawVertices(Vertex[] vertices, int start, int count, Material material, Texture? mainTexture, MaterialPropertyBlock? block,
        in Matrix4x4 projection, in Matrix4x4 view, in DrawContext context)
    {
        ArgumentNullException.ThrowIfNull(vertices);
        ArgumentNullException.ThrowIfNull(material);
        binder.Bind(material, block, mainTexture, context, device, out int program, out int texture);
        device.Draw(new DrawBatch(vertices, start, count, program, texture, binder.Uniforms, BlendState.For(material.Shader.Blend), projection, view, material));
    }

    /// <summary>Two triangles covering clip space (-1..1), with texture coordinates from uvMin to uvMax.</summary>
    public static void WriteQuad(Span<Vertex> destination, Vector2 uvMin, Vector2 uvMax)
    {
        var white = new Color32(255, 255, 255);
        var bl = new Vertex(new Vector3(-1, -1, 0), uvMin, white);
        var br = new Vertex(new Vector3(1, -1, 0), new Vector2(uvMax.X, uvMin.Y), white);
        var tr = new Vertex(new Vector3(1, 1, 0), uvMax, white);
        var tl = new Vertex(new Vector3(-1, 1, 0), new Vector2(uvMin.X, uvMax.Y), white);
        destination[0] = bl;
        destination[1] = br;
        destination[2] = tr;
        destination[3] = bl;
        destination[4] = tr;
        destination[5] = tl;
    }
}
