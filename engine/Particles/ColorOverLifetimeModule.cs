namespace Engine.Particles;

/// <summary>Multiplies the start colour by this colour at the particle's normalised age.</summary>
[Serializable]
public sealed class ColorOverLifetimeModule
{
    public bool Enabled;
    public MinMaxGradient Color = Engine.Color.White;
}
