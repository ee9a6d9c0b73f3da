using System.Collections;
using Engine;
using Engine.UI.Events;
using Tarnwick.Platforms;

namespace Tarnwick.Controls;

/// <summary>
/// Follows the kind of device the player uses: on every controls-changed report of the scene's player input it
/// picks the control scheme, shows or hides the mouse cursor, clears or restores the interface selection and raises
/// <see cref="ControlSchemeChanged"/> (also when the scheme stays the same). Per platform it can force the starting
/// scheme and restrict the schemes switched to; where the confirm and back buttons are swapped it rebinds the
/// interface's submit-like actions once, at its first frame.
/// </summary>
public class InputDeviceHelper : Behaviour
{
    public const string KeyboardMouseSchemeName = "Keyboard&Mouse";
    public const string GamePadSchemeName = "GamePad";
    public const string TouchSchemeName = "Touch";
    public const string ReportedGamepadName = "Gamepad";

    /// <summary>One binding replacement: on the action at <see cref="Action"/>, bindings at one path move to another.</summary>
    [Serializable]
    public class ActionBindingOverride
    {
        public string Action = "";
        public string OriginalBinding = "";
        public string OverrideBinding = "";

        public ActionBindingOverride() { }

        public ActionBindingOverride(string action, string original, string replacement)
        {
            Action = action;
            OriginalBinding = original;
            OverrideBinding = replacement;
        }
    }

    public List<PlatformSpecificControlSettings> DefaultSchemes = new();

    public ActionBindingOverride[] SwitchSubmitOverrides =
    [
        new("UI/Submit", "*/{Submit}", "*/{Cancel}"),
        new("UI/Cancel", "*/{Cancel}", "*/{Submit}"),
        new("UI/Skip", "*/{Submit}", "*/{Cancel}"),
        new("UI/Continue", "*/{Submit}", "*/{Cancel}"),
    ];

    static readonly List<SelectOnInputDeviceSwitch> selectOnInputDeviceSwitchList = new();
    static SelectOnInputDeviceSwitch? currentSeleconInInputDeviceSwitch;
    static InputDeviceHelper? instance;

    public event Action<ControlScheme>? ControlSchemeChanged;

    PlayerInput? playerInput;
    ControlScheme currentScheme;
    public ControlScheme defaultScheme;
    PlatformSpecificControlSettings? platformOverride;
    bool registered;

    public static InputDeviceHelper? Instance => instance.OrNull();

    public ControlScheme CurrentScheme => currentScheme;

    /// <summary>The registered selectable that took the selection last, if any.</summary>
    public static SelectOnInputDeviceSwitch? CurrentSelectableOnSwitch => currentSeleconInInputDeviceSwitch.OrNull();

    public PlayerInput? PlayerInput => playerInput.OrNull();

    protected override void Awake()
    {
        if (instance != null && !ReferenceEquals(instance, this))
        {
            DestroyImmediate(GameObject);
            return;
        }
        instance = this;
        registered = true;
    }

    protected override void OnDestroy()
    {
        if (registered && ReferenceEquals(instance, this)) instance = null;
        var player = PlayerInput;
        if (player != null) player.ControlsChanged -= onControlsChanged;
    }

    protected override void Start()
    {
        var platform = PlatformSpecific.CurrentPlatform;
        platformOverride = null;
        foreach (var entry in DefaultSchemes)
        {
            if (entry == null || (entry.Platform & platform) == 0) continue;
            platformOverride = entry;
            break;
        }
        var inputs = Engine.InputSystem.Actions.PlayerInput.All;
        playerInput = inputs.Count > 0 ? inputs[0] : FindObjectOfType<PlayerInput>();
        StartRoutine(setupPlatformOverride());
        var player = PlayerInput;
        if (player != null) player.ControlsChanged += onControlsChanged;
        onControlsChanged(player, setup: true);
        switchSubmit();
    }

    IEnumerator setupPlatformOverride()
    {
        if (platformOverride == null) yield break;
        currentScheme = platformOverride.ControlScheme;
        while (PlayerInput is { } p && !p.HasValidPairing) yield return null;
        var player = PlayerInput;
        if (player == null) yield break;
        string name = SchemeName(platformOverride.ControlScheme);
        player.DefaultControlScheme = name;
        player.SwitchControlScheme(name);
    }

