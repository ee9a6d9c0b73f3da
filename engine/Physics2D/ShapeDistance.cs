/*
 * Measures the signed gap between two colliders and finds the point of a collider nearest to a
 * world point. Between and ClosestPoint walk the fixtures and their child shapes, keeping the
 * smallest result of Pair. Pair takes the core distance from Aether and hands over to Penetration
 * when the cores touch, which projects both shapes onto candidate axes. In each valid result the
 * unit Normal points from A to B and PointB equals PointA plus Normal times Distance.
 */
using Engine.PhysicsSystem.Colliders;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using AXf = nkast.Aether.Physics2D.Common.Transform;
using Vector2 = System.Numerics.Vector2;

namespace Engine.PhysicsSystem;

/// <summary>
/// Distances between shapes. Aether's distance runs on the core shapes (radii off, which drops the polygons'
/// 0.01 skin); round parts are subtracted by hand, and when the cores overlap a small separating-axis test gives
/// the depth, so the distance goes negative.
/// </summary>
internal static class ShapeDistance
{
    /// <summary>How far the surface lies outside the core shape: a circle's radius, a rounded box's extra radius.</summary>
    public static float SurfaceRadius(Shape s) =>
        s is CircleShape ? s.Radius : MathF.Max(0, s.Radius - nkast.Aether.Physics2D.Settings.PolygonRadius);

    public static ColliderDistance2D Between(Collider2D a, Collider2D b)
    {
        PhysicsWorld2D.Current?.EnsureSynced();
        // Starts invalid and stays so when either collider has no world or no fixtures, so check
        // IsValid before using Distance.
        var best = new ColliderDistance2D();
        if (a.World is null || b.World is null) return best;
        foreach (var fa in a.Fixtures)
        {
            fa.Body.GetTransform(out AXf xa);
            for (int ia = 0; ia < fa.Shape.ChildCount; ia++)
                foreach (var fb in b.Fixtures)
                {
                    fb.Body.GetTransform(out AXf xb);
                    for (int ib = 0; ib < fb.Shape.ChildCount; ib++)
                    {
                        var d = Pair(fa.Shape, ia, xa, fb.Shape, ib, xb);
                        // Overlaps are negative, so the deepest one beats any gap; on a tie the
                        // earlier pair stays.
                        if (!best.IsValid || d.Distance < best.Distance) best = d;
                    }
                }
        }
        return best;
    }

    public static ColliderDistance2D Pair(Shape sa, int ia, AXf xa, Shape sb, int ib, AXf xb)
    {
        var input = new DistanceInput
        {
            ProxyA = new DistanceProxy(sa, ia), ProxyB = new DistanceProxy(sb, ib), TransformA = xa, TransformB = xb, UseRadii = false,
        };
        Distance.ComputeDistance(out DistanceOutput o, out _, input);
        float ra = SurfaceRadius(sa), rb = SurfaceRadius(sb);
        // Near zero the two nearest points coincide and give no direction to divide out, so
        // touching cores go to Penetration.
        if (o.Distance > 1e-5f)
        {
            var pa = o.PointA.ToNumerics();
            var pb = o.PointB.ToNumerics();
            var n = (pb - pa) / o.Distance;
            pa += n * ra;
            pb -= n * rb;
            // Distance can be negative here too: circles of radius 1 with centres 1.5 apart give
            // 1.5 - 1 - 1 = -0.5.
            return new ColliderDistance2D { PointA = pa, PointB = pb, Normal = n, Distance = o.Distance - ra - rb, IsValid = true };
        }
        return Penetration(sa, ia, xa, ra, sb, ib, xb, rb);
    }

