namespace Engine.ContentSystem.Procedural;

/// <summary>
/// An RGBA image to draw sprites into at load. Everything is integer arithmetic on integer coordinates, so
/// the same calls give the same pixels on every machine. (0, 0) is the bottom-left pixel, as in textures.
/// Drawing composites over what is there; calls return the canvas so they chain.
/// </summary>
public sealed class PixelCanvas
{
    readonly Color32[] pixels;

    public PixelCanvas(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"canvas size must be positive, got {width} x {height}");
        Width = width;
        Height = height;
        pixels = new Color32[width * height];
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>The pixels, row by row from the bottom left.</summary>
    public Span<Color32> Pixels => pixels;

    public Color32 GetPixel(int x, int y)
    {
        if (!Inside(x, y)) throw new ArgumentOutOfRangeException(nameof(x), $"({x}, {y}) is outside the {Width} x {Height} canvas");
        return pixels[y * Width + x];
    }

    /// <summary>Writes the colour as is (no blending); outside the canvas nothing happens.</summary>
    public void SetPixel(int x, int y, Color32 c)
    {
        if (Inside(x, y)) pixels[y * Width + x] = c;
    }

    public bool Inside(int x, int y) => (uint)x < (uint)Width && (uint)y < (uint)Height;

    public PixelCanvas Clone()
    {
        var copy = new PixelCanvas(Width, Height);
        pixels.CopyTo(copy.pixels, 0);
        return copy;
    }

    /// <summary>Composites a colour over the pixel (source over); outside the canvas nothing happens.</summary>
    public void Plot(int x, int y, Color32 c)
    {
        if (!Inside(x, y)) return;
        ref var d = ref pixels[y * Width + x];
        d = Over(c, d);
    }

    internal static Color32 Over(Color32 s, Color32 d)
    {
        if (s.A == 255 || d.A == 0) return s.A == 0 ? d : s;
        if (s.A == 0) return d;
        int inv = 255 - s.A;
        int outA255 = s.A * 255 + d.A * inv; // alpha scaled by 255
        byte Hash(byte sc, byte dc) => (byte)((sc * s.A * 255 + dc * d.A * inv + outA255 / 2) / outA255);
        return new Color32(Hash(s.R, d.R), Hash(s.G, d.G), Hash(s.B, d.B), (byte)((outA255 + 127) / 255));
    }

    // ---- shapes ------------------------------------------------------------------------------------

    /// <summary>Replaces every pixel.</summary>
    public PixelCanvas Fill(Color32 c)
    {
        Array.Fill(pixels, c);
        return this;
    }

    public PixelCanvas Rect(int x, int y, int width, int height, Color32 c)
    {
        int x0 = Math.Max(0, x), y0 = Math.Max(0, y);
        int x1 = Math.Min(Width, x + width), y1 = Math.Min(Height, y + height);
        for (int py = y0; py < y1; py++)
            for (int px = x0; px < x1; px++) Plot(px, py, c);
        return this;
    }

    /// <summary>A rectangle with corners rounded by <paramref name="radius"/> pixels.</summary>
    public PixelCanvas RoundRect(int x, int y, int width, int height, int radius, Color32 c)
    {
        radius = Math.Clamp(radius, 0, Math.Min(width, height) / 2);
        if (radius == 0) return Rect(x, y, width, height, c);
        // Corner circles are centred on pixel-corner points; doubled coordinates keep that integer.
        long r2 = (long)radius * radius * 4;
        for (int py = Math.Max(0, y); py < Math.Min(Height, y + height); py++)
        {
            for (int px = Math.Max(0, x); px < Math.Min(Width, x + width); px++)
            {
                int cx2 = 2 * px + 1, cy2 = 2 * py + 1;
                int left = 2 * (x + radius), right = 2 * (x + width - radius);
                int bottom = 2 * (y + radius), top = 2 * (y + height - radius);
                int dx = cx2 < left ? left - cx2 : cx2 > right ? cx2 - right : 0;
                int dy = cy2 < bottom ? bottom - cy2 : cy2 > top ? cy2 - top : 0;
                if ((long)dx * dx + (long)dy * dy <= r2) Plot(px, py, c);
            }
        }
        return this;
    }

    /// <summary>A filled circle around a pixel; radius 0 is that pixel alone.</summary>
    public PixelCanvas Circle(int cx, int cy, int radius, Color32 c) => Ellipse(cx, cy, radius, radius, c);

