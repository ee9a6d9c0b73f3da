/*
 * A pair of integers with component-wise arithmetic and value equality, usable as a dictionary
 * key. Float vectors enter through the explicitly named floor, ceiling and round methods, so the
 * caller has to choose how fractions are dropped, while the way back to Vector2 is implicit.
 */
using System.Numerics;

namespace Engine;

/// <summary>Integer 2D vector for cells and pixel sizes.</summary>
public struct Vector2Int : IEquatable<Vector2Int>
{
    public int X, Y;

    public Vector2Int(int x, int y)
    {
        X = x; Y = y;
    }

    public static Vector2Int Zero => new(0, 0);
    public static Vector2Int One => new(1, 1);
    /// <summary>
    /// Y grows upwards here, so Down is the negative direction.
    /// </summary>
    public static Vector2Int Up => new(0, 1);
    public static Vector2Int Down => new(0, -1);
    public static Vector2Int Left => new(-1, 0);
    public static Vector2Int Right => new(1, 0);

    public static Vector2Int FloorToInt(Vector2 v) => new(GameMath.FloorToInt(v.X), GameMath.FloorToInt(v.Y));
    public static Vector2Int CeilToInt(Vector2 v) => new(GameMath.CeilToInt(v.X), GameMath.CeilToInt(v.Y));
    public static Vector2Int RoundToInt(Vector2 v) => new(GameMath.RoundToInt(v.X), GameMath.RoundToInt(v.Y));

    public static Vector2Int operator +(Vector2Int a, Vector2Int b) => new(a.X + b.X, a.Y + b.Y);
    public static Vector2Int operator -(Vector2Int a, Vector2Int b) => new(a.X - b.X, a.Y - b.Y);
    public static Vector2Int operator -(Vector2Int a) => new(-a.X, -a.Y);
    public static Vector2Int operator *(Vector2Int a, int f) => new(a.X * f, a.Y * f);
    public static Vector2Int operator *(int f, Vector2Int a) => new(a.X * f, a.Y * f);

    /// <summary>
    /// Lets integer vectors go straight into float maths. A float holds every integer exactly only
    /// up to 16777216, so 16777217 arrives as 16777216.
    /// </summary>
    public static implicit operator Vector2(Vector2Int v) => new(v.X, v.Y);

    public static bool operator ==(Vector2Int a, Vector2Int b) => a.Equals(b);
    public static bool operator !=(Vector2Int a, Vector2Int b) => !a.Equals(b);
    public readonly bool Equals(Vector2Int other) => X == other.X && Y == other.Y;
    public override readonly bool Equals(object? obj) => obj is Vector2Int other && Equals(other);
    /// <summary>
    /// Must use the same fields as Equals, so that equal vectors land in the same bucket. HashCode
    /// is seeded per process, so the result must not be saved or used for ordering.
    /// </summary>
    public override readonly int GetHashCode() => HashCode.Combine(X, Y);
    public override readonly string ToString() => $"({X}, {Y})";
}
