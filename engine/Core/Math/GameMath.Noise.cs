namespace Engine;

public static partial class GameMath
{
    // A fixed shuffle of 0..255, repeated so lookups need no wrap; the same table every run keeps noise deterministic.
    static readonly byte[] NoisePermutation = BuildPermutation();

    static byte[] BuildPermutation()
    {
        var p = new byte[256];
        for (int i = 0; i < 256; i++) p[i] = (byte)i;
        // A small linear congruential shuffle with a constant seed.
        uint state = 0x9E3779B9u;
        for (int i = 255; i > 0; i--)
        {
            state = state * 1664525u + 1013904223u;
            int j = (int)(state >> 8) % (i + 1);
            (p[i], p[j]) = (p[j], p[i]);
        }
        var doubled = new byte[512];
        for (int i = 0; i < 512; i++) doubled[i] = p[i & 255];
        return doubled;
    }

    /// <summary>
    /// Smooth two-dimensional gradient noise in [0, 1]: continuous, 0.5 at every whole-number point, and the same
    /// for the same input in every run.
    /// </summary>
    public static float PerlinNoise(float x, float y)
    {
        int xi = (int)MathF.Floor(x), yi = (int)MathF.Floor(y);
        float xf = x - xi, yf = y - yi;
        int px = xi & 255, py = yi & 255;
        float u = Fade(xf), v = Fade(yf);
        var p = NoisePermutation;
        int aa = p[p[px] + py], ab = p[p[px] + py + 1], ba = p[p[px + 1] + py], bb = p[p[px + 1] + py + 1];
        float x1 = Lerp(Gradient(aa, xf, yf), Gradient(ba, xf - 1f, yf), u);
        float x2 = Lerp(Gradient(ab, xf, yf - 1f), Gradient(bb, xf - 1f, yf - 1f), u);
        // The corner gradients below keep the raw value inside [-1, 1].
        return Clamp01((Lerp(x1, x2, v) + 1f) * 0.5f);
    }

    static float Fade(float t) => t * t * t * (t * (t * 6f - 15f) + 10f);

    static float Gradient(int hash, float x, float y) => (hash & 7) switch
    {
        0 => x + y,
        1 => -x + y,
        2 => x - y,
        3 => -x - y,
        4 => x,
        5 => -x,
        6 => y,
        _ => -y,
    } * 0.7071f;
}
