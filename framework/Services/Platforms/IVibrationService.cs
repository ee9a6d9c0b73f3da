/*
 * Contract for preset haptics, rumble and trigger effects, with a shared Enabled switch.
 */
using Engine;

namespace Tarnwick.Platforms;

public interface IVibrationService : IPlatformService, IDisposable
{
    bool Enabled { get; set; }

    void Haptic(HapticTypes type, bool fallbackToRumble);

    void Rumble(float lowFrequency, float highFrequency);

    /// <summary>
    /// The first float is the duration here but the low frequency in the two-float overload, so
    /// adding or dropping an argument still compiles and shifts the meaning.
    /// </summary>
    void Rumble(float duration, float intensityBigMotor, float intensitySmallMotor);

    /// <summary>A timed rumble whose routine runs on <paramref name="host"/>.</summary>
    void Rumble(Behaviour host, float duration, float intensityBigMotor, float intensitySmallMotor);

    void Rumble();

    void StopRumble();

    void EnableTriggerEffect();

    void DisableTriggerEffect();

    void SetTriggerEffectSlope(bool isLeft, float start, float startStrenght, float end, float endStrength);
}
