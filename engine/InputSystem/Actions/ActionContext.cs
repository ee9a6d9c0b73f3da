using System.Numerics;
using Engine.InputSystem.Devices;

namespace Engine.InputSystem.Actions;

/// <summary>What an action callback receives: the action, the phase reached, the control that drove it, the time,
/// the interaction (with how long it ran) and the value.</summary>
public readonly struct ActionContext
{
    readonly Vector2 value;

    internal ActionContext(InputAction action, InputActionPhase phase, InputControl? control, double time, double startTime,
        string? interaction, Vector2 value)
    {
        Action = action;
        Phase = phase;
        Control = control;
        Time = time;
        StartTime = startTime;
        Interaction = interaction;
        this.value = value;
    }

    public InputAction Action { get; }
    public string Name => Action.Name;
    public InputActionPhase Phase { get; }
    public InputControl? Control { get; }

    /// <summary>Unscaled time of the change.</summary>
    public double Time { get; }
    public double StartTime { get; }
    public double Duration => Time - StartTime;

    /// <summary>"press", "hold" or "tap" when an interaction drove the action; null otherwise.</summary>
    public string? Interaction { get; }

    public bool Started => Phase == InputActionPhase.Started;
    public bool Performed => Phase == InputActionPhase.Performed;
    public bool Canceled => Phase == InputActionPhase.Canceled;

    /// <summary>float for buttons and axes, Vector2 for vector actions.</summary>
    public Type ValueType => Action.ValueType;

    public T ReadValue<T>() where T : struct => InputValue.Read<T>(value, Action);
    public bool ReadValueAsButton() => value.Length() >= InputControl.DefaultPressPoint;
}
