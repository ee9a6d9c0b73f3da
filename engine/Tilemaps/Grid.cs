using System.Numerics;

namespace Engine.Tilemaps;

/// <summary>The cell layout of the tilemaps on its object and below it: cells of <see cref="CellSize"/> units, <see cref="CellGap"/> apart.</summary>
public sealed class Grid : Component
{
    [Serialize("CellSize")] Vector3 cellSize = new(1, 1, 0);
    [Serialize("CellGap")] Vector3 cellGap;

    public Vector3 CellSize { get => cellSize; set => cellSize = value; }
    public Vector3 CellGap { get => cellGap; set => cellGap = value; }
}
