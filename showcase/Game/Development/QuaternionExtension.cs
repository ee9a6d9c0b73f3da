using System.Numerics;

/// <summary>Equality of rotations up to rounding: the same rotation, or one within a thousandth of a degree.</summary>
public static class QuaternionExtension
{
    public static bool IsAlmostEqual(this Quaternion a, Quaternion b)
    {
        float dot = Quaternion.Dot(a, b);
        if (MathF.Abs(dot) > 0.999999f) return true;
        float angle = 2f * MathF.Acos(MathF.Min(MathF.Abs(dot), 1f)) * (180f / MathF.PI);
        return angle < 0.001f;
    }
}
