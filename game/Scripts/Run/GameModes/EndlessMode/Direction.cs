/*
 * Names the four sides of a slice and derives from a side its axis, its opposite and its unit
 * vector. The endless stage uses the opposite to match an exit with the next slice's entry, and
 * the axis to choose which coordinate its loading distance compares. Values outside the four throw
 * ArgumentException.
 */
using System.Numerics;

namespace Vell;

/// <summary>The side of a slice an opening is on.</summary>
public enum Direction
{
    Top = 0,
    Right = 1,
    Bottom = 2,
    Left = 3,
}

public static class DirectionExtensions
{
    const string Unknown = "Uknown Direction type";

    public static bool IsHorizontal(this Direction direction) => direction switch
    {
        Direction.Right or Direction.Left => true,
        Direction.Top or Direction.Bottom => false,
        _ => throw new ArgumentException(Unknown, nameof(direction)),
    };

    public static bool IsVertical(this Direction direction) => !IsHorizontal(direction);

    /// <summary>
    /// An exit on the Right needs an entry on the Left; applying this twice gives the first side
    /// back.
    /// </summary>
    public static Direction OpposingDirection(this Direction direction) => direction switch
    {
        Direction.Top => Direction.Bottom,
        Direction.Bottom => Direction.Top,
        Direction.Right => Direction.Left,
        Direction.Left => Direction.Right,
        _ => throw new ArgumentException(Unknown, nameof(direction)),
    };

    /// <summary>
    /// Y grows upwards, so Top is +Y and Bottom is -Y.
    /// </summary>
    public static Vector3 ToVector(this Direction direction) => direction switch
    {
        Direction.Top => new Vector3(0f, 1f, 0f),
        Direction.Right => new Vector3(1f, 0f, 0f),
        Direction.Bottom => new Vector3(0f, -1f, 0f),
        Direction.Left => new Vector3(-1f, 0f, 0f),
        _ => throw new ArgumentException(Unknown, nameof(direction)),
    };
}
