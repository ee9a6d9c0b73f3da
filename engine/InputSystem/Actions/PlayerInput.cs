using Engine.InputSystem.Devices;

namespace Engine.InputSystem.Actions;

/// <summary>
/// One player's input: its own copy of an action asset, the map in use, and the control scheme with the devices
/// paired to it. Only bindings of the current scheme (or of no scheme) on the paired devices are heard.
/// Timing, each frame's input phase: a paired device that disconnects raises <see cref="DeviceLost"/> and one that
/// comes back <see cref="DeviceRegained"/>; with <see cref="AutoSwitchSchemes"/>, an unpaired device that moves a
/// control some enabled binding uses switches to the first scheme with that device and raises
/// <see cref="ControlsChanged"/>; then the actions update, so that first use already acts. A device that stands in for
/// another (<see cref="InputDevice.IsStandIn"/>) neither chooses the first scheme nor switches one.
/// </summary>
[DisallowMultiple]
public sealed class PlayerInput : Behaviour
{
    static readonly List<PlayerInput> all = new();

    [Serialize("Actions")] InputActionAsset? actions;
    [Serialize("DefaultActionMap")] string defaultActionMap = "";
    [Serialize("DefaultControlScheme")] string defaultControlScheme = "";
    [Serialize("AutoSwitchSchemes")] bool autoSwitchSchemes = true;

    bool ownCopy;
    InputActionMap? currentMap;
    InputControlScheme? scheme;
    readonly List<InputDevice> paired = new();
    readonly List<InputDevice> lost = new();
    readonly List<InputControl> scratch = new();

    /// <summary>Every live player input, in the order they were enabled.</summary>
    public static IReadOnlyList<PlayerInput> All => all;

    /// <summary>This player's own copy of the template's actions.</summary>
    public InputActionAsset? Actions
    {
        get
        {
            EnsureOwnCopy();
            return actions;
        }
        set
        {
            actions?.Disable();
            actions = value;
            ownCopy = false;
            currentMap = null;
            scheme = null;
            if (IsActiveAndEnabled) OnEnable();
        }
    }

    public string DefaultActionMap { get => defaultActionMap; set => defaultActionMap = value ?? ""; }
    public InputActionMap? CurrentActionMap => currentMap;
    public string DefaultControlScheme { get => defaultControlScheme; set => defaultControlScheme = value ?? ""; }
    public string? CurrentControlScheme => scheme?.Name;
    public bool AutoSwitchSchemes { get => autoSwitchSchemes; set => autoSwitchSchemes = value; }

    /// <summary>True from the first input update after the player came on.</summary>
    public bool HasValidPairing { get; private set; }

    public IReadOnlyList<InputDevice> Devices => paired;

    public event Action<PlayerInput>? ControlsChanged;
    public event Action<PlayerInput>? DeviceLost;
    public event Action<PlayerInput>? DeviceRegained;

    void EnsureOwnCopy()
    {
        if (ownCopy || actions == null) return;
        actions = actions.Clone();
        ownCopy = true;
    }

    protected override void Awake() => EnsureOwnCopy();

    protected override void OnEnable()
    {
        EnsureOwnCopy();
        if (!all.Contains(this)) all.Add(this);
        InputSubsystem.Current?.Register(this);
        if (actions == null) return;
        scheme ??= InitialScheme();
        Pair(scheme, null);
        currentMap ??= (defaultActionMap.Length > 0 ? actions.FindActionMap(defaultActionMap) : null) ?? (actions.ActionMaps.Count > 0 ? actions.ActionMaps[0] : null);
        if (defaultActionMap.Length > 0 && actions.FindActionMap(defaultActionMap) is null)
            EngineLog.Error($"{GameObject.Name}: the input actions '{actions.Name}' have no map '{defaultActionMap}'.", this);
        currentMap?.Enable();
    }

    protected override void OnDisable()
    {
        if (actions != null) actions.Disable();
        InputSubsystem.Current?.Unregister(this);
        HasValidPairing = false;
    }

    protected override void OnDestroy() => all.Remove(this);

    /// <summary>Enables the named map and disables the others.</summary>
    public void SwitchActionMap(string name)
    {
        var map = actions?.FindActionMap(name);
        if (map is null)
        {
            EngineLog.Error($"{GameObject.Name}: no action map '{name}' to switch to.", this);
            return;
        }
        currentMap = map;
        if (!IsActiveAndEnabled) return;
        foreach (var m in actions!.ActionMaps)
            if (m != map) m.Disable();
        map.Enable();
    }

