/*
 * Turns collider geometry into Aether shapes that pile up in Shapes until Clear. Polygon decides
 * whether a path must be split and sends each piece through Convex, which does the mapping; Circle
 * and Chain map their own input. Input too small or degenerate is skipped without an exception, so
 * a collider may end up with no shapes.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Common.Decomposition;

using Vector2 = System.Numerics.Vector2;

namespace Engine.PhysicsSystem.Colliders;

/// <summary>Collects the Aether shapes of one collider, already mapped into its body's space.</summary>
internal sealed class ShapeSink
{
    public readonly List<Shape> Shapes = new();
    /// <summary>
    /// Read as each polygon or circle is constructed, so set it before adding shapes; Clear leaves
    /// it unchanged.
    /// </summary>
    public float Density = 1f;

    public void Clear() => Shapes.Clear();

    /// <summary>A convex polygon; the points go through the matrix and come out counter-clockwise.</summary>
    public void Convex(ReadOnlySpan<Vector2> local, in Matrix3x2 m, float extraRadius = 0f)
    {
        if (local.Length < 3) return;
        var v = new Vertices(local.Length);
        foreach (var p in local) v.Add(Vector2.Transform(p, m).ToAether());
        // Tested after mapping, so a scale that flattens the polygon drops it: a unit square
        // scaled by 0.0003 has area 9e-8 and is skipped.
        if (MathF.Abs(v.GetSignedArea()) < 1e-7f) return;
        // A mirroring matrix reverses the winding, so the order is settled only after the points
        // are mapped.
        v.ForceCounterClockWise();
        var shape = new PolygonShape(v, Density);
        if (extraRadius > 0) shape.Radius += extraRadius;
        Shapes.Add(shape);
    }

    /// <summary>Any simple polygon: concave ones are split into convex pieces of at most 8 vertices.</summary>
    public void Polygon(ReadOnlySpan<Vector2> local, in Matrix3x2 m)
    {
        if (local.Length < 3) return;
        var v = new Vertices(local.Length);
        foreach (var p in local) v.Add(p.ToAether());
        if (MathF.Abs(v.GetSignedArea()) < 1e-7f) return;
        v.ForceCounterClockWise();
        // The split works on unmapped points; the matrix is applied once, later, in Convex.
        if (v.Count <= nkast.Aether.Physics2D.Settings.MaxPolygonVertices && v.IsConvex())
        {
            Convex(local, m);
            return;
        }
        List<Vertices> pieces;
        try
        {
            pieces = Triangulate.ConvexPartition(v, TriangulationAlgorithm.Bayazit, true, 0.001f, false);
        }
        catch (Exception)
        {
            // Self-intersecting input: the ear clipper still gives usable pieces.
            pieces = Triangulate.ConvexPartition(v, TriangulationAlgorithm.Earclip, true, 0.001f, true);
        }
        Span<Vector2> buffer = stackalloc Vector2[nkast.Aether.Physics2D.Settings.MaxPolygonVertices];
        foreach (var piece in pieces)
        {
            // A larger piece would overrun the stack buffer, so it is left out.
            if (piece.Count > buffer.Length) continue;
            for (int i = 0; i < piece.Count; i++) buffer[i] = piece[i].ToNumerics();
            Convex(buffer[..piece.Count], m);
        }
    }

    public void Circle(Vector2 localCenter, float localRadius, in Matrix3x2 m)
    {
        // One radius must serve both axes: 0.5 under a scale of 2 by 3 becomes 1.5.
        float r = localRadius * AetherMath.MaxScale(m);
        if (r <= 0) return;
        Shapes.Add(new CircleShape(r, Density) { Position = Vector2.Transform(localCenter, m).ToAether() });
    }

    /// <summary>An open or closed chain of edges (no area).</summary>
    public void Chain(ReadOnlySpan<Vector2> local, in Matrix3x2 m, bool loop, float radius)
    {
        if (local.Length < 2) return;
        var v = new Vertices(local.Length);
        foreach (var p in local) v.Add(Vector2.Transform(p, m).ToAether());
        Shape shape;
        // Two open points make a single edge; a loop needs at least three.
        if (local.Length == 2 && !loop) shape = new EdgeShape(v[0], v[1]);
        else if (loop && local.Length < 3) return;
        else shape = new ChainShape(v, loop);
        // Replaces the shape's own radius, where Convex adds to it; zero keeps the default.
        if (radius > 0) shape.Radius = radius;
        Shapes.Add(shape);
    }
}
