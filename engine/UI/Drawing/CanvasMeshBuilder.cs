using System.Numerics;
using Engine.Rendering;

namespace Engine.UI.Drawing;

/// <summary>
/// Turns one canvas into triangles and batches, in hierarchy order: a batch breaks where the material, the texture
/// or the clip changes. Masks and rect clips clip what is below them: on overlay canvases as pixel scissors per
/// batch; on camera and world canvases, drawn as renderers, quads are cut to the clip in the canvas's plane (texture
/// coordinates and colours with them) and graphics wholly outside it are left out. Canvas
/// groups multiply alpha down the hierarchy; a nested canvas that sorts on its own is left to its own drawing.
/// </summary>
internal sealed class CanvasMeshBuilder
{
    public struct Batch
    {
        public Material Material;
        public Texture? Texture;
        public RectInt? Clip;
        public int Start, Count;
    }

    public readonly UIVertexBuffer Buffer = new();
    public readonly List<Batch> Batches = new();
    readonly Vector3[] corners = new Vector3[4];
    bool overlay;
    Matrix4x4 toClipSpace, fromClipSpace;

    /// <summary>The world box of the last build's vertices.</summary>
    public Bounds Bounds { get; private set; }

    public void Clear()
    {
        Buffer.Clear();
        Batches.Clear();
        Bounds = default;
    }

    public void Build(Canvas canvas)
    {
        Clear();
        overlay = canvas.IsOverlay;
        var t = canvas.Transform;
        // Clips and culling work in the root canvas's plane: screen pixels on overlay canvases, canvas units otherwise.
        toClipSpace = overlay ? Matrix4x4.Identity : canvas.RootCanvas.Transform.WorldToLocalMatrix;
        fromClipSpace = overlay ? Matrix4x4.Identity : canvas.RootCanvas.Transform.LocalToWorldMatrix;
        float alpha = 1f;
        if (t.ParentInternal is { } parent) CanvasGroup.Combine(parent, out alpha, out _, out _);
        Walk(t, canvas, alpha, null);
        if (Buffer.Count == 0) return;
        var b = new Bounds(Buffer.Data[0].Position, Vector3.Zero);
        for (int i = 1; i < Buffer.Count; i++) b.Encapsulate(Buffer.Data[i].Position);
        Bounds = b;
    }

