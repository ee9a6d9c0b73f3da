using System.Numerics;
using Engine.PhysicsSystem.Bodies;
using Engine.PhysicsSystem.Colliders;

namespace Engine.PhysicsSystem;

/// <summary>
/// One point of a solid contact, seen from one side: <see cref="Normal"/> points away from the other collider,
/// <see cref="RelativeVelocity"/> is the other body's velocity at the point minus this one's.
/// </summary>
public struct ContactPoint2D
{
    public Vector2 Point { get; internal set; }
    public Vector2 Normal { get; internal set; }
    /// <summary>Distance between the surfaces along the normal; negative while they overlap.</summary>
    public float Separation { get; internal set; }
    public float NormalImpulse { get; internal set; }
    public float TangentImpulse { get; internal set; }
    public Vector2 RelativeVelocity { get; internal set; }
    public Collider2D Collider { get; internal set; }
    public Collider2D OtherCollider { get; internal set; }
    public Rigidbody2D? Rigidbody { get; internal set; }
    public Rigidbody2D? OtherRigidbody { get; internal set; }
}
