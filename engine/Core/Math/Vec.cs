/*
 * Adds length, angle, movement and rotation helpers to Vector2 and Vector3, mostly as matching
 * pairs. The class holds no state: SmoothDamp keeps its spring speed in a variable the caller owns
 * and passes by reference. Its shorter overloads fill in Time.DeltaTime and an unlimited speed,
 * the 2D form goes through the 3D one, and that one does the arithmetic. Signed angles likewise
 * take their size from Angle and add only the sign.
 */
using System.Numerics;

namespace Engine;

/// <summary>Extension helpers on System.Numerics vectors. Angles are in degrees, counter-clockwise positive.</summary>
public static class Vec
{
    /// <summary>
    /// At or below this length a vector counts as having no direction, and Normalized returns zero
    /// instead of dividing by a tiny number.
    /// </summary>
    const float NormalizeThreshold = 1e-5f;
    /// <summary>
    /// About the square of NormalizeThreshold, so IsNonZero can compare squared lengths without a
    /// square root.
    /// </summary>
    const float NonZeroSqr = 9.9999994e-11f;

    public static Vector2 Normalized(this Vector2 v)
    {
        float length = v.Length();
        return length > NormalizeThreshold ? v / length : Vector2.Zero;
    }

    public static Vector3 Normalized(this Vector3 v)
    {
        float length = v.Length();
        return length > NormalizeThreshold ? v / length : Vector3.Zero;
    }

    public static bool IsNonZero(this Vector2 v) => v.LengthSquared() >= NonZeroSqr;
    public static bool IsNonZero(this Vector3 v) => v.LengthSquared() >= NonZeroSqr;

    public static float SqrMagnitude(this Vector2 v) => v.LengthSquared();
    public static float SqrMagnitude(this Vector3 v) => v.LengthSquared();

    /// <summary>
    /// Shortens only vectors beyond the limit and keeps their direction: (3, 4) limited to 2 has
    /// squared length 25 against 4, and becomes (0.6, 0.8) * 2 = (1.2, 1.6). An infinite limit
    /// leaves finite vectors unchanged, which SmoothDamp relies on when no maximum speed is given.
    /// </summary>
    public static Vector2 ClampMagnitude(this Vector2 v, float maxLength)
    {
        float sqr = v.LengthSquared();
        return sqr > maxLength * maxLength ? v / MathF.Sqrt(sqr) * maxLength : v;
    }

    public static Vector3 ClampMagnitude(this Vector3 v, float maxLength)
    {
        float sqr = v.LengthSquared();
        return sqr > maxLength * maxLength ? v / MathF.Sqrt(sqr) * maxLength : v;
    }

    /// <summary>Unsigned angle in [0, 180]; 0 when either vector is (nearly) zero.</summary>
    public static float Angle(this Vector2 from, Vector2 to)
    {
        float denominator = MathF.Sqrt(from.LengthSquared() * to.LengthSquared());
        if (denominator < 1e-15f) return 0f;
        // Rounding can push the cosine slightly past 1 or -1, where Acos would return NaN, so it
        // is clamped first.
        float dot = GameMath.Clamp(Vector2.Dot(from, to) / denominator, -1f, 1f);
        return MathF.Acos(dot) * GameMath.Rad2Deg;
    }

    public static float Angle(this Vector3 from, Vector3 to)
    {
        float denominator = MathF.Sqrt(from.LengthSquared() * to.LengthSquared());
        if (denominator < 1e-15f) return 0f;
        float dot = GameMath.Clamp(Vector3.Dot(from, to) / denominator, -1f, 1f);
        return MathF.Acos(dot) * GameMath.Rad2Deg;
    }

    /// <summary>Angle from <paramref name="from"/> to <paramref name="to"/>, positive counter-clockwise.</summary>
    public static float SignedAngle(this Vector2 from, Vector2 to)
    {
        // The sign of the cross product gives the turning sense: (1, 0) to (0, 1) gives 1 and so
        // +90, the reverse gives -90. Zero counts as positive, so exactly opposite vectors yield
        // +180.
        float cross = from.X * to.Y - from.Y * to.X;
        return Angle(from, to) * (cross >= 0f ? 1f : -1f);
    }

    /// <summary>Angle from <paramref name="from"/> to <paramref name="to"/>, signed by the rotation sense about <paramref name="axis"/>.</summary>
    public static float SignedAngle(this Vector3 from, Vector3 to, Vector3 axis)
    {
        // Only the sign of this product is used, so the axis need not be unit length. Flipping the
        // axis flips the result unless the product is zero, which counts as positive.
        float sense = Vector3.Dot(axis, Vector3.Cross(from, to));
        return Angle(from, to) * (sense >= 0f ? 1f : -1f);
    }

    public static Vector2 MoveTowards(this Vector2 current, Vector2 target, float maxDistanceDelta)
    {
        Vector2 delta = target - current;
        float sqr = delta.LengthSquared();
        // The zero test prevents a division by zero below. The sign test is needed because
        // squaring would hide a negative step, which is meant to fall through and move away from
        // the target: from (0, 0) towards (3, 4), a step of 5 arrives, 2 gives (1.2, 1.6) and -1
        // gives (-0.6, -0.8).
        if (sqr == 0f || (maxDistanceDelta >= 0f && sqr <= maxDistanceDelta * maxDistanceDelta)) return target;
        return current + delta / MathF.Sqrt(sqr) * maxDistanceDelta;
    }

