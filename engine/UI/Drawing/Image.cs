/*
 * Turns a sprite, or a plain colour without one, into quads and triangles in local rect space.
 * Populate reads the draw rect and the sprite's texture coordinates, then picks a path by type:
 * one quad, a nine-slice grid, a tile grid or a cut shape. The radial fills and the linear ones
 * work on a unit square first, which Map and MapUv carry to positions and texture coordinates
 * alike, so the sprite is uncovered rather than squeezed. UnitsPerPixel sets the scale for
 * borders, tiles and the preferred sizes. No geometry is kept between calls; each Populate starts
 * from the current fields.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.UI.Layouts;

namespace Engine.UI.Drawing;

/// <summary>
/// A sprite (or plain colour without one) in the rect: stretched (Simple), nine-sliced with the sprite's border kept at
/// its size (Sliced), repeated (Tiled), or cut by a fill amount along an axis or around a centre (Filled). Border and
/// tile sizes are sprite pixels × the canvas's reference pixels per unit ÷ (the sprite's pixels per unit × the multiplier).
/// </summary>
public class Image : Graphic, ILayoutElement
{
    /// <summary>
    /// Upper limit on quads from one tiled image: a 64 × 64 grid (4096) is still tiled, 64 × 65
    /// (4160) is stretched.
    /// </summary>
    const int MaxTiles = 4096;

    [Serialize("Sprite")] Sprite? sprite;
    [Serialize("Type")] ImageType type;
    [Serialize("FillMethod")] FillMethod fillMethod = FillMethod.Radial360;
    [Serialize("FillOrigin")] int fillOrigin;
    [Serialize("FillClockwise")] bool fillClockwise = true;
    [Serialize("FillAmount")] float fillAmount = 1f;
    [Serialize("PreserveRatio")] bool preserveRatio;
    [Serialize("FillCenter")] bool fillCenter = true;
    [Serialize("PixelsPerUnitMultiplier")] float pixelsPerUnitMultiplier = 1f;

    public Sprite? Sprite { get => sprite; set => sprite = value; }
    public ImageType Type { get => type; set => type = value; }
    public FillMethod FillMethod { get => fillMethod; set => fillMethod = value; }
    /// <summary>
    /// Stored unchecked: the linear fills treat 1 as the far end and any other value as the near
    /// one, while the radial fills wrap it into 0 to 3.
    /// </summary>
    public int FillOrigin { get => fillOrigin; set => fillOrigin = value; }
    public bool FillClockwise { get => fillClockwise; set => fillClockwise = value; }
    public float FillAmount { get => fillAmount; set => fillAmount = GameMath.Clamp01(value); }
    public bool PreserveRatio { get => preserveRatio; set => preserveRatio = value; }
    public bool FillCenter { get => fillCenter; set => fillCenter = value; }
    /// <summary>
    /// The floor keeps the divisor in UnitsPerPixel away from zero; NaN fails the comparison and
    /// becomes 0.01 too.
    /// </summary>
    public float PixelsPerUnitMultiplier { get => pixelsPerUnitMultiplier; set => pixelsPerUnitMultiplier = value > 0.01f ? value : 0.01f; }

    /// <summary>Canvas units per sprite pixel.</summary>
    float UnitsPerPixel
    {
        // With a reference of 100, a sprite at 50 pixels per unit and a multiplier of 1 give 2
        // canvas units per pixel; a multiplier of 2 halves that to 1. The canvas is searched for
        // up the hierarchy on each read.
        get
        {
            if (sprite == null) return 1f;
            var canvas = Canvas;
            float reference = canvas != null ? canvas.ReferencePixelsPerUnit : 100f;
            return reference / (sprite.PixelsPerUnit * pixelsPerUnitMultiplier);
        }
    }

    /// <summary>The sprite's own size in canvas units (0 without a sprite); sliced and tiled images prefer their borders' size.</summary>
    public float PreferredWidth => sprite == null ? 0 : (type is ImageType.Sliced or ImageType.Tiled ? sprite.Border.X + sprite.Border.Z : sprite.Rect.Width) * UnitsPerPixel;

    /// <summary>
    /// Bottom plus top border for sliced and tiled images, so one whose sprite has no border
    /// prefers 0, not the sprite's height.
    /// </summary>
    public float PreferredHeight => sprite == null ? 0 : (type is ImageType.Sliced or ImageType.Tiled ? sprite.Border.Y + sprite.Border.W : sprite.Rect.Height) * UnitsPerPixel;

    float ILayoutElement.MinWidth => 0;
    float ILayoutElement.FlexibleWidth => -1;
    float ILayoutElement.MinHeight => 0;
    float ILayoutElement.FlexibleHeight => -1;
    int ILayoutElement.LayoutPriority => 0;
    /// <summary>
    /// Nothing to gather in advance, as the preferred sizes are worked out when read.
    /// </summary>
    void ILayoutElement.CalculateLayoutInputHorizontal() { }
    void ILayoutElement.CalculateLayoutInputVertical() { }

    /// <summary>Sizes the rect to the sprite's pixels (in canvas units).</summary>
    public void SetNativeSize()
    {
        if (sprite == null) return;
        var rt = RectTransform;
        rt.AnchorMax = rt.AnchorMin;
        rt.SizeDelta = new Vector2(sprite.Rect.Width, sprite.Rect.Height) * UnitsPerPixel;
    }

    internal override Texture? RunTexture(int run) => sprite != null ? sprite.Texture : null;

    internal override void Populate(int run, UIVertexBuffer buffer)
    {
        var r = DrawRect;
        // Written as negated comparisons so that NaN is rejected along with zero and negative
        // sizes; Fit divides by both sides later.
        if (!(r.Width > 0) || !(r.Height > 0)) return;
        var (uvMin, uvMax) = sprite != null ? sprite.UvRect : (Vector2.Zero, Vector2.One);
        switch (type)
        {
            // A sliced image without a border, or a sliced or tiled one without a sprite, falls
            // through to the single quad and then follows preserveRatio, which real slices and
            // tiles ignore.
            case ImageType.Sliced when sprite != null && sprite.Border != Vector4.Zero:
                Sliced(buffer, r, uvMin, uvMax);
                break;
            case ImageType.Tiled when sprite != null:
                Tiled(buffer, r, uvMin, uvMax);
                break;
            case ImageType.Filled:
                Filled(buffer, Fit(r), uvMin, uvMax);
                break;
            default:
                r = Fit(r);
                buffer.Quad(r.Min, r.Max, uvMin, uvMax);
                break;
        }
    }

    /// <summary>The rect, narrowed to the sprite's aspect when the ratio is kept (centred on the pivot's side).</summary>
    Rect Fit(Rect r)
    {
        if (!preserveRatio || sprite == null || sprite.Rect.Height <= 0) return r;
        float aspect = sprite.Rect.Width / sprite.Rect.Height;
        // A square sprite in a 200 × 100 rect has 2 > 1, so the width becomes 100 and the spare
        // 100 is split by the pivot: 0.5 shifts it right by 50, 0 keeps it at the left edge.
        if (r.Width / r.Height > aspect)
        {
            float w = r.Height * aspect;
            return new Rect(r.X + (r.Width - w) * RectTransform.Pivot.X, r.Y, w, r.Height);
        }
        float h = r.Width / aspect;
        return new Rect(r.X, r.Y + (r.Height - h) * RectTransform.Pivot.Y, r.Width, h);
    }

    void Sliced(UIVertexBuffer buffer, Rect r, Vector2 uvMin, Vector2 uvMax)
    {
        var s = sprite!;
        var border = s.Border; // left, bottom, right, top in pixels
        float k = UnitsPerPixel;
        float l = border.X * k, b = border.Y * k, rt = border.Z * k, t = border.W * k;
        // A rect smaller than its borders shrinks them in proportion rather than turning them inside out.
        if (l + rt > r.Width && l + rt > 0) { float f = r.Width / (l + rt); l *= f; rt *= f; }
        // Each axis shrinks by itself: borders of 30 and 30 in a height of 40 give f = 0.75 × 40 /
        // 45, or 2/3, hence 20 each and a middle row of no height. Texture cuts below keep the
        // full border pixels.
        if (b + t > r.Height && b + t > 0) { float f = r.Height / (b + t); b *= f; t *= f; }
        var tex = new Vector2(s.Texture!.Width, s.Texture.Height);
        // Four cut lines per axis make three columns and rows. Positions and texture coordinates
        // share indices, so both must keep the same order. Borders are divided by the whole
        // texture's size, not the sprite's: 8 pixels of a 256 wide texture move u by 0.03125.
        Span<float> xs = stackalloc float[] { r.XMin, r.XMin + l, r.XMax - rt, r.XMax };
        Span<float> ys = stackalloc float[] { r.YMin, r.YMin + b, r.YMax - t, r.YMax };
        Span<float> us = stackalloc float[] { uvMin.X, uvMin.X + border.X / tex.X, uvMax.X - border.Z / tex.X, uvMax.X };
        Span<float> vs = stackalloc float[] { uvMin.Y, uvMin.Y + border.Y / tex.Y, uvMax.Y - border.W / tex.Y, uvMax.Y };
        for (int y = 0; y < 3; y++)
            for (int x = 0; x < 3; x++)
            {
                if (x == 1 && y == 1 && !fillCenter) continue;
                buffer.Quad(new Vector2(xs[x], ys[y]), new Vector2(xs[x + 1], ys[y + 1]), new Vector2(us[x], vs[y]), new Vector2(us[x + 1], vs[y + 1]));
            }
    }

    void Tiled(UIVertexBuffer buffer, Rect r, Vector2 uvMin, Vector2 uvMax)
    {
        var s = sprite!;
        var tile = new Vector2(s.Rect.Width, s.Rect.Height) * UnitsPerPixel;
        // Rounded up so a partial tile covers the remainder: a width of 250 with tiles of 100
        // needs 3. The counts are used only after the check below has ruled out tile sizes that
        // are not positive.
        int nx = (int)MathF.Ceiling(r.Width / tile.X), ny = (int)MathF.Ceiling(r.Height / tile.Y);
        // Tiles too small to count are drawn stretched instead of as millions of quads.
        if (!(tile.X > 0) || !(tile.Y > 0) || (long)nx * ny > MaxTiles)
        {
            buffer.Quad(r.Min, r.Max, uvMin, uvMax);
            return;
        }
        for (int y = 0; y < ny; y++)
            for (int x = 0; x < nx; x++)
            {
                var min = r.Min + new Vector2(x * tile.X, y * tile.Y);
                var max = Vector2.Min(min + tile, r.Max);
                // The share of the tile left after clipping, applied to the texture span as well.
                // In the 250 wide case the third tile runs from 200 to 250, so it shows the first
                // half of the sprite at its normal scale.
                var part = (max - min) / tile;
                buffer.Quad(min, max, uvMin, uvMin + (uvMax - uvMin) * part);
            }
    }

    void Filled(UIVertexBuffer buffer, Rect r, Vector2 uvMin, Vector2 uvMax)
    {
        float amount = fillAmount;
        if (amount <= 0) return;
        if (fillMethod is FillMethod.Horizontal or FillMethod.Vertical)
        {
            // Opposite corners of the visible part in the unit square. An amount of 0.25 from the
            // right sets lo.X to 0.75, drawing the right quarter of the rect with the right
            // quarter of the sprite.
            Vector2 lo = Vector2.Zero, hi = Vector2.One;
            int axis = fillMethod == FillMethod.Horizontal ? 0 : 1;
            bool fromEnd = fillOrigin == 1;
            if (axis == 0) { if (fromEnd) lo.X = 1 - amount; else hi.X = amount; }
            else { if (fromEnd) lo.Y = 1 - amount; else hi.Y = amount; }
            buffer.Quad(r.Min + lo * r.Size, r.Min + hi * r.Size, MapUv(uvMin, uvMax, lo), MapUv(uvMin, uvMax, hi));
            return;
        }
        // The remainder keeps its sign in C#, so 4 is added before the second one: -1 becomes 3.
        int origin = ((fillOrigin % 4) + 4) % 4;
        Vector2 center;
        float start, total;
        switch (fillMethod)
        {
            case FillMethod.Radial90:
                center = origin switch { 0 => new(0, 0), 1 => new(0, 1), 2 => new(1, 1), _ => new(1, 0) };
                // Start angles are in degrees, 0 pointing right and 90 up, and assume a clockwise
                // fill. From the bottom-left corner it starts at 90 and falls to 0.
                start = origin switch { 0 => 90, 1 => 0, 2 => -90, _ => 180 };
                total = 90;
                break;
            case FillMethod.Radial180:
                center = origin switch { 0 => new(0.5f, 0), 1 => new(0, 0.5f), 2 => new(0.5f, 1), _ => new(1, 0.5f) };
                start = origin switch { 0 => 180, 1 => 90, 2 => 0, _ => -90 };
                total = 180;
                break;
            default:
                center = new Vector2(0.5f, 0.5f);
                start = origin switch { 0 => -90, 1 => 0, 2 => 90, _ => 180 };
                total = 360;
                break;
        }
        // A counter-clockwise fill covers the same arc from its other end: bottom-left Radial90
        // moves from 90 to 0 and then rises. A full circle ends where it began, so its start
        // stays.
        if (!fillClockwise && total < 360) start -= total;
        float sweep = total * amount * (fillClockwise ? -1 : 1);
        RadialFan(buffer, r, uvMin, uvMax, center, start, sweep);
    }

    static readonly Vector2[] Corners = { new(0, 0), new(1, 0), new(1, 1), new(0, 1) };

    /// <summary>A fan from the centre over the unit square's boundary between two angles (degrees, counter-clockwise positive).</summary>
    static void RadialFan(UIVertexBuffer buffer, Rect r, Vector2 uvMin, Vector2 uvMax, Vector2 center, float start, float sweep)
    {
        // Six slots are enough: the start point, at most four corners and the end point.
        Span<Vector2> points = stackalloc Vector2[6];
        Span<float> offsets = stackalloc float[6];
        int n = 0;
        float dir = MathF.Sign(sweep), extent = MathF.Abs(sweep);
        points[n] = Boundary(center, start);
        offsets[n++] = 0;
        for (int i = 0; i < 4; i++)
        {
            var d = Corners[i] - center;
            // For Radial90 the centre is itself a corner, which has no direction from there and
            // would add an empty triangle.
            if (d.LengthSquared() < 1e-8f) continue;
            float angle = MathF.Atan2(d.Y, d.X) * GameMath.Rad2Deg;
            // Distance travelled from the start in the sweep's direction, brought into 0 to 360.
            // Clockwise from 90, the corner at 45 degrees gives -1 × (45 - 90) = 45.
            float off = ((dir * (angle - start)) % 360 + 360) % 360;
            // Corners past the sweep are dropped, as are those on its two ends, because Boundary
            // supplies these points already.
            if (off <= 1e-4f || off >= extent - 1e-4f) continue;
            int j = n++;
            // Insertion sort by offset, since the fan needs its points in sweep order; stopping at
            // index 1 leaves the start point first.
            while (j > 1 && offsets[j - 1] > off)
            {
                points[j] = points[j - 1];
                offsets[j] = offsets[j - 1];
                j--;
            }
            points[j] = Corners[i];
            offsets[j] = off;
        }
        points[n++] = Boundary(center, start + sweep);
        var c = Map(r, center);
        var cuv = MapUv(uvMin, uvMax, center);
        for (int i = 0; i + 1 < n; i++)
            buffer.Triangle(c, Map(r, points[i]), Map(r, points[i + 1]), cuv, MapUv(uvMin, uvMax, points[i]), MapUv(uvMin, uvMax, points[i + 1]));
    }

    static Vector2 Map(Rect r, Vector2 p) => r.Min + p * r.Size;
    static Vector2 MapUv(Vector2 min, Vector2 max, Vector2 p) => min + (max - min) * p;

    /// <summary>
    /// Follows a ray from c to the nearest side of the unit square. From (0, 0) at 60 degrees the
    /// sides are reached at t = 2 and about 1.155; the smaller wins, giving roughly (0.577, 1).
    /// </summary>
    static Vector2 Boundary(Vector2 c, float degrees)
    {
        float a = degrees * GameMath.Deg2Rad;
        var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
        float t = float.PositiveInfinity;
        // A component this close to zero is rounding noise and must be skipped: at 90 degrees from
        // (0, 0) a tiny negative X would give t = 0 and collapse the point onto the centre.
        if (d.X > 1e-6f) t = MathF.Min(t, (1 - c.X) / d.X);
        else if (d.X < -1e-6f) t = MathF.Min(t, -c.X / d.X);
        if (d.Y > 1e-6f) t = MathF.Min(t, (1 - c.Y) / d.Y);
        else if (d.Y < -1e-6f) t = MathF.Min(t, -c.Y / d.Y);
        if (!float.IsFinite(t)) t = 0;
        return Vector2.Clamp(c + d * t, Vector2.Zero, Vector2.One);
    }
}
