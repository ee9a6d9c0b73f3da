/*
 * Turns a size, offset and edge radius into four local corners. BuildShapes hands them to the sink
 * with the body matrix and the radius, while AppendOutlines transforms them itself into a
 * four-point path. The setters call ShapeChanged only when a value differs, so assigning the same
 * one does nothing.
 */
using System.Numerics;

namespace Engine.PhysicsSystem.Colliders;

/// <summary>A rectangle of <see cref="Size"/> around the offset, with corners rounded by <see cref="EdgeRadius"/>.</summary>
public sealed class BoxCollider2D : Collider2D
{
    [Serialize("Size")] Vector2 size = Vector2.One;
    [Serialize("EdgeRadius")] float edgeRadius;

    public Vector2 Size
    {
        get => size;
        set { if (size != value) { size = value; ShapeChanged(); } }
    }

    public float EdgeRadius
    {
        get => edgeRadius;
        set { if (edgeRadius != value) { edgeRadius = value; ShapeChanged(); } }
    }

    /// <summary>
    /// Needs room for four points; size (2, 1) at offset zero gives (-1, -0.5), (1, -0.5), (1,
    /// 0.5), (-1, 0.5).
    /// </summary>
    void Corners(Span<Vector2> c)
    {
        var h = size * 0.5f;
        var o = Offset;
        c[0] = o + new Vector2(-h.X, -h.Y);
        c[1] = o + new Vector2(h.X, -h.Y);
        c[2] = o + new Vector2(h.X, h.Y);
        c[3] = o + new Vector2(-h.X, h.Y);
    }

    internal override bool KeepsShapesWhileOff => true;

    internal override void BuildShapes(ShapeSink sink, in Matrix3x2 toBody)
    {
        Span<Vector2> c = stackalloc Vector2[4];
        Corners(c);
        sink.Convex(c, toBody, edgeRadius);
    }

    internal override void AppendOutlines(List<Vector2[]> outlines, in Matrix3x2 toTarget)
    {
        Span<Vector2> c = stackalloc Vector2[4];
        Corners(c);
        var path = new Vector2[4];
        for (int i = 0; i < 4; i++) path[i] = Vector2.Transform(c[i], toTarget);
        outlines.Add(path);
    }
}
