/*
 * Derives an end radius and a half segment from the size and direction, then builds from them both
 * the physics shapes and the outline. A capsule becomes a rectangle plus a circle at each end, or
 * a single circle when no straight part is left. Setters report a shape change only for a new
 * value.
 */
using System.Numerics;

namespace Engine.PhysicsSystem.Colliders;

/// <summary>
/// A rectangle of <see cref="Size"/> with round ends along <see cref="Direction"/>: the ends' radius is half the
/// short side, and a capsule shorter than it is wide is a circle.
/// </summary>
public sealed class CapsuleCollider2D : Collider2D
{
    [Serialize("Size")] Vector2 size = new(0.5f, 1f);
    [Serialize("Direction")] CapsuleDirection2D direction;

    public Vector2 Size
    {
        get => size;
        set { if (size != value) { size = value; ShapeChanged(); } }
    }

    public CapsuleDirection2D Direction
    {
        get => direction;
        set { if (direction != value) { direction = value; ShapeChanged(); } }
    }

    /// <summary>
    /// The half segment runs from the centre to an end's centre. A vertical (0.5, 1) gives radius
    /// 0.25 and (0, 0.25); a vertical (2, 1) gives radius 1 and zero, since the clamp stops it
    /// going negative.
    /// </summary>
    void Geometry(out float radius, out Vector2 halfSegment)
    {
        bool vertical = direction == CapsuleDirection2D.Vertical;
        float across = vertical ? size.X : size.Y, along = vertical ? size.Y : size.X;
        radius = MathF.Max(0, across * 0.5f);
        float h = MathF.Max(0, along * 0.5f - radius);
        halfSegment = vertical ? new Vector2(0, h) : new Vector2(h, 0);
    }

    internal override bool KeepsShapesWhileOff => true;

    internal override void BuildShapes(ShapeSink sink, in Matrix3x2 toBody)
    {
        Geometry(out float r, out var hs);
        var o = Offset;
        // Without a straight part the rectangle would have no area, so one circle replaces all
        // three shapes.
        if (hs == Vector2.Zero)
        {
            sink.Circle(o, r, toBody);
            return;
        }
        // The round ends scale with the axis across the capsule, so a stretched capsule stays a capsule.
        var across = direction == CapsuleDirection2D.Vertical ? new Vector2(toBody.M11, toBody.M12) : new Vector2(toBody.M21, toBody.M22);
        float rs = r * across.Length();
        var side = direction == CapsuleDirection2D.Vertical ? new Vector2(r, 0) : new Vector2(0, r);
        Span<Vector2> box = stackalloc Vector2[4];
        // The corners follow the perimeter; swapping two would make the edges cross.
        box[0] = o - hs - side; box[1] = o - hs + side; box[2] = o + hs + side; box[3] = o + hs - side;
        sink.Convex(box, toBody);
        AddEnd(sink, o + hs, rs, toBody);
        AddEnd(sink, o - hs, rs, toBody);
    }

    /// <summary>
    /// The radius must already be in body scale, because the matrix is applied only to the centre.
    /// </summary>
    static void AddEnd(ShapeSink sink, Vector2 localCenter, float radius, in Matrix3x2 m)
    {
        if (radius <= 0) return;
        sink.Shapes.Add(new nkast.Aether.Physics2D.Collision.Shapes.CircleShape(radius, sink.Density)
        {
            Position = Vector2.Transform(localCenter, m).ToAether(),
        });
    }

    internal override void AppendOutlines(List<Vector2[]> outlines, in Matrix3x2 toTarget)
    {
        Geometry(out float r, out var hs);
        const int half = 8;
        var path = new Vector2[2 * (half + 1)];
        // Starts the half turn so that it bulges along the capsule: 0 to 180 degrees for the top
        // end, -90 to 90 for the right one.
        float start = direction == CapsuleDirection2D.Vertical ? 0 : -MathF.PI / 2;
        for (int i = 0; i <= half; i++)
        {
            float a = start + MathF.PI * i / half;
            path[i] = Vector2.Transform(Offset + hs + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r, toTarget);
            // Mirroring the first arc through the offset gives the opposite end and continues the
            // loop in the same sense. With a zero half segment the points where the arcs meet
            // coincide.
            path[half + 1 + i] = Vector2.Transform(Offset - hs - new Vector2(MathF.Cos(a), MathF.Sin(a)) * r, toTarget);
        }
        outlines.Add(path);
    }
}
