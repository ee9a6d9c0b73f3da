namespace Engine.InputSystem.Devices;

/// <summary>Gamepad buttons by position: South is the bottom face button (confirm on most pads).</summary>
public enum GamepadButton
{
    South, East, West, North,
    LeftShoulder, RightShoulder,
    Start, Select,
    LeftStickPress, RightStickPress,
    DpadUp, DpadDown, DpadLeft, DpadRight,
}
