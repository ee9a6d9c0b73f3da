/*
 * Builds, decomposes and compares rotations as System.Numerics quaternions, taking and returning
 * degrees and working in radians inside. LookRotation falls back on FromToRotation when the up
 * vector gives no sideways axis, and RotateTowards uses Angle to turn a limit in degrees into a
 * Slerp fraction.
 */
using System.Numerics;

namespace Engine;

/// <summary>Quaternion helpers in degrees. Euler order is z, then x, then y (q = qY·qX·qZ).</summary>
public static class Quat
{
    const float Deg = 180f / MathF.PI;
    const float Rad = MathF.PI / 180f;

    public static Quaternion Euler(float x, float y, float z)
    {
        var qx = Quaternion.CreateFromAxisAngle(Vector3.UnitX, x * Rad);
        var qy = Quaternion.CreateFromAxisAngle(Vector3.UnitY, y * Rad);
        var qz = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, z * Rad);
        // The rightmost factor acts on a vector first, hence z, x, y.
        return qy * qx * qz;
    }

    public static Quaternion Euler(Vector3 degrees) => Euler(degrees.X, degrees.Y, degrees.Z);

    /// <summary>Euler angles in degrees, each in [0, 360).</summary>
    public static Vector3 EulerAngles(this Quaternion q)
    {
        // The matrix terms below hold only for a unit quaternion.
        q = Quaternion.Normalize(q);
        float x = q.X, y = q.Y, z = q.Z, w = q.W;
        float m02 = 2 * (x * z + w * y);
        float m12 = 2 * (y * z - w * x);
        float m22 = 1 - 2 * (x * x + y * y);
        float m10 = 2 * (x * y + w * z);
        float m11 = 1 - 2 * (x * x + z * z);
        float m00 = 1 - 2 * (y * y + z * z);
        float m20 = 2 * (x * z - w * y);
        // m12 is minus the sine of the x angle; rounding can push it just past 1, where Asin would
        // return NaN.
        float ex = MathF.Asin(Math.Clamp(-m12, -1f, 1f));
        float ey, ez;
        // Near x = ±90 degrees the terms for y and z all shrink towards zero, and the two turns
        // share one axis.
        if (MathF.Abs(m12) < 0.99999f)
        {
            ey = MathF.Atan2(m02, m22);
            ez = MathF.Atan2(m10, m11);
        }
        else
        {
            // Only the combined turn can be recovered, so y takes it all and z is 0: Euler(90, 50,
            // 20) reads back as (90, 30, 0).
            ey = MathF.Atan2(-m20, m00);
            ez = 0;
        }
        return new Vector3(Wrap360(ex * Deg), Wrap360(ey * Deg), Wrap360(ez * Deg));
    }

    static float Wrap360(float a)
    {
        // The remainder keeps the sign of a, so -10 stays -10 here and becomes 350 on the next
        // line.
        a %= 360f;
        if (a < 0) a += 360f;
        if (a >= 359.9999f && a < 360f + 1e-4f) a = 0; // keep -0.00001 from reading as 360
        return a;
    }

    public static Quaternion AngleAxis(float degrees, Vector3 axis) =>
        Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * Rad);

    public static Vector3 Rotate(this Quaternion q, Vector3 v) => Vector3.Transform(v, q);

    /// <summary>Angle in degrees between two rotations.</summary>
    public static float Angle(Quaternion a, Quaternion b)
    {
        // q and -q are the same rotation, so the sign of the dot product is dropped; the cap keeps
        // rounding from taking Acos out of range.
        float dot = MathF.Min(MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))), 1f);
        // The dot is the cosine of half the angle, hence the doubling. Differences under about
        // 0.16 degrees read as exactly 0.
        return dot > 0.999999f ? 0f : MathF.Acos(dot) * 2f * Deg;
    }

    public static Quaternion FromToRotation(Vector3 from, Vector3 to)
    {
        var f = Vector3.Normalize(from);
        var t = Vector3.Normalize(to);
        float d = Vector3.Dot(f, t);
        if (d >= 1f - 1e-6f) return Quaternion.Identity;
        // Opposite vectors have no unique axis and a vanishing cross product, so any perpendicular
        // serves for the half turn; UnitY steps in when f lies along X.
        if (d <= -1f + 1e-6f)
        {
            var axis = Vector3.Cross(Vector3.UnitX, f);
            if (axis.LengthSquared() < 1e-6f) axis = Vector3.Cross(Vector3.UnitY, f);
            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI);
        }
        var c = Vector3.Cross(f, t);
        // The parts are sin and 1 + cos of the full angle, which normalise to the half-angle form:
        // at 90 degrees, 1 and 1 become 0.707 each.
        return Quaternion.Normalize(new Quaternion(c.X, c.Y, c.Z, 1 + d));
    }

    /// <summary>Rotation whose forward (+z) looks along the direction, with the given up.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3? upwards = null)
    {
        var up = upwards ?? Vector3.UnitY;
        var f = Vector3.Normalize(forward);
        if (f.LengthSquared() < 1e-10f) return Quaternion.Identity;
        var r = Vector3.Cross(up, f);
        // When up is parallel to forward there is no sideways axis to build from, so the roll is
        // left to the shortest turn.
        if (r.LengthSquared() < 1e-10f) return FromToRotation(Vector3.UnitZ, f);
        r = Vector3.Normalize(r);
        // Recomputing up makes the axes perpendicular even if the given up was slanted.
        var u = Vector3.Cross(f, r);
        // Columns r, u, f form the rotation matrix; System.Numerics matrices are row-vector, so they go in as rows.
        var m = new Matrix4x4(r.X, r.Y, r.Z, 0, u.X, u.Y, u.Z, 0, f.X, f.Y, f.Z, 0, 0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    public static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegrees)
    {
        float angle = Angle(from, to);
        // Avoids dividing by zero and finishes exactly on the target.
        if (angle == 0f) return to;
        // The cap at 1 stops overshoot: 90 degrees apart with a limit of 30 gives a third of the
        // way.
        return Quaternion.Slerp(from, to, MathF.Min(1f, maxDegrees / angle));
    }
}
