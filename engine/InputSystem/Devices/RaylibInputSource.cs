using System.Numerics;
using Raylib_cs;
using RlButton = Raylib_cs.GamepadButton;
using RlAxis = Raylib_cs.GamepadAxis;
using RlMouse = Raylib_cs.MouseButton;

namespace Engine.InputSystem.Devices;

/// <summary>
/// Reads the window's devices through Raylib each frame and turns what changed into events: keys, typed text,
/// the mouse (pixels from the bottom left of the framebuffer), gamepads 0–3 (connects and disconnects included)
/// and, on touch platforms, touches. On desktops Raylib reports the mouse as a touch, so touches are read only
/// where the platform has a touchscreen.
/// A button pressed and released between two frames is down neither before nor after, so the state alone would lose
/// it. The window's presses of the frame are counted as well: keys from Raylib's pressed-key queue, mouse buttons from
/// the window's button callback (<see cref="WindowMouseButtons"/>, where it can be reached); each counted press is a
/// press event, with the releases between them, before the state now. Gamepads have only their state.
/// </summary>
internal sealed class RaylibInputSource : IInputSource
{
    static readonly (Key Key, KeyboardKey Raylib)[] Keys = BuildKeys();
    static readonly (GamepadButton Button, RlButton Raylib)[] Buttons =
    {
        (GamepadButton.South, RlButton.RightFaceDown), (GamepadButton.East, RlButton.RightFaceRight),
        (GamepadButton.West, RlButton.RightFaceLeft), (GamepadButton.North, RlButton.RightFaceUp),
        (GamepadButton.LeftShoulder, RlButton.LeftTrigger1), (GamepadButton.RightShoulder, RlButton.RightTrigger1),
        (GamepadButton.Start, RlButton.MiddleRight), (GamepadButton.Select, RlButton.MiddleLeft),
        (GamepadButton.LeftStickPress, RlButton.LeftThumb), (GamepadButton.RightStickPress, RlButton.RightThumb),
        (GamepadButton.DpadUp, RlButton.LeftFaceUp), (GamepadButton.DpadDown, RlButton.LeftFaceDown),
        (GamepadButton.DpadLeft, RlButton.LeftFaceLeft), (GamepadButton.DpadRight, RlButton.LeftFaceRight),
    };

    // Raylib's key codes (GLFW's) up to 512 to the index in Keys, −1 for keys the engine does not name.
    static readonly int[] KeyIndex = BuildKeyIndex();
    readonly bool[] keyDown = new bool[Keys.Length];
    readonly int[] keyPresses = new int[Keys.Length];
    readonly int[] mousePresses = new int[3];
    bool mouseHookTried;
    readonly bool[] mouseDown = new bool[3];
    Vector2 mouse = new(float.NaN);
    readonly bool[] padConnected = new bool[4];
    readonly bool[,] padButtons = new bool[4, Buttons.Length];
    readonly float[,] padAxes = new float[4, 6];
    readonly bool readTouch = OperatingSystem.IsAndroid() || OperatingSystem.IsIOS();
    readonly int[] touchIds = new int[10];
    readonly Vector2[] touchPositions = new Vector2[10];
    int touchCount;
    readonly int[] nowIds = new int[10];
    readonly Vector2[] nowPositions = new Vector2[10];

    static (Key, KeyboardKey)[] BuildKeys()
    {
        var list = new List<(Key, KeyboardKey)>();
        foreach (var k in Enum.GetValues<Key>())
        {
            if (k == Key.None) continue;
            var name = k.ToString();
            KeyboardKey rl = k switch
            {
                >= Key.Digit0 and <= Key.Digit9 => KeyboardKey.Zero + (k - Key.Digit0),
                Key.UpArrow => KeyboardKey.Up, Key.DownArrow => KeyboardKey.Down,
                Key.LeftArrow => KeyboardKey.Left, Key.RightArrow => KeyboardKey.Right,
                Key.LeftCtrl => KeyboardKey.LeftControl, Key.RightCtrl => KeyboardKey.RightControl,
                Key.Equals => KeyboardKey.Equal, Key.Quote => KeyboardKey.Apostrophe, Key.Backquote => KeyboardKey.Grave,
                Key.NumpadEnter => KeyboardKey.KpEnter,
                _ => Enum.Parse<KeyboardKey>(name),
            };
            list.Add((k, rl));
        }
        return list.ToArray();
    }

