/*
 * Gives game code one static entry point to 2D physics and holds no state of its own. Settings,
 * stepping and ignore rules go to the current PhysicsWorld2D, rays, casts and overlaps to
 * PhysicsQueries, and a few calls to the collider or ShapeDistance. Plain query forms turn a layer
 * mask and depth range into a filter through FilterFor, while filter forms pass the caller's
 * filter on as it is. Each query then shapes its result as a first item, a filled buffer or a new
 * array.
 */
using System.Numerics;
using Engine.PhysicsSystem.Colliders;

namespace Engine.PhysicsSystem;

/// <summary>
/// The 2D world's settings and queries. Queries see the scene as it is at the call: code moves since the last
/// step are pushed to the bodies first. Results come one per collider, nearest first (then by instance id);
/// buffer forms fill at most the buffer's length and return the count.
/// </summary>
public static class Physics2D
{
    /// <summary>
    /// Every layer but layer 2: the mask is ~4, which is -5 as an int. Queries use it unless the
    /// caller names a mask, so objects on layer 2 must be asked for explicitly.
    /// </summary>
    public const int DefaultRaycastLayers = ~(1 << 2);
    /// <summary>
    /// All 32 bits set, -1 as an int, so layer 2 is included.
    /// </summary>
    public const int AllLayers = ~0;

    /// <summary>
    /// Bytes the physics library's own step has allocated on the main thread since the world started: its internal
    /// pools, which zero-allocation checks of a frame count apart.
    /// </summary>
    public static long LibraryAllocatedBytes => PhysicsWorld2D.Current?.AetherAllocatedBytes ?? 0;

    /// <summary>
    /// Members that go through this property throw when no world is installed, rather than
    /// returning a made-up value. LibraryAllocatedBytes reads Current directly and reports 0
    /// instead.
    /// </summary>
    static PhysicsWorld2D World => PhysicsWorld2D.Current ?? throw new InvalidOperationException("2D physics is not running (the engine host installs it at start).");

    public static Vector2 Gravity
    {
        get => World.Gravity;
        set => World.Gravity = value;
    }

    /// <summary>Whether the plain query forms report triggers (filters decide for themselves).</summary>
    public static bool QueriesHitTriggers
    {
        get => World.QueriesHitTriggers;
        set => World.QueriesHitTriggers = value;
    }

    /// <summary>Whether rays and casts that start inside a collider report it (at distance 0).</summary>
    public static bool QueriesStartInColliders
    {
        get => World.QueriesStartInColliders;
        set => World.QueriesStartInColliders = value;
    }

    /// <summary>
    /// Simulate is meant for the Script mode; its result must be checked, since a step can be
    /// refused.
    /// </summary>
    public static SimulationMode2D SimulationMode
    {
        get => World.SimulationMode;
        set => World.SimulationMode = value;
    }

    /// <summary>Steps the world by hand (for <see cref="SimulationMode2D.Script"/>), with its callbacks; false when refused.</summary>
    public static bool Simulate(float step) => World.Simulate(step);

    /// <summary>Pushes code moves of transforms to the bodies now (queries and steps do it by themselves).</summary>
    public static void SyncTransforms() => World.EnsureSynced();

    // ---- rays -----------------------------------------------------------------------------------

