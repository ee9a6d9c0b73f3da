/*
 * Turns short test calls into input events and hands them to the host's scripted input, so tests
 * drive the same events as devices would. The small driver structs only hold the parent driver and
 * a key, finger or slot; their methods build an event and pass it to Queue, which forwards it to
 * the current scripted source. PerformAction goes the other way round: it starts from an action's
 * bindings, finds a control on a connected device and works out which events press it. Nothing is
 * applied at the time of the call, so a test must let frames run before it checks a result.
 */
using System.Numerics;
using Engine.InputSystem.Actions;
using Engine.InputSystem.Devices;

namespace Engine.Testing;

/// <summary>
/// Scripted devices for a test: each call queues events for the next frame's input phase (a tap or click also
/// queues the release for the frame after). <c>game.Input.Key(Key.Space).Press()</c>, <c>game.Input.Gamepad(0).Connect()</c>.
/// </summary>
public sealed class InputDriver
{
    internal InputDriver() { }

    /// <summary>
    /// Looked up again at each use, not stored, so a driver can be made before scripted input
    /// exists; queueing without it throws.
    /// </summary>
    static ScriptedInput Source => InputSystem.Input.Scripted ?? throw new InvalidOperationException("The host does not run scripted input.");

    /// <summary>
    /// With framesAfterNext 0 the event is due in the next frame, with 1 in the frame after it.
    /// </summary>
    public void Queue(InputEvent e, int framesAfterNext = 0) => Source.Queue(e, framesAfterNext);

    public KeyDriver Key(Key key) => new(this, key);
    public MouseDriver Mouse => new(this);
    public TouchDriver Touch(int fingerId) => new(this, fingerId);
    public GamepadDriver Gamepad(int slot) => new(this, slot);

    /// <summary>Types the characters as text (no key presses).</summary>
    public void Type(string text)
    {
        // One event per UTF-16 char, all queued for the same frame; an empty string queues
        // nothing.
        foreach (var c in text) Queue(InputEvent.Text(c));
    }

    /// <summary>Presses (and next frame releases) the first button control an active binding of the action reaches.</summary>
    public void PerformAction(string actionPath)
    {
        InputAction? action = null;
        // The first player whose asset has the action wins; players without actions are passed
        // over.
        foreach (var p in PlayerInput.All)
            if ((action = p.Actions?.FindAction(actionPath)) is not null) break;
        if (action is null) throw new ArgumentException($"No player input has an action '{actionPath}'.", nameof(actionPath));
        var asset = action.ActionMap.Asset;
        foreach (var b in action.Bindings)
        {
            // A composite and its parts are skipped, since pressing one part is not the same as
            // performing a single-button binding.
            if (b.IsComposite || b.IsPartOfComposite) continue;
            // A binding without groups passes whatever the mask is; one with groups must be in the
            // masked group.
            if (asset.BindingMask is { } mask && b.GroupList.Length > 0 && !b.InGroup(mask)) continue;
            // Binding order decides before device order: a later binding is tried only when the
            // earlier one reaches no pressable control on any allowed device.
            foreach (var d in InputSystem.Input.Devices)
            {
                if (asset.Devices is { } only && !only.Contains(d)) continue;
                // A null from PressEvents fails the pattern, so a control that is no button, such
                // as a stick, moves the search on to the next device.
                if (b.ParsedPath.FirstOn(d) is not { } control || PressEvents(control) is not var (down, up)) continue;
                Queue(down);
                Queue(up, 1);
                return;
            }
        }
        throw new ArgumentException($"No active binding of '{actionPath}' reaches a button on a connected device.", nameof(actionPath));
    }

