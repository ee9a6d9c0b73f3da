
namespace Tarnwick.Controls;

/// <summary>How code selects a control for the user: a framework button without its sound, any other plainly.</summary>
public static class SelectionRule
{
    public static void SelectForUser(Selectable selectable)
    {
        if (selectable is UIButton button) button.SelectNoSound();
        else selectable.Select();
    }

    /// <summary>Whether the control may take the selection: it exists, is active, enabled and interactable.</summary>
    public static bool CanSelect(Selectable? selectable) =>
        selectable != null && selectable.IsActiveAndEnabled && selectable.GameObject.ActiveInHierarchy && selectable.IsInteractable();
}
