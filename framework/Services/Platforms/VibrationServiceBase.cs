using System.Collections;
using Engine;

namespace Tarnwick.Platforms;

/// <summary>
/// Haptics and rumble, following the user's vibration setting. Presets are silenced by the haptics layer's active
/// flag; rumbles check the setting themselves. A scene change stops a running rumble.
/// </summary>
public class VibrationServiceBase : IVibrationService
{
    protected float lowFrequency;
    protected float highFrequency;
    bool subscribed;
    // Held here when no settings controller is registered (a service used on its own).
    bool enabledWithoutSettings = true;

    /// <summary>The haptics layer: on the desktop a recording one without a device.</summary>
    public RecordedHaptics Haptics { get; } = new();

    public virtual bool Enabled
    {
        get => SettingsController.Instance is { } settings ? settings.Vibration : enabledWithoutSettings;
        set
        {
            Haptics.SetHapticsActive(value);
            if (SettingsController.Instance is { } settings) settings.Vibration = value;
            else enabledWithoutSettings = value;
        }
    }

    public virtual void Haptic(HapticTypes type, bool fallbackToRumble)
    {
        if (type == HapticTypes.None) return;
        bool fallback = fallbackToRumble && !Haptics.HapticsSupported;
        Haptics.Haptic(type.ToLibraryPreset(), fallback, fallback, -1);
    }

    /// <summary>A continuous rumble; the same frequencies again change nothing.</summary>
    public virtual void Rumble(float lowFrequency, float highFrequency)
    {
        if (!Enabled) return;
        if (lowFrequency == this.lowFrequency && highFrequency == this.highFrequency) return;
        this.lowFrequency = lowFrequency;
        this.highFrequency = highFrequency;
        Haptics.ContinuousRumble(lowFrequency, highFrequency, -1);
    }

    public virtual void StopRumble()
    {
        if (!Enabled) return;
        if (lowFrequency == 0f && highFrequency == 0f) return;
        lowFrequency = 0f;
        highFrequency = 0f;
        stopLayer();
    }

    public virtual void Update() { }

    /// <summary>Applies the stored setting to the haptics layer once the preferences are ready.</summary>
    public virtual async Task SetupAfterUserLogin()
    {
        await PlatformServices.PersistentStorage.EnsureReady();
        Haptics.SetHapticsActive(Enabled);
    }

    public virtual void Dispose()
    {
        Haptics.SetHapticsActive(false);
        stopLayer();
        DisableTriggerEffect();
        if (subscribed) SceneManager.ActiveSceneChanged -= onActiveSceneChanged;
        subscribed = false;
        GC.SuppressFinalize(this);
    }

    public virtual void Setup()
    {
        if (subscribed) return;
        SceneManager.ActiveSceneChanged += onActiveSceneChanged;
        subscribed = true;
    }

    /// <summary>A timed rumble whose routine runs on <paramref name="host"/>.</summary>
    public virtual void Rumble(Behaviour host, float duration, float intensityBigMotor, float intensitySmallMotor)
    {
        if (!Enabled || host == null) return;
        host.StartRoutine(timedRumble(duration, intensityBigMotor, intensitySmallMotor));
    }

    /// <summary>A timed rumble hosted by the platform service locator, which lives for the whole run.</summary>
    public virtual void Rumble(float duration, float intensityBigMotor, float intensitySmallMotor)
    {
        var host = PlatformServices.Instance;
        if (host != null) Rumble(host, duration, intensityBigMotor, intensitySmallMotor);
    }

    public virtual void Rumble(Behaviour host) => Rumble(host, 1f, 0f, 0.3f);

    public virtual void Rumble() => Rumble(1f, 0f, 0.3f);

    public virtual void DisableTriggerEffect() { }

    public virtual void EnableTriggerEffect()
    {
        var bound = PlatformServices.Vibration;
        bound.SetTriggerEffectSlope(true, 0.1f, 0f, 1f, 1f);
        bound.SetTriggerEffectSlope(false, 0.1f, 0f, 1f, 1f);
    }

    public virtual void SetTriggerEffectSlope(bool isLeft, float start, float startStrenght, float end, float endStrength) { }

    IEnumerator timedRumble(float duration, float intensityBigMotor, float intensitySmallMotor)
    {
        Haptics.TimedRumble(duration, intensityBigMotor, intensitySmallMotor, -1);
        yield return new WaitSeconds(duration, true);
        Haptics.StopRumble();
    }

    // The stored frequencies stay: the next equal Rumble call starts nothing.
    void onActiveSceneChanged(Scene previous, Scene next) => stopLayer();

    void stopLayer()
    {
        Haptics.StopRumble();
        Haptics.ContinuousRumble(0f, 0f, -1);
    }
}
