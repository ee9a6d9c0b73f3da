namespace Engine.ContentSystem.Procedural;

/// <summary>
/// Paints a set of wall tiles that join: one frame per arrangement of solid neighbours that looks different (47,
/// "wall_M" with M the neighbour mask, bit i set when neighbour i of <c>RuleTile.NeighborOffsets</c> is solid; a
/// diagonal counts only where both its sides are solid), "wall_255_vK" interior variants, four ledge frames
/// "ledge_L" (bit 0: a ledge on the left, bit 1: on the right) and a crystal cluster dim and lit ("glint_0", "glint_1"). Exposed sides get an outline, a bevel lit from the
/// top left and the rim; the body darkens with depth. The body's texture repeats every tile, so neighbours meet
/// without seams.
/// </summary>
public static class TileSetPainter
{
    const int TL = 0, T = 1, TR = 2, L = 3, R = 4, BL = 5, B = 6, BR = 7;

    /// <summary>The mask as the frames are named: diagonals without both their sides solid are dropped.</summary>
    public static int Reduce(int mask)
    {
        bool Has(int bit) => (mask & (1 << bit)) != 0;
        int m = mask & ((1 << T) | (1 << L) | (1 << R) | (1 << B));
        if (Has(TL) && Has(T) && Has(L)) m |= 1 << TL;
        if (Has(TR) && Has(T) && Has(R)) m |= 1 << TR;
        if (Has(BL) && Has(B) && Has(L)) m |= 1 << BL;
        if (Has(BR) && Has(B) && Has(R)) m |= 1 << BR;
        return m;
    }

    /// <summary>The 47 reduced masks, in ascending order.</summary>
    public static IReadOnlyList<int> Masks { get; } = Enumerable.Range(0, 256).Where(m => Reduce(m) == m).ToArray();

    public static void Paint(SpriteSheetBuilder builder, TileSetStyle style)
    {
        ArgumentNullException.ThrowIfNull(builder);
        ArgumentNullException.ThrowIfNull(style);
        if (style.Size < 16) throw new ArgumentException($"tile size {style.Size} is below 16 pixels");
        // Every frame shares the body's texture: worked out once for the set.
        var body = new Color32[style.Size * style.Size];
        for (int y = 0; y < style.Size; y++)
            for (int x = 0; x < style.Size; x++) body[y * style.Size + x] = Body(style, x, y);
        foreach (int mask in Masks) builder.Add($"wall_{mask}", Wall(style, body, mask, -1));
        for (int v = 0; v < style.Variants; v++) builder.Add($"wall_255_v{v}", Wall(style, body, 255, v));
        int ledgeHeight = style.Size / 4;
        for (int l = 0; l < 4; l++) builder.Add($"ledge_{l}", LedgeFrame(style, l, ledgeHeight));
        for (int g = 0; g < 2; g++) builder.Add($"glint_{g}", Glint(style, g == 1));
    }

    /// <summary>A cluster of crystals in the accent colour on a clear cell, dim or lit: the two looks of a glinting tile.</summary>
    static PixelCanvas Glint(TileSetStyle s, bool lit)
    {
        int n = s.Size;
        var canvas = new PixelCanvas(n, n);
        var bright = lit ? Mix(s.Accent, new Color32(255, 255, 255), 0.5f) : Mix(s.Accent, s.Dark, 0.35f);
        if (lit) canvas.RadialGradient(new Vector2Int(n / 2, n / 4), n / 3, new Color32(s.Accent.R, s.Accent.G, s.Accent.B, 90), new Color32(s.Accent.R, s.Accent.G, s.Accent.B, 0));
        for (int i = 0; i < 4; i++)
        {
            uint h = PixelCanvas.Hash(i, 60, s.Seed);
            int x = n / 4 + (int)(h % (uint)(n / 2)), height = n / 6 + (int)((h >> 8) % (uint)(n / 4)), half = 2 + (int)((h >> 16) % 3u);
            canvas.Polygon([new Vector2Int(x - half, 0), new Vector2Int(x + half, 0), new Vector2Int(x, height)], Mix(s.Accent, s.Dark, 0.5f));
            canvas.Polygon([new Vector2Int(x - half + 1, 0), new Vector2Int(x, 0), new Vector2Int(x, height - 2)], bright);
        }
        return canvas;
    }

