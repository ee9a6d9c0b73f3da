using Tarnwick;

namespace Vell;

/// <summary>
/// A tab screen whose tab items carry badges about the equipment: they are recomputed when the availability of
/// upgrades changes and when the workbench announces seen parts ("UpdateTabBarBadges").
/// </summary>
public class ScreenTabsEquipmentAware : ScreenTabs, IEventListener
{
    public const string ScreenTabsEquipmentAwareUpdateRequestKey = "UpdateTabBarBadges";

    public EquipmentManager? equipmentManager;

    bool listening;
    readonly Action<bool> onAvailabilityChanged;

    public ScreenTabsEquipmentAware() => onAvailabilityChanged = _ => updateBadges();

    protected override void Start()
    {
        base.Start();
        // A screen made from a template finds the bar it sits under.
        if (tabBarController == null) tabBarController = GetComponentInParent<Tarnwick.Navigation.TabBarController>(includeInactive: true);
        equipmentManager = EquipmentManager.Instance;
        equipmentManager.UpgradeAvailabilityChanged += onAvailabilityChanged;
        updateBadges();
        // A menu opened before the hub has set up has no event bus to listen on.
        if (EventManager.IsRunning)
        {
            EventManager.AddListener(ScreenTabsEquipmentAwareUpdateRequestKey, this);
            listening = true;
        }

    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (equipmentManager != null) equipmentManager.UpgradeAvailabilityChanged -= onAvailabilityChanged;
        equipmentManager = null;
        if (listening && EventManager.IsRunning) EventManager.RemoveListener(ScreenTabsEquipmentAwareUpdateRequestKey, this);
        listening = false;
    }

    public void onEventReceived<T>(T sender, string key)
    {
        if (key == ScreenTabsEquipmentAwareUpdateRequestKey) updateBadges();
    }

    protected virtual void updateBadges() { }
}
