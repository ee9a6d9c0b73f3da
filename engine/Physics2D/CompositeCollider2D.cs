using System.Numerics;

namespace Engine.PhysicsSystem;

/// <summary>
/// Merges the colliders marked <see cref="Collider2D.UsedByComposite"/> on its object and below it (down to the
/// next body) into one collider: their outlines, in this collider's space, become solid convex pieces
/// (<see cref="CompositeGeometryType.Polygons"/>) or closed edge loops (<see cref="CompositeGeometryType.Outlines"/>).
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

    public int PathCount => outlines.Count;

    /// <summary>A merged outline in this collider's local space.</summary>
    public Vector2[] GetPath(int index) => (Vector2[])outlines[index].Clone();

    /// <summary>Gathers the parts' outlines again (the world calls this whenever a part changes).</summary>
    internal void CollectOutlines()
    {
        outlines.Clear();
        var toLocal = Owner.TransformUnchecked.WorldToLocalMatrix;
        var worldToLocal = new Matrix3x2(toLocal.M11, toLocal.M12, toLocal.M21, toLocal.M22, toLocal.M41, toLocal.M42);
        foreach (var part in Parts)
        {
            if (part.IsDestroyed) continue;
            var m = part.Owner.TransformUnchecked.LocalToWorldMatrix;
            var partToWorld = new Matrix3x2(m.M11, m.M12, m.M21, m.M22, m.M41, m.M42);
            part.AppendOutlines(outlines, partToWorld * worldToLocal);
        }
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
