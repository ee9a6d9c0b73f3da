namespace Tarnwick.Platforms;

/// <summary>
/// The haptics layer of a device without haptics: nothing vibrates, each call is kept (the most recent
/// <see cref="Capacity"/>) so the vibration service's behaviour can be seen, and the active flag is held.
/// </summary>
public sealed class RecordedHaptics
{
    public const int Capacity = 64;

    readonly Queue<HapticsCall> calls = new();

    /// <summary>The layer's own default before the stored setting is applied.</summary>
    public bool HapticsActive { get; private set; } = true;

    public bool HapticsSupported => false;

    public IReadOnlyCollection<HapticsCall> Calls => calls;

    public void SetHapticsActive(bool active)
    {
        HapticsActive = active;
        Record(new HapticsCall("SetActive", active ? 1f : 0f));
    }

    /// <summary>Silenced while the active flag is off.</summary>
    public void Haptic(HapticTypes preset, bool vibrateFallback, bool alsoRumble, int controller)
    {
        if (HapticsActive) Record(new HapticsCall("Haptic", controller, Preset: preset, Fallback: vibrateFallback && alsoRumble));
    }

    public void ContinuousRumble(float lowFrequency, float highFrequency, int controller) =>
        Record(new HapticsCall("Continuous", lowFrequency, highFrequency));

    public void TimedRumble(float duration, float intensityBigMotor, float intensitySmallMotor, int controller) =>
        Record(new HapticsCall("Timed", intensityBigMotor, intensitySmallMotor, duration));

    public void StopRumble() => Record(new HapticsCall("Stop"));

    public void Clear() => calls.Clear();

    void Record(HapticsCall call)
    {
        if (calls.Count == Capacity) calls.Dequeue();
        calls.Enqueue(call);
    }
}
