using System.Numerics;
using Engine.PhysicsSystem.Colliders;

namespace Engine.Particles;

/// <summary>One particle meeting a surface in a step: where, the surface's normal, the particle's world velocity before the bounce and the collider hit.</summary>
public readonly record struct ParticleCollisionEvent(Vector3 Intersection, Vector3 Normal, Vector3 Velocity, Collider2D Collider);
