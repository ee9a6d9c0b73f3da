/*
 * Answers ray, overlap, bounds and shape-cast questions by asking Aether's broad phase for
 * fixtures near a box or segment, then testing those fixtures exactly. Each list-returning query
 * calls Ready first, so that the world is synced before it is read, then fills one of two shared
 * lists, hits or found, and returns that very list. A caller has to use or copy the result before
 * the next query overwrites it. In the filtered queries Usable maps a fixture to its collider and
 * applies the filter, and several fixtures of one collider collapse into one result.
 */
using Engine.PhysicsSystem.Colliders;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using AXf = nkast.Aether.Physics2D.Common.Transform;
using Vector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;

namespace Engine.PhysicsSystem;

/// <summary>
/// Rays, overlaps and casts over the world's broad phase. Results are one per collider, sorted by distance,
/// then instance id. Main thread only: the scratch lists and query shapes below are shared.
/// </summary>
internal static class PhysicsQueries
{
    /// <summary>An "endless" ray stops here; Aether's tree needs a finite segment.</summary>
    const float MaxRayLength = 100000f;

    static readonly List<RaycastHit2D> hits = new();
    static readonly List<Collider2D> found = new();
    /// <summary>
    /// Filled by QueryAABB through collect, whose true return lets the tree walk continue. Users
    /// clear it before a query to start empty and again afterwards so that no fixture stays
    /// referenced.
    /// </summary>
    static readonly List<Fixture> candidates = new();
    static readonly QueryReportFixtureDelegate collect = f => { candidates.Add(f); return true; };
    static readonly RayCastReportFixtureDelegate rayCallback = OnRayHit;
    static readonly TOIInput toi = new();
    /// <summary>
    /// Ray hands its arguments to OnRayHit through these three fields, because the delegate is made
    /// once and cannot capture them. They must be set before RayCast runs.
    /// </summary>
    static ContactFilter2D rayFilter;
    static bool rayAll;
    static float rayLength;

    /// <summary>
    /// The id breaks ties, since List.Sort is unstable and equal distances would otherwise come out
    /// in an unpredictable order.
    /// </summary>
    static readonly Comparison<RaycastHit2D> byDistance = static (a, b) =>
    {
        int d = a.Distance.CompareTo(b.Distance);
        return d != 0 ? d : a.Collider!.InstanceId.CompareTo(b.Collider!.InstanceId);
    };

    /// <summary>
    /// Null when there is no current world. List queries then return an empty list;
    /// ColliderContains and BoundsOf call this for the sync alone.
    /// </summary>
    static PhysicsWorld2D? Ready()
    {
        var w = PhysicsWorld2D.Current;
        w?.EnsureSynced();
        return w;
    }

    /// <summary>
    /// Depth filtering is switched on as soon as one bound is not its open infinity: (-inf, 5)
    /// filters, (-inf, +inf) does not. Without a world, triggers are included.
    /// </summary>
    public static ContactFilter2D FilterFor(int layerMask, float minDepth, float maxDepth)
    {
        var w = PhysicsWorld2D.Current;
        return new ContactFilter2D
        {
            UseTriggers = w?.QueriesHitTriggers ?? true,
            UseLayerMask = true,
            LayerMask = layerMask,
            UseDepth = !float.IsNegativeInfinity(minDepth) || !float.IsPositiveInfinity(maxDepth),
            MinDepth = minDepth,
            MaxDepth = maxDepth,
        };
    }

    /// <summary>
    /// The null-forgiving operator hides that c can be null for a fixture without a collider, so
    /// read c after a true result and not otherwise.
    /// </summary>
    static bool Usable(Fixture f, in ContactFilter2D filter, out Collider2D c)
    {
        c = FixtureTag.ColliderOf(f)!;
        return c is not null && c.World is not null && f.Body.Enabled && filter.Passes(c);
    }

    // ---- rays -----------------------------------------------------------------------------------

