namespace Engine.Particles;

/// <summary>
/// A burst of particles at <see cref="Time"/> seconds into each cycle of the system: between
/// <see cref="MinCount"/> and <see cref="MaxCount"/> particles (both included), repeated <see cref="Cycles"/>
/// times <see cref="RepeatInterval"/> apart (0 cycles: for the whole duration), each with <see cref="Probability"/>.
/// </summary>
[Serializable]
public struct Burst
{
    public float Time;
    public int MinCount;
    public int MaxCount;
    public int Cycles;
    public float RepeatInterval;
    public float Probability;

    public Burst()
    {
        Cycles = 1;
        RepeatInterval = 0.01f;
        Probability = 1f;
    }

    public Burst(float time, int count) : this(time, count, count) { }

    public Burst(float time, int minCount, int maxCount, int cycles = 1, float repeatInterval = 0.01f)
    {
        Time = time;
        MinCount = minCount;
        MaxCount = maxCount;
        Cycles = cycles;
        RepeatInterval = repeatInterval;
        Probability = 1f;
    }
}
