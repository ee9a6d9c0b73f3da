using System.Numerics;

namespace Engine.InputSystem.Devices;

/// <summary>
/// One button, axis or vector on a device, with this frame's value and the last frame's. Bindings name it by
/// path ("Gamepad/south") or by usage ("*/{Submit}").
/// </summary>
public sealed class InputControl
{
    public const float DefaultPressPoint = 0.5f;

    readonly string[] usages;
    internal Vector2 value, previous;

    internal InputControl(InputDevice device, string name, InputControlKind kind, string displayName, string[] usages,
        bool resetsEachFrame, float noiseFloor)
    {
        Device = device;
        Name = name;
        Kind = kind;
        DisplayName = displayName;
        this.usages = usages;
        ResetsEachFrame = resetsEachFrame;
        NoiseFloor = noiseFloor;
        Path = device.Layout + "/" + name;
    }

    public InputDevice Device { get; }
    public string Name { get; }
    public string Path { get; }
    public string DisplayName { get; }
    public InputControlKind Kind { get; }
    public IReadOnlyList<string> Usages => usages;

    /// <summary>Deltas and scrolling go back to zero at the start of each frame.</summary>
    internal bool ResetsEachFrame { get; }

    /// <summary>Magnitudes up to this are noise (stick drift): they neither actuate a binding nor count as use of the device.</summary>
    internal float NoiseFloor { get; }

    public float ReadFloat() => Kind == InputControlKind.Vector2 ? value.Length() : value.X;
    public Vector2 ReadVector2() => value;
    public Vector2 ReadPreviousVector2() => previous;

    public float Magnitude => MagnitudeOf(value);
    internal float PreviousMagnitude => MagnitudeOf(previous);

    public bool IsPressed => Magnitude >= DefaultPressPoint;
    public bool WasPressedThisFrame => IsPressed && PreviousMagnitude < DefaultPressPoint;
    public bool WasReleasedThisFrame => !IsPressed && PreviousMagnitude >= DefaultPressPoint;

    internal bool HasUsage(string usage)
    {
        foreach (var u in usages)
            if (string.Equals(u, usage, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    internal float MagnitudeOf(Vector2 v) => Kind switch
    {
        InputControlKind.Button => v.X,
        InputControlKind.Axis => MathF.Abs(v.X),
        _ => v.Length(),
    };

    /// <summary>Changed this frame by more than noise.</summary>
    internal bool ChangedMeaningfully => value != previous && (Magnitude > NoiseFloor || PreviousMagnitude > NoiseFloor);

    public override string ToString() => Path;
}
