/*
 * The three-component counterpart of Vector2Int, with the same component-wise arithmetic, explicit
 * rounding from floats and implicit widening to Vector3. Z takes full part in equality and
 * hashing, so two cells that differ only in Z are different keys.
 */
using System.Numerics;

namespace Engine;

/// <summary>Integer 3D vector (tilemap cells carry a z).</summary>
public struct Vector3Int : IEquatable<Vector3Int>
{
    public int X, Y, Z;

    /// <summary>
    /// Z defaults to 0, so a cell built from two coordinates equals one built with an explicit
    /// zero.
    /// </summary>
    public Vector3Int(int x, int y, int z = 0)
    {
        X = x; Y = y; Z = z;
    }

    public static Vector3Int Zero => new(0, 0, 0);
    public static Vector3Int One => new(1, 1, 1);

    /// <summary>
    /// Each axis is converted separately by GameMath, as in the two methods below; they differ only
    /// in how a fraction is resolved.
    /// </summary>
    public static Vector3Int FloorToInt(Vector3 v) => new(GameMath.FloorToInt(v.X), GameMath.FloorToInt(v.Y), GameMath.FloorToInt(v.Z));
    public static Vector3Int CeilToInt(Vector3 v) => new(GameMath.CeilToInt(v.X), GameMath.CeilToInt(v.Y), GameMath.CeilToInt(v.Z));
    public static Vector3Int RoundToInt(Vector3 v) => new(GameMath.RoundToInt(v.X), GameMath.RoundToInt(v.Y), GameMath.RoundToInt(v.Z));

    public static Vector3Int operator +(Vector3Int a, Vector3Int b) => new(a.X + b.X, a.Y + b.Y, a.Z + b.Z);
    public static Vector3Int operator -(Vector3Int a, Vector3Int b) => new(a.X - b.X, a.Y - b.Y, a.Z - b.Z);
    public static Vector3Int operator -(Vector3Int a) => new(-a.X, -a.Y, -a.Z);
    public static Vector3Int operator *(Vector3Int a, int f) => new(a.X * f, a.Y * f, a.Z * f);
    public static Vector3Int operator *(int f, Vector3Int a) => new(a.X * f, a.Y * f, a.Z * f);

    /// <summary>
    /// Large components can lose their lowest digits, since a float has 24 bits of precision.
    /// </summary>
    public static implicit operator Vector3(Vector3Int v) => new(v.X, v.Y, v.Z);

    public static bool operator ==(Vector3Int a, Vector3Int b) => a.Equals(b);
    public static bool operator !=(Vector3Int a, Vector3Int b) => !a.Equals(b);
    /// <summary>
    /// Keep this in step with GetHashCode: a field compared here but left out there is harmless,
    /// the reverse would break lookups.
    /// </summary>
    public readonly bool Equals(Vector3Int other) => X == other.X && Y == other.Y && Z == other.Z;
    public override readonly bool Equals(object? obj) => obj is Vector3Int other && Equals(other);
    public override readonly int GetHashCode() => HashCode.Combine(X, Y, Z);
    public override readonly string ToString() => $"({X}, {Y}, {Z})";
}
