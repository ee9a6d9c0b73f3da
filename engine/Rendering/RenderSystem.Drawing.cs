using System.Numerics;

namespace Engine.Rendering;

/// <summary>Drawing renderers for one camera: culling, sorting and batching.</summary>
public sealed partial class RenderSystem
{
    struct Entry
    {
        public Renderer Renderer;
        public int Layer;
        public int Order;
        public float Distance;
        public int Id;
    }

    static readonly Comparison<Entry> DrawOrder = static (a, b) =>
    {
        if (a.Layer != b.Layer) return a.Layer.CompareTo(b.Layer);
        if (a.Order != b.Order) return a.Order.CompareTo(b.Order);
        if (a.Distance != b.Distance) return b.Distance.CompareTo(a.Distance);
        return a.Id.CompareTo(b.Id);
    };

    readonly List<Entry> entries = new();
    Vertex[] vertices = new Vertex[6 * 256];

    /// <summary>Culls, sorts and draws the live renderers on the mask into the current target, seen by the camera.</summary>
    internal void DrawRenderers(Camera camera, int mask)
    {
        var projection = camera.ProjectionMatrix;
        var view = camera.WorldToCameraMatrix;
        var clipRows = Matrix4x4.Transpose(projection * view);
        var cameraTransform = camera.Transform;
        var eye = cameraTransform.Position;
        var forward = cameraTransform.Forward;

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
}
