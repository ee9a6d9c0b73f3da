using System.Numerics;
using Engine.PhysicsSystem.Bodies;
using Engine.PhysicsSystem.Colliders;

namespace Engine.PhysicsSystem;

/// <summary>
/// What a ray or cast hit. A ray that starts inside a collider reports it at distance 0 (when
/// <see cref="Physics2D.QueriesStartInColliders"/> is on), with the normal against the ray.
/// </summary>
public struct RaycastHit2D
{
    public Collider2D? Collider { get; internal set; }
    public Vector2 Point { get; internal set; }
    public Vector2 Normal { get; internal set; }
    /// <summary>Where the cast shape's centre was at the hit (the point itself for rays).</summary>
    public Vector2 Centroid { get; internal set; }
    public float Distance { get; internal set; }
    public float Fraction { get; internal set; }
    public Rigidbody2D? Rigidbody => Collider == null ? null : Collider!.AttachedRigidbody;
    public Transform? Transform => Collider == null ? null : Collider!.Owner.TransformUnchecked;

    public static implicit operator bool(RaycastHit2D hit) => hit.Collider == null ? false : true;
}
