/*
 * Gives the physics world a true circle through the sink, but hands composites a sixteen-sided
 * outline, since they merge point paths.
 */
using System.Numerics;

namespace Engine.PhysicsSystem.Colliders;

/// <summary>A circle around the offset; a non-uniform scale uses the larger axis.</summary>
public sealed class CircleCollider2D : Collider2D
{
    [Serialize("Radius")] float radius = 0.5f;

    public float Radius
    {
        get => radius;
        set { if (radius != value) { radius = value; ShapeChanged(); } }
    }

    internal override bool KeepsShapesWhileOff => true;

    internal override void BuildShapes(ShapeSink sink, in Matrix3x2 toBody) => sink.Circle(Offset, radius, toBody);

    internal override void AppendOutlines(List<Vector2[]> outlines, in Matrix3x2 toTarget)
    {
        // Corners are Tau / 16 apart, 22.5 degrees, so i = 4 lands at the top; the straight sides
        // run inside the curve.
        const int sides = 16;
        var path = new Vector2[sides];
        for (int i = 0; i < sides; i++)
        {
            float a = i * MathF.Tau / sides;
            path[i] = Vector2.Transform(Offset + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius, toTarget);
        }
        outlines.Add(path);
    }
}
