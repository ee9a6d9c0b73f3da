using Engine;
using Tarnwick;

namespace Vell;

/// <summary>A toggle bound to an on/off value: it shows the value when it starts and writes every change back.</summary>
public abstract class ToggleUI : Behaviour
{
    public UIToggle? toggle;

    protected abstract void updateValue(bool value);

    protected abstract bool getValue();

    protected override void Start()
    {
        if (toggle != null) toggle.SetIsOn(getValue(), true);
    }

    /// <summary>The toggle's change event.</summary>
    public void OnToggleChanged(bool value, UIToggle changed) => updateValue(value);
}
