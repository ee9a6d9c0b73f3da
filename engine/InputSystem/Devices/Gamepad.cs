/*
 * Collects a pad's events as raw state and publishes it to the controls once a frame. Apply writes
 * buttonState and axisState; EndFrame copies them into the button, trigger, d-pad and stick
 * controls and then runs the base step. Between the two, the controls still show the older values,
 * which is why ChangesAgain reads the raw state. GamepadButton and GamepadAxis values serve as
 * array indexes throughout, so their order is part of the contract. Rumble runs the other way,
 * from the caller out through RumbleSink.
 */
using System.Numerics;

namespace Engine.InputSystem.Devices;

/// <summary>
/// A gamepad in slot 0–3: face buttons by position ("south", "east", "west", "north"), shoulders, triggers,
/// sticks ("leftStick", "leftStick/x", "leftStick/up", ...), the d-pad ("dpad", "dpad/up", ...), start and select.
/// Stick values are raw; movements inside <see cref="StickDeadzone"/> count as drift, not use.
/// </summary>
public sealed class Gamepad : InputDevice
{
    public const float StickDeadzone = 0.125f;

    /// <summary>
    /// Must stay in the order of GamepadButton, whose values index this table and the arrays sized
    /// from it.
    /// </summary>
    static readonly string[] ButtonNames =
        { "south", "east", "west", "north", "leftShoulder", "rightShoulder", "start", "select", "leftStickPress", "rightStickPress",
          "dpad/up", "dpad/down", "dpad/left", "dpad/right" };
    /// <summary>
    /// Runs parallel to ButtonNames: the same index names the same button.
    /// </summary>
    static readonly string[] ButtonDisplay =
        { "South", "East", "West", "North", "Left Shoulder", "Right Shoulder", "Start", "Select", "Left Stick Press", "Right Stick Press",
          "D-Pad Up", "D-Pad Down", "D-Pad Left", "D-Pad Right" };

    readonly bool[] buttonState = new bool[ButtonNames.Length];
    /// <summary>
    /// One entry for each GamepadAxis member; an added axis needs a larger array.
    /// </summary>
    readonly float[] axisState = new float[6];
    readonly InputControl[] buttons = new InputControl[ButtonNames.Length];
    readonly InputControl leftTrigger, rightTrigger, dpad;
    readonly Stick left, right;

    /// <summary>
    /// One stick seen as seven controls, so a binding can name the whole vector, one axis or one
    /// direction.
    /// </summary>
    sealed class Stick(InputControl vector, InputControl x, InputControl y, InputControl up, InputControl down, InputControl leftDir, InputControl rightDir)
    {
        public readonly InputControl Vector = vector, X = x, Y = y, Up = up, Down = down, Left = leftDir, Right = rightDir;

        /// <summary>
        /// Splits one position over the seven controls. For (-0.6, 0.25), X is -0.6, Left 0.6, Up
        /// 0.25, and Right and Down are 0, so a direction never goes negative.
        /// </summary>
        public void Write(Vector2 v)
        {
            Vector.value = v;
            X.value = new Vector2(v.X, 0);
            Y.value = new Vector2(v.Y, 0);
            Up.value = new Vector2(MathF.Max(v.Y, 0), 0);
            Down.value = new Vector2(MathF.Max(-v.Y, 0), 0);
            Left.value = new Vector2(MathF.Max(-v.X, 0), 0);
            Right.value = new Vector2(MathF.Max(v.X, 0), 0);
        }
    }

    internal Gamepad(int slot, string name) : base("Gamepad", name, slot)
    {
        for (int i = 0; i < ButtonNames.Length; i++)
        {
            string[]? usages = i switch { (int)GamepadButton.South => new[] { "Submit" }, (int)GamepadButton.East => new[] { "Cancel" }, _ => null };
            buttons[i] = AddControl(ButtonNames[i], InputControlKind.Button, ButtonDisplay[i], usages);
        }
        leftTrigger = AddControl("leftTrigger", InputControlKind.Axis, "Left Trigger");
        rightTrigger = AddControl("rightTrigger", InputControlKind.Axis, "Right Trigger");
        dpad = AddControl("dpad", InputControlKind.Vector2, "D-Pad");
        left = AddStick("leftStick", "Left Stick");
        right = AddStick("rightStick", "Right Stick");
    }

    Stick AddStick(string name, string display)
    {
        // The same floor goes on all seven controls, so drift is ignored whichever of them a
        // binding names.
        const float n = StickDeadzone;
        return new Stick(
            AddControl(name, InputControlKind.Vector2, display, noiseFloor: n),
            AddControl(name + "/x", InputControlKind.Axis, display + " X", noiseFloor: n),
            AddControl(name + "/y", InputControlKind.Axis, display + " Y", noiseFloor: n),
            AddControl(name + "/up", InputControlKind.Button, display + " Up", noiseFloor: n),
            AddControl(name + "/down", InputControlKind.Button, display + " Down", noiseFloor: n),
            AddControl(name + "/left", InputControlKind.Button, display + " Left", noiseFloor: n),
            AddControl(name + "/right", InputControlKind.Button, display + " Right", noiseFloor: n));
    }

