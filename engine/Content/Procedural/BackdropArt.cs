namespace Engine.ContentSystem.Procedural;

/// <summary>
/// The pieces of the stages' world backgrounds, drawn in greys so that each world tints them with its own colours:
/// a sky gradient, a haze, far silhouettes that repeat sideways, rock pillars, hanging strands that repeat both
/// ways, rubble and a lamp. Seeded hashes only: the same pixels on every machine.
/// </summary>
public static class BackdropArt
{
    [SpriteGenerator("stages/backdrop")]
    public static void Draw(SpriteSheetBuilder b)
    {
        Sky(b.Frame("sky", 8, 128));
        b.Frame("haze", 128, 128).Glow(new Color32(255, 255, 255, 255));
        Band(b.Frame("farBand", 256, 96, new System.Numerics.Vector2(0.5f, 1f)), 5, 24, 90);
        Band(b.Frame("nearBand", 256, 64, new System.Numerics.Vector2(0.5f, 1f)), 9, 10, 60);
        Pillar(b.Frame("pillar", 48, 320), 12);
        Strands(b.Frame("strands", 256, 256), 23);
        Rubble(b.Frame("rubble", 256, 48, new System.Numerics.Vector2(0.5f, 0f)), 31);
        Lamp(b.Frame("lamp", 12, 16));
    }


    static void Sky(PixelCanvas c)
    {
        for (int y = 0; y < c.Height; y++)
        {
            // Lighter toward the top, with a soft knee so the lower half stays deep.
            float t = (float)y / (c.Height - 1);
            byte v = (byte)(70 + 185 * t * t);
            for (int x = 0; x < c.Width; x++) c.SetPixel(x, y, new Color32(v, v, v));
        }
    }

    /// <summary>Stalactite silhouettes hanging from the top edge, repeating every canvas width.</summary>
    static void Band(PixelCanvas c, int seed, int spikes, int maxLength)
    {
        int w = c.Width, h = c.Height;
        var depth = new float[w];
        for (int x = 0; x < w; x++) depth[x] = 6 + 4 * Wave(x, w, 3, seed) + 3 * Wave(x, w, 7, seed + 1);
        for (int i = 0; i < spikes; i++)
        {
            uint r = PixelCanvas.Hash(i, 1, seed);
            int at = (int)(r % (uint)w), half = 3 + (int)((r >> 8) % 9u);
            float length = 10 + (r >> 16) % (uint)Math.Max(1, maxLength - 10);
            for (int dx = -half; dx <= half; dx++)
            {
                int x = ((at + dx) % w + w) % w;
                float k = 1f - MathF.Abs(dx) / (half + 1f);
                depth[x] = MathF.Max(depth[x], length * k * k + 4);
            }
        }
        for (int x = 0; x < w; x++)
            for (int y = 0; y < h; y++)
            {
                int fromTop = h - 1 - y;
                if (fromTop > depth[x]) continue;
                float t = fromTop / MathF.Max(1f, depth[x]);
                int v = (int)(150 + 70 * t) + (int)(PixelCanvas.Hash(x, y, seed) % 11u) - 5;
                if (fromTop > depth[x] - 1.5f) v -= 40;
                c.SetPixel(x, y, Grey(v));
            }
    }

    static void Pillar(PixelCanvas c, int seed)
    {
        int w = c.Width, h = c.Height;
        for (int y = 0; y < h; y++)
        {
            int left = 4 + (int)(3 * Wave(y, h, 5, seed)), right = w - 5 - (int)(3 * Wave(y, h, 4, seed + 2));
            for (int x = left; x <= right; x++)
            {
                float across = (x - left) / (float)Math.Max(1, right - left);
                int v = (int)(215 - 110 * across) + (int)(PixelCanvas.Hash(x / 2, y / 2, seed) % 15u) - 7;
                if ((PixelCanvas.Hash(0, y / 9, seed) % 5u) == 0 && (y % 9) == 0) v -= 50;
                if (x == left || x == right) v = 60;
                c.SetPixel(x, y, Grey(v));
            }
        }
    }

    /// <summary>Sparse strands and chains on a clear ground, repeating in both directions.</summary>
    static void Strands(PixelCanvas c, int seed)
    {
        int w = c.Width, h = c.Height;
        for (int i = 0; i < 3; i++)
        {
            uint r = PixelCanvas.Hash(i, 2, seed);
            int x0 = (int)(r % (uint)w), length = h / 3 + (int)((r >> 8) % (uint)(h / 2));
            int top = (int)((r >> 20) % (uint)h);
            for (int k = 0; k < length; k++)
            {
                int y = ((top - k) % h + h) % h;
                int x = ((x0 + (int)(2 * MathF.Sin((k + i * 17) * 0.06f))) % w + w) % w;
                bool link = (k / 3) % 2 == 0;
                int v = link ? 200 : 140;
                c.SetPixel(x, y, Grey(v));
                if (link) c.SetPixel((x + 1) % w, y, Grey(v - 60));
            }
            // A weight or a leaf at the end.
            int ey = ((top - length) % h + h) % h;
            c.Circle(x0, ey, 2, Grey(220));
        }
        // Motes of dust.
        for (int i = 0; i < 40; i++)
        {
            uint r = PixelCanvas.Hash(i, 3, seed);
            c.SetPixel((int)(r % (uint)w), (int)((r >> 10) % (uint)h), new Color32(255, 255, 255, (byte)(60 + (r >> 24) % 100)));
        }
    }

    static void Rubble(PixelCanvas c, int seed)
    {
        int w = c.Width;
        for (int i = 0; i < 26; i++)
        {
            uint r = PixelCanvas.Hash(i, 4, seed);
            int x = (int)(r % (uint)w), rx = 6 + (int)((r >> 8) % 14u), ry = 4 + (int)((r >> 16) % 12u);
            int v = 110 + (int)((r >> 24) % 70u);
            for (int dx = -w; dx <= w; dx += w) c.Ellipse(x + dx, 0, rx, ry, Grey(v - 50));
            for (int dx = -w; dx <= w; dx += w) c.Ellipse(x + dx, 0, rx - 1, ry - 1, Grey(v));
        }
        c.Rect(0, 0, w, 3, Grey(70));
    }

    static void Lamp(PixelCanvas c)
    {
        c.Rect(5, 12, 2, 4, Grey(90));
        c.RoundRect(2, 2, 8, 10, 3, new Color32(255, 236, 180));
        c.Rect(2, 2, 8, 2, Grey(80));
        c.SetPixel(4, 9, new Color32(255, 255, 255));
    }

    /// <summary>A smooth wave in [0, 1] that repeats over <paramref name="period"/> pixels.</summary>
    static float Wave(int x, int period, int lobes, int seed)
    {
        float phase = PixelCanvas.Hash(lobes, 0, seed) % 628u / 100f;
        return 0.5f + 0.5f * MathF.Sin(x * MathF.Tau * lobes / period + phase);
    }

    static Color32 Grey(int v)
    {
        byte b = (byte)Math.Clamp(v, 0, 255);
        return new Color32(b, b, b);
    }
}