    /// <summary>Fills the shared hit list, nearest first, one hit per collider.</summary>
    public static List<RaycastHit2D> Ray(Vector2 origin, Vector2 direction, float distance, in ContactFilter2D filter, bool all)
    {
        hits.Clear();
        var w = Ready();
        var dir = direction.Normalized();
        // A direction that normalises to zero gives no hits here, whereas Cast turns it into a
        // test on the spot.
        if (w is null || dir == Vector2.Zero || distance < 0) return hits;
        rayLength = MathF.Min(distance, MaxRayLength);
        // The ray cast reports where a ray enters a shape, so colliders already around the origin
        // are gathered separately. With distance 0 they are the sole hits.
        if (w.QueriesStartInColliders) PointHits(w, origin, -dir, filter);
        rayFilter = filter;
        rayAll = all;
        if (rayLength > 0) w.World.RayCast(rayCallback, origin.ToAether(), (origin + dir * rayLength).ToAether());
        SortAndDedupe();
        return hits;
    }

    /// <summary>
    /// The return value steers Aether: -1 ignores the fixture, 1 keeps the full ray, and the
    /// fraction clips the ray here so that later reports can only be nearer. With length 10, a hit
    /// at 0.5 gives distance 5, and one at 0.3 may still follow with distance 3. Both stay in the
    /// list, so sorting is what puts the nearest first.
    /// </summary>
    static float OnRayHit(Fixture f, AVec point, AVec normal, float fraction)
    {
        if (!Usable(f, rayFilter, out var c)) return -1f;
        var p = point.ToNumerics();
        hits.Add(new RaycastHit2D { Collider = c, Point = p, Normal = normal.ToNumerics(), Centroid = p, Distance = fraction * rayLength, Fraction = fraction });
        return rayAll ? 1f : fraction;
    }

    /// <summary>Colliders containing the origin, as hits at distance 0 with the normal against the ray.</summary>
    static void PointHits(PhysicsWorld2D w, Vector2 origin, Vector2 normal, in ContactFilter2D filter)
    {
        var p = origin.ToAether();
        // The tree takes a box, not a point, so a tiny one picks candidates and TestPoint decides.
        // Repeated colliders are left to SortAndDedupe.
        var box = new AABB(p - new AVec(1e-4f), p + new AVec(1e-4f));
        candidates.Clear();
        w.World.QueryAABB(collect, ref box);
        foreach (var f in candidates)
            if (Usable(f, filter, out var c) && f.TestPoint(ref p))
                hits.Add(new RaycastHit2D { Collider = c, Point = origin, Normal = normal, Centroid = origin, Distance = 0, Fraction = 0 });
        candidates.Clear();
    }

    /// <summary>
    /// Compacts in place: w counts the hits kept so far. Because sorting comes first, the hit kept
    /// for a collider is its nearest. A at 1, B at 2, A at 3 becomes A at 1, B at 2, and the tail
    /// is cut.
    /// </summary>
    static void SortAndDedupe()
    {
        if (hits.Count < 2) return;
        hits.Sort(byDistance);
        int w = 0;
        for (int i = 0; i < hits.Count; i++)
        {
            bool seen = false;
            for (int j = 0; j < w; j++)
                if (ReferenceEquals(hits[j].Collider, hits[i].Collider)) { seen = true; break; }
            if (!seen) hits[w++] = hits[i];
        }
        hits.RemoveRange(w, hits.Count - w);
    }

    /// <summary>
    /// Copies what fits and returns the number written, not the number found: 5 hits into an array
    /// of 3 gives 3.
    /// </summary>
    public static int CopyHits(List<RaycastHit2D> source, RaycastHit2D[] results)
    {
        int n = Math.Min(source.Count, results.Length);
        for (int i = 0; i < n; i++) results[i] = source[i];
        return n;
    }

    // ---- overlaps -------------------------------------------------------------------------------

    // Query shapes with their proxies, by size: a proxy copies the shape's vertices when made (an allocation), so
    // the sizes a game queries with are made once. The cache is bounded; past the bound it starts again.
    static readonly Dictionary<Vector3, (Shape Shape, DistanceProxy Proxy)> queryShapes = new();

