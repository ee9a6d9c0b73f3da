/*
 * Fills a dropdown from the system's monitor list on the base class's one-second poll. Each
 * refresh rebuilds the display list, sizes the option records to match it and selects the entry
 * equal to the main window's display. A choice starts Move, which shifts the window and then
 * refreshes by itself, so the selection need not wait for the poll.
 */
using System.Collections;
using Engine;

namespace Tarnwick;

/// <summary>
/// Lists the monitors ("Fake display" when the system reports none) with the one holding the window selected, and
/// announces when that one changes; a choice moves the window there.
/// </summary>
public class DropdownDisplayHandler : DropdownHandler
{
    public const string FakeDisplayName = "Fake display";

    public DisplayChangedEvent DisplayChanged = new();

    /// <summary>
    /// The display last announced; refresh compares with it, so an unchanged display raises no
    /// event.
    /// </summary>
    [NonSerialized] DisplayInfo chachedDisplay;
    [NonSerialized] readonly List<DisplayInfo> displays = new();

    public override float refreshInterval => 1f;

    protected override bool polls => true;

    public IReadOnlyList<DisplayInfo> Displays => displays;

    protected override void refresh()
    {
        if (!dropdown) return;
        displays.Clear();
        var reported = Screen.Displays;
        for (int i = 0; i < reported.Count; i++) displays.Add(reported[i]);
        var main = Screen.MainWindowDisplay;
        if (displays.Count == 0)
        {
            var size = Screen.CurrentResolution;
            var fake = new DisplayInfo(0, size.Width, size.Height, 0, 1, new RectInt(0, 0, size.Width, size.Height), FakeDisplayName);
            displays.Add(fake);
            main = fake;
        }
        var options = dropdown!.Options;
        resize(options, displays.Count);
        for (int i = 0; i < displays.Count; i++)
        {
            var display = displays[i];
            options[i].Text = display.Name;
            if (display != main) continue;
            dropdown.SetValueSilently(i);
            dropdown.RefreshShownValue();
            if (display == chachedDisplay) continue;
            // Stored before the event goes out, so a listener that leads back into refresh does
            // not have the same display announced again.
            chachedDisplay = display;
            DisplayChanged.Invoke(display);
        }
    }

    protected override void onValueChanged(int index) => StartRoutine(Move(index));

    IEnumerator Move(int index)
    {
        // Checked against the live list, which can have shrunk since the options were filled. A
        // choice of the fake entry ends here too: index 0 is not below a count of 0.
        if (index < 0 || index >= Screen.Displays.Count) yield break;
        var display = Screen.Displays[index];
        var position = Screen.FullScreenMode == FullScreenMode.Windowed ? new Vector2Int(0, 0) : new Vector2Int(display.Width / 2, display.Height / 2);
        Screen.MoveMainWindowTo(index, position);
        // The window system finishes the move by the next frame.
        yield return null;
        refresh();
    }
}
