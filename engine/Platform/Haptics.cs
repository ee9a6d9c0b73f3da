namespace Engine.Platform;

/// <summary>
/// Vibration: presets, continuous rumble on the two motors, timed rumble, stop. Timed rumble ends in the platform
/// phase of the first frame after its time ran out (unscaled time, so a pause does not hold it).
/// </summary>
public static class Haptics
{
    static IHapticsBackend backend = new NullHaptics();
    static double stopAt = double.PositiveInfinity;

    public static IHapticsBackend Backend
    {
        get => backend;
        set
        {
            backend = value ?? new NullHaptics();
            stopAt = double.PositiveInfinity;
        }
    }

    public static bool IsSupported => backend.IsSupported;

    /// <summary>Motor speeds and length of each preset.</summary>
    public static (float Low, float High, float Seconds) PresetOf(HapticPreset preset) => preset switch
    {
        HapticPreset.Selection => (0f, 0.3f, 0.03f),
        HapticPreset.Success => (0.3f, 0.6f, 0.15f),
        HapticPreset.Warning => (0.5f, 0.5f, 0.2f),
        HapticPreset.Failure => (0.8f, 0.4f, 0.3f),
        HapticPreset.LightImpact => (0.2f, 0.4f, 0.05f),
        HapticPreset.MediumImpact => (0.5f, 0.6f, 0.08f),
        HapticPreset.HeavyImpact => (1f, 0.8f, 0.12f),
        HapticPreset.RigidImpact => (0.3f, 1f, 0.05f),
        HapticPreset.SoftImpact => (0.6f, 0.2f, 0.1f),
        _ => (0f, 0f, 0f),
    };

    public static void Play(HapticPreset preset)
    {
        var (low, high, seconds) = PresetOf(preset);
        Rumble(low, high, seconds);
    }

    /// <summary>Runs until changed or stopped.</summary>
    public static void Rumble(float low, float high)
    {
        stopAt = double.PositiveInfinity;
        backend.Rumble(Math.Clamp(low, 0, 1), Math.Clamp(high, 0, 1), float.PositiveInfinity);
    }

    public static void Rumble(float low, float high, float seconds)
    {
        if (!(seconds > 0)) return;
        stopAt = Time.UnscaledTimeAsDouble + seconds;
        backend.Rumble(Math.Clamp(low, 0, 1), Math.Clamp(high, 0, 1), seconds);
    }

    public static void Stop()
    {
        stopAt = double.PositiveInfinity;
        backend.Stop();
    }

    internal static void Tick()
    {
        if (Time.UnscaledTimeAsDouble < stopAt) return;
        stopAt = double.PositiveInfinity;
        backend.Stop();
    }

    [EngineStartup(StartupPhase.ResetStatics)]
    internal static void Reset()
    {
        backend = new NullHaptics();
        stopAt = double.PositiveInfinity;
    }
}
