/*
 * An axis-aligned rectangle stored as a corner plus a size, with the far edges, corners and centre
 * computed on demand from those four fields. The edge properties feed Contains and Overlaps, so
 * both treat XMax and YMax as lying just outside. Nothing normalises a negative size.
 */
using System.Numerics;

namespace Engine;

/// <summary>Integer rectangle (cells or pixels). Contains is half-open: a 2×2 rect at 0 holds cells 0 and 1.</summary>
public struct RectInt : IEquatable<RectInt>
{
    public int X, Y, Width, Height;

    public RectInt(int x, int y, int width, int height)
    {
        X = x; Y = y; Width = width; Height = height;
    }

    public RectInt(Vector2Int position, Vector2Int size) : this(position.X, position.Y, size.X, size.Y) { }

    public readonly int XMin => X;
    public readonly int YMin => Y;
    /// <summary>
    /// One past the last cell: X 2 with Width 3 covers 2, 3 and 4, and gives 5.
    /// </summary>
    public readonly int XMax => X + Width;
    public readonly int YMax => Y + Height;

    public readonly Vector2Int Position => new(X, Y);
    public readonly Vector2Int Size => new(Width, Height);
    public readonly Vector2Int Min => new(XMin, YMin);
    public readonly Vector2Int Max => new(XMax, YMax);
    public readonly Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);

    public readonly bool Contains(Vector2Int p) => p.X >= XMin && p.X < XMax && p.Y >= YMin && p.Y < YMax;

    /// <summary>
    /// Strict comparisons on both axes mean rectangles that only share an edge do not overlap:
    /// spans 0 to 2 and 2 to 4 give false.
    /// </summary>
    public readonly bool Overlaps(RectInt other) => other.XMax > XMin && other.XMin < XMax && other.YMax > YMin && other.YMin < YMax;

    public static bool operator ==(RectInt a, RectInt b) => a.Equals(b);
    public static bool operator !=(RectInt a, RectInt b) => !a.Equals(b);
    public readonly bool Equals(RectInt other) => X == other.X && Y == other.Y && Width == other.Width && Height == other.Height;
    public override readonly bool Equals(object? obj) => obj is RectInt other && Equals(other);
    public override readonly int GetHashCode() => HashCode.Combine(X, Y, Width, Height);
    public override readonly string ToString() => $"(x:{X}, y:{Y}, width:{Width}, height:{Height})";
}
