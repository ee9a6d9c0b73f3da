using System.Numerics;

namespace Engine.Pathfinding;

/// <summary>
/// A scene's walkable grid: on its first frame it scans the static colliders of <see cref="Obstacles"/> over
/// <see cref="Size"/> cells of <see cref="CellSize"/> from its position (the lower-left corner) and keeps one
/// search for the agents that ask it. Agents find the enabled grid that holds them.
/// </summary>
public class PathGrid : Behaviour
{
    static readonly List<PathGrid> enabled = new();

    public Vector2Int Size = new(64, 64);
    public float CellSize = 1f;
    public LayerMask Obstacles;
    /// <summary>How far a free cell keeps from the walls: about the radius of the movers that use the grid.</summary>
    public float Clearance = 0.25f;

    GridSearch? search;

    public GridGraph? Graph => search?.Graph;

    public GridSearch? Search
    {
        get
        {
            if (search == null) Scan();
            return search;
        }
    }

    protected override void OnEnable() => enabled.Add(this);

    protected override void OnDisable() => enabled.Remove(this);

    protected override void Start()
    {
        if (search == null) Scan();
    }

    /// <summary>Builds the grid anew from the colliders as they are now.</summary>
    public void Scan()
    {
        var p = Transform.Position;
        var graph = GridGraph.FromStaticColliders(new Vector2(p.X, p.Y), Math.Max(1, Size.X), Math.Max(1, Size.Y), CellSize, Obstacles, Clearance);
        search = new GridSearch(graph);
    }

    /// <summary>The enabled grid whose area holds <paramref name="point"/>, or none.</summary>
    public static PathGrid? At(Vector2 point)
    {
        foreach (var grid in enabled)
        {
            var p = grid.Transform.Position;
            var local = point - new Vector2(p.X, p.Y);
            if (local.X >= 0f && local.Y >= 0f && local.X < grid.Size.X * grid.CellSize && local.Y < grid.Size.Y * grid.CellSize) return grid;
        }
        return null;
    }
}
