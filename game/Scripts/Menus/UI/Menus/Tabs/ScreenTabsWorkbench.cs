/*
 * Ties equipment kinds to the tab bar's items by position when the screen starts, and looks each
 * kind up in that map whenever the badges are refreshed. The order of kinds must therefore match
 * the order of the tabs.
 */
using Engine;
using Tarnwick.Navigation;

namespace Vell;

/// <summary>A workbench tab screen: one badge per equipment kind, new items of the kind first, else its upgrades to buy.</summary>
public class ScreenTabsWorkbench : ScreenTabsEquipmentAware
{
    public readonly Dictionary<ItemType, TabBarItem> tabBarItems = new();

    static readonly ItemType[] kinds = [ItemType.Jetpack, ItemType.Armor, ItemType.Companion, ItemType.Skin, ItemType.Exhaust];

    protected override void Start()
    {
        tabBarItems.Clear();
        var tabs = tabBarController.OrNull()?.TabBar.OrNull()?.Tabs;
        // The shorter list sets the limit: with three tabs only Jetpack, Armor and Companion get
        // an entry, and updateBadges passes over the kinds that have none.
        if (tabs != null)
            for (int i = 0; i < kinds.Length && i < tabs.Count; i++)
                if (tabs[i] != null) tabBarItems[kinds[i]] = tabs[i];
        base.Start();
    }

    protected override void updateBadges()
    {
        var manager = equipmentManager;
        if (manager == null || MainController.Progress?.CurrentProgress == null) return;
        var newItems = manager.NewItems;
        foreach (var kind in kinds)
        {
            if (!tabBarItems.TryGetValue(kind, out var item)) continue;
            TabBadge.Apply(item, TabBadge.Value(newItems.Exists(n => n.ItemType == kind), manager.AvailableUpgradesCountForItemType(kind) > 0));
        }
    }
}