    static (Shape Shape, DistanceProxy Proxy) QueryShape(bool isBox, Vector2 size)
    {
        // Z separates the two kinds, so a circle of radius 2 (2, 0, 0) cannot match a flat box (2,
        // 0, 1).
        var key = new Vector3(size, isBox ? 1 : 0);
        if (queryShapes.TryGetValue(key, out var entry)) return entry;
        // Emptying the dictionary does not harm a query in progress, which holds its own
        // references to the shape and proxy.
        if (queryShapes.Count >= 64) queryShapes.Clear();
        Shape shape;
        if (isBox)
        {
            // The floor keeps a flat box a polygon with area: size (2, 0) becomes half extents 1
            // and 0.0001. The key keeps the size as asked.
            float hx = MathF.Max(size.X * 0.5f, 1e-4f), hy = MathF.Max(size.Y * 0.5f, 1e-4f);
            shape = new PolygonShape(new Vertices { new(-hx, -hy), new(hx, -hy), new(hx, hy), new(-hx, hy) }, 1f);
        }
        else shape = new CircleShape(MathF.Max(size.X, 1e-5f), 1f);
        entry = (shape, new DistanceProxy(shape, 0));
        queryShapes[key] = entry;
        return entry;
    }

    public static List<Collider2D> OverlapPoint(Vector2 point, in ContactFilter2D filter)
    {
        found.Clear();
        var w = Ready();
        if (w is null) return found;
        var p = point.ToAether();
        var box = new AABB(p - new AVec(1e-4f), p + new AVec(1e-4f));
        candidates.Clear();
        w.World.QueryAABB(collect, ref box);
        foreach (var f in candidates)
            if (Usable(f, filter, out var c) && !found.Contains(c) && f.TestPoint(ref p)) found.Add(c);
        candidates.Clear();
        SortById();
        return found;
    }

    /// <summary>
    /// The radius travels in size.X with Y fixed at 0, so equal radii give equal cache keys.
    /// </summary>
    public static List<Collider2D> OverlapCircle(Vector2 center, float radius, in ContactFilter2D filter) =>
        OverlapShape(QueryShape(false, new Vector2(radius, 0)), new AXf(center.ToAether(), 0f), filter, null);

    public static List<Collider2D> OverlapBox(Vector2 center, Vector2 size, float angleDegrees, in ContactFilter2D filter) =>
        OverlapShape(QueryShape(true, size), new AXf(center.ToAether(), angleDegrees * GameMath.Deg2Rad), filter, null);

    /// <summary>
    /// The corners may come in either order: (3, 1) and (1, 5) give centre (2, 3) and size (2, 4).
    /// </summary>
    public static List<Collider2D> OverlapArea(Vector2 a, Vector2 b, in ContactFilter2D filter) =>
        OverlapBox((a + b) * 0.5f, Vector2.Abs(b - a), 0f, filter);

    static List<Collider2D> OverlapShape((Shape Shape, DistanceProxy Proxy) query, AXf xf, in ContactFilter2D filter, Collider2D? exclude)
    {
        found.Clear();
        var w = Ready();
        if (w is null) return found;
        AddOverlaps(w, query.Shape, 0, query.Proxy, xf, filter, exclude);
        SortById();
        return found;
    }

    /// <summary>
    /// Appends to found without clearing it, so that OverlapColliderList can call it once per child
    /// shape. The child index and the proxy must describe the same child, since the first gives the
    /// search box and the second the exact test.
    /// </summary>
    static void AddOverlaps(PhysicsWorld2D w, Shape shape, int child, in DistanceProxy proxy, AXf xf, in ContactFilter2D filter, Collider2D? exclude)
    {
        shape.ComputeAABB(out AABB box, ref xf, child);
        candidates.Clear();
        w.World.QueryAABB(collect, ref box);
        foreach (var f in candidates)
        {
            if (!Usable(f, filter, out var c) || ReferenceEquals(c, exclude) || found.Contains(c)) continue;
            f.Body.GetTransform(out AXf fx);
            var proxies = ((FixtureTag)f.Tag).Proxies;
            for (int k = 0; k < proxies.Length; k++)
                if (FixtureTag.Overlap(proxy, xf, proxies[k], fx)) { found.Add(c); break; }
        }
        candidates.Clear();
    }

