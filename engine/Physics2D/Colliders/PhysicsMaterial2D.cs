using Engine.ContentSystem;

namespace Engine.PhysicsSystem.Colliders;

/// <summary>Surface of a collider: friction (mixed as the geometric mean) and bounciness (the larger one wins).</summary>
public sealed class PhysicsMaterial2D : DataAsset
{
    public float Friction = 0.4f;
    public float Bounciness;

    internal const float DefaultFriction = 0.4f;
}
