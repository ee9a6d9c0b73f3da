using System.Numerics;

namespace Vell;

/// <summary>An opening of a slice: its side, its width in cells and its cell position from the slice's origin.</summary>
[Serializable]
public class Opening
{
    public Direction Direction;
    public int Width;
    public int PositionX;
    public int PositionY;

    public override string ToString() => $"{Direction} {Width} at ({PositionX}, {PositionY})";
}

/// <summary>The record of one slice: what it joins, its size, and when the endless chain may choose it.</summary>
[Serializable]
public class SliceInfo
{
    public string Name = "";
    public Opening[] Openings = [];
    public Vector2 StartPosition;
    public float Width;
    public float Height;
    public int Level;
    public int MinDifficulty;
    public int MaxDifficulty;

    public bool HasOpening(Direction direction)
    {
        foreach (var opening in Openings)
            if (opening.Direction == direction) return true;
        return false;
    }

    public override string ToString() => Name;
}
