using Engine;
using Engine.Particles;

namespace Vell;

/// <summary>Plays <see cref="SplishSounds"/> where the particles of the system on this object first hit each thing they hit.</summary>
public class SoundOnParticleCollision : Behaviour
{
    public Sound? SplishSounds;

    ParticleSystem? particles;
    readonly List<ParticleCollisionEvent> collisionEvents = new();

    protected override void Awake() => particles = GetComponent<ParticleSystem>();

    protected override void OnParticleCollision(GameObject other)
    {
        if (particles == null || SplishSounds == null) return;
        // A collision always reports at least one event for the object it was raised for.
        if (particles.GetCollisionEvents(other, collisionEvents) == 0) return;
        SplishSounds.Play(collisionEvents[0].Intersection);
    }
}
