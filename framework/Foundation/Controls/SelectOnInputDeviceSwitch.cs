using Engine;

namespace Tarnwick.Controls;

/// <summary>A control that takes the selection when the player switches to a device that needs one (newest registration first).</summary>
public class SelectOnInputDeviceSwitch : Behaviour
{
    public Selectable? selectable;

    public Selectable? Selectable => selectable.OrNull();

    protected override void Start()
    {
        if (selectable == null) selectable = GetComponent<Selectable>();
    }

    protected override void OnEnable() => InputDeviceHelper.AddSelectableOnSwitch(this);

    protected override void OnDisable() => InputDeviceHelper.RemoveSelectableOnSwitch(this);

    /// <summary>Selects the control when it is interactable and active; false otherwise.</summary>
    public bool Select()
    {
        if (selectable == null) selectable = GetComponent<Selectable>();
        var s = Selectable;
        if (!SelectionRule.CanSelect(s)) return false;
        SelectionRule.SelectForUser(s!);
        return true;
    }
}
