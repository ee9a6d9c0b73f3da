namespace Engine.Particles;

/// <summary>A velocity added to each particle's own, by its normalised age, in the given space; <see cref="SpeedModifier"/> scales the own velocity.</summary>
[Serializable]
public sealed class VelocityOverLifetimeModule
{
    public bool Enabled;
    public MinMaxCurve X = 0f;
    public MinMaxCurve Y = 0f;
    public MinMaxCurve Z = 0f;
    public ParticleSystemSimulationSpace Space = ParticleSystemSimulationSpace.Local;
    public MinMaxCurve SpeedModifier = 1f;
}
