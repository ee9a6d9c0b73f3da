using System.Numerics;
using Engine.Rendering.Lights;
using Engine.Rendering.Pipeline;
using Engine.Rendering.Post;

namespace Engine.Rendering;

/// <summary>
/// Frame phase 14. Cameras with a target texture render first, then the others, each group by depth. Per camera:
/// BeginRendering; the renderer's features enqueue and set up their passes, which run stable-sorted by event
/// around the engine's own steps (the light texture and the sprites between BeforeTransparents and
/// AfterTransparents, post between BeforePostProcessing and AfterPostProcessing); EndRendering. A camera with
/// passes or active post draws into a texture of its own, copied to its output at the end; otherwise it draws
/// straight into its viewport. Post applies to cameras that draw to the screen only. Nothing here allocates once
/// pools and buffers have grown to the scene.
/// </summary>
public sealed partial class RenderSystem : IEngineSubsystem, ISelectiveSubsystem
{
    FrameCalls ISelectiveSubsystem.Calls => FrameCalls.LateAnimation | FrameCalls.EndOfFrame | FrameCalls.Render;

    static readonly int LightTexId = Shader.PropertyId("uLightTex");

    static readonly Comparison<Camera> CameraOrder = static (a, b) =>
    {
        bool at = a.TargetTexture, bt = b.TargetTexture;
        if (at != bt) return at ? -1 : 1;
        if (a.Depth != b.Depth) return a.Depth.CompareTo(b.Depth);
        return a.InstanceId.CompareTo(b.InstanceId);
    };

    readonly List<Camera> cameras = new();
    readonly TargetPool pool = new();
    // One per nesting level: a camera rendered on demand while another renders gets its own.
    readonly List<RenderContext> contexts = new();
    readonly LightTextureBuilder lights = new();
    readonly PostProcessing post = new();
    readonly List<IRenderOverlay> overlays = new();
    readonly List<IRenderOverlay> overlayOrder = new();
    int depth;

    internal RenderSystem(IGraphicsDevice device)
    {
        Device = device;
        runRenderers = new RunRenderers(this);
    }

    internal IGraphicsDevice Device { get; }

    /// <summary>Draw calls issued in the last frame.</summary>
    public int LastFrameDraws { get; private set; }

    /// <summary>Renderers drawn in the last frame, over all cameras.</summary>
    public int LastFrameRenderers { get; private set; }

    /// <summary>The blended post settings of the last frame.</summary>
    public VolumeStack VolumeStack => post.Stack;

    internal PostProcessing Post => post;

    /// <summary>Makes the device the current one and adds a render system over it to the loop.</summary>
    internal static RenderSystem Install(IGraphicsDevice device)
    {
        Graphics.Use(device);
        var system = new RenderSystem(device);
        EngineLoop.AddSubsystem(system);
        return system;
    }

    public void OnFixedStep() { }

    public void OnFrame(FramePhase phase)
    {
        // Trails take their points once everything has moved for the frame.
        if (phase == FramePhase.LateAnimation) TrailRenderer.SampleAll();
        if (phase != FramePhase.EndOfFrame) return;
        Guarded.Call(Device, static device =>
        {
            ScreenCapture.Process(device);
            GpuReadback.Poll();
        });
    }

    public void OnRender()
    {
        LastFrameDraws = 0;
        LastFrameRenderers = 0;
        try
        {
            // Black first, so pixels no camera covers never show last frame's.
            Device.BeginTarget(null, Color.Black);
            Device.EndTarget();
            post.Update();
            cameras.Clear();
            var all = Camera.AllCameras;
            for (int i = 0; i < all.Count; i++) cameras.Add(all[i]);
            cameras.Sort(CameraOrder);
            foreach (var camera in cameras)
                if (camera.IsActiveAndEnabled) DrawCamera(camera);
            DrawOverlays();
        }
        finally
        {
            Device.Present();
            pool.Trim();
        }
    }

    /// <summary>Adds drawing that goes over every camera, after post, by <see cref="IRenderOverlay.OverlayOrder"/>.</summary>
    public void AddOverlay(IRenderOverlay overlay)
    {
        ArgumentNullException.ThrowIfNull(overlay);
        if (!overlays.Contains(overlay)) overlays.Add(overlay);
    }

    public void RemoveOverlay(IRenderOverlay overlay) => overlays.Remove(overlay);

    void DrawOverlays()
    {
        overlayOrder.Clear();
        overlayOrder.AddRange(overlays);
        // Insertion sort: stable, and there are few overlays.
        for (int i = 1; i < overlayOrder.Count; i++)
        {
            var o = overlayOrder[i];
            int j = i - 1;
            while (j >= 0 && overlayOrder[j].OverlayOrder > o.OverlayOrder)
            {
                overlayOrder[j + 1] = overlayOrder[j];
                j--;
            }
            overlayOrder[j + 1] = o;
        }
        foreach (var overlay in overlayOrder)
        {
            Device.BeginTarget(null, null);
            try
            {
                Guarded.Call(overlay, this, static (o, system) => o.DrawOverlay(system));
            }
            finally
            {
                Device.SetScissor(null);
                Device.EndTarget();
            }
        }
    }

