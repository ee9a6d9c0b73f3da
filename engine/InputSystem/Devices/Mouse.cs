/*
 * Keeps the pointer position, per-frame movement and wheel totals, and three buttons, all fed by
 * Apply. The position and buttons hold their values until another event, while the base class
 * zeroes delta and scroll in BeginFrame. Apply can therefore add up several events of one frame.
 */
using System.Numerics;

namespace Engine.InputSystem.Devices;

/// <summary>The mouse: "position" in pixels from the bottom left, "delta" and "scroll" this frame, "left", "right", "middle".</summary>
public sealed class Mouse : InputDevice
{
    readonly InputControl position, delta, scroll;
    /// <summary>
    /// Indexed by the MouseButton value, which is also the event's Code.
    /// </summary>
    readonly InputControl[] buttons = new InputControl[3];

    internal Mouse() : base("Mouse", "Mouse", 0)
    {
        position = AddControl("position", InputControlKind.Vector2, "Pointer");
        delta = AddControl("delta", InputControlKind.Vector2, "Pointer Delta", resetsEachFrame: true);
        scroll = AddControl("scroll", InputControlKind.Vector2, "Scroll Wheel", resetsEachFrame: true);
        buttons[(int)MouseButton.Left] = AddControl("left", InputControlKind.Button, "Left Button");
        buttons[(int)MouseButton.Right] = AddControl("right", InputControlKind.Button, "Right Button");
        buttons[(int)MouseButton.Middle] = AddControl("middle", InputControlKind.Button, "Middle Button");
    }

    public Vector2 Position => position.value;
    public Vector2 Delta => delta.value;
    public Vector2 Scroll => scroll.value;
    public InputControl PositionControl => position;
    public InputControl this[MouseButton button] => buttons[(int)button];

    public bool IsPressed(MouseButton b) => buttons[(int)b].IsPressed;
    public bool WasPressedThisFrame(MouseButton b) => buttons[(int)b].WasPressedThisFrame;
    public bool WasReleasedThisFrame(MouseButton b) => buttons[(int)b].WasReleasedThisFrame;

    internal override void Apply(in InputEvent e, double time)
    {
        switch (e.Kind)
        {
            case InputEventKind.MouseMove:
                var p = new Vector2(e.X, e.Y);
                // Measured against the old position, so this must run before the position is
                // replaced. Moves from x 10 to 14 to 20 in one frame add 4 and 6, giving a delta
                // of 10.
                delta.value += p - position.value;
                position.value = p;
                break;
            case InputEventKind.MouseDown or InputEventKind.MouseUp:
                // The cast turns a negative code into a huge number, so one comparison rejects
                // both ends of the range.
                if ((uint)e.Code >= buttons.Length) return;
                buttons[e.Code].value = new Vector2(e.Kind == InputEventKind.MouseDown ? 1 : 0, 0);
                break;
            case InputEventKind.Scroll:
                scroll.value += new Vector2(e.X, e.Y);
                break;
        }
    }

    internal override bool ChangesAgain(in InputEvent e) =>
        e.Kind is InputEventKind.MouseDown or InputEventKind.MouseUp && (uint)e.Code < buttons.Length
        && ChangesAgain(buttons[e.Code], e.Kind == InputEventKind.MouseDown);
}
