namespace Engine.InputSystem.Devices;

/// <summary>Where a frame's device events come from: the window's devices, a test's script, or a recording.</summary>
internal interface IInputSource
{
    /// <summary>Adds the events of this frame, in order.</summary>
    void Poll(int frame, List<InputEvent> events);

    /// <summary>Sets a gamepad's motors (0..1); zero stops them.</summary>
    void SetRumble(int slot, float low, float high);
}