    static int[] BuildKeyIndex()
    {
        var index = new int[512];
        Array.Fill(index, -1);
        for (int i = 0; i < Keys.Length; i++) index[(int)Keys[i].Raylib] = i;
        return index;
    }

    public void Poll(int frame, List<InputEvent> events)
    {
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
            if ((uint)k < (uint)KeyIndex.Length && KeyIndex[k] >= 0) keyPresses[KeyIndex[k]]++;
        for (int i = 0; i < Keys.Length; i++)
        {
            bool down = Raylib.IsKeyDown(Keys[i].Raylib);
            Changes(keyDown[i], keyPresses[i], down, InputEvent.KeyDown(Keys[i].Key), InputEvent.KeyUp(Keys[i].Key), events);
            keyDown[i] = down;
            keyPresses[i] = 0;
        }
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            if (c <= char.MaxValue) events.Add(InputEvent.Text((char)c));

        // Raylib gives window points from the top left; the engine's screen is framebuffer pixels from the bottom left.
        var p = Raylib.GetMousePosition();
        int sw = Math.Max(1, Raylib.GetScreenWidth()), sh = Math.Max(1, Raylib.GetScreenHeight());
        float scaleX = (float)Raylib.GetRenderWidth() / sw, scaleY = (float)Raylib.GetRenderHeight() / sh;
        var pixels = new Vector2(p.X * scaleX, Raylib.GetRenderHeight() - p.Y * scaleY);
        if (pixels != mouse)
        {
            mouse = pixels;
            events.Add(InputEvent.MouseMove(pixels.X, pixels.Y));
        }
        if (!mouseHookTried)
        {
            // The window exists from the first frame on.
            mouseHookTried = true;
            WindowMouseButtons.Install();
        }
        WindowMouseButtons.TakePresses(mousePresses);
        for (int b = 0; b < 3; b++)
        {
            var rl = b switch { 0 => RlMouse.Left, 1 => RlMouse.Right, _ => RlMouse.Middle };
            bool down = Raylib.IsMouseButtonDown(rl);
            Changes(mouseDown[b], mousePresses[b], down, InputEvent.MouseDown((MouseButton)b), InputEvent.MouseUp((MouseButton)b), events);
            mouseDown[b] = down;
        }
        var wheel = Raylib.GetMouseWheelMoveV();
        if (wheel != Vector2.Zero) events.Add(InputEvent.Scroll(wheel.X, wheel.Y));

        for (int slot = 0; slot < 4; slot++) PollGamepad(slot, events);
        if (readTouch) PollTouch(events);
    }

    /// <summary>
    /// A button's events over the frame: down before, pressed <paramref name="presses"/> times meanwhile (a release
    /// comes before each press of a held button), and down or up now. Without presses it is the change of state.
    /// </summary>
    internal static void Changes(bool before, int presses, bool after, InputEvent press, InputEvent release, List<InputEvent> events)
    {
        bool down = before;
        for (int n = Math.Min(presses, 16); n > 0; n--)
        {
            if (down) events.Add(release);
            events.Add(press);
            down = true;
        }
        if (down != after) events.Add(after ? press : release);
    }

