namespace Engine.Particles;

/// <summary>
/// Particles against the 2D physics world: a particle whose move this frame crosses a solid collider on
/// <see cref="CollidesWith"/> stops at the surface, keeps <see cref="Bounce"/> of its speed into it (reflected)
/// and loses <see cref="Dampen"/> of its speed along it, and <see cref="LifetimeLoss"/> of its start lifetime.
/// A particle slower than <see cref="MinKillSpeed"/> after a hit dies. Triggers are ignored. With
/// <see cref="SendCollisionMessages"/> the step's hits are kept and the behaviours on the system's object hear
/// OnParticleCollision once per object hit.
/// </summary>
[Serializable]
public sealed class CollisionModule
{
    public bool Enabled;
    public LayerMask CollidesWith = new(~0);
    public float Bounce = 1f;
    public float Dampen;
    public float LifetimeLoss;
    public float MinKillSpeed;
    /// <summary>The particle's radius against surfaces, as a fraction of its size.</summary>
    public float RadiusScale = 0.5f;
    public bool SendCollisionMessages;
}