    public static RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        float minDepth = float.NegativeInfinity, float maxDepth = float.PositiveInfinity)
    {
        // The last argument is false in the forms that return one hit and true in those that
        // return several. Hits come nearest first, so the first entry is the answer.
        var hits = PhysicsQueries.Ray(origin, direction, distance, PhysicsQueries.FilterFor(layerMask, minDepth, maxDepth), false);
        // A miss gives the default value, not an exception.
        return hits.Count > 0 ? hits[0] : default;
    }

    /// <summary>
    /// The filter alone decides about triggers, layers and depth here, so neither
    /// DefaultRaycastLayers nor QueriesHitTriggers is applied by this method. Only the returned
    /// number of entries belongs to this query.
    /// </summary>
    public static int Raycast(Vector2 origin, Vector2 direction, ContactFilter2D filter, RaycastHit2D[] results, float distance = float.PositiveInfinity) =>
        PhysicsQueries.CopyHits(PhysicsQueries.Ray(origin, direction, distance, filter, true), results);

    /// <summary>
    /// Differs from the filter form only in building the filter from the mask and depth range; the
    /// caller's buffer bounds the number of hits.
    /// </summary>
    public static int RaycastNonAlloc(Vector2 origin, Vector2 direction, RaycastHit2D[] results, float distance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, float minDepth = float.NegativeInfinity, float maxDepth = float.PositiveInfinity) =>
        PhysicsQueries.CopyHits(PhysicsQueries.Ray(origin, direction, distance, PhysicsQueries.FilterFor(layerMask, minDepth, maxDepth), true), results);

    /// <summary>
    /// Allocates an array on each call, so code that runs every frame is better served by a buffer
    /// form.
    /// </summary>
    public static RaycastHit2D[] RaycastAll(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        float minDepth = float.NegativeInfinity, float maxDepth = float.PositiveInfinity) =>
        PhysicsQueries.Ray(origin, direction, distance, PhysicsQueries.FilterFor(layerMask, minDepth, maxDepth), true).ToArray();

    /// <summary>
    /// The length has to be passed along, or the ray would run on past the end point. From (1, 1)
    /// to (4, 5) the direction is (3, 4) and the distance 5.
    /// </summary>
    public static RaycastHit2D Linecast(Vector2 start, Vector2 end, int layerMask = DefaultRaycastLayers,
        float minDepth = float.NegativeInfinity, float maxDepth = float.PositiveInfinity) =>
        Raycast(start, end - start, (end - start).Length(), layerMask, minDepth, maxDepth);

    // ---- casts ----------------------------------------------------------------------------------

    public static RaycastHit2D CircleCast(Vector2 origin, float radius, Vector2 direction, float distance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, float minDepth = float.NegativeInfinity, float maxDepth = float.PositiveInfinity)
    {
        // Same pattern as the single Raycast: one hit is requested and the first entry is
        // returned, or the default value if there is none.
        var hits = PhysicsQueries.CircleCast(origin, radius, direction, distance, PhysicsQueries.FilterFor(layerMask, minDepth, maxDepth), false);
        return hits.Count > 0 ? hits[0] : default;
    }

    /// <summary>
    /// Asks for all hits and copies as many as the buffer holds; the filter comes before the buffer
    /// and the distance last, as in Raycast.
    /// </summary>
    public static int CircleCast(Vector2 origin, float radius, Vector2 direction, ContactFilter2D filter, RaycastHit2D[] results, float distance = float.PositiveInfinity) =>
        PhysicsQueries.CopyHits(PhysicsQueries.CircleCast(origin, radius, direction, distance, filter, true), results);

    public static RaycastHit2D BoxCast(Vector2 origin, Vector2 size, float angle, Vector2 direction, float distance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, float minDepth = float.NegativeInfinity, float maxDepth = float.PositiveInfinity)
    {
        // Size and angle are handed to PhysicsQueries unchanged, and a miss again yields the
        // default value.
        var hits = PhysicsQueries.BoxCast(origin, size, angle, direction, distance, PhysicsQueries.FilterFor(layerMask, minDepth, maxDepth), false);
        return hits.Count > 0 ? hits[0] : default;
    }

    public static int BoxCast(Vector2 origin, Vector2 size, float angle, Vector2 direction, ContactFilter2D filter, RaycastHit2D[] results, float distance = float.PositiveInfinity) =>
        PhysicsQueries.CopyHits(PhysicsQueries.BoxCast(origin, size, angle, direction, distance, filter, true), results);

    // ---- overlaps -------------------------------------------------------------------------------

    static Collider2D? First(List<Collider2D> found) => found.Count > 0 ? found[0] : null;

    /// <summary>
    /// Returns null when nothing is found. With several colliders at the point only the first in
    /// the query's order is seen; use the buffer or array form for the rest.
    /// </summary>
    public static Collider2D? OverlapPoint(Vector2 point, int layerMask = DefaultRaycastLayers,
        float minDepth = float.NegativeInfinity, float maxDepth = float.PositiveInfinity) =>
        First(PhysicsQueries.OverlapPoint(point, PhysicsQueries.FilterFor(layerMask, minDepth, maxDepth)));

    public static int OverlapPoint(Vector2 point, ContactFilter2D filter, Collider2D[] results) =>
        PhysicsQueries.CopyFound(PhysicsQueries.OverlapPoint(point, filter), results);

    /// <summary>
    /// The array forms of the overlaps take no depth range and pass an infinite one, so z excludes
    /// nothing. To limit depth, use a filter with SetDepth.
    /// </summary>
    public static Collider2D[] OverlapPointAll(Vector2 point, int layerMask = DefaultRaycastLayers) =>
        PhysicsQueries.OverlapPoint(point, PhysicsQueries.FilterFor(layerMask, float.NegativeInfinity, float.PositiveInfinity)).ToArray();

    public static Collider2D? OverlapCircle(Vector2 point, float radius, int layerMask = DefaultRaycastLayers,
        float minDepth = float.NegativeInfinity, float maxDepth = float.PositiveInfinity) =>
        First(PhysicsQueries.OverlapCircle(point, radius, PhysicsQueries.FilterFor(layerMask, minDepth, maxDepth)));

    public static int OverlapCircle(Vector2 point, float radius, ContactFilter2D filter, Collider2D[] results) =>
        PhysicsQueries.CopyFound(PhysicsQueries.OverlapCircle(point, radius, filter), results);

    /// <summary>
    /// Takes a layer mask in place of a filter, and like the array forms leaves depth unlimited.
    /// </summary>
    public static int OverlapCircleNonAlloc(Vector2 point, float radius, Collider2D[] results, int layerMask = DefaultRaycastLayers) =>
        PhysicsQueries.CopyFound(PhysicsQueries.OverlapCircle(point, radius, PhysicsQueries.FilterFor(layerMask, float.NegativeInfinity, float.PositiveInfinity)), results);

    public static Collider2D[] OverlapCircleAll(Vector2 point, float radius, int layerMask = DefaultRaycastLayers) =>
        PhysicsQueries.OverlapCircle(point, radius, PhysicsQueries.FilterFor(layerMask, float.NegativeInfinity, float.PositiveInfinity)).ToArray();

    public static Collider2D? OverlapBox(Vector2 point, Vector2 size, float angle, int layerMask = DefaultRaycastLayers,
        float minDepth = float.NegativeInfinity, float maxDepth = float.PositiveInfinity) =>
        First(PhysicsQueries.OverlapBox(point, size, angle, PhysicsQueries.FilterFor(layerMask, minDepth, maxDepth)));

    public static int OverlapBox(Vector2 point, Vector2 size, float angle, ContactFilter2D filter, Collider2D[] results) =>
        PhysicsQueries.CopyFound(PhysicsQueries.OverlapBox(point, size, angle, filter), results);

    public static int OverlapBoxNonAlloc(Vector2 point, Vector2 size, float angle, Collider2D[] results, int layerMask = DefaultRaycastLayers) =>
        PhysicsQueries.CopyFound(PhysicsQueries.OverlapBox(point, size, angle, PhysicsQueries.FilterFor(layerMask, float.NegativeInfinity, float.PositiveInfinity)), results);

    public static Collider2D[] OverlapBoxAll(Vector2 point, Vector2 size, float angle, int layerMask = DefaultRaycastLayers) =>
        PhysicsQueries.OverlapBox(point, size, angle, PhysicsQueries.FilterFor(layerMask, float.NegativeInfinity, float.PositiveInfinity)).ToArray();

    /// <summary>The axis-aligned rectangle between two corners.</summary>
    public static Collider2D? OverlapArea(Vector2 pointA, Vector2 pointB, int layerMask = DefaultRaycastLayers,
        float minDepth = float.NegativeInfinity, float maxDepth = float.PositiveInfinity) =>
        First(PhysicsQueries.OverlapArea(pointA, pointB, PhysicsQueries.FilterFor(layerMask, minDepth, maxDepth)));

    public static int OverlapArea(Vector2 pointA, Vector2 pointB, ContactFilter2D filter, Collider2D[] results) =>
        PhysicsQueries.CopyFound(PhysicsQueries.OverlapArea(pointA, pointB, filter), results);

    public static Collider2D[] OverlapAreaAll(Vector2 pointA, Vector2 pointB, int layerMask = DefaultRaycastLayers) =>
        PhysicsQueries.OverlapArea(pointA, pointB, PhysicsQueries.FilterFor(layerMask, float.NegativeInfinity, float.PositiveInfinity)).ToArray();

    /// <summary>
    /// Unlike the other overlaps this one is carried out by the collider itself, not called on
    /// PhysicsQueries here.
    /// </summary>
    public static int OverlapCollider(Collider2D collider, ContactFilter2D filter, Collider2D[] results) => collider.OverlapCollider(filter, results);

    // ---- pairs ----------------------------------------------------------------------------------

    /// <summary>The gap between two colliders; negative when they overlap.</summary>
    public static ColliderDistance2D Distance(Collider2D a, Collider2D b) => ShapeDistance.Between(a, b);

    public static bool IsTouching(Collider2D a, Collider2D b) => World.IsTouching(a, b);

    /// <summary>
    /// The default mask is AllLayers, not DefaultRaycastLayers, so touches with layer 2 count
    /// unless the caller narrows it.
    /// </summary>
    public static bool IsTouchingLayers(Collider2D collider, int layerMask = AllLayers) => collider.IsTouchingLayers(layerMask);

    /// <summary>Stops (or restores) contacts between two colliders; the pair's contact ends at the next step.</summary>
    public static void IgnoreCollision(Collider2D a, Collider2D b, bool ignore = true) => World.IgnoreCollision(a, b, ignore);

    public static bool GetIgnoreCollision(Collider2D a, Collider2D b) => World.IsIgnored(a, b);

    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
    {
        // Both layers are checked before the world is touched, so a bad second layer leaves the
        // settings unchanged.
        CheckLayer(layer1);
        CheckLayer(layer2);
        // The world stores whether layers collide, the opposite of ignore, hence the negation;
        // GetIgnoreLayerCollision negates again on reading.
        World.SetLayerCollision(layer1, layer2, !ignore);
    }

    public static bool GetIgnoreLayerCollision(int layer1, int layer2)
    {
        CheckLayer(layer1);
        CheckLayer(layer2);
        return !World.LayersCollide(layer1, layer2);
    }

    /// <summary>The layers the given layer collides with, as a mask.</summary>
    public static int GetLayerCollisionMask(int layer)
    {
        CheckLayer(layer);
        // The cast keeps the bits as they are, so a mask with layer 31 set comes out negative.
        // Test single bits with & and do not compare the value with zero by sign.
        return unchecked((int)World.LayerMask(layer));
    }

    static void CheckLayer(int layer)
    {
        // The cast to uint turns a negative layer into a huge number, -1 into 4294967295, so one
        // comparison rejects both ends of the range.
        if ((uint)layer >= ProjectSettings.LayerCount) throw new ArgumentOutOfRangeException(nameof(layer), "A layer is between 0 and 31.");
    }
}
