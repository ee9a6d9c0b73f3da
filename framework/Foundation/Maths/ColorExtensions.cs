using Engine;

namespace Tarnwick;

public static class ColorExtensions
{
    /// <summary>Splits a linear HDR colour into a base colour with its largest channel at most 1 and the exposure above 1.</summary>
    public static void DecomposeHdrColor(this Color linearColorHdr, out Color baseLinearColor, out float overExposure)
    {
        float m = MathF.Max(linearColorHdr.R, MathF.Max(linearColorHdr.G, linearColorHdr.B));
        if (m > 1f)
        {
            baseLinearColor = new Color(linearColorHdr.R / m, linearColorHdr.G / m, linearColorHdr.B / m, linearColorHdr.A);
            overExposure = m - 1f;
        }
        else
        {
            baseLinearColor = linearColorHdr;
            overExposure = 0f;
        }
    }

    public static Color Grayscale(this Color from)
    {
        float y = Grey(from);
        return new Color(y, y, y, from.A);
    }

    internal static float Grey(Color c) => 0.299f * c.R + 0.587f * c.G + 0.114f * c.B;
}
