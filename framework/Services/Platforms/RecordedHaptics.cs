using EngineHaptics = Engine.Platform.Haptics;
using HapticPreset = Engine.Platform.HapticPreset;

namespace Tarnwick.Platforms;

/// <summary>
/// The haptics layer over the engine's haptics (a gamepad's motors in the window, a recording without one): each
/// call is forwarded to <see cref="EngineHaptics"/> and also kept (the most recent <see cref="Capacity"/>) so the
/// vibration service's behaviour can be seen, and the active flag is held. Presets have no device of their own
/// here, so they play as the engine's rumble patterns.
/// </summary>
public sealed class RecordedHaptics
{
    public const int Capacity = 64;

    readonly Queue<HapticsCall> calls = new(Capacity);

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
        if (!HapticsActive) return;
        Record(new HapticsCall("Haptic", controller, Preset: preset, Fallback: vibrateFallback && alsoRumble));
        if (preset != HapticTypes.None) EngineHaptics.Play((HapticPreset)(int)preset);
    }

    public void ContinuousRumble(float lowFrequency, float highFrequency, int controller)
    {
        Record(new HapticsCall("Continuous", lowFrequency, highFrequency));
        // Both motors at rest is a stop, so no endless zero rumble stays behind.
        if (lowFrequency == 0f && highFrequency == 0f) EngineHaptics.Stop();
        else EngineHaptics.Rumble(lowFrequency, highFrequency);
    }

    public void TimedRumble(float duration, float intensityBigMotor, float intensitySmallMotor, int controller)
    {
        Record(new HapticsCall("Timed", intensityBigMotor, intensitySmallMotor, duration));
        EngineHaptics.Rumble(intensityBigMotor, intensitySmallMotor, duration);
    }

    public void StopRumble()
    {
        Record(new HapticsCall("Stop"));
        EngineHaptics.Stop();
    }

    public void Clear() => calls.Clear();

    void Record(HapticsCall call)
    {
        if (calls.Count == Capacity) calls.Dequeue();
        calls.Enqueue(call);
    }
}
