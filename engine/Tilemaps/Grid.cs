using System.Numerics;

namespace Engine.Tilemaps;

/// <summary>The cell layout of the tilemaps on its object and below it: cells of <see cref="CellSize"/> units, <see cref="CellGap"/> apart.</summary>
public sealed class Grid : Component
{
    [Serialize("CellSize")] Vector3 cellSize = new(1, 1, 0);
    [Serialize("CellGap")] Vector3 cellGap;

    /// <summary>A NaN or infinite size is refused with a warning (the old one stays): no cell range could be walked.</summary>
    public Vector3 CellSize
    {
        get => cellSize;
        set
        {
            if (FiniteGuard.Ok(value)) cellSize = value;
            else FiniteGuard.Refuse(this, "Grid.CellSize", value, cellSize);
        }
    }

    public Vector3 CellGap
    {
        get => cellGap;
        set
        {
            if (FiniteGuard.Ok(value)) cellGap = value;
            else FiniteGuard.Refuse(this, "Grid.CellGap", value, cellGap);
        }
    }
}
