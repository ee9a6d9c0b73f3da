namespace Engine.Particles;

/// <summary>
/// Systems that emit where a particle of this one dies: each plays its own bursts there (the sum of their counts
/// at that moment), or one particle when it has none. Sub-emitters are usually world-space children that do not play on awake.
/// </summary>
[Serializable]
public sealed class SubEmittersModule
{
    public bool Enabled;
    public ParticleSystem[] Death = [];
}
