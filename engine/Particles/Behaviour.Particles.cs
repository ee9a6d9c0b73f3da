namespace Engine;

// The particle collision callback, declared here so that Core names no particle type.
public abstract partial class Behaviour
{
    /// <summary>
    /// After a step in which particles of the particle system on this object hit <paramref name="other"/>'s colliders
    /// (with the collision module's SendCollisionMessages on): once per object hit; the system's
    /// GetCollisionEvents lists the hits.
    /// </summary>
    protected virtual void OnParticleCollision(GameObject other) { }

    internal void CallOnParticleCollision(GameObject other) => OnParticleCollision(other);
}
