using System.Numerics;

namespace Engine.Particles;

/// <summary>
/// One particle, as <see cref="ParticleSystem.GetParticles"/> hands it out and <see cref="ParticleSystem.SetParticles"/>
/// takes it back. Positions are in the system's simulation space; a remaining lifetime of 0 or less ends the
/// particle at the next update. Rotation is in degrees, about the view axis.
/// </summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float StartLifetime;
    public float RemainingLifetime;
    public float StartSize;
    public Color32 StartColor;
    public float Rotation;
    public float AngularVelocity;
    public uint RandomSeed;

    /// <summary>Age as a fraction of the lifetime, 0 at birth and 1 at death.</summary>
    public readonly float NormalizedAge => StartLifetime > 0 ? GameMath.Clamp01(1f - RemainingLifetime / StartLifetime) : 1f;

    /// <summary>The colour drawn now: the start colour times the system's colour over lifetime.</summary>
    public readonly Color32 GetCurrentColor(ParticleSystem system) => system.CurrentColor(this);

    /// <summary>The size drawn now: the start size times the system's size over lifetime.</summary>
    public readonly float GetCurrentSize(ParticleSystem system) => system.CurrentSize(this);
}
