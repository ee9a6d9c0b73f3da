using System.Numerics;
using Engine.InputSystem.Devices;

namespace Engine.InputSystem;

/// <summary>
/// Polling access to the devices, for code that reads them directly rather than through actions. Values are
/// this frame's, as the input phase left them. Mouse and touch positions are pixels from the bottom left.
/// </summary>
public static class Input
{
    static InputSubsystem System => InputSubsystem.Current ?? throw new InvalidOperationException("Input is not running; start the engine host first.");

    public static bool IsRunning => InputSubsystem.Current is not null;

    public static Keyboard Keyboard => System.Keyboard;
    public static Mouse Mouse => System.Mouse;

    /// <summary>Null until a touch (or the mouse standing in for one) has been seen.</summary>
    public static Touchscreen? Touchscreen => InputSubsystem.Current?.Touchscreen;

    /// <summary>Connected gamepads by slot.</summary>
    public static IReadOnlyList<Gamepad> Gamepads => (IReadOnlyList<Gamepad>?)InputSubsystem.Current?.Gamepads ?? Array.Empty<Gamepad>();

    public static IReadOnlyList<InputDevice> Devices => (IReadOnlyList<InputDevice>?)InputSubsystem.Current?.Devices ?? Array.Empty<InputDevice>();

    /// <summary>Raised in the input phase when a device is added or removed (gamepads connecting, the touchscreen's first touch).</summary>
    public static event Action<InputDevice, InputDeviceChange>? DeviceChange
    {
        add => System.DeviceChange += value;
        remove { if (InputSubsystem.Current is { } s) s.DeviceChange -= value; }
    }

    /// <summary>The scripted source when the host runs one (headless, tests, replays); null with real devices.</summary>
    public static ScriptedInput? Scripted => InputSubsystem.Current?.Source as ScriptedInput;

    // ---- keys -------------------------------------------------------------------------------------

    public static bool GetKey(Key key) => InputSubsystem.Current?.Keyboard.IsPressed(key) ?? false;
    public static bool GetKeyDown(Key key) => InputSubsystem.Current?.Keyboard.WasPressedThisFrame(key) ?? false;
    public static bool GetKeyUp(Key key) => InputSubsystem.Current?.Keyboard.WasReleasedThisFrame(key) ?? false;
    public static bool AnyKey => InputSubsystem.Current?.Keyboard.AnyKey.IsPressed ?? false;
    public static bool AnyKeyDown => InputSubsystem.Current?.Keyboard.AnyKey.WasPressedThisFrame ?? false;
    public static string InputString => InputSubsystem.Current?.Keyboard.Text ?? "";

    // ---- mouse ------------------------------------------------------------------------------------

    public static Vector2 MousePosition => InputSubsystem.Current?.Mouse.Position ?? Vector2.Zero;
    public static Vector2 MouseScrollDelta => InputSubsystem.Current?.Mouse.Scroll ?? Vector2.Zero;

    /// <summary>0 left, 1 right, 2 middle.</summary>
    public static bool GetMouseButton(int button) => Button(button) is { } c && c.IsPressed;
    public static bool GetMouseButtonDown(int button) => Button(button) is { } c && c.WasPressedThisFrame;
    public static bool GetMouseButtonUp(int button) => Button(button) is { } c && c.WasReleasedThisFrame;

    static InputControl? Button(int b) => (uint)b < 3 && InputSubsystem.Current is { } s ? s.Mouse[(MouseButton)b] : null;

    // ---- touch ------------------------------------------------------------------------------------

    public static int TouchCount => InputSubsystem.Current?.Touches.Count ?? 0;

    /// <summary>The i-th touch of this frame in the order the fingers landed.</summary>
    public static Touch GetTouch(int index)
    {
        var list = InputSubsystem.Current?.Touches;
        if (list is null || (uint)index >= list.Count) throw new ArgumentOutOfRangeException(nameof(index), $"There are {TouchCount} touches.");
        return list[index];
    }

    public static IReadOnlyList<Touch> Touches => (IReadOnlyList<Touch>?)InputSubsystem.Current?.Touches ?? Array.Empty<Touch>();

    public static bool TouchSupported => InputSubsystem.Current?.Touchscreen is not null;

    /// <summary>Off: only the first finger is reported.</summary>
    public static bool MultiTouchEnabled
    {
        get => InputSubsystem.Current?.MultiTouchEnabled ?? true;
        set => System.MultiTouchEnabled = value;
    }

    /// <summary>The left mouse button acts as finger 0 (touch controls on a desktop); the mouse then counts as that finger, not as a mouse, when players choose their control scheme.</summary>
    public static bool SimulateTouchWithMouse
    {
        get => InputSubsystem.Current?.SimulateTouchWithMouse ?? false;
        set => System.SimulateTouchWithMouse = value;
    }
}
