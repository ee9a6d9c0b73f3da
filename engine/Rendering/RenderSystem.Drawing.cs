using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// Drawing renderers for one camera: culling (enabled, active, on the masks, inside the view), sorting
/// (sorting layer, order, distance far first, creation) and batching: consecutive renderers with the same
/// material, main texture and property values go out as one draw.
/// </summary>
public sealed partial class RenderSystem
{
    struct Entry
    {
        public Renderer Renderer;
        public int Layer;
        public int Order;
        public float Distance;
        public int Id;
        public int Run;
        public int VertexCount;
    }

    // Struct comparers: the sort is specialised for them, so each comparison is inlined rather than a delegate call.
    readonly struct DrawOrder : IComparer<Entry>
    {
        public int Compare(Entry a, Entry b)
        {
            if (a.Layer != b.Layer) return a.Layer.CompareTo(b.Layer);
            if (a.Order != b.Order) return a.Order.CompareTo(b.Order);
            if (a.Distance != b.Distance) return b.Distance.CompareTo(a.Distance);
            if (a.Id != b.Id) return a.Id.CompareTo(b.Id);
            return a.Run.CompareTo(b.Run);
        }
    }

    readonly struct ByCreation : IComparer<Entry>
    {
        public int Compare(Entry a, Entry b) => a.Id != b.Id ? a.Id.CompareTo(b.Id) : a.Run.CompareTo(b.Run);
    }

    // About 10,000 sprites in one draw; a longer run is drawn in parts.
    const int MaxBatchVertices = 1 << 16;

    readonly List<Entry> entries = new();
    readonly List<Renderer> runRenderers = new();
    readonly MaterialBinder binder = new();
    Vertex[] vertices = new Vertex[6 * 256];

    // The run being gathered: what the next renderer must match to join it.
    int runStart, used;
    Material? runMaterial;
    Texture? runTexture;
    MaterialPropertyBlock? runBlock;

    /// <summary>Culls, sorts and draws the live renderers on the mask into the current target, seen by the camera.</summary>
    internal void DrawRenderers(Camera camera, int mask) => DrawRenderers(camera, new RendererFilter { LayerMask = mask });

    /// <summary>
    /// Draws the camera's renderers that pass the filter into the current target and viewport, with the camera's
    /// matrices. Renderers drawn here count as visible this frame.
    /// </summary>
    public void DrawRenderers(Camera camera, in RendererFilter filter)
    {
        ArgumentNullException.ThrowIfNull(camera);
        var projection = camera.ProjectionMatrix;
        var view = camera.WorldToCameraMatrix;
        var clipRows = Matrix4x4.Transpose(projection * view);
        var cameraTransform = camera.Transform;
        var eye = cameraTransform.Position;
        var forward = cameraTransform.Forward;
        int mask = camera.CullingMask & filter.LayerMask;
        int frame = Time.FrameCount;
        var pixels = camera.PixelRect;
        var context = new DrawContext(eye, pixels.Width, pixels.Height);
        float snap = camera.SnapPixelsPerUnit;

        entries.Clear();
        var live = Renderer.Live;
        for (int i = 0; i < live.Count; i++)
        {
            var r = live[i];
            if (!r.IsActiveAndEnabled) continue;
            if ((mask & (1 << r.GameObject.Layer)) == 0 || (r.RenderingLayerMask & filter.RenderingLayerMask) == 0) continue;
            int runs = r.RunCount;
            if (runs != 1)
            {
                AddRuns(r, runs, filter, clipRows, eye, forward, frame);
                continue;
            }
            int count = r.VertexCount;
            if (count == 0) continue;
            int queue = (filter.OverrideMaterial ? filter.OverrideMaterial! : r.SharedMaterial).RenderQueue;
            if (queue < filter.MinQueue || queue > filter.MaxQueue) continue;
            var bounds = r.Bounds;
            if (!ViewVolume.Intersects(bounds, clipRows)) continue;
            r.SeenFrame = frame;
            entries.Add(new Entry
            {
                Renderer = r,
                Layer = r.SortingLayerID,
                Order = r.SortingOrder,
                Distance = Vector3.Dot(bounds.Center - eye, forward),
                Id = r.InstanceId,
                VertexCount = count,
            });
        }
        var toSort = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(entries);
        if (filter.CreationOrder) SortIfNeeded(toSort, new ByCreation());
        else SortIfNeeded(toSort, new DrawOrder());

        runStart = used = 0;
        runMaterial = null;
        runTexture = null;
        runBlock = null;
        runRenderers.Clear();
        foreach (var e in entries)
        {
            var r = e.Renderer;
            var material = filter.OverrideMaterial ? filter.OverrideMaterial! : r.SharedMaterial;
            var texture = r.RunTexture(e.Run);
            var block = r.PropertyBlock;
            int count = e.VertexCount;
            if (used > runStart && !(ReferenceEquals(material, runMaterial) && ReferenceEquals(texture, runTexture) && SameValues(block, runBlock)))
            {
                Emit(projection, view, context);
                runStart = used;
            }
            if (used + count > vertices.Length)
            {
                // Draw what is queued rather than move it, then grow (up to a cap) so later frames batch longer runs.
                if (used > runStart) Emit(projection, view, context);
                used = runStart = 0;
                if (count > vertices.Length || vertices.Length < MaxBatchVertices)
                    vertices = new Vertex[Math.Max(count, Math.Min(MaxBatchVertices, vertices.Length * 2))];
            }
            runMaterial = material;
            runTexture = texture;
            runBlock = block;
            var span = vertices.AsSpan(used, count);
            r.WriteRunVertices(e.Run, span);
            if (snap > 0) Snap(span, r.Transform.Position, snap);
            runRenderers.Add(r);
            used += count;
            LastFrameRenderers++;
        }
        if (used > runStart) Emit(projection, view, context);
        runMaterial = null;
        runTexture = null;
        runBlock = null;
    }