    static PixelCanvas Wall(TileSetStyle s, Color32[] body, int mask, int variant)
    {
        int n = s.Size;
        var canvas = new PixelCanvas(n, n);
        bool Solid(int bit) => (mask & (1 << bit)) != 0;
        float bevel = n / 10f, depth = n * 0.45f;
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float px = x + 0.5f, py = y + 0.5f;
                float d = float.MaxValue, light = 0f;
                void Edge(bool open, float dist, float sign)
                {
                    if (!open) return;
                    d = MathF.Min(d, dist);
                    light += sign * MathF.Max(0f, 1f - dist / bevel);
                }
                Edge(!Solid(T), n - py, 1f);
                Edge(!Solid(L), px, 0.5f);
                Edge(!Solid(R), n - px, -0.5f);
                Edge(!Solid(B), py, -0.9f);
                // Inner corners: the diagonal is open while both its sides are solid.
                Edge(Solid(T) && Solid(L) && !Solid(TL), MathF.Sqrt(px * px + (n - py) * (n - py)), -0.6f);
                Edge(Solid(T) && Solid(R) && !Solid(TR), MathF.Sqrt((n - px) * (n - px) + (n - py) * (n - py)), -0.6f);
                Edge(Solid(B) && Solid(L) && !Solid(BL), MathF.Sqrt(px * px + py * py), 0.5f);
                Edge(Solid(B) && Solid(R) && !Solid(BR), MathF.Sqrt((n - px) * (n - px) + py * py), 0.3f);

                var c = body[y * n + x];
                float ao = Math.Clamp((d - bevel) / depth, 0f, 1f);
                c = Mix(c, s.Dark, 0.6f * ao);
                if (light > 0) c = Mix(c, s.Light, Math.Min(light, 1f) * 0.7f);
                else if (light < 0) c = Mix(c, s.Dark, Math.Min(-light, 1f) * 0.8f);
                if (!Solid(T) && s.RimDepth > 0)
                {
                    int top = n - 1 - y;
                    int wobble = (int)(PixelCanvas.Hash(x / 3, 7, s.Seed) % 4u) + (int)(PixelCanvas.Hash(x / 7, 9, s.Seed) % 3u);
                    if (top < s.RimDepth + wobble - 2) c = top < 2 ? Mix(s.Rim, new Color32(255, 255, 255), 0.25f) : Mix(s.Rim, body[y * n + x], 0.15f + 0.05f * (PixelCanvas.Hash(x, y, s.Seed) % 4u));
                    else if (top < s.RimDepth + wobble) c = Mix(c, s.Outline, 0.6f);
                }
                if (d < 1.5f) c = s.Outline;
                canvas.SetPixel(x, y, c);
            }
        if (variant >= 0) Specks(canvas, s, variant);
        return canvas;
    }

    /// <summary>The body's texture at a pixel, repeating every tile.</summary>
    static Color32 Body(TileSetStyle s, int x, int y)
    {
        int n = s.Size;
        float grain = (int)(PixelCanvas.Hash(x, y, s.Seed + 11) % 9u) - 4;
        if (s.Body == "brick")
        {
            int course = n / 4, length = n / 2;
            int row = y / course;
            int bx = (x + (row % 2) * length / 2) % n;
            bool mortar = y % course < 2 || bx % length < 2;
            int id = row * 8 + bx / length;
            float shade = (int)(PixelCanvas.Hash(id, 3, s.Seed) % 17u) - 8;
            var brick = Offset(s.Fill, (int)(shade + grain));
            return mortar ? Mix(s.Fill, s.Dark, 0.7f) : brick;
        }
        // Stones: the nearest of a few seeded points per cell of a lattice that wraps with the tile.
        int cells = 4, cell = n / cells;
        float f1 = float.MaxValue, f2 = float.MaxValue;
        int nearest = 0;
        for (int gy = -1; gy <= cells; gy++)
            for (int gx = -1; gx <= cells; gx++)
            {
                int wx = (gx + cells) % cells, wy = (gy + cells) % cells;
                uint h = PixelCanvas.Hash(wx, wy, s.Seed);
                float fx = gx * cell + (h % (uint)cell), fy = gy * cell + ((h >> 8) % (uint)cell);
                float dx = x + 0.5f - fx, dy = y + 0.5f - fy;
                float dist = MathF.Sqrt(dx * dx + dy * dy);
                if (dist < f1) { f2 = f1; f1 = dist; nearest = wy * cells + wx; }
                else if (dist < f2) f2 = dist;
            }
        float stone = (int)(PixelCanvas.Hash(nearest, 5, s.Seed) % 25u) - 12;
        var body = Offset(s.Fill, (int)(stone + grain));
        // The stone's own light: brighter toward its top left.
        if (f2 - f1 < 1.6f) return Mix(body, s.Dark, 0.65f);
        if (f2 - f1 < 3f) return Mix(body, s.Light, 0.18f);
        return body;
    }

    static void Specks(PixelCanvas canvas, TileSetStyle s, int variant)
    {
        int n = s.Size;
        int count = 3 + variant;
        for (int i = 0; i < count; i++)
        {
            uint h = PixelCanvas.Hash(i, variant + 40, s.Seed);
            int cx = 8 + (int)(h % (uint)(n - 16)), cy = 8 + (int)((h >> 10) % (uint)(n - 16));
            int r = 1 + (int)((h >> 20) % 2u);
            canvas.Circle(cx, cy, r + 1, Mix(s.Accent, s.Dark, 0.6f));
            canvas.Circle(cx, cy, r, s.Accent);
            canvas.SetPixel(cx - 1, cy + r - 1, Mix(s.Accent, new Color32(255, 255, 255), 0.6f));
        }
    }

    static PixelCanvas LedgeFrame(TileSetStyle s, int sides, int h)
    {
        int n = s.Size;
        var canvas = new PixelCanvas(n, h);
        bool left = (sides & 1) != 0, right = (sides & 2) != 0;
        var fill = s.LedgeFill;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < n; x++)
            {
                Color32 c;
                if (s.Ledge == "metal")
                {
                    c = Offset(fill, (int)(PixelCanvas.Hash(x / 2, y, s.Seed + 3) % 5u) - 2);
                    if (y == h - 2) c = Mix(fill, new Color32(255, 255, 255), 0.45f);
                    else if (y < 3) c = Mix(fill, s.Dark, 0.5f);
                    if ((x % (n / 2) == n / 4) && (y == h / 2)) c = Mix(fill, new Color32(255, 255, 255), 0.6f);
                    if ((x % (n / 2) == n / 4) && (y == h / 2 - 1)) c = Mix(fill, s.Dark, 0.6f);
                }
                else
                {
                    // Planks: grain along the length, a joint where two ledges meet.
                    int grain = (int)(PixelCanvas.Hash(x / 9, y, s.Seed + 5) % 13u) - 6;
                    c = Offset(fill, grain);
                    if (y == h / 2) c = Mix(fill, s.Dark, 0.45f);
                    if (y >= h - 2) c = Mix(fill, new Color32(255, 230, 190), 0.3f);
                    else if (y < 2) c = Mix(fill, s.Dark, 0.5f);
                }
                if ((!left && x < 2) || (!right && x >= n - 2)) c = s.Outline;
                else if ((!left && x < 5) || (!right && x >= n - 5)) c = Mix(c, s.Dark, 0.35f);
                if (left && x == 0) c = Mix(c, s.Dark, 0.5f);
                if (y == 0 || y == h - 1) c = s.Outline;
                canvas.SetPixel(x, y, c);
            }
        // Bolts at the free ends.
        if (!left) Bolt(canvas, 7, h / 2, s);
        if (!right) Bolt(canvas, n - 8, h / 2, s);
        return canvas;
    }

    static void Bolt(PixelCanvas canvas, int x, int y, TileSetStyle s)
    {
        canvas.Circle(x, y, 2, s.Outline);
        canvas.Circle(x, y, 1, Mix(s.LedgeFill, new Color32(230, 230, 230), 0.6f));
    }

    static Color32 Mix(Color32 a, Color32 b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        byte M(byte p, byte q) => (byte)Math.Clamp((int)MathF.Round(p + (q - p) * t), 0, 255);
        return new Color32(M(a.R, b.R), M(a.G, b.G), M(a.B, b.B), 255);
    }

    static Color32 Offset(Color32 c, int v) =>
        new((byte)Math.Clamp(c.R + v, 0, 255), (byte)Math.Clamp(c.G + v, 0, 255), (byte)Math.Clamp(c.B + v, 0, 255), 255);
}