    void PollGamepad(int slot, List<InputEvent> events)
    {
        bool available = Raylib.IsGamepadAvailable(slot);
        if (available != padConnected[slot])
        {
            padConnected[slot] = available;
            if (!available)
            {
                for (int i = 0; i < Buttons.Length; i++) padButtons[slot, i] = false;
                for (int a = 0; a < 6; a++) padAxes[slot, a] = 0;
                events.Add(InputEvent.GamepadDisconnect(slot));
                return;
            }
            events.Add(InputEvent.GamepadConnect(slot));
        }
        if (!available) return;
        for (int i = 0; i < Buttons.Length; i++)
        {
            bool down = Raylib.IsGamepadButtonDown(slot, Buttons[i].Raylib);
            if (down == padButtons[slot, i]) continue;
            padButtons[slot, i] = down;
            events.Add(down ? InputEvent.GamepadButtonDown(slot, Buttons[i].Button) : InputEvent.GamepadButtonUp(slot, Buttons[i].Button));
        }
        Axis(slot, GamepadAxis.LeftStickX, Raylib.GetGamepadAxisMovement(slot, RlAxis.LeftX), events);
        Axis(slot, GamepadAxis.LeftStickY, -Raylib.GetGamepadAxisMovement(slot, RlAxis.LeftY), events);
        Axis(slot, GamepadAxis.RightStickX, Raylib.GetGamepadAxisMovement(slot, RlAxis.RightX), events);
        Axis(slot, GamepadAxis.RightStickY, -Raylib.GetGamepadAxisMovement(slot, RlAxis.RightY), events);
        // Raylib's triggers rest at −1 and run to 1.
        Axis(slot, GamepadAxis.LeftTrigger, (Raylib.GetGamepadAxisMovement(slot, RlAxis.LeftTrigger) + 1) * 0.5f, events);
        Axis(slot, GamepadAxis.RightTrigger, (Raylib.GetGamepadAxisMovement(slot, RlAxis.RightTrigger) + 1) * 0.5f, events);
    }

    void Axis(int slot, GamepadAxis axis, float value, List<InputEvent> events)
    {
        if (!float.IsFinite(value)) return;
        // Steps of 1/4096 are below what a stick can aim, and keep sensor jitter from filling recordings.
        value = MathF.Round(value * 4096f) / 4096f;
        if (value == padAxes[slot, (int)axis]) return;
        padAxes[slot, (int)axis] = value;
        events.Add(InputEvent.GamepadAxisValue(slot, axis, value));
    }

    void PollTouch(List<InputEvent> events)
    {
        int n = Math.Min(Raylib.GetTouchPointCount(), nowIds.Length);
        int h = Raylib.GetRenderHeight();
        for (int i = 0; i < n; i++)
        {
            nowIds[i] = Raylib.GetTouchPointId(i);
            var tp = Raylib.GetTouchPosition(i);
            nowPositions[i] = new Vector2(tp.X, h - tp.Y);
        }
        for (int j = 0; j < touchCount; j++)
            if (Array.IndexOf(nowIds, touchIds[j], 0, n) < 0) events.Add(InputEvent.TouchEnd(touchIds[j], touchPositions[j].X, touchPositions[j].Y));
        for (int i = 0; i < n; i++)
        {
            int j = Array.IndexOf(touchIds, nowIds[i], 0, touchCount);
            if (j < 0) events.Add(InputEvent.TouchBegin(nowIds[i], nowPositions[i].X, nowPositions[i].Y));
            else if (touchPositions[j] != nowPositions[i]) events.Add(InputEvent.TouchMove(nowIds[i], nowPositions[i].X, nowPositions[i].Y));
        }
        Array.Copy(nowIds, touchIds, n);
        Array.Copy(nowPositions, touchPositions, n);
        touchCount = n;
    }

    /// <summary>Raylib takes a duration; a long one stands for "until changed".</summary>
    public void SetRumble(int slot, float low, float high)
    {
        if (!Raylib.IsGamepadAvailable(slot)) return;
        Raylib.SetGamepadVibration(slot, low, high, low == 0 && high == 0 ? 0f : 3600f);
    }

    /// <summary>Applies the cursor's wanted state to the window when it changed.</summary>
    internal void SyncCursor(ref bool shown, ref CursorLockMode locked)
    {
        if (Cursor.LockState != locked)
        {
            locked = Cursor.LockState;
            if (locked == CursorLockMode.Locked) Raylib.DisableCursor();
            else Raylib.EnableCursor();
        }
        // A mouse standing in for a finger keeps its pointer, so one sees where the finger lands.
        bool wanted = Cursor.Visible || Input.SimulateTouchWithMouse;
        if (wanted != shown)
        {
            shown = wanted;
            if (shown) Raylib.ShowCursor();
            else Raylib.HideCursor();
        }
    }
}