    public static Vector3 MoveTowards(this Vector3 current, Vector3 target, float maxDistanceDelta)
    {
        Vector3 delta = target - current;
        float sqr = delta.LengthSquared();
        if (sqr == 0f || (maxDistanceDelta >= 0f && sqr <= maxDistanceDelta * maxDistanceDelta)) return target;
        return current + delta / MathF.Sqrt(sqr) * maxDistanceDelta;
    }

    /// <summary>Critically damped spring towards target over <see cref="Time.DeltaTime"/>.</summary>
    public static Vector2 SmoothDamp(this Vector2 current, Vector2 target, ref Vector2 velocity, float smoothTime) =>
        SmoothDamp(current, target, ref velocity, smoothTime, float.PositiveInfinity, Time.DeltaTime);

    public static Vector2 SmoothDamp(this Vector2 current, Vector2 target, ref Vector2 velocity, float smoothTime, float maxSpeed) =>
        SmoothDamp(current, target, ref velocity, smoothTime, maxSpeed, Time.DeltaTime);

    public static Vector3 SmoothDamp(this Vector3 current, Vector3 target, ref Vector3 velocity, float smoothTime) =>
        SmoothDamp(current, target, ref velocity, smoothTime, float.PositiveInfinity, Time.DeltaTime);

    public static Vector3 SmoothDamp(this Vector3 current, Vector3 target, ref Vector3 velocity, float smoothTime, float maxSpeed) =>
        SmoothDamp(current, target, ref velocity, smoothTime, maxSpeed, Time.DeltaTime);

    /// <summary>Critically damped spring towards target, the speed capped at <paramref name="maxSpeed"/>; never overshoots.</summary>
    public static Vector2 SmoothDamp(this Vector2 current, Vector2 target, ref Vector2 velocity, float smoothTime, float maxSpeed, float deltaTime)
    {
        // Z is zero in position, target and velocity, so it stays zero throughout and the 3D
        // solver gives the planar result.
        Vector3 v = new(velocity, 0f);
        Vector3 result = SmoothDamp(new Vector3(current, 0f), new Vector3(target, 0f), ref v, smoothTime, maxSpeed, deltaTime);
        velocity = new Vector2(v.X, v.Y);
        return new Vector2(result.X, result.Y);
    }

    /// <summary>
    /// The caller must pass the same velocity variable on each step, since it carries the motion
    /// from one call to the next. With a zero deltaTime, position and velocity stay as they were,
    /// apart from rounding.
    /// </summary>
    public static Vector3 SmoothDamp(this Vector3 current, Vector3 target, ref Vector3 velocity, float smoothTime, float maxSpeed, float deltaTime)
    {
        // The floor keeps the division below finite when smoothTime is zero or negative.
        smoothTime = GameMath.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * deltaTime;
        float decay = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        // Keeps the real destination, because target is about to be replaced by a nearer one when
        // the offset is clamped.
        Vector3 goal = target;

        Vector3 change = (current - target).ClampMagnitude(maxSpeed * smoothTime);
        target = current - change;

        // Must be computed before velocity is overwritten. Continuing the numbers above from 0 at
        // rest towards 10: change is -10, temp is -10, velocity becomes about 14.7 and output
        // about 2.63.
        Vector3 temp = (velocity + omega * change) * deltaTime;
        velocity = (velocity - omega * temp) * decay;
        Vector3 output = target + (change + temp) * decay;

        // Passed the goal: stop on it rather than oscillate around it.
        if (Vector3.Dot(goal - current, output - goal) > 0f)
        {
            output = goal;
            // Leftover speed would carry the next call past the goal again.
            velocity = Vector3.Zero;
        }
        return output;
    }

    /// <summary>The vector turned 90° counter-clockwise.</summary>
    public static Vector2 Perpendicular(this Vector2 v) => new(-v.Y, v.X);

    /// <summary>The vector turned by <paramref name="degrees"/>, counter-clockwise positive.</summary>
    public static Vector2 Rotated(this Vector2 v, float degrees)
    {
        float radians = degrees * GameMath.Deg2Rad;
        float cos = MathF.Cos(radians), sin = MathF.Sin(radians);
        return new Vector2(v.X * cos - v.Y * sin, v.X * sin + v.Y * cos);
    }

    public static Vector2 XY(this Vector3 v) => new(v.X, v.Y);
    public static Vector3 WithZ(this Vector2 v, float z) => new(v.X, v.Y, z);

    public static Vector2 Scale(this Vector2 a, Vector2 b) => a * b;
    public static Vector3 Scale(this Vector3 a, Vector3 b) => a * b;

    /// <summary>Mirrors the direction off a surface with the given (unit) normal.</summary>
    public static Vector2 Reflect(this Vector2 direction, Vector2 normal) => direction - 2f * Vector2.Dot(direction, normal) * normal;
    /// <summary>
    /// The normal must be unit length, or the correction is scaled by its squared length. For
    /// example, (1, -1, 0) off (0, 1, 0) has a dot product of -1 and becomes (1, 1, 0).
    /// </summary>
    public static Vector3 Reflect(this Vector3 direction, Vector3 normal) => direction - 2f * Vector3.Dot(direction, normal) * normal;
}
