namespace Engine.Particles;

/// <summary>Turns each particle at this many degrees per second, by its normalised age, on top of its own spin.</summary>
[Serializable]
public sealed class RotationOverLifetimeModule
{
    public bool Enabled;
    public MinMaxCurve AngularVelocity = 0f;
}
