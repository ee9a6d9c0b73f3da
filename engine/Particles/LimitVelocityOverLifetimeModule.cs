namespace Engine.Particles;

/// <summary>
/// Slows particles above <see cref="Limit"/> (by normalised age): each update removes <see cref="Dampen"/>
/// of the excess speed. <see cref="Drag"/> slows every particle by that fraction per second.
/// </summary>
[Serializable]
public sealed class LimitVelocityOverLifetimeModule
{
    public bool Enabled;
    public MinMaxCurve Limit = 1f;
    public float Dampen = 1f;
    public MinMaxCurve Drag = 0f;
}
