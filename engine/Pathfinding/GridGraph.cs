using System.Numerics;
using Engine.PhysicsSystem;
using Engine.PhysicsSystem.Bodies;
using Engine.PhysicsSystem.Colliders;

namespace Engine.Pathfinding;

/// <summary>
/// A grid of square cells over the plane, each walkable or blocked; cell (0, 0) has its lower-left corner at
/// <see cref="Origin"/>. <see cref="FromStaticColliders"/> blocks every cell a static solid collider reaches into,
/// grown by a clearance so that a mover of that radius passes through the free cells.
/// </summary>
public sealed class GridGraph
{
    public readonly int Width, Height;
    public readonly float CellSize;
    public readonly Vector2 Origin;
    readonly bool[] walkable;

    public GridGraph(int width, int height, float cellSize, Vector2 origin)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "a grid needs at least one cell");
        if (!(cellSize > 0f)) throw new ArgumentOutOfRangeException(nameof(cellSize), "cells need a size above 0");
        Width = width;
        Height = height;
        CellSize = cellSize;
        Origin = origin;
        walkable = new bool[width * height];
        Array.Fill(walkable, true);
    }

    public int CellCount => walkable.Length;

    public bool Contains(int x, int y) => x >= 0 && y >= 0 && x < Width && y < Height;

    public bool IsWalkable(int x, int y) => Contains(x, y) && walkable[y * Width + x];

    internal bool IsWalkable(int index) => walkable[index];

    public void SetWalkable(int x, int y, bool value)
    {
        if (Contains(x, y)) walkable[y * Width + x] = value;
    }

    /// <summary>The cell holding <paramref name="point"/> (possibly outside the grid).</summary>
    public Vector2Int CellOf(Vector2 point)
    {
        var local = (point - Origin) / CellSize;
        return new Vector2Int((int)MathF.Floor(local.X), (int)MathF.Floor(local.Y));
    }

    public Vector2 CentreOf(int x, int y) => Origin + new Vector2((x + 0.5f) * CellSize, (y + 0.5f) * CellSize);

    /// <summary>The walkable cell nearest to <paramref name="cell"/> within <paramref name="rings"/> rings around it, or false.</summary>
    public bool NearestWalkable(Vector2Int cell, int rings, out Vector2Int found)
    {
        found = cell;
        if (IsWalkable(cell.X, cell.Y)) return true;
        for (int r = 1; r <= rings; r++)
        {
            float best = float.MaxValue;
            bool any = false;
            for (int dy = -r; dy <= r; dy++)
                for (int dx = -r; dx <= r; dx++)
                {
                    if (Math.Max(Math.Abs(dx), Math.Abs(dy)) != r || !IsWalkable(cell.X + dx, cell.Y + dy)) continue;
                    float d = dx * dx + dy * dy;
                    if (d >= best) continue;
                    best = d;
                    found = new Vector2Int(cell.X + dx, cell.Y + dy);
                    any = true;
                }
            if (any) return true;
        }
        return false;
    }

    /// <summary>
    /// A grid whose cells are blocked where a solid collider of <paramref name="layerMask"/> on a static body (or on
    /// none) overlaps the cell grown by <paramref name="clearance"/> on every side. Moving bodies and triggers are left out.
    /// </summary>
    public static GridGraph FromStaticColliders(Vector2 origin, int width, int height, float cellSize, int layerMask, float clearance = 0f)
    {
        var graph = new GridGraph(width, height, cellSize, origin);
        var hits = new Collider2D[16];
        var size = new Vector2(cellSize + 2f * clearance, cellSize + 2f * clearance);
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                int count = Physics2D.OverlapBoxNonAlloc(graph.CentreOf(x, y), size, 0f, hits, layerMask);
                for (int i = 0; i < count; i++)
                {
                    var hit = hits[i];
                    if (hit == null || hit.IsTrigger) continue;
                    var body = hit.AttachedRigidbody;
                    if (body != null && body.BodyType != RigidbodyType2D.Static) continue;
                    graph.walkable[y * width + x] = false;
                    break;
                }
                Array.Clear(hits, 0, count);
            }
        return graph;
    }
}
