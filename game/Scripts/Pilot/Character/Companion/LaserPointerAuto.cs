/*
 * Drives a beam by itself, with no aim given from outside. Each frame it first looks for a visible
 * enemy, then picks a new random sweep point if the sweep time has run out, and last turns towards
 * the chosen point and fits the sprite's length. Searching and locking both steer through the
 * shared nextTarget, a world position, so whichever wrote it last in the frame decides the turn.
 * The Aiming setter inherited from LaserPointer is not overridden, so assigning it throws.
 */
using System.Numerics;
using Engine;
using Engine.PhysicsSystem;
using Engine.Rendering;

namespace Vell;

/// <summary>
/// A self-driven beam: it sweeps to a random direction every <see cref="TargetDuration"/> seconds and locks onto the
/// nearest enemy in clear sight, turning at most <see cref="TargettingSpeed"/> degrees a second.
/// </summary>
public class LaserPointerAuto : LaserPointer
{
    /// <summary>
    /// SqrMagnitude is the squared length of DistanceVector, which runs from the beam to the
    /// collider; squared values sort the same and spare the root.
    /// </summary>
    public readonly record struct ColliderInfo(float SqrMagnitude, Vector2 DistanceVector, Collider2D Collider2D);

    public float RayCastDistance = 500f;
    public LayerMask ObstaclesLayerMask;
    public LayerMask EnemiesLayerMask;
    public float TargettingSpeed = 90f;
    public float TargetDuration = 2f;
    public SpriteRenderer? LaserSprite;
    public float LaserLengthPadding;
    public Color ColorSearching = Color.White;
    public Color ColorTargeting = Color.Red;
    public Vector3 nextTarget;
    /// <summary>
    /// Game time after which the next sweep is due. It starts at 0, so the first Update with a
    /// positive game time sweeps again after Start.
    /// </summary>
    public float nextTargetTime;
    public Transform? AquiredTarget;
    public bool TargetAquired;
    /// <summary>
    /// Reused by each query; its 32 slots cap how many enemies one search can consider.
    /// </summary>
    readonly Collider2D[] circleColliders = new Collider2D[32];
    // Candidates nearest first; equal distances keep the order they were found in.
    readonly List<ColliderInfo> sortedColliders = new(32);
    static readonly Comparison<ColliderInfo> bySqrMagnitude = (a, b) => a.SqrMagnitude.CompareTo(b.SqrMagnitude);

    /// <summary>
    /// A live view, not a copy: the next search clears and refills it.
    /// </summary>
    public IReadOnlyList<ColliderInfo> Candidates => sortedColliders;

    protected override void Start() => targetNext();

    protected override void Update()
    {
        aquireTarget();
        if (nextTargetTime < Time.GameTime)
        {
            nextTargetTime = Time.GameTime + TargetDuration;
            targetNext();
        }
        rotateTowards();
    }

    Vector2 Here
    {
        get
        {
            var p = Transform.Position;
            return new Vector2(p.X, p.Y);
        }
    }

    void targetNext()
    {
        if (LaserSprite != null) LaserSprite.Color = ColorSearching;
        int degrees = Rng.Range(0, 360);
        var hit = hitPointFromRayCast(Here, Quat.Euler(0f, 0f, degrees), RayCastDistance);
        nextTarget = new Vector3(hit, 0f);
    }

    /// <summary>
    /// Rebuilds the lock from nothing: gathers enemies within RayCastDistance, orders them by
    /// distance and takes the first with a clear line.
    /// </summary>
    public void aquireTarget()
    {
        AquiredTarget = null;
        bool wasLocked = TargetAquired;
        TargetAquired = false;
        var here = Here;
        int count = Physics2D.OverlapCircleNonAlloc(here, RayCastDistance, circleColliders, EnemiesLayerMask);
        sortedColliders.Clear();
        if (count == 0) return;
        for (int i = 0; i < count; i++)
        {
            var c = circleColliders[i];
            var p = c.Transform.Position;
            var d = new Vector2(p.X, p.Y) - here;
            sortedColliders.Add(new ColliderInfo(d.LengthSquared(), d, c));
            // Drops the reference so the buffer does not hold on to colliders between searches.
            circleColliders[i] = null!;
        }
        // Insertion sort: stable and allocation-free.
        for (int i = 1; i < sortedColliders.Count; i++)
            for (int j = i; j > 0 && bySqrMagnitude(sortedColliders[j], sortedColliders[j - 1]) < 0; j--)
                (sortedColliders[j], sortedColliders[j - 1]) = (sortedColliders[j - 1], sortedColliders[j]);
        int both = ObstaclesLayerMask.Value | EnemiesLayerMask.Value;
        foreach (var candidate in sortedColliders)
        {
            // Casting against both masks lets an obstacle in front of the enemy be hit first and
            // reject the candidate.
            var hit = Physics2D.Raycast(here, candidate.DistanceVector, RayCastDistance, both);
            if (hit && (EnemiesLayerMask.Value & (1 << hit.Collider!.GameObject.Layer)) != 0)
            {
                AquiredTarget = candidate.Collider2D.Transform;
                TargetAquired = true;
                break;
            }
        }
        if (TargetAquired)
        {
            nextTarget = AquiredTarget!.Position;
            if (LaserSprite != null) LaserSprite.Color = ColorTargeting;
        }
        else if (wasLocked) targetNext();
    }

    /// <summary>
    /// Limits the turn by frame time: at 90 degrees a second, a 0.02 s frame turns at most 1.8
    /// degrees.
    /// </summary>
    void rotateTowards()
    {
        var here = Here;
        var to = new Vector2(nextTarget.X, nextTarget.Y) - here;
        // A target on top of the beam gives no direction, so the rotation stays.
        if (to.LengthSquared() > 1e-10f)
        {
            float goal = Vector2.UnitY.SignedAngle(to);
            float current = Transform.EulerAngles.Z;
            float turned = GameMath.MoveTowardsAngle(current, goal, TargettingSpeed * Time.DeltaTime);
            Transform.Rotation = Quat.Euler(0f, 0f, turned);
        }
        var hit = hitPointFromRayCast(here, Transform.Rotation, RayCastDistance, ObstaclesLayerMask.Value | EnemiesLayerMask.Value);
        var point = hit ? hit.Point : Vector2.Zero;
        // Only the height follows the hit; a hit 12 units away with a padding of 0.5 gives 12.5.
        if (LaserSprite != null) LaserSprite.Size = new Vector2(LaserSprite.Size.X, Vector2.Distance(here, point) + LaserLengthPadding);
    }

    /// <summary>
    /// Uses the obstacle mask alone, and a miss yields (0, 0).
    /// </summary>
    public Vector2 hitPointFromRayCast(Vector2 start, Quaternion rotation, float maxDistance)
    {
        var hit = hitPointFromRayCast(start, rotation, maxDistance, ObstaclesLayerMask);
        return hit ? hit.Point : Vector2.Zero;
    }

    public static RaycastHit2D hitPointFromRayCast(Vector2 start, Quaternion rotation, float maxDistance, LayerMask mask) =>
        LaserPointerManual.hitPointFromRayCast(start, rotation, maxDistance, mask);
}