    /// <summary>The name the player input knows a scheme by when switching to it.</summary>
    public static string SchemeName(ControlScheme scheme) => scheme switch
    {
        ControlScheme.Touch => TouchSchemeName,
        ControlScheme.KeyboardMouse => KeyboardMouseSchemeName,
        ControlScheme.GamePad => GamePadSchemeName,
        _ => "undefined",
    };

    /// <summary>The scheme a reported name stands for; the comparison is exact, and any other name is touch.</summary>
    public static ControlScheme Recognise(string? reportedName) => reportedName switch
    {
        KeyboardMouseSchemeName => ControlScheme.KeyboardMouse,
        ReportedGamepadName => ControlScheme.GamePad,
        _ => ControlScheme.Touch,
    };

    void onControlsChanged(PlayerInput player) => onControlsChanged(player, setup: false);

    void onControlsChanged(PlayerInput? player, bool setup)
    {
        var scheme = Recognise(player != null ? player.CurrentControlScheme : null);
        if (platformOverride != null)
        {
            if (setup) scheme = platformOverride.ControlScheme;
            else if (platformOverride.AllowedSchemes is { Count: > 0 } allowed && !allowed.Contains(scheme)) scheme = currentScheme;
        }
        Apply(scheme);
    }

    void Apply(ControlScheme scheme)
    {
        var events = EventSystem.Current;
        switch (scheme)
        {
            case ControlScheme.Touch:
                Cursor.Visible = false;
                if (events != null) events.SetSelected(null);
                break;
            case ControlScheme.KeyboardMouse:
                Cursor.Visible = true;
                if (events != null) events.SetSelected(null);
                break;
            case ControlScheme.GamePad:
                Cursor.Visible = false;
                if (events == null || events.CurrentSelected == null) selectWalk();
                break;
        }
        currentScheme = scheme;
        ControlSchemeChanged?.Invoke(scheme);
    }

    static void selectWalk()
    {
        for (int i = selectOnInputDeviceSwitchList.Count - 1; i >= 0; i--)
        {
            var candidate = selectOnInputDeviceSwitchList[i];
            if (candidate == null || !candidate.Select()) continue;
            currentSeleconInInputDeviceSwitch = candidate;
            return;
        }
    }

    public static void AddSelectableOnSwitch(SelectOnInputDeviceSwitch selectable) => selectOnInputDeviceSwitchList.Add(selectable);

    public static void RemoveSelectableOnSwitch(SelectOnInputDeviceSwitch selectable)
    {
        selectOnInputDeviceSwitchList.Remove(selectable);
        if (!ReferenceEquals(currentSeleconInInputDeviceSwitch, selectable)) return;
        currentSeleconInInputDeviceSwitch = null;
        selectWalk();
    }

    /// <summary>The registered selectables, oldest first.</summary>
    public static IReadOnlyList<SelectOnInputDeviceSwitch> SelectablesOnSwitch => selectOnInputDeviceSwitchList;

    void switchSubmit()
    {
        if (PlatformServices.Instance == null || !PlatformServices.Core.IsEnterSwitched) return;
        ApplySwitchedSubmit();
    }

    /// <summary>Rebinds the rows of <see cref="SwitchSubmitOverrides"/> as a platform with swapped buttons needs; a row naming no action is skipped.</summary>
    public void ApplySwitchedSubmit()
    {
        var actions = PlayerInput?.Actions;
        if (actions == null) return;
        foreach (var row in SwitchSubmitOverrides)
        {
            if (row == null) continue;
            var action = actions.FindAction(row.Action);
            if (action == null) continue;
            action.ApplyBindingOverride(new InputBinding(row.OriginalBinding), row.OverrideBinding);
        }
    }

    // Editor aid: a new empty entry for one more platform.
    internal void addScheme() => DefaultSchemes.Add(new PlatformSpecificControlSettings());

    [EngineStartup(StartupPhase.ResetStatics)]
    internal static void ResetStatics()
    {
        instance = null;
        selectOnInputDeviceSwitchList.Clear();
        currentSeleconInInputDeviceSwitch = null;
    }
}