    /// <summary>Counts a draw made by an overlay.</summary>
    internal void CountOverlayDraw() => LastFrameDraws++;

    /// <summary>One camera's whole rendering, from BeginRendering to EndRendering. Errors are logged, never thrown.</summary>
    void DrawCamera(Camera camera)
    {
        if (depth == contexts.Count) contexts.Add(new RenderContext(this, pool));
        var context = contexts[depth++];
        try
        {
            CameraEvents.RaiseBegin(camera);
            try
            {
                RenderCamera(context, camera);
            }
            finally
            {
                CameraEvents.RaiseEnd(camera);
            }
        }
        catch (Exception ex)
        {
            EngineLog.Exception(ex, camera);
        }
        finally
        {
            context.EndCamera();
            depth--;
        }
    }

    void RenderCamera(RenderContext context, Camera camera)
    {
        var viewport = camera.PixelRect;
        if (viewport.Width <= 0 || viewport.Height <= 0) return;
        var target = camera.TargetTexture;
        var output = target ? target : null;

        // A pixel-perfect camera that upscales draws at its small size, then goes up to its viewport with point filtering.
        var upscale = output is null && camera.PixelPerfect is { } pixelPerfect && pixelPerfect.IsActiveAndEnabled ? pixelPerfect.UpscaleTexture : null;
        if (upscale is not null)
        {
            try
            {
                RenderInto(context, camera, upscale, new RectInt(0, 0, upscale.Width, upscale.Height), toScreen: true);
            }
            finally
            {
                Graphics.Blit(upscale, null, null, viewport);
                Device.EndTarget();
            }
            return;
        }
        RenderInto(context, camera, output, viewport, toScreen: output is null);
    }

    void RenderInto(RenderContext context, Camera camera, RenderTexture? output, RectInt viewport, bool toScreen)
    {

        var renderer = RenderPipeline.Current.RendererFor(camera.RendererIndex);
        var data = new RenderData
        {
            Camera = camera,
            Renderer = renderer,
            CameraColorTarget = TargetRef.CameraColor,
            CameraTargetDesc = new TargetDesc(viewport.Width, viewport.Height),
        };
        var passes = context.Passes;
        var setup = context.Setup;
        CollectPasses(renderer, ref data, passes);

        // Post is for the picture on screen; cameras that render into textures (captures, masks) keep their plain colours.
        bool postActive = post.IsActive && toScreen;
        bool intermediate = passes.Count > 0 || postActive;
        // A camera drawing over earlier ones starts its texture transparent and is laid over them at the end.
        bool overlay = intermediate && camera.ClearMode != CameraClearMode.SolidColor;
        var color = intermediate ? pool.Get(data.CameraTargetDesc) : null;
        context.BeginCamera(camera, output, viewport, color);
        RenderTexture? lightTexture = null;
        Texture? previousLightTexture = null;
        try
        {
            if (intermediate) context.Bind(TargetRef.CameraColor, ClearFlag.Color, camera.ClearMode == CameraClearMode.SolidColor ? camera.BackgroundColor : Color.Clear);
            else context.Bind(TargetRef.CameraColor, camera.ClearMode == CameraClearMode.SolidColor ? ClearFlag.Color : ClearFlag.None, camera.BackgroundColor);

            for (int i = 0; i < passes.Count; i++)
            {
                Guarded.Call(passes[i], context, ref data, static (RenderPass pass, RenderContext c, ref RenderData d) =>
                {
                    pass.OnCameraSetup(c.Setup, ref d);
                    c.ExecuteCommandBuffer(c.Setup);
                }, camera);
                setup.Clear();
            }
            for (int i = 0; i < passes.Count; i++)
            {
                Guarded.Call(passes[i], context, ref data, static (RenderPass pass, RenderContext c, ref RenderData d) =>
                {
                    pass.Configure(c.Setup, d.CameraTargetDesc);
                    c.ExecuteCommandBuffer(c.Setup);
                }, camera);
                setup.Clear();
            }

            int next = RunPasses(context, 0, PassEvent.AfterTransparents, ref data);

            lightTexture = lights.Build(context, pool, camera, renderer, data.CameraTargetDesc);
            if (lightTexture is not null)
            {
                // Lit shaders read the light texture as a global for this camera; without lights they see
                // whatever was set (white when nothing was).
                data.LightTexture = lightTexture;
                previousLightTexture = Shader.GetGlobalTexture(LightTexId);
                Shader.SetGlobalTexture(LightTexId, lightTexture);
            }
            context.Bind(TargetRef.CameraColor, ClearFlag.None, default);
            DrawRenderers(camera, camera.CullingMask);

            next = RunPasses(context, next, PassEvent.AfterPostProcessing, ref data);

            bool finished = false;
            if (postActive) finished = RunPost(context, camera, data, straightToOutput: next == passes.Count && !overlay);

            next = RunPasses(context, next, PassEvent.AfterRendering, ref data);
            if (!finished && context.ColorTexture is { } texture)
                context.BlitToOutput(texture, overlay ? DefaultMaterials.Get("Hidden/BlitPremultiplied") : null);
            RunPasses(context, next, (PassEvent)int.MaxValue, ref data);
        }
        finally
        {
            for (int i = 0; i < passes.Count; i++)
            {
                Guarded.Call(passes[i], context, static (pass, c) =>
                {
                    pass.OnCameraCleanup(c.Setup);
                    c.ExecuteCommandBuffer(c.Setup);
                }, camera);
                setup.Clear();
            }
            passes.Clear();
            if (context.ColorTexture is { } c) pool.Return(c);
            if (lightTexture is not null)
            {
                Shader.SetGlobalTexture(LightTexId, previousLightTexture);
                pool.Return(lightTexture);
            }
        }
    }