    /// <summary>Switches to a scheme found by name (case ignored), paired with the given devices or with the devices that fit it; false if there is no such scheme.</summary>
    public bool SwitchControlScheme(string name, params InputDevice[] devices)
    {
        var s = actions?.FindControlScheme(name);
        if (s is null) return false;
        scheme = s;
        paired.Clear();
        lost.Clear();
        foreach (var d in devices) paired.Add(d);
        if (devices.Length == 0) Pair(s, null);
        else ApplyPairing();
        Raise(ControlsChanged);
        return true;
    }

    InputControlScheme? InitialScheme()
    {
        if (actions is null || actions.ControlSchemes.Count == 0) return null;
        if (defaultControlScheme.Length > 0 && actions.FindControlScheme(defaultControlScheme) is { } chosen) return chosen;
        foreach (var s in actions.ControlSchemes)
            if (s.Devices.All(l => FindDevice(l, null) is { IsStandIn: false })) return s;
        return actions.ControlSchemes[0];
    }

    /// <summary>Pairs the scheme's devices: the preferred one where it fits, otherwise the most recently used of each kind.</summary>
    void Pair(InputControlScheme? s, InputDevice? preferred)
    {
        paired.Clear();
        if (s is not null)
            foreach (var layout in s.Devices)
                if (FindDevice(layout, preferred) is { } d) paired.Add(d);
        ApplyPairing();
    }

    static InputDevice? FindDevice(string layout, InputDevice? preferred)
    {
        if (preferred is not null && preferred.Layout == layout) return preferred;
        if (InputSubsystem.Current is not { } input) return null;
        InputDevice? best = null;
        foreach (var d in input.DeviceList)
            if (d.Layout == layout && (best is null || d.LastUpdateTime > best.LastUpdateTime)) best = d;
        return best;
    }

    void ApplyPairing()
    {
        if (actions == null) return;
        actions.BindingMask = scheme?.Name;
        actions.Devices = scheme is null ? null : paired;
    }

    internal void InputUpdate(InputSubsystem input, List<(InputDevice Device, InputDeviceChange Change)> changes)
    {
        if (actions == null) return;
        foreach (var (device, change) in changes)
        {
            if (change == InputDeviceChange.Removed && paired.Remove(device))
            {
                lost.Add(device);
                ApplyPairing();
                Raise(DeviceLost);
            }
            else if (change == InputDeviceChange.Added && scheme is not null && scheme.Uses(device.Layout) && !HasPaired(device.Layout))
            {
                // The scheme's missing device arrived: a lost one is regained, a first one simply paired.
                bool regained = lost.RemoveAll(d => d.Layout == device.Layout) > 0;
                paired.Add(device);
                ApplyPairing();
                if (regained) Raise(DeviceRegained);
            }
        }

        if (autoSwitchSchemes && actions.ControlSchemes.Count > 0)
        {
            foreach (var d in input.DeviceList)
            {
                if (!d.ChangedThisFrame || d.IsStandIn || paired.Contains(d) || !UsedByEnabledBinding(d)) continue;
                InputControlScheme? target = null;
                foreach (var s in actions.ControlSchemes)
                    if (s.Uses(d.Layout)) { target = s; break; }
                if (target is null) continue;
                scheme = target;
                lost.Clear();
                Pair(target, d);
                Raise(ControlsChanged);
                break;
            }
        }
        HasValidPairing = true;
    }

    bool HasPaired(string layout)
    {
        foreach (var d in paired)
            if (d.Layout == layout) return true;
        return false;
    }

    /// <summary>Whether a control of the device that some enabled binding names moved past noise this frame.</summary>
    bool UsedByEnabledBinding(InputDevice device)
    {
        foreach (var map in actions!.MapList)
            foreach (var action in map.ActionList)
            {
                if (!action.Enabled) continue;
                foreach (var b in action.BindingList)
                {
                    if (b.IsComposite) continue;
                    scratch.Clear();
                    b.ParsedPath.AddControls(device, scratch);
                    foreach (var c in scratch)
                        if (c.ChangedMeaningfully && c.Magnitude > c.NoiseFloor) return true;
                }
            }
        return false;
    }

    void Raise(Action<PlayerInput>? handler)
    {
        if (handler is null) return;
        try
        {
            handler(this);
        }
        catch (Exception ex)
        {
            EngineLog.Exception(ex, this);
        }
    }

    [EngineStartup(StartupPhase.ResetStatics)]
    internal static void ResetAll() => all.Clear();
}
