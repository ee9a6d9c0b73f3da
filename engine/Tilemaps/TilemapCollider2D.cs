using System.Numerics;
using Engine.PhysicsSystem.Colliders;

namespace Engine.Tilemaps;

/// <summary>
/// The solid cells of the <see cref="Tilemap"/> on its object as a collider: cells whose tile collides as Grid
/// (or as Sprite with a sprite that fills the cell) are merged into rectangles, other Sprite cells give their
/// sprite's box. Used by a <see cref="CompositeCollider2D"/> with outlines, the cells give the traced outlines of
/// the solid areas instead, so bodies slide along walls without catching on the seams. A change of cells rebuilds it.
/// </summary>
[Requires(typeof(Tilemap))]
public sealed class TilemapCollider2D : Collider2D
{
    Tilemap? map;
    readonly HashSet<Vector2Int> solid = new();
    readonly List<(Vector2 Min, Vector2 Max)> boxes = new();

    Tilemap? Map
    {
        get
        {
            if (map == null) map = GetComponent<Tilemap>();
            return map == null ? null : map;
        }
    }

    internal override void EngineEnable()
    {
        var m = Map;
        if (m != null) m!.Changed += OnTilesChanged;
        base.EngineEnable();
    }

    internal override void EngineDisable()
    {
        var m = Map;
        if (m != null) m!.Changed -= OnTilesChanged;
        base.EngineDisable();
    }

    void OnTilesChanged(Tilemap changed) => ShapeChanged();

    /// <summary>Solid cells, merged rectangles (in the tilemap's space) and the odd-sized sprite boxes.</summary>
    void Gather()
    {
        solid.Clear();
        boxes.Clear();
        var m = Map;
        if (m == null) return;
        var size = m!.CellSize;
        var gap = m.CellGap;
        bool merge = gap == Vector3.Zero;
        foreach (var chunk in m.Chunks)
        {
            if (chunk.Count == 0) continue;
            for (int i = 0; i < chunk.Tiles.Length; i++)
            {
                if (chunk.Tiles[i] == null) continue;
                ref readonly var data = ref chunk.Data[i];
                if (data.ColliderType == TileColliderType.None) continue;
                var cell = new Vector3Int(chunk.Key.X * TilemapChunk.Size + i % TilemapChunk.Size, chunk.Key.Y * TilemapChunk.Size + i / TilemapChunk.Size);
                var corner = m.CellToLocal(cell);
                var cellMin = new Vector2(corner.X, corner.Y);
                var cellMax = cellMin + new Vector2(size.X, size.Y);
                var (min, max) = (cellMin, cellMax);
                if (data.ColliderType == TileColliderType.Sprite)
                {
                    if (data.Sprite == null) continue;
                    var b = data.Sprite!.Bounds;
                    var center = (cellMin + cellMax) * 0.5f;
                    (min, max) = (center + new Vector2(b.Min.X, b.Min.Y), center + new Vector2(b.Max.X, b.Max.Y));
                }
                bool fillsCell = Vector2.Distance(min, cellMin) < 1e-4f && Vector2.Distance(max, cellMax) < 1e-4f;
                if (merge && fillsCell) solid.Add(new Vector2Int(cell.X, cell.Y));
                else boxes.Add((min, max));
            }
        }
    }

    internal override void BuildShapes(ShapeSink sink, in Matrix3x2 toBody)
    {
        Gather();
        var m = Matrix3x2.CreateTranslation(Offset) * toBody;
        Span<Vector2> corners = stackalloc Vector2[4];
        foreach (var (min, max) in MergedRectangles()) Box(sink, corners, min, max, m);
        foreach (var (min, max) in boxes) Box(sink, corners, min, max, m);
    }

    static void Box(ShapeSink sink, Span<Vector2> c, Vector2 min, Vector2 max, in Matrix3x2 m)
    {
        c[0] = min;
        c[1] = new Vector2(max.X, min.Y);
        c[2] = max;
        c[3] = new Vector2(min.X, max.Y);
        sink.Convex(c, m);
    }

    internal override void AppendOutlines(List<Vector2[]> outlines, in Matrix3x2 toTarget)
    {
        Gather();
        var m = Matrix3x2.CreateTranslation(Offset) * toTarget;
        if (Composite != null && Composite.GeometryType == CompositeGeometryType.Outlines)
        {
            foreach (var loop in TilemapOutlines.Trace(solid)) outlines.Add(ToTarget(loop, m));
        }
        else
        {
            foreach (var (min, max) in MergedRectangles()) outlines.Add(Rect(min, max, m));
        }
        foreach (var (min, max) in boxes) outlines.Add(Rect(min, max, m));
    }

    Vector2[] ToTarget(List<Vector2Int> loop, in Matrix3x2 m)
    {
        var size = Map!.CellSize;
        var path = new Vector2[loop.Count];
        for (int i = 0; i < loop.Count; i++) path[i] = Vector2.Transform(new Vector2(loop[i].X * size.X, loop[i].Y * size.Y), m);
        return path;
    }

    static Vector2[] Rect(Vector2 min, Vector2 max, in Matrix3x2 m) =>
    [
        Vector2.Transform(min, m), Vector2.Transform(new Vector2(max.X, min.Y), m),
        Vector2.Transform(max, m), Vector2.Transform(new Vector2(min.X, max.Y), m),
    ];

    /// <summary>The solid cells as few rectangles: runs along each row, stacked upward while the next row has the same run.</summary>
    IEnumerable<(Vector2 Min, Vector2 Max)> MergedRectangles()
    {
        var size = Map!.CellSize;
        foreach (var (x, y, w, h) in TilemapOutlines.Rectangles(solid))
            yield return (new Vector2(x * size.X, y * size.Y), new Vector2((x + w) * size.X, (y + h) * size.Y));
    }
}
