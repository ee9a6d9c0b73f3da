/*
 * Connects the inherited slider to a float in the game's settings; while there are no settings, it
 * shows defaultValue and drops changes.
 */
namespace Vell;

/// <summary>A float setting stored as "twi_settings_" + <see cref="settingsKeySuffix"/>.</summary>
public class SettingsSliderUI : SliderUI
{
    public string settingsKeySuffix = "";
    public float defaultValue = 1f;

    protected override float getValue() => MainController.Settings?.GetFloat(settingsKeySuffix, defaultValue) ?? defaultValue;

    protected override void setValue(float value) => MainController.Settings?.SetFloat(settingsKeySuffix, value);
}
