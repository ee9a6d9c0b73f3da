/*
 * Keeps a colour as four bytes and blends two of them in float, rounding each component back to a
 * byte; Color supplies the conversions to and from floats.
 */
namespace Engine;

/// <summary>Byte RGBA colour, as stored in textures and hex strings.</summary>
public struct Color32 : IEquatable<Color32>
{
    public byte R, G, B, A;

    public Color32(byte r, byte g, byte b, byte a = 255)
    {
        R = r; G = g; B = b; A = a;
    }

    public static Color32 Lerp(Color32 a, Color32 b, float t)
    {
        t = GameMath.Clamp01(t);
        return new Color32(Mix(a.R, b.R, t), Mix(a.G, b.G, t), Mix(a.B, b.B, t), Mix(a.A, b.A, t));
    }

    /// <summary>
    /// The byte difference is an int and may be negative: 200 to 100 at 0.25 gives 175. The result
    /// fits a byte because Lerp has already clamped t.
    /// </summary>
    static byte Mix(byte a, byte b, float t) => (byte)GameMath.RoundToInt(a + (b - a) * t);

    public static bool operator ==(Color32 a, Color32 b) => a.Equals(b);
    public static bool operator !=(Color32 a, Color32 b) => !a.Equals(b);
    public readonly bool Equals(Color32 other) => R == other.R && G == other.G && B == other.B && A == other.A;
    public override readonly bool Equals(object? obj) => obj is Color32 other && Equals(other);
    public override readonly int GetHashCode() => HashCode.Combine(R, G, B, A);
    public override readonly string ToString() => $"RGBA({R}, {G}, {B}, {A})";
}
