using System.Numerics;

namespace Engine.Rendering.Pipeline;

/// <summary>
/// Runs command buffers for the camera being rendered: it knows what the camera colour is at the moment, the
/// temporary targets by name id and where the camera's picture finally goes (the screen viewport or the
/// camera's target texture).
/// </summary>
public sealed class RenderContext
{
    readonly RenderSystem system;
    readonly TargetPool pool;
    readonly Dictionary<int, RenderTexture> temporaries = new();
    readonly List<int> temporaryIds = new();
    readonly Vertex[] quad = new Vertex[6];

    Camera? camera;
    RenderTexture? color;

    /// <summary>The camera's passes, sorted by event.</summary>
    internal readonly List<RenderPass> Passes = new();

    /// <summary>What passes record into during camera setup, configure and cleanup.</summary>
    internal readonly CommandBuffer Setup = new("Camera setup");
    RenderTexture? output;
    RectInt outputViewport;
    bool bound;
    int boundWidth, boundHeight;

    internal RenderContext(RenderSystem system, TargetPool pool)
    {
        this.system = system;
        this.pool = pool;
        Graphics.WriteQuad(quad, Vector2.Zero, Vector2.One);
    }

    /// <summary>The camera being rendered.</summary>
    public Camera Camera => camera ?? throw new InvalidOperationException("no camera is being rendered");

    internal IGraphicsDevice Device => system.Device;

    /// <summary>The texture the camera draws into, or null when it draws straight to its output.</summary>
    internal RenderTexture? ColorTexture
    {
        get => color;
        set => color = value;
    }

    internal void BeginCamera(Camera camera, RenderTexture? output, RectInt outputViewport, RenderTexture? color)
    {
        this.camera = camera;
        this.output = output;
        this.outputViewport = outputViewport;
        this.color = color;
    }

    /// <summary>Releases the camera's temporaries and unbinds its target.</summary>
    internal void EndCamera()
    {
        foreach (int id in temporaryIds)
            if (temporaries.Remove(id, out var t)) pool.Return(t);
        temporaryIds.Clear();
        Unbind();
        camera = null;
        color = null;
        output = null;
    }

    public void ExecuteCommandBuffer(CommandBuffer cmd)
    {
        ArgumentNullException.ThrowIfNull(cmd);
        var list = cmd.Commands;
        for (int i = 0; i < list.Count; i++) Run(list[i]);
    }

    void Run(in CommandBuffer.Command c)
    {
        switch (c.Op)
        {
            case CommandBuffer.Op.SetRenderTarget:
                Bind(c.A, c.Clear, c.Color);
                break;
            case CommandBuffer.Op.ClearRenderTarget:
                if ((c.Clear & ClearFlag.Color) != 0)
                {
                    if (!bound) Bind(TargetRef.CameraColor, ClearFlag.None, default);
                    Device.Clear(c.Color);
                }
                break;
            case CommandBuffer.Op.Blit:
                if (c.Texture is { } texture) BlitTexture(texture, c.B, c.Material);
                else Blit(c.A, c.B, c.Material);
                break;
            case CommandBuffer.Op.DrawRenderers:
                if (!bound) Bind(TargetRef.CameraColor, ClearFlag.None, default);
                system.DrawFiltered(Camera, c.Settings, c.Filter);
                break;
            case CommandBuffer.Op.GetTemporary:
                if (temporaries.Remove(c.Id, out var old)) pool.Return(old);
                else temporaryIds.Add(c.Id);
                temporaries[c.Id] = pool.Get(c.Desc);
                break;
            case CommandBuffer.Op.ReleaseTemporary:
                if (temporaries.Remove(c.Id, out var t))
                {
                    pool.Return(t);
                    temporaryIds.Remove(c.Id);
                }
                break;
            case CommandBuffer.Op.SetGlobalTexture:
                Shader.SetGlobalTexture(c.Id, Texture(c.A)
                    ?? throw new InvalidOperationException($"the {c.A} is not a texture and cannot be a global texture"));
                break;
            case CommandBuffer.Op.SetGlobalVector:
                Shader.SetGlobalVector(c.Id, c.Vector);
                break;
            case CommandBuffer.Op.SetGlobalFloat:
                Shader.SetGlobalFloat(c.Id, c.Vector.X);
                break;
            case CommandBuffer.Op.CopyTexture:
                Copy(c.A, c.B);
                break;
        }
    }

    // ---- targets --------------------------------------------------------------------------------