    /// <summary>
    /// Uses each child of the collider's own fixtures as a query shape and passes self as the
    /// exclusion, or it would find itself. A collider outside a world gives an empty list.
    /// </summary>
    public static List<Collider2D> OverlapColliderList(Collider2D self, in ContactFilter2D filter)
    {
        found.Clear();
        var w = Ready();
        if (w is null || self.World is null) return found;
        foreach (var f in self.Fixtures)
        {
            f.Body.GetTransform(out AXf xf);
            var proxies = ((FixtureTag)f.Tag).Proxies;
            for (int k = 0; k < proxies.Length; k++) AddOverlaps(w, f.Shape, k, proxies[k], xf, filter, self);
        }
        SortById();
        return found;
    }

    public static int OverlapCollider(Collider2D self, ContactFilter2D filter, Collider2D[] results) => CopyFound(OverlapColliderList(self, filter), results);

    /// <summary>
    /// Copies out of the shared list, so the caller's list survives later queries.
    /// </summary>
    public static int OverlapCollider(Collider2D self, ContactFilter2D filter, List<Collider2D> results)
    {
        results.Clear();
        results.AddRange(OverlapColliderList(self, filter));
        return results.Count;
    }

    /// <summary>
    /// The tree reports fixtures in an order that depends on its layout; sorting by id makes
    /// results repeatable.
    /// </summary>
    static void SortById()
    {
        if (found.Count > 1) found.Sort(static (a, b) => a.InstanceId.CompareTo(b.InstanceId));
    }

    public static int CopyFound(List<Collider2D> source, Collider2D[] results)
    {
        int n = Math.Min(source.Count, results.Length);
        for (int i = 0; i < n; i++) results[i] = source[i];
        return n;
    }

    /// <summary>
    /// Applies no filter and no enabled check: the fixtures are tested as they stand.
    /// </summary>
    public static bool ColliderContains(Collider2D c, Vector2 point)
    {
        Ready();
        var p = point.ToAether();
        foreach (var f in c.Fixtures)
            if (f.TestPoint(ref p)) return true;
        return false;
    }

