namespace Engine.Audio.Mixing;

internal enum MixCommandKind : byte { Start, Stop, Pause, Resume, SetGains, Seek, SetStart, SetEnd, SetLoop, BusParameter, AddBuses }

/// <summary>One instruction from the main thread to the mixer. A plain value, so posting one allocates nothing.</summary>
internal struct MixCommand
{
    public MixCommandKind Kind;
    public int Slot;
    public int Generation;
    /// <summary>Start or end on the DSP clock in samples; -1 starts at once.</summary>
    public long Dsp;
    /// <summary>Clip position in frames (start, seek).</summary>
    public double Position;
    public float GainLeft, GainRight, Pitch;
    public int Bus;
    public bool Loop;
    public BusParameter Parameter;
    public float Value;
    public ClipSamples? Clip;
    public MixBus[]? Buses;
    public int[]? Order;
}
