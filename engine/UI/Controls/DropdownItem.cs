using Engine.UI.Events;

namespace Engine.UI.Controls;

/// <summary>An item of a shown dropdown list: cancel on it closes the list.</summary>
internal sealed class DropdownItem : Behaviour, ICancelHandler
{
    internal Dropdown? Dropdown;

    public void OnCancel(UIEvent e)
    {
        if (Dropdown) Dropdown!.Hide();
    }
}
