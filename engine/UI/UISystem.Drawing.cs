using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

public sealed partial class UISystem
{
    struct Batch
    {
        public Material Material;
        public Texture? Texture;
        public RectInt? Clip;
        public int Start, Count;
    }

    static readonly Comparison<Canvas> BySortingOrder = static (a, b) =>
    {
        if (a.SortingOrder != b.SortingOrder) return a.SortingOrder.CompareTo(b.SortingOrder);
        return Canvas.Live.IndexOf(a).CompareTo(Canvas.Live.IndexOf(b));
    };

    readonly UIVertexBuffer buffer = new();
    readonly List<Batch> batches = new();
    readonly Vector3[] corners = new Vector3[4];

    public void DrawOverlay(RenderSystem system)
    {
        LastFrameDraws = 0;
        int w = Screen.Width, h = Screen.Height;
        if (w <= 0 || h <= 0) return;
        roots.Clear();
        var live = Canvas.Live;
        for (int i = 0; i < live.Count; i++)
        {
            var c = live[i];
            if (c.IsActiveAndEnabled && c.DrawsAlone && c.IsOverlay) roots.Add(c);
        }
        // Insertion sort: stable by enable order, no allocation.
        for (int i = 1; i < roots.Count; i++)
        {
            var c = roots[i];
            int j = i - 1;
            while (j >= 0 && BySortingOrder(roots[j], c) > 0)
            {
                roots[j + 1] = roots[j];
                j--;
            }
            roots[j + 1] = c;
        }
        var projection = new Matrix4x4(
            2f / w, 0, 0, -1,
            0, 2f / h, 0, -1,
            0, 0, 1, 0,
            0, 0, 0, 1);
        var context = new DrawContext(Vector3.Zero, w, h);
        var device = system.Device;
        for (int i = 0; i < roots.Count; i++)
        {
            var canvas = roots[i];
            try
            {
                BuildCanvas(canvas);
                for (int b = 0; b < batches.Count; b++)
                {
                    var batch = batches[b];
                    device.SetScissor(batch.Clip);
                    Graphics.DrawVertices(buffer.Data, batch.Start, batch.Count, batch.Material, batch.Texture, null, projection, Matrix4x4.Identity, context);
                    system.CountOverlayDraw();
                    LastFrameDraws++;
                }
            }
            catch (Exception ex)
            {
                EngineLog.Exception(ex, canvas);
            }
            finally
            {
                device.SetScissor(null);
            }
        }
    }

    /// <summary>The canvas's triangles and batches, in hierarchy order.</summary>
    internal void BuildCanvas(Canvas canvas)
    {
        buffer.Clear();
        batches.Clear();
        var t = canvas.Transform;
        CanvasGroup.Combine(t.ParentInternal ?? t, out float alpha, out _, out _);
        if (t.ParentInternal is null) alpha = 1f;
        Walk(t, canvas, alpha, null);
    }

    internal int BuiltVertexCount => buffer.Count;
    internal int BuiltBatchCount => batches.Count;

    void Walk(Transform t, Canvas root, float alpha, RectInt? clip)
    {
        var go = t.Owner;
        if (!go.ActiveSelf) return;
        var comps = go.ComponentList;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is Canvas nested && !ReferenceEquals(nested, root) && nested.IsActiveAndEnabled && nested.OverrideSorting) return;
            if (c is CanvasGroup g && g.IsActiveAndEnabled) alpha = g.IgnoreParentGroups ? g.Alpha : alpha * g.Alpha;
        }
        bool hideOwnGraphic = false;
        RectInt? childClip = clip;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is Mask m && m.IsActiveAndEnabled)
            {
                childClip = Intersect(childClip, PixelRect((RectTransform)t));
                hideOwnGraphic |= !m.ShowMaskGraphic;
            }
            else if (c is RectClip rc && rc.IsActiveAndEnabled) childClip = Intersect(childClip, PixelRect((RectTransform)t));
        }
        if (alpha > 0 && !hideOwnGraphic)
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Graphic graphic && graphic.IsActiveAndEnabled) Emit(graphic, alpha, clip);
        var children = t.ChildList;
        for (int i = 0; i < children.Count; i++) Walk(children[i], root, alpha, childClip);
    }

    void Emit(Graphic graphic, float alpha, RectInt? clip)
    {
        var rt = graphic.RectTransform;
        if (clip is RectInt cr)
        {
            var box = PixelRect(rt);
            if (box.XMax <= cr.X || box.X >= cr.XMax || box.YMax <= cr.Y || box.Y >= cr.YMax) return;
        }
        var color = graphic.Color * graphic.CanvasTint;
        color.A *= alpha;
        if (color.A <= 0) return;
        buffer.Matrix = rt.LocalToWorldMatrix;
        buffer.Color = color;
        graphic.PrepareMesh();
        var material = graphic.Material;
        int runs = graphic.RunCount;
        for (int run = 0; run < runs; run++)
        {
            int start = buffer.Count;
            graphic.Populate(run, buffer);
            int count = buffer.Count - start;
            if (count == 0) continue;
            var texture = graphic.RunTexture(run);
            if (batches.Count > 0)
            {
                var last = batches[^1];
                if (ReferenceEquals(last.Material, material) && ReferenceEquals(last.Texture, texture) && last.Clip == clip && last.Start + last.Count == start)
                {
                    last.Count += count;
                    batches[^1] = last;
                    continue;
                }
            }
            batches.Add(new Batch { Material = material, Texture = texture, Clip = clip, Start = start, Count = count });
        }
    }

    /// <summary>The rect's screen-pixel bounds on an overlay canvas (world space is pixels there).</summary>
    RectInt PixelRect(RectTransform rt)
    {
        rt.GetWorldCorners(corners);
        float x0 = MathF.Min(MathF.Min(corners[0].X, corners[1].X), MathF.Min(corners[2].X, corners[3].X));
        float x1 = MathF.Max(MathF.Max(corners[0].X, corners[1].X), MathF.Max(corners[2].X, corners[3].X));
        float y0 = MathF.Min(MathF.Min(corners[0].Y, corners[1].Y), MathF.Min(corners[2].Y, corners[3].Y));
        float y1 = MathF.Max(MathF.Max(corners[0].Y, corners[1].Y), MathF.Max(corners[2].Y, corners[3].Y));
        int ix = (int)MathF.Floor(x0), iy = (int)MathF.Floor(y0);
        return new RectInt(ix, iy, Math.Max(0, (int)MathF.Ceiling(x1) - ix), Math.Max(0, (int)MathF.Ceiling(y1) - iy));
    }

    static RectInt Intersect(RectInt? a, RectInt b)
    {
        if (a is not RectInt r) return b;
        int x0 = Math.Max(r.X, b.X), y0 = Math.Max(r.Y, b.Y);
        int x1 = Math.Min(r.XMax, b.XMax), y1 = Math.Min(r.YMax, b.YMax);
        return new RectInt(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }
}
