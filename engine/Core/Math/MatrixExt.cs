/*
 * Applies matrices to points and directions and builds or inverts transforms, keeping the
 * row-vector order in one place.
 */
using System.Numerics;

namespace Engine;

/// <summary>System.Numerics uses row vectors; these hide which side the vector goes on.</summary>
public static class MatrixExt
{
    public static Vector3 MultiplyPoint(this Matrix4x4 m, Vector3 p) => Vector3.Transform(p, m);

    /// <summary>
    /// Leaves the matrix's translation out, as suits directions.
    /// </summary>
    public static Vector3 MultiplyVector(this Matrix4x4 m, Vector3 v) => Vector3.TransformNormal(v, m);

    /// <summary>Projects with the perspective divide.</summary>
    public static Vector3 MultiplyPointProjective(this Matrix4x4 m, Vector3 p)
    {
        var v = Vector4.Transform(new Vector4(p, 1), m);
        // A w of 1 needs no divide and a w of 0 cannot be divided by, so both return xyz as it
        // stands.
        return v.W != 0 && v.W != 1 ? new Vector3(v.X, v.Y, v.Z) / v.W : new Vector3(v.X, v.Y, v.Z);
    }

    /// <summary>
    /// With row vectors the leftmost factor applies first: scale, rotate, translate.
    /// </summary>
    public static Matrix4x4 TRS(Vector3 translation, Quaternion rotation, Vector3 scale) =>
        Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(translation);

    /// <summary>
    /// A matrix that cannot be inverted yields identity, with no signal to the caller.
    /// </summary>
    public static Matrix4x4 Inverse(this Matrix4x4 m) => Matrix4x4.Invert(m, out var inv) ? inv : Matrix4x4.Identity;
}
