using Engine;

namespace Tarnwick;

/// <summary>Shows the control hints of the input scheme in use: the gamepad's, the keyboard's, or the touch hints for any other.</summary>
public class InputDeviceToggleGroup : Behaviour
{
    public const string GamepadScheme = "Gamepad";
    public const string KeyboardScheme = "Keyboard&Mouse";

    public GameObject? Gamepad;
    public GameObject? Touch;
    public GameObject? Keyboard;
    PlayerInput? playerInput;
    readonly Action<PlayerInput> onControlsChanged;

    public InputDeviceToggleGroup() => onControlsChanged = p => Show(p.CurrentControlScheme);

    protected override void Start()
    {
        var root = Transform.Root;
        playerInput = root.GetComponentInChildren<PlayerInput>(includeInactive: true);
        if (playerInput == null) return;
        Show(playerInput.CurrentControlScheme);
        playerInput.ControlsChanged += onControlsChanged;
    }

    protected override void OnDestroy()
    {
        if (playerInput != null) playerInput.ControlsChanged -= onControlsChanged;
        playerInput = null;
    }

    /// <summary>Hides the three hint objects and shows the one of <paramref name="scheme"/>, when present.</summary>
    public void Show(string? scheme)
    {
        foreach (var hint in new[] { Gamepad, Touch, Keyboard })
            if (hint != null) hint.SetActive(false);
        var shown = scheme switch
        {
            GamepadScheme => Gamepad,
            KeyboardScheme => Keyboard,
            _ => Touch,
        };
        if (shown != null) shown.SetActive(true);
    }
}
