/*
 * Turns key and text events into button states and the frame's typed string. BeginFrame saves the
 * previous values and empties the typed buffer, Apply then records events, and EndFrame derives
 * anyKey and the text from them. Text therefore shows a frame's characters only once EndFrame has
 * run.
 */
using System.Numerics;

namespace Engine.InputSystem.Devices;

/// <summary>The keyboard: one button per <see cref="Key"/> ("Keyboard/space"), "anyKey", and the text typed this frame.</summary>
public sealed class Keyboard : InputDevice
{
    static readonly Key[] AllKeys = Enum.GetValues<Key>().Where(k => k != Key.None).ToArray();

    /// <summary>
    /// Indexed directly by key value, so those values must fill 1 to AllKeys.Length without gaps.
    /// Slot 0 stays null, which is why the press queries test for Key.None first.
    /// </summary>
    readonly InputControl[] keys = new InputControl[AllKeys.Length + 1];
    readonly InputControl anyKey;
    readonly List<char> typed = new();
    string text = "";

    internal Keyboard() : base("Keyboard", "Keyboard", 0)
    {
        foreach (var k in AllKeys)
        {
            string[]? usages = k switch
            {
                Key.Enter or Key.NumpadEnter or Key.Space => new[] { "Submit" },
                Key.Escape => new[] { "Cancel" },
                _ => null,
            };
            keys[(int)k] = AddControl(ControlName(k), InputControlKind.Button, k.ToString(), usages);
        }
        anyKey = AddControl("anyKey", InputControlKind.Button, "Any Key");
    }

    /// <summary>The binding name of a key: the enum name with a lower-case first letter.</summary>
    public static string ControlName(Key key)
    {
        var n = key.ToString();
        return char.ToLowerInvariant(n[0]) + n[1..];
    }

    public InputControl this[Key key] => keys[(int)key];
    public InputControl AnyKey => anyKey;

    public bool IsPressed(Key key) => key != Key.None && keys[(int)key].IsPressed;
    public bool WasPressedThisFrame(Key key) => key != Key.None && keys[(int)key].WasPressedThisFrame;
    public bool WasReleasedThisFrame(Key key) => key != Key.None && keys[(int)key].WasReleasedThisFrame;

    /// <summary>Characters typed this frame, in order; empty when none.</summary>
    public string Text => text;

    internal override void BeginFrame()
    {
        base.BeginFrame();
        typed.Clear();
    }

    internal override void Apply(in InputEvent e, double time)
    {
        switch (e.Kind)
        {
            case InputEventKind.KeyDown or InputEventKind.KeyUp:
                if (e.Code <= 0 || e.Code > AllKeys.Length) return;
                keys[e.Code].value = new Vector2(e.Kind == InputEventKind.KeyDown ? 1 : 0, 0);
                break;
            case InputEventKind.Text:
                if (e.Code > 0 && e.Code <= char.MaxValue) typed.Add((char)e.Code);
                break;
        }
    }

    /// <summary>
    /// With a key up before the frame, KeyDown makes it 1 against a previous 0; a KeyUp in the same
    /// frame then returns true and is held back. A repeated KeyDown returns false.
    /// </summary>
    internal override bool ChangesAgain(in InputEvent e) =>
        e.Kind is InputEventKind.KeyDown or InputEventKind.KeyUp && e.Code > 0 && e.Code <= AllKeys.Length
        && ChangesAgain(keys[e.Code], e.Kind == InputEventKind.KeyDown);

    internal override void EndFrame(double time)
    {
        int downCount = 0;
        for (int i = 1; i < keys.Length; i++)
            if (keys[i].value.X >= InputControl.DefaultPressPoint) downCount++;
        // Must precede base.EndFrame, which looks for changed controls. Holding one key and
        // pressing a second leaves this at 1, so anyKey sees no new press.
        anyKey.value = new Vector2(downCount > 0 ? 1 : 0, 0);
        // Allocates only on frames with typing.
        text = typed.Count == 0 ? "" : new string(typed.ToArray());
        base.EndFrame(time);
    }

    protected override bool ExtraChange() => typed.Count > 0;
}
