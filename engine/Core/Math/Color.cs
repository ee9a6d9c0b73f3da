/*
 * Holds a four-component float colour with interpolation, HSV and hex conversion, arithmetic and
 * conversion to and from Color32. Hex text passes through Color32 in both directions, so it
 * carries eight bits per component. Arithmetic and LerpUnclamped leave components unbounded; they
 * are clamped in ToByte, when a colour becomes bytes.
 */
using System.Globalization;

namespace Engine;

/// <summary>Linear float RGBA colour, components nominally in [0,1].</summary>
public struct Color : IEquatable<Color>
{
    public float R, G, B, A;

    public Color(float r, float g, float b, float a = 1f)
    {
        R = r; G = g; B = b; A = a;
    }

    public static Color White => new(1f, 1f, 1f);
    public static Color Black => new(0f, 0f, 0f);
    public static Color Red => new(1f, 0f, 0f);
    public static Color Green => new(0f, 1f, 0f);
    public static Color Blue => new(0f, 0f, 1f);
    public static Color Yellow => new(1f, 1f, 0f);
    public static Color Cyan => new(0f, 1f, 1f);
    public static Color Magenta => new(1f, 0f, 1f);
    public static Color Gray => new(0.5f, 0.5f, 0.5f);
    public static Color Clear => new(0f, 0f, 0f, 0f);

    public static Color Lerp(Color a, Color b, float t) => LerpUnclamped(a, b, GameMath.Clamp01(t));

    public static Color LerpUnclamped(Color a, Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    /// <summary>Hue, saturation and value in [0,1] to an opaque colour.</summary>
    public static Color HSVToRGB(float h, float s, float v)
    {
        // Without saturation the hue has no effect, so the result is a grey of level v.
        if (s <= 0f) return new Color(v, v, v);
        // The hue wraps, then picks one of six sectors: h = 0.25 gives sector 1.5, so i = 1 and f
        // = 0.5, and with s = v = 1 the result is (0.5, 1, 0).
        float sector = GameMath.Repeat(h, 1f) * 6f;
        int i = (int)MathF.Floor(sector);
        float f = sector - i;
        float p = v * (1f - s), q = v * (1f - s * f), t = v * (1f - s * (1f - f));
        // A tiny negative hue can round up to sector 6; the modulo sends it back to case 0, where
        // hue 0 lies.
        return (i % 6) switch
        {
            0 => new Color(v, t, p),
            1 => new Color(q, v, p),
            2 => new Color(p, v, t),
            3 => new Color(p, q, v),
            4 => new Color(t, p, v),
            _ => new Color(v, p, q),
        };
    }

    /// <summary>The colour's hue, saturation and value, each in [0,1]; alpha is ignored.</summary>
    public static void RGBToHSV(Color c, out float h, out float s, out float v)
    {
        float max = MathF.Max(c.R, MathF.Max(c.G, c.B));
        float min = MathF.Min(c.R, MathF.Min(c.G, c.B));
        float delta = max - min;
        v = max;
        // Black has no maximum to divide by, so its saturation is 0.
        s = max > 0f ? delta / max : 0f;
        // Greys have no hue, and leaving here keeps the code below from dividing by zero.
        if (delta <= 0f)
        {
            h = 0f;
            return;
        }
        float sector;
        // The largest component picks the base: 0 for red, 2 for green, 4 for blue. Red's offset
        // can be negative, which Repeat wraps: (1, 0, 0.5) gives -0.5, then hue 0.917.
        if (max == c.R) sector = (c.G - c.B) / delta;
        else if (max == c.G) sector = 2f + (c.B - c.R) / delta;
        else sector = 4f + (c.R - c.G) / delta;
        h = GameMath.Repeat(sector / 6f, 1f);
    }

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA" (hex digits in either case).</summary>
    public static bool TryParseHex(string? text, out Color color)
    {
        // A failed parse leaves transparent black in the out value.
        color = default;
        if (text is null || (text.Length != 7 && text.Length != 9) || text[0] != '#') return false;
        // This style accepts hex digits only, so signs and surrounding spaces fail.
        if (!uint.TryParse(text.AsSpan(1), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint value)) return false;
        // Six digits gain an opaque alpha byte so that both lengths share one layout: "#FF8000"
        // becomes 0xFF8000FF.
        if (text.Length == 7) value = (value << 8) | 0xFF;
        color = new Color32((byte)(value >> 24), (byte)(value >> 16), (byte)(value >> 8), (byte)value);
        return true;
    }

    /// <summary>"#RRGGBB" for opaque colours, otherwise "#RRGGBBAA".</summary>
    public readonly string ToHex()
    {
        Color32 c = this;
        // Opacity is judged after rounding to bytes, so an alpha of 0.999 also gives the short
        // form.
        return c.A == 255
            ? string.Create(CultureInfo.InvariantCulture, $"#{c.R:X2}{c.G:X2}{c.B:X2}")
            : string.Create(CultureInfo.InvariantCulture, $"#{c.R:X2}{c.G:X2}{c.B:X2}{c.A:X2}");
    }

    public static Color operator +(Color a, Color b) => new(a.R + b.R, a.G + b.G, a.B + b.B, a.A + b.A);
    public static Color operator -(Color a, Color b) => new(a.R - b.R, a.G - b.G, a.B - b.B, a.A - b.A);
    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);
    public static Color operator *(Color a, float f) => new(a.R * f, a.G * f, a.B * f, a.A * f);
    public static Color operator *(float f, Color a) => a * f;
    public static Color operator /(Color a, float f) => new(a.R / f, a.G / f, a.B / f, a.A / f);

    public static implicit operator Color(Color32 c) => new(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f);

    public static implicit operator Color32(Color c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    /// <summary>
    /// Clamping first keeps the byte cast from wrapping; 0.5 becomes 127.5 and rounds to the even
    /// 128.
    /// </summary>
    static byte ToByte(float f) => (byte)GameMath.RoundToInt(GameMath.Clamp01(f) * 255f);

    public static bool operator ==(Color a, Color b) => a.Equals(b);
    public static bool operator !=(Color a, Color b) => !a.Equals(b);
    public readonly bool Equals(Color other) => R == other.R && G == other.G && B == other.B && A == other.A;
    public override readonly bool Equals(object? obj) => obj is Color other && Equals(other);
    public override readonly int GetHashCode() => HashCode.Combine(R, G, B, A);
    public override readonly string ToString() => string.Create(CultureInfo.InvariantCulture, $"RGBA({R:F3}, {G:F3}, {B:F3}, {A:F3})");
}