    public InputControl this[GamepadButton b] => buttons[(int)b];
    public InputControl LeftTrigger => leftTrigger;
    public InputControl RightTrigger => rightTrigger;
    public InputControl LeftStick => left.Vector;
    public InputControl RightStick => right.Vector;
    public InputControl Dpad => dpad;

    public bool IsPressed(GamepadButton b) => buttons[(int)b].IsPressed;
    public bool WasPressedThisFrame(GamepadButton b) => buttons[(int)b].WasPressedThisFrame;
    public bool WasReleasedThisFrame(GamepadButton b) => buttons[(int)b].WasReleasedThisFrame;

    /// <summary>The motor speeds last asked for (0..1).</summary>
    public float LowFrequencyMotor { get; private set; }
    public float HighFrequencyMotor { get; private set; }

    /// <summary>
    /// Takes the slot index and the low and high speeds. While it is null, Rumble still records the
    /// speeds but sends nothing.
    /// </summary>
    internal Action<int, float, float>? RumbleSink;

    /// <summary>Runs both motors until changed or stopped; the window host forwards this to the pad's vibration.</summary>
    public void Rumble(float low, float high)
    {
        // Clamped before storing, so the properties and the sink get the same numbers.
        LowFrequencyMotor = Math.Clamp(low, 0, 1);
        HighFrequencyMotor = Math.Clamp(high, 0, 1);
        RumbleSink?.Invoke(Index, LowFrequencyMotor, HighFrequencyMotor);
    }

    public void StopRumble() => Rumble(0, 0);

    internal override void Apply(in InputEvent e, double time)
    {
        switch (e.Kind)
        {
            case InputEventKind.GamepadButtonDown or InputEventKind.GamepadButtonUp:
                // The cast to uint makes a negative code huge, so one comparison rejects codes off
                // either end. With several events for a button in a frame, the last one wins.
                if ((uint)e.Code < buttonState.Length) buttonState[e.Code] = e.Kind == InputEventKind.GamepadButtonDown;
                break;
            case InputEventKind.GamepadAxis:
                // A value that is not finite is dropped and the axis keeps its last one, since
                // Clamp would let NaN through. Triggers are told from sticks by position: codes
                // from LeftTrigger up are held to 0..1, the ones before it to -1..1.
                if ((uint)e.Code < axisState.Length && float.IsFinite(e.X))
                    axisState[e.Code] = e.Code >= (int)GamepadAxis.LeftTrigger ? Math.Clamp(e.X, 0, 1) : Math.Clamp(e.X, -1, 1);
                break;
        }
    }

    // The buttons' controls take their state at the end of the frame, so the state the events left is read here.
    internal override bool ChangesAgain(in InputEvent e)
    {
        if (e.Kind is not (InputEventKind.GamepadButtonDown or InputEventKind.GamepadButtonUp) || (uint)e.Code >= buttonState.Length) return false;
        bool before = buttons[e.Code].previous.X >= InputControl.DefaultPressPoint, now = buttonState[e.Code];
        // True when earlier events have already flipped the button since the last frame and this
        // one would flip it back. Released before, then down, then up: the up gives true. A second
        // down gives false, as it changes nothing.
        return now != before && (e.Kind == InputEventKind.GamepadButtonDown) != now;
    }

    internal override void EndFrame(double time)
    {
        for (int i = 0; i < buttons.Length; i++) buttons[i].value = new Vector2(buttonState[i] ? 1 : 0, 0);
        leftTrigger.value = new Vector2(axisState[(int)GamepadAxis.LeftTrigger], 0);
        rightTrigger.value = new Vector2(axisState[(int)GamepadAxis.RightTrigger], 0);
        // Opposite directions cancel to 0. A diagonal gives (1, 1), whose length is about 1.41 and
        // is not normalized here.
        dpad.value = new Vector2(
            (buttonState[(int)GamepadButton.DpadRight] ? 1 : 0) - (buttonState[(int)GamepadButton.DpadLeft] ? 1 : 0),
            (buttonState[(int)GamepadButton.DpadUp] ? 1 : 0) - (buttonState[(int)GamepadButton.DpadDown] ? 1 : 0));
        left.Write(new Vector2(axisState[(int)GamepadAxis.LeftStickX], axisState[(int)GamepadAxis.LeftStickY]));
        right.Write(new Vector2(axisState[(int)GamepadAxis.RightStickX], axisState[(int)GamepadAxis.RightStickY]));
        // Comes last so that the base step works with the values just written.
        base.EndFrame(time);
    }

    /// <summary>A disconnected pad reads as released everywhere.</summary>
    internal void ClearState()
    {
        // Clears only the raw state. The controls keep their values until the next EndFrame copies
        // the zeros in, and the recorded motor speeds are left as they are.
        Array.Clear(buttonState);
        Array.Clear(axisState);
        Wake();
    }
}
