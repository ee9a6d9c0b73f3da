/*
 * Switches a particle system's emission on or off through its Emission module.
 */
using Engine.Particles;

namespace Tarnwick;

public static class ParticleSystemExtensions
{
    public static void setEmissionEnabled(this ParticleSystem particleSystem, bool enabled) => particleSystem.Emission.Enabled = enabled;
}
