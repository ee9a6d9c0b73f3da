namespace Engine.Platform;

/// <summary>Where haptics go: gamepad motors in the window host, a recorder in tests.</summary>
public interface IHapticsBackend
{
    bool IsSupported { get; }

    /// <summary>Runs the two motors (0..1); <paramref name="seconds"/> is infinite for continuous rumble (the facade stops timed rumble itself).</summary>
    void Rumble(float low, float high, float seconds);

    void Stop();
}
