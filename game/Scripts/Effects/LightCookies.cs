using Engine;
using Engine.ContentSystem.Procedural;

namespace Vell;

/// <summary>The light cookies of the effects: a flare (a hot core with four rays) and a soft round glow, white on clear.</summary>
public static class LightCookies
{
    public const int Size = 64;

    [SpriteGenerator("effects/lights")]
    internal static void Build(SpriteSheetBuilder b)
    {
        const int c = Size / 2;
        var glow = b.Frame("glow", Size, Size);
        glow.RadialGradient(new Vector2Int(c, c), c, new Color32(255, 255, 255, 255), new Color32(255, 255, 255, 0));

        var flare = b.Frame("flare", Size, Size);
        flare.RadialGradient(new Vector2Int(c, c), c / 2, new Color32(255, 255, 255, 255), new Color32(255, 255, 255, 0));
        for (int i = 0; i < Size; i++)
        {
            // Rays along both axes, fading toward the edges.
            int distance = Math.Abs(i - c);
            byte alpha = (byte)Math.Max(0, 255 - distance * 255 / c);
            Brighten(flare, i, c, alpha);
            Brighten(flare, c, i, alpha);
            Brighten(flare, i, c - 1, (byte)(alpha / 2));
            Brighten(flare, c - 1, i, (byte)(alpha / 2));
        }
    }

    static void Brighten(PixelCanvas canvas, int x, int y, byte alpha)
    {
        if (!canvas.Inside(x, y)) return;
        var p = canvas.GetPixel(x, y);
        if (p.A < alpha) canvas.SetPixel(x, y, new Color32(255, 255, 255, alpha));
    }
}