    public static Bounds BoundsOf(Collider2D c)
    {
        Ready();
        bool any = false;
        // Inverted start values let the first box replace both corners. Boxes (0,0)-(1,1) and
        // (2,0)-(3,2) end as centre (1.5, 1) and size (3, 2).
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var f in c.Fixtures)
        {
            f.Body.GetTransform(out AXf xf);
            for (int k = 0; k < f.Shape.ChildCount; k++)
            {
                f.Shape.ComputeAABB(out AABB box, ref xf, k);
                min = Vector2.Min(min, box.LowerBound.ToNumerics());
                max = Vector2.Max(max, box.UpperBound.ToNumerics());
                any = true;
            }
        }
        // With no child shapes min and max still hold their start values, so a zero-size box at
        // the owner's position is returned instead.
        if (!any) return new Bounds(c.Owner.TransformUnchecked.Position, Vector3.Zero);
        float z = c.Owner.TransformUnchecked.Position.Z;
        return new Bounds(new Vector3((min + max) * 0.5f, z), new Vector3(max - min, 0));
    }

    // ---- casts ----------------------------------------------------------------------------------

    public static List<RaycastHit2D> CircleCast(Vector2 origin, float radius, Vector2 direction, float distance, in ContactFilter2D filter, bool all) =>
        Cast(QueryShape(false, new Vector2(radius, 0)), origin, 0f, direction, distance, filter, all);

    public static List<RaycastHit2D> BoxCast(Vector2 origin, Vector2 size, float angleDegrees, Vector2 direction, float distance, in ContactFilter2D filter, bool all) =>
        Cast(QueryShape(true, size), origin, angleDegrees * GameMath.Deg2Rad, direction, distance, filter, all);

    /// <summary>Sweeps the shape along the direction: the first time of impact with each candidate.</summary>
    static List<RaycastHit2D> Cast((Shape Shape, DistanceProxy Proxy) query, Vector2 origin, float angle, Vector2 direction, float distance, in ContactFilter2D filter, bool all)
    {
        hits.Clear();
        var w = Ready();
        var dir = direction.Normalized();
        if (w is null || distance < 0) return hits;
        distance = MathF.Min(distance, MaxRayLength);
        // No direction means no travel, which leaves just the overlap test at the start.
        if (dir == Vector2.Zero) distance = 0;
        var shape = query.Shape;
        var start = new AXf(origin.ToAether(), angle);
        var end = new AXf((origin + dir * distance).ToAether(), angle);
        shape.ComputeAABB(out AABB a0, ref start, 0);
        shape.ComputeAABB(out AABB a1, ref end, 0);
        var swept = new AABB();
        // The angle stays fixed during the sweep, so the box around both end positions covers the
        // whole path.
        swept.Combine(ref a0, ref a1);
        candidates.Clear();
        w.World.QueryAABB(collect, ref swept);
        var proxyA = query.Proxy;
        for (int ci = 0; ci < candidates.Count; ci++)
        {
            var f = candidates[ci];
            if (!Usable(f, filter, out var c)) continue;
            f.Body.GetTransform(out AXf fx);
            var proxies = ((FixtureTag)f.Tag).Proxies;
            for (int k = 0; k < proxies.Length; k++)
            {
                // Tested before the time of impact, which needs shapes that start apart. A fixture
                // overlapped at the start is finished either way: it gives a hit at distance 0, or
                // none when queries may not start in colliders.
                if (FixtureTag.Overlap(proxyA, start, proxies[k], fx))
                {
                    if (w.QueriesStartInColliders)
                        hits.Add(new RaycastHit2D { Collider = c, Point = origin, Normal = -dir, Centroid = origin, Distance = 0, Fraction = 0 });
                    break;
                }
                // Continues rather than breaks, as the remaining children still need their overlap
                // test.
                if (distance <= 0) continue;
                toi.ProxyA = proxyA;
                toi.ProxyB = proxies[k];
                // A moves from start to end while B stands still, so with TMax 1 the resulting T
                // is the fraction of the path travelled: T 0.25 over distance 8 gives d = 2.
                toi.SweepA = new Sweep { LocalCenter = AVec.Zero, C0 = start.p, C = end.p, A0 = angle, A = angle, Alpha0 = 0 };
                toi.SweepB = new Sweep { LocalCenter = AVec.Zero, C0 = fx.p, C = fx.p, A0 = f.Body.Rotation, A = f.Body.Rotation, Alpha0 = 0 };
                toi.TMax = 1f;
                // A readonly field cannot be passed by ref, hence the local. It refers to the same
                // object.
                var toiInput = toi;
                TimeOfImpact.CalculateTimeOfImpact(out TOIOutput output, ref toiInput);
                if (output.State != TOIOutputState.Touching) continue;
                float d = output.T * distance;
                var centroid = origin + dir * d;
                var at = new AXf(centroid.ToAether(), angle);
                // Without radii the distance runs between the core shapes, which leaves a usable
                // direction even when the surfaces touch. The normal points from the collider to
                // the cast shape, and the hit point is then moved out by the surface radius: core
                // point (5, 0), normal (-1, 0) and radius 1 give (4, 0).
                var input = new DistanceInput { ProxyA = proxyA, ProxyB = toi.ProxyB, TransformA = at, TransformB = fx, UseRadii = false };
                Distance.ComputeDistance(out DistanceOutput dout, out _, input);
                var pa = dout.PointA.ToNumerics();
                var pb = dout.PointB.ToNumerics();
                var n = (pa - pb).Normalized();
                if (n == Vector2.Zero) n = -dir;
                hits.Add(new RaycastHit2D
                {
                    Collider = c, Point = pb + n * ShapeDistance.SurfaceRadius(f.Shape), Normal = n, Centroid = centroid,
                    Distance = d, Fraction = output.T,
                });
                break;
            }
        }
        candidates.Clear();
        SortAndDedupe();
        // Relies on the sort just done: the entry that stays is the nearest.
        if (!all && hits.Count > 1) hits.RemoveRange(1, hits.Count - 1);
        return hits;
    }
}
