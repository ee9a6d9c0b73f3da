/*
 * Keeps a polyline of at least two points and passes it to the sink as an open chain; changes go
 * through ShapeChanged.
 */
using System.Numerics;

namespace Engine.PhysicsSystem.Colliders;

/// <summary>An open line through <see cref="Points"/> (local, around the offset); it has no inside.</summary>
public sealed class EdgeCollider2D : Collider2D
{
    [Serialize("Points")] Vector2[] points = { new(-0.5f, 0), new(0.5f, 0) };
    [Serialize("EdgeRadius")] float edgeRadius;

    public Vector2[] Points
    {
        // Hands out a copy, because writes into the live array would bypass ShapeChanged.
        get => (Vector2[])points.Clone();
        set
        {
            if (value.Length < 2) throw new ArgumentException("An edge collider needs at least two points.", nameof(value));
            points = (Vector2[])value.Clone();
            ShapeChanged();
        }
    }

    public int PointCount => points.Length;

    public float EdgeRadius
    {
        get => edgeRadius;
        set { if (edgeRadius != value) { edgeRadius = value; ShapeChanged(); } }
    }

    internal override void BuildShapes(ShapeSink sink, in Matrix3x2 toBody)
    {
        // Offset applies first, in local space, then the mapping to the body.
        var m = Matrix3x2.CreateTranslation(Offset) * toBody;
        sink.Chain(points, m, loop: false, edgeRadius);
    }
}
