namespace Engine.InputSystem.Devices;

/// <summary>What a device event does. The names are written to recordings, so they never change.</summary>
public enum InputEventKind : byte
{
    KeyDown, KeyUp, Text,
    MouseMove, MouseDown, MouseUp, Scroll,
    GamepadConnect, GamepadDisconnect, GamepadButtonDown, GamepadButtonUp, GamepadAxis,
    TouchBegin, TouchMove, TouchEnd, TouchCancel,
}
