using System.Numerics;

namespace Engine.PhysicsSystem.Colliders;

/// <summary>
/// Merges the colliders marked <see cref="Collider2D.UsedByComposite"/> on its object and below it (down to the
/// next body) into one collider: their outlines, in this collider's space, become solid convex pieces
/// (<see cref="CompositeGeometryType.Polygons"/>) or closed edge loops (<see cref="CompositeGeometryType.Outlines"/>).
/// Axis-aligned rectangles that touch or overlap are merged first (greedy rectangles for pieces, traced borders for
/// loops), so a row of boxes or tile cells has no inner edges to catch on; other shapes keep their own outlines.
/// Contacts and queries report the composite, never the parts. A part that changes rebuilds it.
/// </summary>
public sealed class CompositeCollider2D : Collider2D
{
    [Serialize("GeometryType")] CompositeGeometryType geometryType = CompositeGeometryType.Outlines;
    [Serialize("EdgeRadius")] float edgeRadius;

    readonly List<Vector2[]> outlines = new();
    internal readonly List<Collider2D> Parts = new();

    public CompositeGeometryType GeometryType
    {
        get => geometryType;
        set { if (geometryType != value) { geometryType = value; ShapeChanged(); } }
    }

    public float EdgeRadius
    {
        get => edgeRadius;
        set { if (edgeRadius != value) { edgeRadius = value; ShapeChanged(); } }
    }

    public int PathCount
    {
        get
        {
            World?.EnsureSynced();
            return outlines.Count;
        }
    }

    /// <summary>A merged outline in this collider's local space.</summary>
    public Vector2[] GetPath(int index)
    {
        World?.EnsureSynced();
        return (Vector2[])outlines[index].Clone();
    }

    /// <summary>Maps a part's local space into the composite's.</summary>
    internal static Matrix3x2 PartToLocal(Collider2D part, CompositeCollider2D composite)
    {
        var toLocal = composite.Owner.TransformUnchecked.WorldToLocalMatrix;
        var m = part.Owner.TransformUnchecked.LocalToWorldMatrix;
        return new Matrix3x2(m.M11, m.M12, m.M21, m.M22, m.M41, m.M42)
            * new Matrix3x2(toLocal.M11, toLocal.M12, toLocal.M21, toLocal.M22, toLocal.M41, toLocal.M42);
    }

    /// <summary>Gathers the parts' outlines again (the world calls this whenever a part changes).</summary>
    internal void CollectOutlines()
    {
        outlines.Clear();
        var gathered = new List<Vector2[]>();
        foreach (var part in Parts)
        {
            if (part.IsDestroyed) continue;
            part.BuiltRelative = PartToLocal(part, this);
            part.LastStamp = part.Owner.TransformUnchecked.PoseStamp;
            part.AppendOutlines(gathered, part.BuiltRelative);
        }
        // Axis-aligned rectangles (boxes, tile cells) merge where they touch; other outlines stay as they are. A
        // rectangle wound clockwise is a hole (a room traced out of tiles), not a solid piece to merge.
        var rects = new List<(Vector2 Min, Vector2 Max)>();
        foreach (var path in gathered)
        {
            if (RectangleMerge.IsAxisAligned(path, out var min, out var max) && SignedArea(path) > 0f) rects.Add((min, max));
            else outlines.Add(path);
        }
        RectangleMerge.Merge(rects, geometryType == CompositeGeometryType.Outlines, outlines);
    }

    static float SignedArea(Vector2[] path)
    {
        float area = 0f;
        for (int i = 0, j = path.Length - 1; i < path.Length; j = i++) area += path[j].X * path[i].Y - path[i].X * path[j].Y;
        return area / 2f;
    }

    internal override void BuildShapes(ShapeSink sink, in Matrix3x2 toBody)
    {
        var m = Matrix3x2.CreateTranslation(Offset) * toBody;
        foreach (var path in outlines)
        {
            if (geometryType == CompositeGeometryType.Polygons) sink.Polygon(path, m);
            else sink.Chain(path, m, loop: true, edgeRadius);
        }
    }

    internal override void AppendOutlines(List<Vector2[]> target, in Matrix3x2 toTarget) { }
}
