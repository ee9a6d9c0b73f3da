namespace Engine.Platform;

/// <summary>Vibrates nothing and records every call, for tests and hosts without a rumble device.</summary>
public sealed class NullHaptics : IHapticsBackend
{
    readonly List<HapticCall> calls = new();

    public bool IsSupported { get; set; }
    public IReadOnlyList<HapticCall> Calls => calls;

    public void Rumble(float low, float high, float seconds) => calls.Add(new HapticCall("Rumble", low, high, seconds));
    public void Stop() => calls.Add(new HapticCall("Stop", 0, 0, 0));
}
