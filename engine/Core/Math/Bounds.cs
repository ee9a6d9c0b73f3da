/*
 * Stores a box as centre and half-size and derives its corners and full size on demand. Corner
 * edits and Encapsulate go through SetMinMax, which turns two corners back into the stored form,
 * while Expand changes the half-size alone and leaves the centre. Intersects and Contains compare
 * corners axis by axis, so they expect half-sizes that are not negative.
 */
using System.Numerics;

namespace Engine;

/// <summary>Axis-aligned box from its centre and half-size. Contains and Intersects include the faces.</summary>
public struct Bounds : IEquatable<Bounds>
{
    /// <summary>
    /// A default box is a single point at the origin, so encapsulating into it keeps the origin
    /// inside.
    /// </summary>
    public Vector3 Center, Extents;

    public Bounds(Vector3 center, Vector3 size)
    {
        Center = center;
        Extents = size * 0.5f;
    }

    public Vector3 Size
    {
        readonly get => Extents * 2f;
        // Resizes about the fixed centre, so both corners move.
        set => Extents = value * 0.5f;
    }

    public Vector3 Min
    {
        readonly get => Center - Extents;
        // Max is read before anything is written, so the opposite corner stays put and the centre
        // moves.
        set => SetMinMax(value, Max);
    }

    public Vector3 Max
    {
        readonly get => Center + Extents;
        set => SetMinMax(Min, value);
    }

    public void SetMinMax(Vector3 min, Vector3 max)
    {
        Extents = (max - min) * 0.5f;
        // Min (0, 0, 0) and max (4, 2, 2) give extents (2, 1, 1) and centre (2, 1, 1).
        Center = min + Extents;
    }

    public void Encapsulate(Vector3 point) => SetMinMax(Vector3.Min(Min, point), Vector3.Max(Max, point));

    public void Encapsulate(Bounds other)
    {
        // Two opposite corners are enough to cover an axis-aligned box.
        Encapsulate(other.Center - other.Extents);
        Encapsulate(other.Center + other.Extents);
    }

    /// <summary>Grows the size by <paramref name="amount"/> on every axis (half on each side).</summary>
    public void Expand(float amount) => Extents += new Vector3(amount * 0.5f);
    public void Expand(Vector3 amount) => Extents += amount * 0.5f;

    public readonly bool Intersects(Bounds other)
    {
        Vector3 min = Min, max = Max, oMin = other.Min, oMax = other.Max;
        // The intervals must meet on all three axes; a gap on one is enough to reject.
        return min.X <= oMax.X && max.X >= oMin.X && min.Y <= oMax.Y && max.Y >= oMin.Y && min.Z <= oMax.Z && max.Z >= oMin.Z;
    }

    public readonly bool Contains(Vector3 point)
    {
        Vector3 min = Min, max = Max;
        return point.X >= min.X && point.X <= max.X && point.Y >= min.Y && point.Y <= max.Y && point.Z >= min.Z && point.Z <= max.Z;
    }

    /// <summary>The point itself when inside, otherwise the nearest point on the surface.</summary>
    public readonly Vector3 ClosestPoint(Vector3 point) => Vector3.Clamp(point, Min, Max);

    public static bool operator ==(Bounds a, Bounds b) => a.Equals(b);
    public static bool operator !=(Bounds a, Bounds b) => !a.Equals(b);
    public readonly bool Equals(Bounds other) => Center == other.Center && Extents == other.Extents;
    public override readonly bool Equals(object? obj) => obj is Bounds other && Equals(other);
    public override readonly int GetHashCode() => HashCode.Combine(Center, Extents);
    public override readonly string ToString() => $"Center: {Center}, Extents: {Extents}";
}
