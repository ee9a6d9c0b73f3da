/*
 * Pushes 2D bodies away from an explosion with one impulse, applied either at the body's position
 * or at the nearest collider point, and returns the force with that point. Both variants take the
 * strength from the unshifted distance, while the upwards modifier only tilts the direction. Reset
 * is independent of them.
 */
using System.Numerics;
using Engine;

namespace Tarnwick;

/// <summary>Explosion impulses and a reset for 2D bodies.</summary>
public static class Rigidbody2DExtensions
{
    // Shared by every nearest-point explosion: at most the first 8 attached colliders take part; not re-entrant.
    static readonly List<Collider2D> colliders = new(8);
    const int ColliderSlots = 8;

    /// <summary>An impulse at the body's centre, falling off linearly to zero at the radius.</summary>
    public static (Vector2 Force, Vector2 Position) AddExplosionForce(this Rigidbody2D body, float explosionForce, Vector2 explosionPosition,
        float explosionRadius, float upwardsModifier = 0f)
    {
        var d = body.Position - explosionPosition;
        float distance = d.Length();
        Vector2 direction;
        if (upwardsModifier != 0f)
        {
            // The distance was measured before this shift, so an offset of (3, 0) with modifier 4
            // gives direction (0.6, 0.8) while the falloff still uses 3.
            d.Y += upwardsModifier;
            float length = d.Length();
            direction = length > 0.00001f ? d / length : Vector2.Zero;
        }
        else direction = distance > 0f ? d / distance : Vector2.Zero;
        // At distance 2 of radius 8, 0.75 of the force remains; beyond the radius the clamp gives
        // 0 instead of a pull.
        float strength = GameMath.Clamp01(1f - distance / explosionRadius) * explosionForce;
        var force = strength * direction;
        body.AddForce(force, ForceMode2D.Impulse);
        return (force, body.Position);
    }

    /// <summary>An impulse at the point of the body's colliders nearest to the explosion (the earlier collider wins a tie).</summary>
    public static (Vector2 Force, Vector2 Point) AddExplosionForceAtNearestPoint(this Rigidbody2D body, float explosionForce, Vector2 explosionPosition,
        float explosionRadius, float upwardsModifier = 0f)
    {
        colliders.Clear();
        body.GetAttachedColliders(colliders);
        var point = Vector2.Zero;
        float best = float.PositiveInfinity;
        for (int i = 0; i < colliders.Count && i < ColliderSlots; i++)
        {
            var candidate = colliders[i].ClosestPoint(explosionPosition);
            float distanceToCandidate = Vector2.Distance(candidate, explosionPosition);
            if (distanceToCandidate < best)
            {
                best = distanceToCandidate;
                point = candidate;
            }
        }
        colliders.Clear();

        var d = point - explosionPosition;
        float distance = d.Length();
        Vector2 direction;
        // Distance 0 comes here because the other branch would divide by it; without a modifier
        // the direction is then zero and so is the impulse.
        if (upwardsModifier != 0f || distance == 0f)
        {
            d.Y += upwardsModifier;
            float length = d.Length();
            direction = length > 0.00001f ? d / length : Vector2.Zero;
        }
        else direction = d / distance;
        // With the explosion on the point itself, 0.01 stands in for the distance, so a zero
        // radius cannot produce 0/0.
        float effective = distance == 0f ? 0.01f : distance;
        float strength = GameMath.Clamp01(1f - effective / explosionRadius) * explosionForce;
        var force = strength * direction;
        body.AddForceAtPosition(force, point, ForceMode2D.Impulse);
        return (force, point);
    }

    /// <summary>
    /// Position is kept, but gravity stays off until the caller sets GravityScale again.
    /// </summary>
    public static void Reset(this Rigidbody2D body)
    {
        body.LinearVelocity = Vector2.Zero;
        body.Rotation = 0f;
        body.AngularVelocity = 0f;
        body.GravityScale = 0f;
    }
}