    Entry[] sortScratch = new Entry[256];

    /// <summary>
    /// A stable bottom-up merge sort with the comparison inlined; entries already in order cost one pass.
    /// The scratch buffer is kept, so steady frames allocate nothing.
    /// </summary>
    void SortIfNeeded<TOrder>(Span<Entry> span, TOrder order) where TOrder : struct, IComparer<Entry>
    {
        int n = span.Length;
        int i = 1;
        while (i < n && order.Compare(span[i - 1], span[i]) <= 0) i++;
        if (i >= n) return;
        if (sortScratch.Length < n) sortScratch = new Entry[Math.Max(n, sortScratch.Length * 2)];
        var from = span;
        var to = sortScratch.AsSpan(0, n);
        bool inScratch = false;
        for (int width = 1; width < n; width *= 2)
        {
            for (int lo = 0; lo < n; lo += 2 * width)
            {
                int mid = Math.Min(lo + width, n), hi = Math.Min(lo + 2 * width, n);
                int a = lo, b = mid, k = lo;
                if (mid < hi && order.Compare(from[mid - 1], from[mid]) <= 0)
                {
                    from[lo..hi].CopyTo(to[lo..]);
                    continue;
                }
                while (a < mid && b < hi) to[k++] = order.Compare(from[b], from[a]) < 0 ? from[b++] : from[a++];
                while (a < mid) to[k++] = from[a++];
                while (b < hi) to[k++] = from[b++];
            }
            var swap = from;
            from = to;
            to = swap;
            inScratch = !inScratch;
        }
        if (inScratch) from.CopyTo(span);
    }

    /// <summary>A renderer with several runs: each run in view is an entry of its own, at the renderer's sort key.</summary>
    void AddRuns(Renderer r, int runs, in RendererFilter filter, in Matrix4x4 clipRows, Vector3 eye, Vector3 forward, int frame)
    {
        if (runs <= 0) return;
        int queue = (filter.OverrideMaterial ? filter.OverrideMaterial! : r.SharedMaterial).RenderQueue;
        if (queue < filter.MinQueue || queue > filter.MaxQueue) return;
        var whole = r.Bounds;
        if (!ViewVolume.Intersects(whole, clipRows)) return;
        float distance = Vector3.Dot(whole.Center - eye, forward);
        int layer = r.SortingLayerID, order = r.SortingOrder, id = r.InstanceId;
        for (int k = 0; k < runs; k++)
        {
            int count = r.RunVertexCount(k);
            if (count == 0 || !ViewVolume.Intersects(r.RunBounds(k), clipRows)) continue;
            r.SeenFrame = frame;
            entries.Add(new Entry { Renderer = r, Layer = layer, Order = order, Distance = distance, Id = id, Run = k, VertexCount = count });
        }
    }

    void Emit(in Matrix4x4 projection, in Matrix4x4 view, in DrawContext context)
    {
        var material = runMaterial!;
        binder.Bind(material, runBlock, runTexture, context, Device, out int program, out int texture);
        Device.Draw(new DrawBatch(vertices, runStart, used - runStart, program, texture, binder.Uniforms, BlendState.For(material.Shader.Blend),
            projection, view, material, runRenderers));
        runRenderers.Clear();
        LastFrameDraws++;
    }

    /// <summary>Two renderers' block values match when both have none or both hold the same values.</summary>
    static bool SameValues(MaterialPropertyBlock? a, MaterialPropertyBlock? b)
    {
        if (ReferenceEquals(a, b)) return true;
        if (a is null || b is null) return false;
        return a.Values.ContentEquals(b.Values);
    }

    /// <summary>Moves a renderer's vertices so its origin sits on the pixel grid (pixel-perfect cameras with snapping).</summary>
    static void Snap(Span<Vertex> span, Vector3 origin, float pixelsPerUnit)
    {
        var offset = new Vector3(
            MathF.Round(origin.X * pixelsPerUnit) / pixelsPerUnit - origin.X,
            MathF.Round(origin.Y * pixelsPerUnit) / pixelsPerUnit - origin.Y, 0);
        if (offset == Vector3.Zero) return;
        for (int i = 0; i < span.Length; i++) span[i].Position += offset;
    }


    /// <summary>Renders one camera at once, outside the frame's camera loop (<see cref="Camera.Render"/>).</summary>
    internal void RenderCameraNow(Camera camera)
    {
        var target = camera.TargetTexture;
        Device.BeginTarget(target ? target!.DeviceHandle : null, null);
        try
        {
            DrawCamera(camera);
        }
        finally
        {
            Device.EndTarget();
        }
    }
}
