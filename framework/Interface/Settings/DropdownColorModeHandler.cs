namespace Tarnwick;

/// <summary>Lists the colour-vision modes; a choice is stored in the settings, which apply it to the global volume.</summary>
public class DropdownColorModeHandler : DropdownHandler
{
    protected override void setup()
    {
        foreach (var mode in Enum.GetValues<ColorBlindMode>())
        {
            var option = getNewOption();
            option.Text = mode.ToString();
            dropdown!.Options.Add(option);
        }
        var settings = SettingsController.Instance;
        dropdown!.SetValueSilently(settings ? (int)settings!.ColorBlindMode : 0);
        dropdown.RefreshShownValue();
    }

    protected override void onValueChanged(int index)
    {
        var settings = SettingsController.Instance;
        if (settings)
        {
            settings!.ColorBlindMode = (ColorBlindMode)index;
            settings.Save();
        }
        // Without settings (a bare scene) the choice still reaches the picture.
        else if (RuntimeGlobalVolume.Instance is { } volume) volume.ColorblindMode = (ColorBlindMode)index;
    }
}