    /// <summary>A filled ellipse around a pixel with the given half-widths.</summary>
    public PixelCanvas Ellipse(int cx, int cy, int rx, int ry, Color32 c)
    {
        if (rx < 0 || ry < 0) return this;
        // r² + r instead of r² rounds the outline: no lone pixel sticking out at the four extremes.
        long ax = (long)rx * rx + rx, ay = (long)ry * ry + ry;
        for (int py = Math.Max(0, cy - ry); py <= Math.Min(Height - 1, cy + ry); py++)
        {
            long dy = py - cy;
            for (int px = Math.Max(0, cx - rx); px <= Math.Min(Width - 1, cx + rx); px++)
            {
                long dx = px - cx;
                if (ax == 0 || ay == 0 || dx * dx * ay + dy * dy * ax <= ax * ay) Plot(px, py, c);
            }
        }
        return this;
    }

    /// <summary>The filled ellipse inscribed in a rectangle: a circle in a square, also for even sizes.</summary>
    public PixelCanvas Oval(int x, int y, int width, int height, Color32 c)
    {
        if (width <= 0 || height <= 0) return this;
        // Doubled coordinates put the centre of an even-sized box on a pixel corner.
        long cx = 2L * x + width, cy = 2L * y + height;
        long w2 = (long)width * width, h2 = (long)height * height;
        for (int py = Math.Max(0, y); py < Math.Min(Height, y + height); py++)
            for (int px = Math.Max(0, x); px < Math.Min(Width, x + width); px++)
            {
                long dx = 2L * px + 1 - cx, dy = 2L * py + 1 - cy;
                if (dx * dx * h2 + dy * dy * w2 <= w2 * h2) Plot(px, py, c);
            }
        return this;
    }

    /// <summary>
    /// A filled polygon; the points are pixel-corner coordinates, so (0,0) (4,0) (4,4) (0,4) covers pixels 0..3.
    /// A pixel is in when its centre is (even-odd rule).
    /// </summary>
    public PixelCanvas Polygon(ReadOnlySpan<Vector2Int> points, Color32 c)
    {
        if (points.Length < 3) return this;
        var crossings = new List<long>();
        int minY = int.MaxValue, maxY = int.MinValue;
        foreach (var p in points)
        {
            minY = Math.Min(minY, p.Y);
            maxY = Math.Max(maxY, p.Y);
        }
        for (int py = Math.Max(0, minY); py < Math.Min(Height, maxY); py++)
        {
            crossings.Clear();
            long yc = 2L * py + 1; // doubled centre
            for (int i = 0; i < points.Length; i++)
            {
                var a = points[i];
                var b = points[(i + 1) % points.Length];
                long ay = 2L * a.Y, by = 2L * b.Y;
                if ((ay > yc) == (by > yc)) continue;
                // Doubled x of the crossing, rounded up: exact in integers.
                long num = 2L * a.X * (by - ay) + (yc - ay) * (2L * b.X - 2L * a.X);
                crossings.Add(CeilDiv(num, by - ay));
            }
            crossings.Sort();
            for (int k = 0; k + 1 < crossings.Count; k += 2)
            {
                // A pixel is inside when its doubled centre 2px+1 lies in [from, to).
                long from = crossings[k], to = crossings[k + 1];
                long start = Math.Max(0, CeilDiv(from - 1, 2));
                for (long px = start; px < Width && 2 * px + 1 < to; px++) Plot((int)px, py, c);
            }
        }
        return this;
    }

    static long CeilDiv(long a, long b)
    {
        if (b < 0) { a = -a; b = -b; }
        long q = a / b;
        return (a % b != 0 && a > 0) ? q + 1 : q;
    }

    /// <summary>A one-pixel line including both ends.</summary>
    public PixelCanvas Line(int x0, int y0, int x1, int y1, Color32 c)
    {
        int dx = Math.Abs(x1 - x0), dy = -Math.Abs(y1 - y0);
        int sx = x0 < x1 ? 1 : -1, sy = y0 < y1 ? 1 : -1;
        int err = dx + dy;
        while (true)
        {
            Plot(x0, y0, c);
            if (x0 == x1 && y0 == y1) break;
            int e2 = 2 * err;
            if (e2 >= dy) { err += dy; x0 += sx; }
            if (e2 <= dx) { err += dx; y0 += sy; }
        }
        return this;
    }

    // ---- colour --------------------------------------------------------------------------------------

    /// <summary>
    /// A linear gradient from colour a at pixel <paramref name="from"/> to b at <paramref name="to"/>, clamped
    /// beyond. Masked, it recolours only drawn pixels and keeps their alpha (a gradient fill of a shape).
    /// </summary>
    public PixelCanvas LinearGradient(Vector2Int from, Vector2Int to, Color32 a, Color32 b, bool masked = false)
    {
        long dx = to.X - from.X, dy = to.Y - from.Y;
        long len2 = dx * dx + dy * dy;
        for (int py = 0; py < Height; py++)
            for (int px = 0; px < Width; px++)
            {
                long t = len2 == 0 ? 0 : Math.Clamp((px - from.X) * dx + (py - from.Y) * dy, 0, len2);
                Paint(px, py, MixColor(a, b, t, Math.Max(1, len2)), masked);
            }
        return this;
    }

