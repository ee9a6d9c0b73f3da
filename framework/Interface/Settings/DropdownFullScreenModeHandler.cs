using Engine;

namespace Tarnwick;

/// <summary>
/// Windowed or full screen (a borderless window over the monitor). It follows mode changes made outside the game on
/// the next frame without announcing them; a choice applies the mode and raises <see cref="ModeChanged"/>.
/// </summary>
public class DropdownFullScreenModeHandler : DropdownHandler
{
    public static readonly FullScreenMode[] fullScreenModes = [FullScreenMode.Windowed, FullScreenMode.FullScreenWindow];

    public FullScreenModeChangedEvent ModeChanged = new();

    [NonSerialized] FullScreenMode? fullScreenMode;

    public FullScreenMode? SelectedMode => fullScreenMode;

    protected override void setup()
    {
        foreach (var mode in fullScreenModes)
        {
            var option = getNewOption();
            option.Text = mode.ToString();
            dropdown!.Options.Add(option);
        }
    }

    protected override void Update()
    {
        if (!dropdown) return;
        var current = Screen.FullScreenMode;
        if (fullScreenMode == current) return;
        fullScreenMode = current;
        int index = Array.IndexOf(fullScreenModes, current);
        dropdown!.SetValueSilently(index < 0 ? 0 : index);
        dropdown.RefreshShownValue();
    }

    protected override void onValueChanged(int index)
    {
        var mode = fullScreenModes[index];
        if (mode == Screen.FullScreenMode) return;
        if (mode == FullScreenMode.Windowed) Screen.SetResolution(Screen.Width, Screen.Height, FullScreenMode.Windowed);
        else
        {
            var display = Screen.MainWindowDisplay;
            int w = display.Width > 0 ? display.Width : Screen.Width, h = display.Height > 0 ? display.Height : Screen.Height;
            Screen.SetResolution(w, h, mode);
        }
        // The list shows the mode just chosen, so a switch back outside the game within the frame is still seen.
        fullScreenMode = Screen.FullScreenMode;
        ModeChanged.Invoke(mode);
    }
}