    void Walk(Transform t, Canvas root, float alpha, Rect? clip)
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
        Rect? childClip = clip;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is Mask m && m.IsActiveAndEnabled)
            {
                childClip = Intersect(childClip, ClipRect((RectTransform)t));
                hideOwnGraphic |= !m.ShowMaskGraphic;
            }
            else if (c is RectClip rc && rc.IsActiveAndEnabled) childClip = Intersect(childClip, ClipRect((RectTransform)t));
        }
        if (alpha > 0 && !hideOwnGraphic)
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Graphic graphic && graphic.IsActiveAndEnabled) Emit(graphic, root, alpha, clip);
        var children = t.ChildList;
        for (int i = 0; i < children.Count; i++) Walk(children[i], root, alpha, childClip);
    }

    void Emit(Graphic graphic, Canvas root, float alpha, Rect? clip)
    {
        var rt = graphic.RectTransform;
        if (clip is Rect cr && !cr.Overlaps(ClipRect(rt))) return;
        var color = graphic.Color * graphic.CanvasTint;
        color.A *= alpha;
        if (color.A <= 0) return;
        Buffer.Matrix = rt.LocalToWorldMatrix;
        Buffer.Color = color;
        graphic.PrepareMesh();
        var material = graphic.Material;
        RectInt? scissor = overlay && clip is Rect c ? PixelRect(c) : null;
        bool snap = overlay && root.RootCanvas.PixelPerfect;
        int runs = graphic.RunCount;
        for (int run = 0; run < runs; run++)
        {
            int start = Buffer.Count;
            graphic.Populate(run, Buffer);
            int count = Buffer.Count - start;
            if (count == 0) continue;
            if (snap) Snap(start, count);
            if (!overlay && clip is Rect cut)
            {
                count = CutQuads(start, count, cut);
                if (count == 0) continue;
            }
            var texture = graphic.RunTexture(run);
            if (Batches.Count > 0)
            {
                var last = Batches[^1];
                if (ReferenceEquals(last.Material, material) && ReferenceEquals(last.Texture, texture) && last.Clip == scissor && last.Start + last.Count == start)
                {
                    last.Count += count;
                    Batches[^1] = last;
                    continue;
                }
            }
            Batches.Add(new Batch { Material = material, Texture = texture, Clip = scissor, Start = start, Count = count });
        }
    }

    /// <summary>
    /// Cuts the run's quads (six vertices: bottom-left, bottom-right, top-right, bottom-left, top-right, top-left) to the
    /// clip in the canvas plane, dropping those wholly outside; a run that is not all such quads (a radial fill) is kept
    /// whole. Returns the run's new vertex count.
    /// </summary>
    int CutQuads(int start, int count, Rect clip)
    {
        var data = Buffer.Data;
        if (count % 6 != 0) return count;
        for (int q = start; q < start + count; q += 6)
            if (data[q].Position != data[q + 3].Position || data[q + 2].Position != data[q + 4].Position) return count;
        int write = start;
        for (int q = start; q < start + count; q += 6)
        {
            var bl = data[q];
            var tr = data[q + 2];
            var br = data[q + 1];
            var tl = data[q + 5];
            var p0 = Vector3.Transform(bl.Position, toClipSpace);
            var p1 = Vector3.Transform(tr.Position, toClipSpace);
            // Only quads lying square in the canvas plane can be cut as rectangles; others stay as they are.
            var pb = Vector3.Transform(br.Position, toClipSpace);
            if (MathF.Abs(pb.Y - p0.Y) > 1e-3f || MathF.Abs(pb.X - p1.X) > 1e-3f || p1.X <= p0.X || p1.Y <= p0.Y)
            {
                Array.Copy(data, q, data, write, 6);
                write += 6;
                continue;
            }
            float x0 = MathF.Max(p0.X, clip.XMin), x1 = MathF.Min(p1.X, clip.XMax);
            float y0 = MathF.Max(p0.Y, clip.YMin), y1 = MathF.Min(p1.Y, clip.YMax);
            if (x1 <= x0 || y1 <= y0) continue;
            float u0 = (x0 - p0.X) / (p1.X - p0.X), u1 = (x1 - p0.X) / (p1.X - p0.X);
            float v0 = (y0 - p0.Y) / (p1.Y - p0.Y), v1 = (y1 - p0.Y) / (p1.Y - p0.Y);
            var a = Corner(bl, br, tr, tl, u0, v0, x0, y0, p0.Z);
            var b = Corner(bl, br, tr, tl, u1, v0, x1, y0, p0.Z);
            var c = Corner(bl, br, tr, tl, u1, v1, x1, y1, p0.Z);
            var d = Corner(bl, br, tr, tl, u0, v1, x0, y1, p0.Z);
            data[write++] = a;
            data[write++] = b;
            data[write++] = c;
            data[write++] = a;
            data[write++] = c;
            data[write++] = d;
        }
        int removed = start + count - write;
        if (removed > 0)
        {
            Array.Copy(data, start + count, data, write, Buffer.Count - (start + count));
            Buffer.Count -= removed;
        }
        return write - start;
    }

    /// <summary>A point of a quad at fractions (u, v) across it: position from the clip plane, texture and colour blended.</summary>
    Vertex Corner(in Vertex bl, in Vertex br, in Vertex tr, in Vertex tl, float u, float v, float x, float y, float z)
    {
        var uv = Vector2.Lerp(Vector2.Lerp(bl.Uv, br.Uv, u), Vector2.Lerp(tl.Uv, tr.Uv, u), v);
        var color = Color32.Lerp(Color32.Lerp(bl.Color, br.Color, u), Color32.Lerp(tl.Color, tr.Color, u), v);
        return new Vertex(Vector3.Transform(new Vector3(x, y, z), fromClipSpace), uv, color);
    }

    /// <summary>Pixel-perfect overlay canvases put every vertex on a whole pixel.</summary>
    void Snap(int start, int count)
    {
        var data = Buffer.Data;
        for (int i = start; i < start + count; i++)
        {
            var p = data[i].Position;
            data[i].Position = new Vector3(MathF.Round(p.X), MathF.Round(p.Y), p.Z);
        }
    }

    /// <summary>The rect's bounds in the clip space of the canvas.</summary>
    Rect ClipRect(RectTransform rt)
    {
        rt.GetWorldCorners(corners);
        var min = new Vector2(float.PositiveInfinity);
        var max = new Vector2(float.NegativeInfinity);
        for (int i = 0; i < 4; i++)
        {
            var p = overlay ? corners[i] : Vector3.Transform(corners[i], toClipSpace);
            min = Vector2.Min(min, new Vector2(p.X, p.Y));
            max = Vector2.Max(max, new Vector2(p.X, p.Y));
        }
        return Rect.MinMaxRect(min.X, min.Y, max.X, max.Y);
    }

    static RectInt PixelRect(Rect r)
    {
        int x = (int)MathF.Floor(r.XMin), y = (int)MathF.Floor(r.YMin);
        return new RectInt(x, y, Math.Max(0, (int)MathF.Ceiling(r.XMax) - x), Math.Max(0, (int)MathF.Ceiling(r.YMax) - y));
    }

    static Rect Intersect(Rect? a, Rect b)
    {
        if (a is not Rect r) return b;
        float x0 = MathF.Max(r.XMin, b.XMin), y0 = MathF.Max(r.YMin, b.YMin);
        float x1 = MathF.Min(r.XMax, b.XMax), y1 = MathF.Min(r.YMax, b.YMax);
        return Rect.MinMaxRect(x0, y0, MathF.Max(x0, x1), MathF.Max(y0, y1));
    }
}