    /// <summary>The cores overlap: the axis of least overlap gives depth and normal.</summary>
    static ColliderDistance2D Penetration(Shape sa, int ia, AXf xa, float ra, Shape sb, int ib, AXf xb, float rb)
    {
        Span<Vector2> va = stackalloc Vector2[8];
        Span<Vector2> vb = stackalloc Vector2[8];
        // Two shapes of up to eight normals plus the one fallback axis need 17 slots; a polygon of
        // more than eight vertices would overrun the point buffers.
        Span<Vector2> axes = stackalloc Vector2[20];
        int na = Points(sa, ia, xa, va), nb = Points(sb, ib, xb, vb);
        int axisCount = 0;
        axisCount = AddNormals(sa, xa, axes, axisCount);
        axisCount = AddNormals(sb, xb, axes, axisCount);
        // Only polygons supply normals, so two edges, for example, arrive here with no axis at
        // all.
        if (na == 1 || nb == 1 || axisCount == 0)
        {
            // A round or degenerate shape: also try the axis between the nearest points.
            var c = Centroid(va[..na]);
            var closest = vb[0];
            for (int i = 1; i < nb; i++)
                if (Vector2.DistanceSquared(vb[i], c) < Vector2.DistanceSquared(closest, c)) closest = vb[i];
            var axis = closest - c;
            if (axis.LengthSquared() < 1e-12f) axis = Centroid(vb[..nb]) - c;
            // Concentric shapes leave no direction to normalise, so up is chosen to avoid a NaN
            // normal.
            if (axis.LengthSquared() < 1e-12f) axis = Vector2.UnitY;
            axes[axisCount++] = Vector2.Normalize(axis);
        }
        float bestDepth = float.MaxValue;
        var bestNormal = Vector2.UnitY;
        for (int k = 0; k < axisCount; k++)
        {
            var n = axes[k];
            Project(va[..na], n, out float minA, out float maxA);
            Project(vb[..nb], n, out float minB, out float maxB);
            // How far B must move along n to clear A, radii included; backward is the same along
            // -n. With A spanning 0 to 2, B spanning 1.5 to 3 and no radii, forward is 0.5 and
            // backward 3, so n wins with depth 0.5.
            float forward = maxA + ra - (minB - rb);
            float backward = maxB + rb - (minA - ra);
            if (forward < bestDepth) { bestDepth = forward; bestNormal = n; }
            if (backward < bestDepth) { bestDepth = backward; bestNormal = -n; }
        }
        // Deepest point of A along the normal, on its surface.
        var pointA = va[0];
        for (int i = 1; i < na; i++)
            if (Vector2.Dot(va[i], bestNormal) > Vector2.Dot(pointA, bestNormal)) pointA = va[i];
        pointA += bestNormal * ra;
        return new ColliderDistance2D
        {
            PointA = pointA, PointB = pointA - bestNormal * bestDepth, Normal = bestNormal, Distance = -bestDepth, IsValid = true,
        };
    }

    /// <summary>
    /// Writes the shape's core points in world space and returns how many; callers must slice to
    /// that count. The child index matters only for chains, where it picks the segment.
    /// </summary>
    static int Points(Shape s, int child, AXf xf, Span<Vector2> into)
    {
        switch (s)
        {
            case CircleShape c:
                into[0] = AetherMath.Mul(xf, c.Position.ToNumerics());
                return 1;
            case PolygonShape p:
                for (int i = 0; i < p.Vertices.Count; i++) into[i] = AetherMath.Mul(xf, p.Vertices[i].ToNumerics());
                return p.Vertices.Count;
            case EdgeShape e:
                into[0] = AetherMath.Mul(xf, e.Vertex1.ToNumerics());
                into[1] = AetherMath.Mul(xf, e.Vertex2.ToNumerics());
                return 2;
            case ChainShape ch:
                var edge = ch.GetChildEdge(child);
                into[0] = AetherMath.Mul(xf, edge.Vertex1.ToNumerics());
                into[1] = AetherMath.Mul(xf, edge.Vertex2.ToNumerics());
                return 2;
        }
        return 0;
    }

    /// <summary>
    /// Appends after the first count axes and returns the new count. Normals are rotated but not
    /// translated, since they are directions.
    /// </summary>
    static int AddNormals(Shape s, AXf xf, Span<Vector2> axes, int count)
    {
        if (s is PolygonShape p)
            for (int i = 0; i < p.Normals.Count && count < axes.Length; i++) axes[count++] = AetherMath.Rotate(xf, p.Normals[i].ToNumerics());
        return count;
    }

    /// <summary>
    /// Needs at least one point, because the first seeds both bounds.
    /// </summary>
    static void Project(ReadOnlySpan<Vector2> points, Vector2 axis, out float min, out float max)
    {
        min = max = Vector2.Dot(points[0], axis);
        for (int i = 1; i < points.Length; i++)
        {
            float d = Vector2.Dot(points[i], axis);
            if (d < min) min = d;
            if (d > max) max = d;
        }
    }

    static Vector2 Centroid(ReadOnlySpan<Vector2> points)
    {
        var sum = Vector2.Zero;
        foreach (var p in points) sum += p;
        return sum / points.Length;
    }

    /// <summary>The point of the collider nearest to a world point; the point itself when inside.</summary>
    public static Vector2 ClosestPoint(Collider2D c, Vector2 point)
    {
        if (PhysicsQueries.ColliderContains(c, point)) return point;
        // A circle of radius 0 stands for the point, so Pair subtracts nothing on its side and
        // PointB lands on the collider's surface.
        var probe = new CircleShape(0f, 1f) { Position = nkast.Aether.Physics2D.Common.Vector2.Zero };
        var at = new AXf(point.ToAether(), 0f);
        var best = point;
        float bestDistance = float.MaxValue;
        foreach (var f in c.Fixtures)
        {
            f.Body.GetTransform(out AXf xf);
            for (int k = 0; k < f.Shape.ChildCount; k++)
            {
                var d = Pair(probe, 0, at, f.Shape, k, xf);
                if (d.IsValid && d.Distance < bestDistance)
                {
                    bestDistance = d.Distance;
                    best = d.PointB;
                }
            }
        }
        // Without any fixtures this is still the query point.
        return best;
    }
}
