namespace Engine.Particles;

/// <summary>
/// The system's timing and each particle's start values. Curves of the start values are read at the system's
/// time as a fraction of <see cref="Duration"/>; <see cref="StartRotation"/> is in degrees.
/// </summary>
[Serializable]
public sealed class MainModule
{
    public float Duration = 5f;
    public bool Loop = true;
    /// <summary>A looping system starts as if it had already run one whole duration.</summary>
    public bool Prewarm;
    public MinMaxCurve StartDelay = 0f;
    public MinMaxCurve StartLifetime = 5f;
    public MinMaxCurve StartSpeed = 5f;
    public MinMaxCurve StartSize = 1f;
    public MinMaxCurve StartRotation = 0f;
    public MinMaxGradient StartColor = Color.White;
    /// <summary>Times the project's 2D gravity.</summary>
    public MinMaxCurve GravityModifier = 0f;
    public ParticleSystemSimulationSpace SimulationSpace = ParticleSystemSimulationSpace.Local;
    public float SimulationSpeed = 1f;
    /// <summary>Runs on unscaled time, so it goes on at time scale 0.</summary>
    public bool UseUnscaledTime;
    public int MaxParticles = 1000;
    public bool PlayOnAwake = true;
    public ParticleSystemStopAction StopAction = ParticleSystemStopAction.None;
}