    /// <summary>A radial gradient from <paramref name="inner"/> at the centre pixel to <paramref name="outer"/> at the radius and beyond.</summary>
    public PixelCanvas RadialGradient(Vector2Int center, int radius, Color32 inner, Color32 outer, bool masked = false)
    {
        long scale = 256L * Math.Max(1, radius);
        for (int py = 0; py < Height; py++)
            for (int px = 0; px < Width; px++)
            {
                long dx = px - center.X, dy = py - center.Y;
                long dist = ISqrt((dx * dx + dy * dy) * 65536); // distance in 1/256 pixels
                Paint(px, py, MixColor(inner, outer, Math.Min(dist, scale), scale), masked);
            }
        return this;
    }

    /// <summary>A soft disc over the whole square: the colour at the centre, its alpha falling to 0 at the edge.</summary>
    public PixelCanvas Glow(Color32 c)
    {
        int r = Width / 2;
        return RadialGradient(new Vector2Int(r, r), r, c, new Color32(c.R, c.G, c.B, 0));
    }

    /// <summary>A flare: a soft disc of half the radius and four rays along the axes, fading toward the edges.</summary>
    public PixelCanvas Flare(Color32 c)
    {
        int r = Width / 2;
        RadialGradient(new Vector2Int(r, r), Math.Max(1, r / 2), c, new Color32(c.R, c.G, c.B, 0));
        for (int i = 0; i < Width; i++)
        {
            byte alpha = (byte)(c.A * Math.Max(0, r - Math.Abs(i - r)) / Math.Max(1, r));
            Brighten(i, r, c, alpha);
            Brighten(r, i, c, alpha);
            Brighten(i, r - 1, c, (byte)(alpha / 2));
            Brighten(r - 1, i, c, (byte)(alpha / 2));
        }
        return this;
    }

    void Brighten(int x, int y, Color32 c, byte alpha)
    {
        if (!Inside(x, y)) return;
        ref var d = ref pixels[y * Width + x];
        if (d.A < alpha) d = new Color32(c.R, c.G, c.B, alpha);
    }

    void Paint(int x, int y, Color32 c, bool masked)
    {
        ref var d = ref pixels[y * Width + x];
        if (!masked) d = c;
        else if (d.A > 0) d = new Color32(c.R, c.G, c.B, d.A);
    }

    static Color32 MixColor(Color32 a, Color32 b, long t, long den)
    {
        byte Hash(byte x, byte y) => (byte)((x * (den - t) + y * t + den / 2) / den);
        return new Color32(Hash(a.R, b.R), Hash(a.G, b.G), Hash(a.B, b.B), Hash(a.A, b.A));
    }

    static long ISqrt(long v)
    {
        if (v <= 0) return 0;
        long r = (long)Math.Sqrt(v);
        while (r * r > v) r--;
        while ((r + 1) * (r + 1) <= v) r++;
        return r;
    }

    /// <summary>Brightens or darkens each drawn pixel by a seeded amount in [-amount, amount].</summary>
    public PixelCanvas Noise(int seed, int amount)
    {
        if (amount <= 0) return this;
        for (int py = 0; py < Height; py++)
            for (int px = 0; px < Width; px++)
            {
                ref var d = ref pixels[py * Width + px];
                if (d.A == 0) continue;
                int n = (int)(Hash(px, py, seed) % (uint)(2 * amount + 1)) - amount;
                d = Offset(d, n);
            }
        return this;
    }

    /// <summary>A well-mixed hash of a cell and a seed: the same on every machine.</summary>
    internal static uint Hash(int x, int y, int seed)
    {
        uint h = (uint)seed * 0x9E3779B1u ^ (uint)x * 0x85EBCA77u ^ (uint)y * 0xC2B2AE3Du;
        h ^= h >> 15;
        h *= 0x2C1B3C6Du;
        h ^= h >> 12;
        h *= 0x297A2D39u;
        h ^= h >> 15;
        return h;
    }

    static readonly byte[] Bayer4 = { 0, 8, 2, 10, 12, 4, 14, 6, 3, 11, 1, 9, 15, 7, 13, 5 };

    /// <summary>
    /// Ordered (4 × 4 Bayer) dither: <paramref name="level"/> of 16 drawn pixels take the colour, keeping their
    /// alpha; 0 changes nothing, 16 all. Limited to <paramref name="area"/> when given.
    /// </summary>
    public PixelCanvas Dither(Color32 c, int level, RectInt? area = null)
    {
        var r = area ?? new RectInt(0, 0, Width, Height);
        for (int py = Math.Max(0, r.YMin); py < Math.Min(Height, r.YMax); py++)
            for (int px = Math.Max(0, r.XMin); px < Math.Min(Width, r.XMax); px++)
                if (Bayer4[(py & 3) * 4 + (px & 3)] < level) Paint(px, py, c, true);
        return this;
    }

