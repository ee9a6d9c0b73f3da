namespace Engine.InputSystem.Devices;

/// <summary>
/// One device change, applied at the start of a frame's input phase. <see cref="Index"/> is the gamepad slot or
/// the finger id; <see cref="Code"/> the key, button, axis or character; X and Y the position, scroll or axis value.
/// </summary>
public readonly record struct InputEvent(InputEventKind Kind, int Index, int Code, float X, float Y)
{
    public static InputEvent KeyDown(Key key) => new(InputEventKind.KeyDown, 0, (int)key, 0, 0);
    public static InputEvent KeyUp(Key key) => new(InputEventKind.KeyUp, 0, (int)key, 0, 0);
    public static InputEvent Text(char c) => new(InputEventKind.Text, 0, c, 0, 0);
    public static InputEvent MouseMove(float x, float y) => new(InputEventKind.MouseMove, 0, 0, x, y);
    public static InputEvent MouseDown(MouseButton b) => new(InputEventKind.MouseDown, 0, (int)b, 0, 0);
    public static InputEvent MouseUp(MouseButton b) => new(InputEventKind.MouseUp, 0, (int)b, 0, 0);
    public static InputEvent Scroll(float x, float y) => new(InputEventKind.Scroll, 0, 0, x, y);
    public static InputEvent GamepadConnect(int slot) => new(InputEventKind.GamepadConnect, slot, 0, 0, 0);
    public static InputEvent GamepadDisconnect(int slot) => new(InputEventKind.GamepadDisconnect, slot, 0, 0, 0);
    public static InputEvent GamepadButtonDown(int slot, GamepadButton b) => new(InputEventKind.GamepadButtonDown, slot, (int)b, 0, 0);
    public static InputEvent GamepadButtonUp(int slot, GamepadButton b) => new(InputEventKind.GamepadButtonUp, slot, (int)b, 0, 0);
    public static InputEvent GamepadAxisValue(int slot, GamepadAxis axis, float value) => new(InputEventKind.GamepadAxis, slot, (int)axis, value, 0);
    public static InputEvent TouchBegin(int finger, float x, float y) => new(InputEventKind.TouchBegin, finger, 0, x, y);
    public static InputEvent TouchMove(int finger, float x, float y) => new(InputEventKind.TouchMove, finger, 0, x, y);
    public static InputEvent TouchEnd(int finger, float x, float y) => new(InputEventKind.TouchEnd, finger, 0, x, y);
    public static InputEvent TouchCancel(int finger) => new(InputEventKind.TouchCancel, finger, 0, 0, 0);
}
