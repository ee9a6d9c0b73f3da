using System.Numerics;

namespace Engine.InputSystem.Devices;

/// <summary>One finger on the touchscreen this frame. Positions are pixels from the bottom left; <see cref="StartTime"/> is real time since start-up.</summary>
public readonly record struct Touch(int FingerId, TouchPhase Phase, Vector2 Position, Vector2 Delta, Vector2 StartPosition,
    int TapCount, double StartTime)
{
    public bool IsInProgress => Phase is TouchPhase.Began or TouchPhase.Moved or TouchPhase.Stationary;
}