    /// <summary>
    /// Maps a control to its press and release events by matching its name, ignoring case, with the
    /// enum of its device; null means it cannot be pressed. Key and Mouse are also members of this
    /// class, hence the fully qualified type names in the cases.
    /// </summary>
    static (InputEvent Down, InputEvent Up)? PressEvents(InputControl c)
    {
        switch (c.Device)
        {
            case Keyboard when Enum.TryParse<Key>(c.Name, true, out var k) && k != Engine.InputSystem.Devices.Key.None:
                return (InputEvent.KeyDown(k), InputEvent.KeyUp(k));
            case Engine.InputSystem.Devices.Mouse when Enum.TryParse<MouseButton>(c.Name, true, out var mb):
                return (InputEvent.MouseDown(mb), InputEvent.MouseUp(mb));
            // Slashes are dropped before matching, so "dpad/up" is looked up as "dpadup".
            case Engine.InputSystem.Devices.Gamepad pad when Enum.TryParse<GamepadButton>(c.Name.Replace("/", ""), true, out var gb):
                return (InputEvent.GamepadButtonDown(pad.Index, gb), InputEvent.GamepadButtonUp(pad.Index, gb));
            // Triggers are axes here, reached only when the name matched no button: a press is the
            // value 1 and the release 0.
            case Engine.InputSystem.Devices.Gamepad pad when c.Name is "leftTrigger" or "rightTrigger":
                var axis = c.Name == "leftTrigger" ? GamepadAxis.LeftTrigger : GamepadAxis.RightTrigger;
                return (InputEvent.GamepadAxisValue(pad.Index, axis, 1), InputEvent.GamepadAxisValue(pad.Index, axis, 0));
            default:
                return null;
        }
    }

    public readonly struct KeyDriver(InputDriver input, Key key)
    {
        public void Press() => input.Queue(InputEvent.KeyDown(key));
        public void Release() => input.Queue(InputEvent.KeyUp(key));

        public void Tap()
        {
            input.Queue(InputEvent.KeyDown(key));
            // Due a frame after the press, so one frame sees the key held.
            input.Queue(InputEvent.KeyUp(key), 1);
        }
    }

    public readonly struct MouseDriver(InputDriver input)
    {
        public void Move(float x, float y) => input.Queue(InputEvent.MouseMove(x, y));
        public void Move(Vector2 p) => Move(p.X, p.Y);
        public void Down(MouseButton b = MouseButton.Left) => input.Queue(InputEvent.MouseDown(b));
        public void Up(MouseButton b = MouseButton.Left) => input.Queue(InputEvent.MouseUp(b));
        public void Scroll(float x, float y) => input.Queue(InputEvent.Scroll(x, y));

        /// <summary>
        /// The events carry no position; queue a Move first when the place matters.
        /// </summary>
        public void Click(MouseButton b = MouseButton.Left)
        {
            input.Queue(InputEvent.MouseDown(b));
            input.Queue(InputEvent.MouseUp(b), 1);
        }
    }

    /// <summary>
    /// The finger id ties the calls of one touch together; the driver itself does not track whether
    /// a touch has begun.
    /// </summary>
    public readonly struct TouchDriver(InputDriver input, int finger)
    {
        public void Begin(float x, float y) => input.Queue(InputEvent.TouchBegin(finger, x, y));
        public void Move(float x, float y) => input.Queue(InputEvent.TouchMove(finger, x, y));
        public void End(float x, float y) => input.Queue(InputEvent.TouchEnd(finger, x, y));
        public void Cancel() => input.Queue(InputEvent.TouchCancel(finger));
    }

    public readonly struct GamepadDriver(InputDriver input, int slot)
    {
        public void Connect() => input.Queue(InputEvent.GamepadConnect(slot));
        public void Disconnect() => input.Queue(InputEvent.GamepadDisconnect(slot));
        public void Press(GamepadButton b) => input.Queue(InputEvent.GamepadButtonDown(slot, b));
        public void Release(GamepadButton b) => input.Queue(InputEvent.GamepadButtonUp(slot, b));

        public void Tap(GamepadButton b)
        {
            input.Queue(InputEvent.GamepadButtonDown(slot, b));
            input.Queue(InputEvent.GamepadButtonUp(slot, b), 1);
        }

        /// <summary>Moves the left (or right) stick; y is up.</summary>
        public void Stick(Vector2 value, bool right = false)
        {
            // Two events, one per axis, due in the same frame. The values go on unclamped, and no
            // return to centre is queued: send a zero vector to let go.
            input.Queue(InputEvent.GamepadAxisValue(slot, right ? GamepadAxis.RightStickX : GamepadAxis.LeftStickX, value.X));
            input.Queue(InputEvent.GamepadAxisValue(slot, right ? GamepadAxis.RightStickY : GamepadAxis.LeftStickY, value.Y));
        }

        /// <summary>
        /// Unlike Tap, this queues no release; send 0 for that.
        /// </summary>
        public void Trigger(float value, bool right = false) =>
            input.Queue(InputEvent.GamepadAxisValue(slot, right ? GamepadAxis.RightTrigger : GamepadAxis.LeftTrigger, value));
    }
}
