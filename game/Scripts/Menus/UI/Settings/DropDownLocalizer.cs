using Engine;
using Tarnwick;

namespace Vell;

/// <summary>A dropdown whose option texts are terms: the terms are recorded on the first enable and every enable
/// writes their translations into the options.</summary>
public class DropDownLocalizer : Behaviour
{
    Dropdown? _dropdown;
    List<string>? keys;

    public IReadOnlyList<string> Keys => keys ?? [];

    protected override void OnEnable()
    {
        if (_dropdown == null) _dropdown = GetComponent<Dropdown>();
        if (_dropdown == null) return;
        var options = _dropdown.Options;
        if (keys == null)
        {
            keys = new List<string>(options.Count);
            foreach (var option in options) keys.Add(option.Text);
        }
        for (int i = 0; i < options.Count && i < keys.Count; i++) options[i].Text = LocalizationHelper.GetText(keys[i]);
        _dropdown.RefreshShownValue();
    }
}