    /// <summary>Features add their passes for the camera; they are then sorted by event, keeping enqueue order within one.</summary>
    static void CollectPasses(CameraRenderer renderer, ref RenderData data, List<RenderPass> sorted)
    {
        var queue = renderer.Queue;
        queue.Clear();
        var features = renderer.Features;
        for (int i = 0; i < features.Count; i++)
        {
            var f = features[i];
            if (!f || !f.IsActive) continue;
            Guarded.Call(f, renderer, ref data, static (RendererFeature feature, CameraRenderer r, ref RenderData d) => feature.AddRenderPasses(r, ref d), f);
        }
        for (int i = 0; i < features.Count; i++)
        {
            var f = features[i];
            if (!f || !f.IsActive) continue;
            Guarded.Call(f, renderer, ref data, static (RendererFeature feature, CameraRenderer r, ref RenderData d) => feature.SetupRenderPasses(r, in d), f);
        }
        sorted.Clear();
        sorted.AddRange(queue);
        queue.Clear();
        // Insertion sort: stable, and the queue is short.
        for (int i = 1; i < sorted.Count; i++)
        {
            var p = sorted[i];
            int j = i - 1;
            while (j >= 0 && sorted[j].PassEvent > p.PassEvent)
            {
                sorted[j + 1] = sorted[j];
                j--;
            }
            sorted[j + 1] = p;
        }
    }

    /// <summary>Runs the sorted passes from <paramref name="start"/> whose event comes before <paramref name="before"/>; returns the next index.</summary>
    static int RunPasses(RenderContext context, int start, PassEvent before, ref RenderData data)
    {
        var passes = context.Passes;
        int i = start;
        for (; i < passes.Count && passes[i].PassEvent < before; i++)
        {
            Guarded.Call(passes[i], context, ref data, static (RenderPass pass, RenderContext c, ref RenderData d) =>
            {
                c.Bind(pass.ColorTarget, pass.ClearFlag, pass.ClearColor);
                pass.Execute(c, ref d);
            }, data.Camera);
        }
        return i;
    }

    /// <summary>The post step: bloom first when it is on, then the camera colour through "Post/Uber". Returns true when that was the camera's output.</summary>
    bool RunPost(RenderContext context, Camera camera, in RenderData data, bool straightToOutput)
    {
        var source = context.ColorTexture!;
        RenderTexture? bloom = null;
        if (post.BloomActive)
        {
            bloom = pool.Get(data.CameraTargetDesc.Scaled(0.25f));
            context.Blit(source, bloom, post.BloomPrefilter());
        }
        var material = post.Prepare(camera.ViewRatio, bloom);
        try
        {
            if (straightToOutput)
            {
                context.BlitToOutput(source, material);
                return true;
            }
            var result = pool.Get(data.CameraTargetDesc);
            context.Blit(source, result, material);
            pool.Return(source);
            context.ColorTexture = result;
            return false;
        }
        finally
        {
            if (bloom is not null) pool.Return(bloom);
        }
    }

    /// <summary>Draws the camera's renderers that pass the filter into the bound target.</summary>
    internal void DrawFiltered(Camera camera, in DrawSettings settings, in DrawFilter filter) =>
        DrawRenderers(camera, new RendererFilter
        {
            LayerMask = filter.LayerMask,
            ReplaceCullingMask = filter.ReplaceCullingMask,
            RenderingLayerMask = filter.RenderingLayerMask,
            MinQueue = filter.Queues.Min,
            MaxQueue = filter.Queues.Max,
            OverrideMaterial = settings.OverrideMaterial,
            OwnMaterialRenderingLayers = settings.OwnMaterialRenderingLayers,
            CreationOrder = settings.Sorting == SortingCriteria.None,
        });

    /// <summary>Draws triangles through a material into the current target.</summary>
    internal void DrawMesh(Vertex[] vertices, int count, Texture? texture, Material material, in Matrix4x4 projection, in Matrix4x4 view, in DrawContext context)
    {
        Graphics.DrawVertices(vertices, 0, count, material, texture, null, projection, view, context);
        LastFrameDraws++;
    }

    public void OnReset()
    {
        pool.ReleaseAll();
        Device.Dispose();
        if (ReferenceEquals(Graphics.Device, Device)) Graphics.Use(new NullGraphicsDevice());
    }
}
