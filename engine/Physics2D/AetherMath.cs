using System.Numerics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using AXf = nkast.Aether.Physics2D.Common.Transform;
using Complex = nkast.Aether.Physics2D.Common.Complex;
using System.Runtime.CompilerServices;

using Vector2 = System.Numerics.Vector2;

namespace Engine.PhysicsSystem;

/// <summary>Conversions at the boundary to Aether's own vector and transform types.</summary>
internal static class AetherMath
{
    public static AVec ToAether(this Vector2 v) => new(v.X, v.Y);
    public static Vector2 ToNumerics(this AVec v) => new(v.X, v.Y);

    public static Vector2 Mul(in AXf xf, Vector2 p)
    {
        var v = p.ToAether();
        return AXf.Multiply(ref v, ref Unsafe.AsRef(in xf)).ToNumerics();
    }

    public static Vector2 Rotate(in AXf xf, Vector2 d)
    {
        var v = d.ToAether();
        return Complex.Multiply(ref v, ref Unsafe.AsRef(in xf.q)).ToNumerics();
    }

    /// <summary>The 2D frame of a transform: world x, y and the angle about z in radians.</summary>
    public static void Frame(Transform t, out Vector2 position, out float angle)
    {
        var p = t.Position;
        position = new Vector2(p.X, p.Y);
        angle = Angle(t.Rotation);
    }

    public static float Angle(Quaternion q)
    {
        if (q.X == 0 && q.Y == 0) return 2f * MathF.Atan2(q.Z, q.W);
        return q.EulerAngles().Z * GameMath.Deg2Rad;
    }

    /// <summary>Maps points of a transform's local space into the space of a body at (position, angle).</summary>
    public static Matrix3x2 LocalToBody(Transform t, Vector2 bodyPosition, float bodyAngle)
    {
        var m = t.LocalToWorldMatrix;
        var toWorld = new Matrix3x2(m.M11, m.M12, m.M21, m.M22, m.M41, m.M42);
        return toWorld * Matrix3x2.CreateTranslation(-bodyPosition) * Matrix3x2.CreateRotation(-bodyAngle);
    }

    /// <summary>How much a matrix scales lengths at most (for radii).</summary>
    public static float MaxScale(in Matrix3x2 m)
    {
        float sx = MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12);
        float sy = MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22);
        return MathF.Max(sx, sy);
    }

    public static bool NearlyEqual(in Matrix3x2 a, in Matrix3x2 b)
    {
        const float e = 1e-5f;
        return MathF.Abs(a.M11 - b.M11) < e && MathF.Abs(a.M12 - b.M12) < e && MathF.Abs(a.M21 - b.M21) < e
            && MathF.Abs(a.M22 - b.M22) < e && MathF.Abs(a.M31 - b.M31) < e && MathF.Abs(a.M32 - b.M32) < e;
    }
}