    static Color32 Offset(Color32 c, int n) =>
        new((byte)Math.Clamp(c.R + n, 0, 255), (byte)Math.Clamp(c.G + n, 0, 255), (byte)Math.Clamp(c.B + n, 0, 255), c.A);

    /// <summary>The colour at three fifths of its brightness: what outlines and shadows use.</summary>
    public static Color32 Darker(Color32 c) => new((byte)(c.R * 3 / 5), (byte)(c.G * 3 / 5), (byte)(c.B * 3 / 5), c.A);

    // ---- whole-image passes ----------------------------------------------------------------------

    /// <summary>
    /// Draws a one-pixel outline on the empty pixels that touch the drawing (left, right, below, above), in the
    /// given colour or a darker copy of the touching pixel. It grows the drawing by a pixel: leave a margin.
    /// </summary>
    public PixelCanvas Outline(Color32? color = null)
    {
        var src = (Color32[])pixels.Clone();
        for (int py = 0; py < Height; py++)
            for (int px = 0; px < Width; px++)
            {
                if (src[py * Width + px].A != 0) continue;
                if (Drawn(src, px - 1, py, out var n) || Drawn(src, px + 1, py, out n) || Drawn(src, px, py - 1, out n) || Drawn(src, px, py + 1, out n))
                {
                    var o = color ?? Darker(n);
                    pixels[py * Width + px] = new Color32(o.R, o.G, o.B, color?.A ?? 255);
                }
            }
        return this;
    }

    bool Drawn(Color32[] src, int x, int y, out Color32 c)
    {
        c = default;
        if (!Inside(x, y)) return false;
        c = src[y * Width + x];
        return c.A != 0;
    }

    /// <summary>Light from the top left: drawn pixels on the drawing's top or left edge brighten, those on its bottom or right edge darken.</summary>
    public PixelCanvas Shade(int amount = 40)
    {
        var src = (Color32[])pixels.Clone();
        for (int py = 0; py < Height; py++)
            for (int px = 0; px < Width; px++)
            {
                if (src[py * Width + px].A == 0) continue;
                bool lit = !Drawn(src, px, py + 1, out _) || !Drawn(src, px - 1, py, out _);
                bool dark = !Drawn(src, px, py - 1, out _) || !Drawn(src, px + 1, py, out _);
                if (lit) pixels[py * Width + px] = Offset(src[py * Width + px], amount);
                else if (dark) pixels[py * Width + px] = Offset(src[py * Width + px], -amount);
            }
        return this;
    }

    /// <summary>Copies the left half onto the right half, mirrored, for symmetric sprites.</summary>
    public PixelCanvas MirrorX()
    {
        for (int py = 0; py < Height; py++)
            for (int px = 0; px < Width / 2; px++)
                pixels[py * Width + Width - 1 - px] = pixels[py * Width + px];
        return this;
    }

    /// <summary>Snaps every drawn pixel to the nearest palette colour (alpha kept); ties go to the earlier entry.</summary>
    public PixelCanvas Palette(ReadOnlySpan<Color32> palette)
    {
        if (palette.IsEmpty) throw new ArgumentException("the palette is empty", nameof(palette));
        for (int i = 0; i < pixels.Length; i++)
        {
            var d = pixels[i];
            if (d.A == 0) continue;
            int best = 0, bestDist = int.MaxValue;
            for (int k = 0; k < palette.Length; k++)
            {
                int dr = d.R - palette[k].R, dg = d.G - palette[k].G, db = d.B - palette[k].B;
                int dist = dr * dr + dg * dg + db * db;
                if (dist < bestDist) { bestDist = dist; best = k; }
            }
            pixels[i] = new Color32(palette[best].R, palette[best].G, palette[best].B, d.A);
        }
        return this;
    }

    /// <summary>Composites another canvas with its bottom-left pixel at (x, y).</summary>
    public PixelCanvas Stamp(PixelCanvas source, int x, int y)
    {
        ArgumentNullException.ThrowIfNull(source);
        for (int sy = 0; sy < source.Height; sy++)
            for (int sx = 0; sx < source.Width; sx++)
                Plot(x + sx, y + sy, source.pixels[sy * source.Width + sx]);
        return this;
    }

    /// <summary>A 64-bit FNV-1a hash of the size and pixels, for checking that art did not change.</summary>
    public ulong Hash()
    {
        ulong h = 14695981039346656037UL;
        void Add(byte b) { h ^= b; h *= 1099511628211UL; }
        foreach (var b in BitConverter.GetBytes(Width)) Add(b);
        foreach (var b in BitConverter.GetBytes(Height)) Add(b);
        foreach (var p in pixels) { Add(p.R); Add(p.G); Add(p.B); Add(p.A); }
        return h;
    }
}
