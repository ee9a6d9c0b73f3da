using Engine;
namespace Vell;

/// <summary>A main-menu tab screen: the workbench tab's badge tells of new items, else of upgrades to buy.</summary>
public class ScreenTabsMain : ScreenTabsEquipmentAware
{
    public const int WorkbenchTabIndex = 1;

    /// <summary>A button's way back to the Campaign tab.</summary>
    public void ShowCampaign(Tarnwick.UIButton button) => tabBarController.OrNull()?.SelectTab((int)MainTabsSection.Campaign);

    protected override void updateBadges()
    {
        var bar = tabBarController.OrNull()?.TabBar.OrNull();
        var manager = equipmentManager;
        if (bar == null || manager == null || bar.Tabs.Count <= WorkbenchTabIndex) return;
        TabBadge.Apply(bar.Tabs[WorkbenchTabIndex], TabBadge.Value(manager.NewItems.Count > 0, manager.HasAvailableUpgrades));
    }
}
