/*
 * Extension methods that return new values and leave their input unchanged. Overloads with a step
 * size divide by it, round and multiply back, while the clamps reduce to Math.Clamp on each axis.
 * Angles run counterclockwise from the positive x axis with y up, in radians internally; the
 * degree forms convert and delegate.
 */
using System.Numerics;
using Engine;

/// <summary>Rounding (half to even), clamping, rotation and direction of 2D and 3D vectors.</summary>
public static class VectorExtensions
{
    const float DegToRad = 0.017453292f;
    const float RadToDeg = 57.295776f;

    public static Vector3 Round(this Vector3 vector) =>
        new(MathF.Round(vector.X, MidpointRounding.ToEven), MathF.Round(vector.Y, MidpointRounding.ToEven), MathF.Round(vector.Z, MidpointRounding.ToEven));

    /// <summary>
    /// Snaps to multiples of the step: 1.25 by 0.5 is 2.5 steps, which rounds to 2 and gives 1. A
    /// step of zero yields NaN.
    /// </summary>
    public static Vector3 Round(this Vector3 vector, float stepSize) => Round(vector / stepSize) * stepSize;

    /// <summary>
    /// Math.Clamp throws when min is greater than max.
    /// </summary>
    public static Vector3 Clamp(this Vector3 vector, float min, float max) =>
        new(Math.Clamp(vector.X, min, max), Math.Clamp(vector.Y, min, max), Math.Clamp(vector.Z, min, max));

    public static Vector3 Clamp01(this Vector3 vector) => Clamp(vector, 0f, 1f);

    /// <summary>The direction of (x, y) by angle: [−45, 45) right, [45, 135) up, [−135, −45) down, the rest left; z is ignored.</summary>
    public static VectorDirection DirectionSlow(this Vector3 vector)
    {
        // Atan2 gives −180 to 180, so left is split across the wrap and has to be the fallback; a
        // zero vector has angle 0 and counts as right.
        float angle = MathF.Atan2(vector.Y, vector.X) * RadToDeg;
        if (angle >= -45f && angle < 45f) return VectorDirection.Right;
        if (angle >= 45f && angle < 135f) return VectorDirection.Up;
        if (angle >= -135f && angle < -45f) return VectorDirection.Down;
        return VectorDirection.Left;
    }

    public static Vector2 Round(this Vector2 vector) =>
        new(MathF.Round(vector.X, MidpointRounding.ToEven), MathF.Round(vector.Y, MidpointRounding.ToEven));

    public static Vector2 Round(this Vector2 vector, float stepSize) => Round(vector / stepSize) * stepSize;

    public static Vector2Int RoundToInt(this Vector2 vector) => new(RoundInt(vector.X), RoundInt(vector.Y));

    /// <summary>
    /// The snapped value is rounded again to reach an integer: 1.3 by 0.5 snaps to 1.5 and returns
    /// 2, where plain rounding returns 1.
    /// </summary>
    public static Vector2Int RoundToInt(this Vector2 vector, float stepSize) => RoundToInt(Round(vector / stepSize) * stepSize);

    public static Vector2Int CeilToInt(this Vector2 vector) => new((int)MathF.Ceiling(vector.X), (int)MathF.Ceiling(vector.Y));

    public static Vector2 Clamp(this Vector2 vector, float min, float max) => new(Math.Clamp(vector.X, min, max), Math.Clamp(vector.Y, min, max));

    /// <summary>
    /// The limits are extents on both sides of zero, so a negative one throws.
    /// </summary>
    public static Vector2 ClampXY(this Vector2 vector, float x, float y) => new(Math.Clamp(vector.X, -x, x), Math.Clamp(vector.Y, -y, y));

    public static Vector2 Clamp(this Vector2 vector, Vector2 clampBy) => ClampXY(vector, clampBy.X, clampBy.Y);

    /// <summary>x to [−min.x, max.x], y to [−min.y, max.y]: <paramref name="min"/> gives the extent below zero.</summary>
    public static Vector2 Clamp(this Vector2 vector, Vector2 min, Vector2 max) =>
        new(Math.Clamp(vector.X, -min.X, max.X), Math.Clamp(vector.Y, -min.Y, max.Y));

    public static Vector2 Clamp01(this Vector2 vector) => Clamp(vector, 0f, 1f);

    public static bool Approximately(this Vector2 a, Vector2 b) => Approximately(a.X, b.X) && Approximately(a.Y, b.Y);

    /// <summary>
    /// Tests each axis separately, bounds included, so the accepted area is a square and its
    /// corners lie farther away than epsilon.
    /// </summary>
    public static bool Near(this Vector2 a, Vector2 b, float epsilon) => MathF.Abs(a.X - b.X) <= epsilon && MathF.Abs(a.Y - b.Y) <= epsilon;

    /// <summary>
    /// The remainder keeps the sign of the input: −1.25 gives −0.25.
    /// </summary>
    public static Vector2 Frac(this Vector2 a) => new(a.X % 1f, a.Y % 1f);

    public static Vector2 RotateByDeg(this Vector2 v, float a) => RotateByRad(v, a * DegToRad);

    /// <summary>
    /// A positive angle turns counterclockwise: (1, 0) by a quarter turn becomes (0, 1), within
    /// float error.
    /// </summary>
    public static Vector2 RotateByRad(this Vector2 v, float a)
    {
        float cos = MathF.Cos(a), sin = MathF.Sin(a);
        return new Vector2(v.X * cos - v.Y * sin, v.X * sin + v.Y * cos);
    }

    public static Vector2 RadianToVector2(float radian) => new(MathF.Cos(radian), MathF.Sin(radian));

    public static Vector2 DegreeToVector2(float degree) => RadianToVector2(degree * DegToRad);

    public static bool HasNANComponent(this Vector2 vector) => float.IsNaN(vector.X) || float.IsNaN(vector.Y);

    /// <summary>Strictly left of the directed line from a to b.</summary>
    public static bool IsOnLeftSide(Vector2 a, Vector2 b, Vector2 point) =>
        (b.X - a.X) * (point.Y - a.Y) - (b.Y - a.Y) * (point.X - a.X) > 0f;

    /// <summary>
    /// The last arm takes Left and also any undefined value.
    /// </summary>
    public static VectorDirection OppositeDirection(this VectorDirection direction) => direction switch
    {
        VectorDirection.Up => VectorDirection.Down,
        VectorDirection.Right => VectorDirection.Left,
        VectorDirection.Down => VectorDirection.Up,
        _ => VectorDirection.Right,
    };

    static int RoundInt(float value) => (int)MathF.Round(value, MidpointRounding.ToEven);

    /// <summary>
    /// The tolerance is a millionth of the larger magnitude, about 0.001 at 1000. The tiny floor
    /// keeps two zeros equal under the strict comparison, yet 0.0000001 still differs from 0.
    /// </summary>
    static bool Approximately(float a, float b) =>
        MathF.Abs(b - a) < MathF.Max(0.000001f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), float.Epsilon * 8f);
}
