using Engine;

namespace Tarnwick.Platforms;

/// <summary>Haptics and rumble, following the user's vibration setting.</summary>
public class VibrationServiceBase : IVibrationService
{
    bool enabled = true;

    // The engine has no haptics device yet: the calls below keep the setting and otherwise change nothing.
    public virtual bool Enabled
    {
        get => enabled;
        set => enabled = value;
    }

    public virtual void Haptic(HapticTypes type, bool fallbackToRumble) { }

    public virtual void Rumble(float lowFrequency, float highFrequency) { }

    public virtual void StopRumble() { }

    public virtual void Update() { }

    public virtual Task SetupAfterUserLogin() => Task.CompletedTask;

    public virtual void Dispose() => GC.SuppressFinalize(this);

    public virtual void Setup() { }

    public virtual void Rumble(Behaviour host, float duration, float intensityBigMotor, float intensitySmallMotor) { }

    public virtual void Rumble(float duration, float intensityBigMotor, float intensitySmallMotor) { }

    public virtual void Rumble(Behaviour host) { }

    public virtual void Rumble() { }

    public virtual void DisableTriggerEffect() { }

    public virtual void EnableTriggerEffect() { }

    public virtual void SetTriggerEffectSlope(bool isLeft, float start, float startStrenght, float end, float endStrength) { }
}
