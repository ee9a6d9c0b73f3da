/*
 * Holds a list of closed local paths and feeds them to the physics world as convex pieces, or to a
 * composite as mapped outlines. Each edit ends in ShapeChanged, which rebuilds the fixtures or
 * drops the parked ones. Paths are copied on the way in and out, so callers cannot alter the shape
 * unnoticed.
 */
using System.Numerics;

namespace Engine.PhysicsSystem.Colliders;

/// <summary>
/// One or more closed paths in local space (around the offset). Concave paths are split into convex pieces
/// of at most 8 vertices.
/// </summary>
public sealed class PolygonCollider2D : Collider2D
{
    [Serialize("Paths")] List<ColliderPath> paths = new() { new ColliderPath(new[] { new Vector2(-0.5f, -0.5f), new Vector2(0.5f, -0.5f), new Vector2(0.5f, 0.5f), new Vector2(-0.5f, 0.5f) }) };

    public int PathCount
    {
        get => paths.Count;
        set
        {
            if (value < 0) throw new ArgumentOutOfRangeException(nameof(value));
            while (paths.Count > value) paths.RemoveAt(paths.Count - 1);
            while (paths.Count < value) paths.Add(new ColliderPath());
            ShapeChanged();
        }
    }

    public Vector2[] GetPath(int index) => (Vector2[])paths[index].Points.Clone();

    public void SetPath(int index, ReadOnlySpan<Vector2> points)
    {
        // Growing through PathCount fills any gap with empty paths: index 3 on a one-path collider
        // adds three, and the last is then replaced.
        if (index >= paths.Count) PathCount = index + 1;
        paths[index] = new ColliderPath(points.ToArray());
        ShapeChanged();
    }

    /// <summary>Replaces all paths with one.</summary>
    public Vector2[] Points
    {
        get => paths.Count > 0 ? GetPath(0) : Array.Empty<Vector2>();
        set
        {
            paths.Clear();
            paths.Add(new ColliderPath((Vector2[])value.Clone()));
            ShapeChanged();
        }
    }

    internal override void BuildShapes(ShapeSink sink, in Matrix3x2 toBody)
    {
        var m = Matrix3x2.CreateTranslation(Offset) * toBody;
        // Paths still empty or under three points add nothing, as the sink skips them.
        foreach (var p in paths) sink.Polygon(p.Points, m);
    }

    internal override void AppendOutlines(List<Vector2[]> outlines, in Matrix3x2 toTarget)
    {
        var m = Matrix3x2.CreateTranslation(Offset) * toTarget;
        foreach (var p in paths)
        {
            // A path needs three points to enclose an area, so placeholders left by PathCount stay
            // out of the composite.
            if (p.Points.Length < 3) continue;
            var path = new Vector2[p.Points.Length];
            for (int i = 0; i < path.Length; i++) path[i] = Vector2.Transform(p.Points[i], m);
            outlines.Add(path);
        }
    }
}
