using Engine;
using Tarnwick.Navigation;

namespace Vell;

/// <summary>The workbench's tab bar, one tab per item kind: it opens on the kind of the main controller's starting item, once.</summary>
public class WorkbenchTabBarController : TabBarController
{
    /// <summary>Tab index = kind − 1; a jetpack, no item or an unknown kind opens the first tab.</summary>
    public static int StartingIndexFor(Item? item) => item?.ItemType switch
    {
        ItemType.Armor or ItemType.Companion or ItemType.Skin or ItemType.Exhaust => (int)item.ItemType - 1,
        _ => 0,
    };

    protected override int startingIndex => StartingIndexFor(MainController.Instance.OrNull()?.StartingItem);

    protected override void OnEnable()
    {
        base.OnEnable();
        // Back on the workbench tab, keys and gamepads need a selection on the kind shown.
        if (Started) Tarnwick.CoroutineTween.CoroutineDelayedByFrameExecute(this, () => refreshSelection(selectedTabIndex));
    }

    protected override void didShowScreenController(int index)
    {
        base.didShowScreenController(index);
        refreshSelection(index);
    }

    void refreshSelection(int index)
    {
        if (InstantiatedStackControllers.TryGetValue(index, out var stack) && stack != null && stack.activeMenu is WorkbenchSectionScreen section && section != null)
            section.RefreshSelection();
    }

    protected override void setupComplete()
    {
        base.setupComplete();
        var main = MainController.Instance;
        if (main != null) main.StartingItem = null;
    }
}
