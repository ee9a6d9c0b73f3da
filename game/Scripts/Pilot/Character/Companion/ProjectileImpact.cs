/*
 * Plays one impact on request, with each effect optional. Impact moves the object to the contact
 * point and turns the spray before any particles are released.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Particles;
using Tarnwick;

namespace Vell;

/// <summary>The effect of a shot meeting something: a sound, a spray of particles centred on the normal, a light pulse, an animation.</summary>
public class ProjectileImpact : Behaviour
{
    public ParticleSystem? particleSystem;
    public LightGradientAnimation? lightAnimation;
    public Animator? animator;
    public string animationState = "Impact";
    public RandomClip? randomClip;
    public bool emitParticles;
    public int particleCount;

    public void Impact(Vector2 contact, Vector2 normal)
    {
        randomClip?.Play(contact);
        Transform.Position = new Vector3(contact, 0f);
        if (particleSystem != null)
        {
            var shape = particleSystem.Shape;
            float angle = normal.LengthSquared() > 0f ? Vector2.UnitX.SignedAngle(normal) : 0f;
            // The arc opens from its start angle, so half of it is taken off: an upward normal is
            // 90 degrees, and an arc of 60 starts at 60 and ends at 120. A zero normal counts as 0
            // degrees.
            shape.Rotation = new Vector3(shape.Rotation.X, shape.Rotation.Y, angle - shape.Arc * 0.5f);
        }
        if (lightAnimation != null) lightAnimation.StartPulse();
        if (animator != null) animator.Play(animationState, 0, 0f);
        if (particleSystem == null) return;
        // Emits a fixed count at once; otherwise the system plays by its own settings.
        if (emitParticles) particleSystem.Emit(particleCount);
        else particleSystem.Play();
    }
}
