namespace Engine.Platform;

/// <summary>
/// Vibrates nothing and records the most recent <see cref="Capacity"/> calls, for tests and hosts without a rumble
/// device; a long run neither grows the record nor allocates for it once it is full.
/// </summary>
public sealed class NullHaptics : IHapticsBackend
{
    public const int Capacity = 256;

    readonly List<HapticCall> calls = new(Capacity);

    public bool IsSupported { get; set; }
    public IReadOnlyList<HapticCall> Calls => calls;

    public void Rumble(float low, float high, float seconds) => Record(new HapticCall("Rumble", low, high, seconds));
    public void Stop() => Record(new HapticCall("Stop", 0, 0, 0));

    void Record(HapticCall call)
    {
        if (calls.Count == Capacity) calls.RemoveAt(0);
        calls.Add(call);
    }
}
