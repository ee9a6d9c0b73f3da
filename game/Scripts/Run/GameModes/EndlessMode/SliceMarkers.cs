using Engine;

namespace Vell;

/// <summary>Marks an opening of a slice template, for the slice records: its side and width from the marker's cell.</summary>
public class SliceOpening : Behaviour
{
    public static float gridSize = SliceChain.GridSize;

    public int width = 4;
    public Direction direction;

    public Opening Opening => SliceMarkers.OpeningAt(Transform.Position.X, Transform.Position.Y, width, direction);
}

/// <summary>Marks where the pilot starts in a start slice.</summary>
public class SliceStartPosition : Behaviour
{
    public static float gridSize = SliceChain.GridSize;

    public int width = 1;

    public Opening Opening => SliceMarkers.OpeningAt(Transform.Position.X, Transform.Position.Y, width, Direction.Top);
}

/// <summary>The kind of a start position.</summary>
public record StartPosition;

public static class SliceMarkers
{
    /// <summary>An opening at a marker: its cell is the marker's place divided by the grid size, rounded half to even.</summary>
    public static Opening OpeningAt(float x, float y, int width, Direction direction) => new()
    {
        Direction = direction,
        Width = width,
        PositionX = (int)MathF.Round(x / SliceOpening.gridSize, MidpointRounding.ToEven),
        PositionY = (int)MathF.Round(y / SliceOpening.gridSize, MidpointRounding.ToEven),
    };
}
