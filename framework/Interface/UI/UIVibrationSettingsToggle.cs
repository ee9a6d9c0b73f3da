/*
 * Start loads the stored setting into the toggle, and later toggle changes are written back
 * through onToggle.
 */
using Engine;

namespace Tarnwick;

/// <summary>Keeps the toggle on the same object and the stored vibration setting in step.</summary>
public class UIVibrationSettingsToggle : Behaviour
{
    protected override void Start()
    {
        var toggle = GetComponent<UIToggle>()
            ?? throw new InvalidOperationException($"{nameof(UIVibrationSettingsToggle)} on {GameObject.Name} needs a {nameof(UIToggle)} on the same object.");
        // Listening starts before SetIsOn, so a stored true over an off toggle also calls
        // onToggle, which writes the same true back.
        toggle.OnToggleChanged.AddListener(onToggle);
        var settings = SettingsController.Instance;
        if (settings != null) toggle.SetIsOn(settings.Vibration, false);
    }

    void onToggle(bool value, UIToggle toggle)
    {
        var settings = SettingsController.Instance;
        if (settings != null) settings.Vibration = value;
    }
}
