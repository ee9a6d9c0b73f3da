using Engine.InputSystem;

namespace Engine.Platform;

/// <summary>Haptics on the gamepads' motors (the window host; each pad forwards to the window library's vibration).</summary>
public sealed class GamepadHaptics : IHapticsBackend
{
    public bool IsSupported => Input.IsRunning && Input.Gamepads.Count > 0;

    public void Rumble(float low, float high, float seconds)
    {
        foreach (var pad in Input.Gamepads) pad.Rumble(low, high);
    }

    public void Stop()
    {
        if (!Input.IsRunning) return;
        foreach (var pad in Input.Gamepads) pad.StopRumble();
    }
}
