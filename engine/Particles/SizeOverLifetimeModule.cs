namespace Engine.Particles;

/// <summary>Multiplies the start size by this value at the particle's normalised age.</summary>
[Serializable]
public sealed class SizeOverLifetimeModule
{
    public bool Enabled;
    public MinMaxCurve Size = 1f;
}
