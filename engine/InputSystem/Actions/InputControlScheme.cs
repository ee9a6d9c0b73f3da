namespace Engine.InputSystem.Actions;

/// <summary>A named set of device kinds a player uses together ("Keyboard&amp;Mouse": Keyboard and Mouse).</summary>
public sealed class InputControlScheme(string name, IReadOnlyList<string> devices)
{
    public string Name { get; } = name;

    /// <summary>Device layouts: "Keyboard", "Mouse", "Gamepad", "Touch".</summary>
    public IReadOnlyList<string> Devices { get; } = devices;

    public bool Uses(string layout)
    {
        foreach (var d in Devices)
            if (string.Equals(d, layout, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    public override string ToString() => Name;
}
