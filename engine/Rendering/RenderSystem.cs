using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// Frame phase 14: each camera by depth clears its viewport, culls the live renderers (enabled, active,
/// on its mask, inside its view), sorts them and draws them in runs that share a texture. Nothing here
/// allocates once the buffers have grown to the scene.
/// </summary>
public sealed class RenderSystem(IGraphicsDevice device) : IEngineSubsystem
{
    struct Entry
    {
        public Renderer Renderer;
        public int Layer;
        public int Order;
        public float Distance;
        public int Id;
    }

    static readonly Comparison<Camera> ByDepth = static (a, b) =>
        a.Depth != b.Depth ? a.Depth.CompareTo(b.Depth) : a.InstanceId.CompareTo(b.InstanceId);

    static readonly Comparison<Entry> DrawOrder = static (a, b) =>
    {
        if (a.Layer != b.Layer) return a.Layer.CompareTo(b.Layer);
        if (a.Order != b.Order) return a.Order.CompareTo(b.Order);
        if (a.Distance != b.Distance) return b.Distance.CompareTo(a.Distance);
        return a.Id.CompareTo(b.Id);
    };

    readonly List<Camera> cameras = new();
    readonly List<Entry> entries = new();
    Vertex[] vertices = new Vertex[6 * 256];

    public IGraphicsDevice Device { get; } = device;

    /// <summary>Draw calls issued in the last frame.</summary>
    public int LastFrameDraws { get; private set; }

    /// <summary>Renderers drawn in the last frame, over all cameras.</summary>
    public int LastFrameRenderers { get; private set; }

    /// <summary>Makes the device the current one and adds a render system over it to the loop.</summary>
    public static RenderSystem Install(IGraphicsDevice device)
    {
        Graphics.Use(device);
        var system = new RenderSystem(device);
        EngineLoop.AddSubsystem(system);
        return system;
    }

    public void OnFixedStep() { }

    public void OnFrame(FramePhase phase) { }

    public void OnRender()
    {
        LastFrameDraws = 0;
        LastFrameRenderers = 0;
        try
        {
            // Black first, so pixels no camera covers never show last frame's.
            Device.BeginTarget(null, Color.Black);
            cameras.Clear();
            var all = Camera.AllCameras;
            for (int i = 0; i < all.Count; i++) cameras.Add(all[i]);
            cameras.Sort(ByDepth);
            foreach (var camera in cameras)
                if (camera.IsActiveAndEnabled) DrawCamera(camera);
            Device.EndTarget();
        }
        finally
        {
            Device.Present();
        }
    }

    void DrawCamera(Camera camera)
    {
        var viewport = camera.PixelRect;
        if (viewport.Width <= 0 || viewport.Height <= 0) return;
        Device.SetViewport(viewport);
        if (camera.ClearMode == CameraClearMode.SolidColor) Device.Clear(camera.BackgroundColor);

        var projection = camera.ProjectionMatrix;
        var view = camera.WorldToCameraMatrix;
        var clipRows = Matrix4x4.Transpose(projection * view);
        var cameraTransform = camera.Transform;
        var eye = cameraTransform.Position;
        var forward = cameraTransform.Forward;
        int mask = camera.CullingMask;

        entries.Clear();
        var live = Renderer.Live;
        for (int i = 0; i < live.Count; i++)
        {
            var r = live[i];
            if (!r.IsActiveAndEnabled || r.VertexCount == 0) continue;
            var go = r.GameObject;
            if ((mask & (1 << go.Layer)) == 0) continue;
            var bounds = r.Bounds;
            if (!Visible(bounds, clipRows)) continue;
            entries.Add(new Entry
            {
                Renderer = r,
                Layer = r.SortingLayerID,
                Order = r.SortingOrder,
                Distance = Vector3.Dot(bounds.Center - eye, forward),
                Id = r.InstanceId,
            });
        }
        entries.Sort(DrawOrder);

        int runStart = 0, used = 0, runTexture = 0;
        foreach (var e in entries)
        {
            var r = e.Renderer;
            int count = r.VertexCount;
            int texture = r.TextureHandle;
            if (used > runStart && texture != runTexture)
            {
                Emit(runStart, used - runStart, runTexture, projection, view);
                runStart = used;
            }
            runTexture = texture;
            if (used + count > vertices.Length)
            {
                // Draw what is queued rather than move it, then grow.
                if (used > runStart) Emit(runStart, used - runStart, runTexture, projection, view);
                used = runStart = 0;
                if (count > vertices.Length) vertices = new Vertex[Math.Max(count, vertices.Length * 2)];
            }
            r.WriteVertices(vertices.AsSpan(used, count));
            used += count;
            LastFrameRenderers++;
        }
        if (used > runStart) Emit(runStart, used - runStart, runTexture, projection, view);
    }

    void Emit(int start, int count, int texture, in Matrix4x4 projection, in Matrix4x4 view)
    {
        Device.Draw(new DrawBatch(vertices, start, count, texture, projection, view));
        LastFrameDraws++;
    }

    /// <summary>False when the box lies wholly outside one side of the clip volume.</summary>
    static bool Visible(in Bounds b, in Matrix4x4 clipRows)
    {
        var min = b.Min;
        var max = b.Max;
        int left = 0, right = 0, below = 0, above = 0, before = 0, beyond = 0;
        for (int i = 0; i < 8; i++)
        {
            var p = new Vector4((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z, 1);
            var c = Vector4.Transform(p, clipRows);
            if (c.X < -c.W) left++;
            if (c.X > c.W) right++;
            if (c.Y < -c.W) below++;
            if (c.Y > c.W) above++;
            if (c.Z < -c.W) before++;
            if (c.Z > c.W) beyond++;
        }
        return left < 8 && right < 8 && below < 8 && above < 8 && before < 8 && beyond < 8;
    }

    public void OnReset()
    {
        Device.Dispose();
        if (ReferenceEquals(Graphics.Device, Device)) Graphics.Use(new NullGraphicsDevice());
    }
}
