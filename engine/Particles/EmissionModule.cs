namespace Engine.Particles;

/// <summary>
/// How many particles are born: <see cref="RateOverTime"/> per second (a curve is read at the system's
/// normalised time), <see cref="RateOverDistance"/> per unit the system's object moves, and <see cref="Bursts"/>.
/// </summary>
[Serializable]
public sealed class EmissionModule
{
    public bool Enabled = true;
    public MinMaxCurve RateOverTime = 10f;
    public MinMaxCurve RateOverDistance = 0f;
    public Burst[] Bursts = [];

    /// <summary>Scales the rate over time (the curve's multiplier).</summary>
    public float RateOverTimeMultiplier
    {
        get => RateOverTime.Multiplier;
        set => RateOverTime.Multiplier = value;
    }

    public int BurstCount => Bursts.Length;

    public Burst GetBurst(int index) => Bursts[index];

    public void SetBurst(int index, Burst burst) => Bursts[index] = burst;

    public void SetBursts(Burst[] bursts) => Bursts = (Burst[])bursts.Clone();
}
