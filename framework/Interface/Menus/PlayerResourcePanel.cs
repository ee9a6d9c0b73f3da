/*
 * Copies the current player's health into three text inputs at start, then sends each edit to
 * whichever player's health is current at that moment. Changes of the resource come back through
 * its event, joined in Start and left in OnDestroy, and refresh the value input alone.
 */
using System.Globalization;
using Engine;

namespace Tarnwick.Menus;

/// <summary>Development panel: edits the player's health through three text inputs (minimum, value, maximum).</summary>
public class PlayerResourcePanel : Behaviour
{
    public InputField? minInput;
    public InputField? valueInput;
    public InputField? maxInput;
    Resource? listened;

    static Resource? health => PlayerPanels.CurrentPlayer?.Health;

    protected override void Start()
    {
        var resource = health;
        if (resource == null) return;
        if (minInput != null) minInput.Text = format(resource.MinValue);
        if (valueInput != null) valueInput.Text = format(resource.Value);
        if (maxInput != null) maxInput.Text = format(resource.MaxValue);
        // Kept because the current player may differ by the time of destruction, and the handler
        // must leave the resource it joined.
        listened = resource;
        resource.ValueChanged += onResourceChanged;
    }

    protected override void OnDestroy()
    {
        if (listened != null) listened.ValueChanged -= onResourceChanged;
        listened = null;
    }

    static string format(float value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Malformed, empty, NaN and infinite input is rejected, so a half-typed "-" leaves the health
    /// as it was.
    /// </summary>
    static bool parse(string text, out float value) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);

    public void OnValueChanged(string text)
    {
        if (parse(text, out float value)) health?.Set(value, callChangedEvent: true);
    }

    public void OnMinValueChanged(string text)
    {
        if (parse(text, out float value)) health?.SetMin(value);
    }

    public void OnMaxValueChanged(string text)
    {
        if (parse(text, out float value)) health?.SetMax(value);
    }

    void onResourceChanged(Resource resource)
    {
        if (valueInput != null) valueInput.Text = format(resource.Value);
    }
}