    /// <summary>The render texture behind a target; the screen (or a camera drawing straight to it) has none.</summary>
    internal RenderTexture? Texture(TargetRef target) => target.Type switch
    {
        TargetRef.Kind.CameraColor => color ?? output,
        TargetRef.Kind.Temporary => temporaries.TryGetValue(target.NameId, out var t) ? t
            : throw new InvalidOperationException($"no temporary target '{Shader.PropertyName(target.NameId)}' was made for this camera"),
        TargetRef.Kind.Texture => target.Texture,
        _ => null,
    };

    /// <summary>Makes the target current, cleared when asked. The camera colour without a texture of its own is the camera's viewport.</summary>
    internal void Bind(TargetRef target, ClearFlag clear, Color clearColor)
    {
        var texture = Texture(target);
        if (target.Type == TargetRef.Kind.Texture && !texture) throw new InvalidOperationException("the render texture was destroyed");
        if (texture is not null && !ReferenceEquals(texture, output)) BindTexture(texture, new RectInt(0, 0, texture.Width, texture.Height));
        else if (target.Type == TargetRef.Kind.Screen) BindTexture(null, new RectInt(0, 0, Device.Width, Device.Height));
        else BindTexture(output, outputViewport);
        if ((clear & ClearFlag.Color) != 0) Device.Clear(clearColor);
    }

    /// <summary>The camera's picture destination: its target texture, or its viewport of the screen.</summary>
    internal void BindOutput() => BindTexture(output, outputViewport);

    void BindTexture(RenderTexture? texture, RectInt viewport)
    {
        Unbind();
        Device.BeginTarget(texture ? texture!.DeviceHandle : null, null);
        Device.SetViewport(viewport);
        boundWidth = viewport.Width;
        boundHeight = viewport.Height;
        bound = true;
    }

    internal void Unbind()
    {
        if (!bound) return;
        Device.EndTarget();
        bound = false;
    }

    // ---- blits ----------------------------------------------------------------------------------

    internal void Blit(TargetRef source, TargetRef destination, Material? material)
    {
        var src = Texture(source) ?? throw new InvalidOperationException($"the {source} cannot be read; only textures can be blitted from");
        if (ReferenceEquals(src, Texture(destination)))
        {
            // Reading and writing one texture in a draw is undefined; go through a copy.
            var copy = pool.Get(new TargetDesc(src.Width, src.Height, src.Format, src.FilterMode, src.WrapMode));
            BindTexture(copy, new RectInt(0, 0, copy.Width, copy.Height));
            DrawQuad(src, null);
            Bind(destination, ClearFlag.None, default);
            DrawQuad(copy, material);
            pool.Return(copy);
            return;
        }
        Bind(destination, ClearFlag.None, default);
        DrawQuad(src, material);
    }

    internal void BlitTexture(Texture source, TargetRef destination, Material? material)
    {
        Bind(destination, ClearFlag.None, default);
        DrawQuad(source, material);
    }

    /// <summary>Draws a texture over the camera's output through the material.</summary>
    internal void BlitToOutput(RenderTexture source, Material? material)
    {
        BindOutput();
        DrawQuad(source, material);
    }

    void Copy(TargetRef source, TargetRef destination)
    {
        var src = Texture(source) ?? throw new InvalidOperationException($"the {source} cannot be read");
        var dst = Texture(destination);
        if (dst is not null && (dst.Width != src.Width || dst.Height != src.Height))
            throw new InvalidOperationException($"cannot copy {src.Width} x {src.Height} into {dst.Width} x {dst.Height}; use Blit to scale");
        Blit(source, destination, null);
    }

    /// <summary>A quad over the bound viewport, sampling the texture as _MainTex ("Hidden/Blit" without a material).</summary>
    void DrawQuad(Texture source, Material? material) =>
        system.DrawMesh(quad, 6, source, material ? material! : DefaultMaterials.Get("Hidden/Blit"), Matrix4x4.Identity, Matrix4x4.Identity,
            new DrawContext(Vector3.Zero, boundWidth, boundHeight));

    /// <summary>Draws triangles through a material into the bound target (the camera colour when nothing is bound).</summary>
    internal void DrawMesh(Vertex[] vertices, int count, Texture? texture, Material material, in Matrix4x4 projection, in Matrix4x4 view)
    {
        if (!bound) Bind(TargetRef.CameraColor, ClearFlag.None, default);
        system.DrawMesh(vertices, count, texture, material, projection, view, new DrawContext(camera ? camera!.Transform.Position : Vector3.Zero, boundWidth, boundHeight));
    }
}
