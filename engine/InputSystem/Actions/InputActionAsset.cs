using Engine.InputSystem.Devices;

namespace Engine.InputSystem.Actions;

/// <summary>
/// Input actions as content: maps of actions with their bindings, and the control schemes the bindings are
/// grouped by. Read from content/input/NAME.inputactions.json; each <see cref="PlayerInput"/> works on its own
/// <see cref="Clone"/>. A binding mask (a scheme's group) and a device list narrow what the bindings listen to.
/// </summary>
public sealed class InputActionAsset : EngineObject
{
    public const string Folder = "input";
    public const string FileExtension = ".inputactions.json";

    readonly List<InputActionMap> maps = new();
    readonly List<InputControlScheme> schemes = new();
    string? bindingMask;
    IReadOnlyList<InputDevice>? devices;

    internal InputActionAsset() { }

    public IReadOnlyList<InputActionMap> ActionMaps => maps;
    internal List<InputActionMap> MapList => maps;
    public IReadOnlyList<InputControlScheme> ControlSchemes => schemes;

    /// <summary>The content file it was read from; empty for an asset built in code.</summary>
    public string File { get; internal set; } = "";

    /// <summary>Only bindings in this group (and bindings in no group) are used; null for all.</summary>
    public string? BindingMask
    {
        get => bindingMask;
        set { bindingMask = string.IsNullOrEmpty(value) ? null : value; BindingsChanged(); }
    }

    /// <summary>Only these devices are listened to; null for every device.</summary>
    public IReadOnlyList<InputDevice>? Devices
    {
        get => devices;
        set { devices = value; BindingsChanged(); }
    }

    /// <summary>Bumped whenever what the bindings resolve to may have changed.</summary>
    internal int Version { get; private set; }

    internal void BindingsChanged() => Version++;

    internal void AddMap(InputActionMap map) => maps.Add(map);
    internal void AddScheme(InputControlScheme scheme) => schemes.Add(scheme);

    public InputActionMap? FindActionMap(string name, bool throwIfNotFound = false)
    {
        foreach (var m in maps)
            if (string.Equals(m.Name, name, StringComparison.OrdinalIgnoreCase)) return m;
        if (throwIfNotFound) throw new ArgumentException($"The input actions '{Name}' have no map '{name}'.", nameof(name));
        return null;
    }

    /// <summary>An action by "Map/Action", or by bare name in the first map that has it; null (or an exception when asked) if none.</summary>
    public InputAction? FindAction(string nameOrPath, bool throwIfNotFound = false)
    {
        int slash = nameOrPath.IndexOf('/');
        InputAction? found = null;
        if (slash > 0) found = FindActionMap(nameOrPath[..slash])?.FindAction(nameOrPath[(slash + 1)..]);
        else
        {
            foreach (var m in maps)
                if ((found = m.FindAction(nameOrPath)) is not null) break;
        }
        if (found is null && throwIfNotFound) throw new ArgumentException($"The input actions '{Name}' have no action '{nameOrPath}'.", nameof(nameOrPath));
        return found;
    }

    /// <summary>A scheme by name, ignoring case ("GamePad" finds "Gamepad").</summary>
    public InputControlScheme? FindControlScheme(string name)
    {
        foreach (var s in schemes)
            if (string.Equals(s.Name, name, StringComparison.OrdinalIgnoreCase)) return s;
        return null;
    }

    public void Enable()
    {
        foreach (var m in maps) m.Enable();
    }

    public void Disable()
    {
        foreach (var m in maps) m.Disable();
    }

    /// <summary>A separate copy with the same maps, actions, bindings and overrides, all disabled and without listeners.</summary>
    public InputActionAsset Clone()
    {
        var copy = new InputActionAsset { Name = Name, File = File };
        foreach (var s in schemes) copy.schemes.Add(s);
        foreach (var m in maps)
        {
            var map = new InputActionMap(copy, m.Name);
            foreach (var a in m.Actions)
            {
                var bindings = a.Bindings.Select(b => b.CloneDefinition()).ToList();
                map.Add(new InputAction(map, a.Name, a.Type, a.ExpectedControlType, a.Interactions, a.Processors, bindings));
            }
            copy.maps.Add(map);
        }
        return copy;
    }

    /// <summary>Reads an asset from JSON; a malformed one fails with a <see cref="Serialization.ContentException"/> naming the file and the JSON path.</summary>
    public static InputActionAsset FromJson(string json, string file) => InputActionAssetReader.Read(json, file);

    public override string ToString() => Name;
}
