using System.Globalization;

namespace Tarnwick;

/// <summary>A rule: for this aspect ratio (a number or "w:h"), use this value.</summary>
[Serializable]
public struct CameraOverride
{
    public const string InvalidAspectRatioMessage = "Aspect ratio not valid";

    public CameraRule Rule;
    public string AspectRatio;
    public float AspectRatioMargin;
    public float Value;

    /// <summary>The ratio to two decimals (16:9 is 1.78); 0 when it has no two parts or a part is 0.</summary>
    /// <exception cref="FormatException">A part is not a number.</exception>
    public readonly float AspectRatioValue
    {
        get
        {
            var text = AspectRatio ?? "";
            if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float plain)) return plain;
            var parts = text.Split(':');
            if (parts.Length != 2) return 0f;
            if (!float.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out float w)
                || !float.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out float h))
                throw new FormatException(InvalidAspectRatioMessage);
            if (w == 0 || h == 0) return 0f;
            return MathF.Round(w / h * 100f) / 100f;
        }
    }

    /// <summary>The screen's ratio to two decimals.</summary>
    public static float ScreenRatio(int width, int height) => height <= 0 ? 0f : MathF.Round(width / (float)height * 100f) / 100f;

    /// <summary>The value of the first aspect-ratio rule within its margin of the ratio; 0 when none matches.</summary>
    public static float Lookup(IEnumerable<CameraOverride> overrides, float ratio)
    {
        foreach (var o in overrides)
        {
            if (o.Rule != CameraRule.AspectRatio) continue;
            float v = o.AspectRatioValue;
            if (v > 0 && MathF.Abs(ratio - v) <= v * o.AspectRatioMargin) return o.Value;
        }
        return 0f;
    }
}
