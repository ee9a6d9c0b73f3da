using System.Numerics;
using Engine;

namespace Vell;

/// <summary>
/// A section button of the settings dialog: selected, it shows its icon and indents and recolours its label; the
/// label's resting margins and colour are recorded on the first call, so selecting twice keeps the same indent.
/// </summary>
public class SettingsMainButton : Behaviour
{
    /// <summary>The panel the settings dialog shows for this button.</summary>
    public GameObject? Content;
    public GameObject? selectedIcon;
    public TextLabel? label;
    public Vector4? initialMargins;
    public Vector4 selectedMargins = new(10f, 0f, 0f, 0f);
    public Color? defaultColor;
    public Color selectedColor = Color.White;

    public void SetSelected(bool selected)
    {
        if (selectedIcon != null) selectedIcon.SetActive(selected);
        if (label == null) return;
        initialMargins ??= label.Margin;
        defaultColor ??= label.Color;
        label.Margin = selected ? initialMargins.Value + selectedMargins : initialMargins.Value;
        label.Color = selected ? selectedColor : defaultColor.Value;
    }
}
