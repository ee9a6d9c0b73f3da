/*
 * Shows and changes one stat's level: a row with title and price around a bar of pips. SetValues
 * loads it from a shop item and the chosen level, and the Hit methods take the user's input. The
 * row buys nothing itself: HitUnlock raises UnlockRequested, and once the purchase is through the
 * listener calls UpdateUnlockedUpgrades. ValueChanged tells the listener that there is a new level
 * to store.
 */
using System.Globalization;
using Engine;
using Engine.Rendering;
using Tarnwick;

namespace Vell;

/// <summary>One pip of the older screen's level bar: one object per state, the one of the state shown.</summary>
public class EquipmentStatsBarIncrement : Behaviour, IStatBarPip
{
    [Serialize("state")] IncrementState state = IncrementState.None;
    public GameObject? Unavailable;
    public GameObject? Locked;
    public GameObject? Active;
    public GameObject? Inactive;

    public IncrementState State
    {
        get => state;
        set
        {
            // The objects are switched only on a change, so in the scene they must already match
            // the serialized state; assigning None to a pip that is None touches nothing.
            if (value != state)
            {
                var shown = value switch
                {
                    IncrementState.Locked => Locked,
                    IncrementState.Active => Active,
                    IncrementState.Inactive => Inactive,
                    _ => Unavailable,
                };
                foreach (var o in new[] { Unavailable, Locked, Active, Inactive })
                    if (o != null) o.SetActive(o == shown);
            }
            state = value;
        }
    }
}

/// <summary>The older screen's level bar; the same rules as the workbench's.</summary>
public class EquipmentStatsBar : StatBar<EquipmentStatsBarIncrement>
{
    public EquipmentStatsBarIncrement? IncrementPrefab;

    protected override EquipmentStatsBarIncrement? PipPrefab => IncrementPrefab;
}

/// <summary>One stat row of the older screen: its title is written already translated, and it has no locked state.</summary>
public class EquipmentStatsElement : Behaviour
{
    public const string kMaxTitle = "ui/equipment/upgrade_max";

    public TextLabel? Price;
    public event Action<EquipmentStatsElement>? ValueChanged;
    public event Action<EquipmentStatsElement, ShopInventoryItem, int>? UnlockRequested;
    public Image? IconImage;
    public TextLabel? StatName;
    public EquipmentStatsBar? StatsBar;
    public UIButton? UpgradeButton;
    public GameObject? PriceGameObject;
    public GameObject? MaxGameObject;
    public int StatIndex;
    public ShopInventoryItem? UnlockShopInventoryItem;
    public bool userInteractionsEnabled = true;

    public int Value => StatsBar != null ? StatsBar.value : 0;

    public string Title => StatName != null ? StatName.Text : "";

    /// <summary>
    /// Purchases recorded for the item, or 0 when the stat has no shop item or there is no shop
    /// record.
    /// </summary>
    static int purchaseCount(ShopInventoryItem? item)
    {
        var record = ShopSystem.Instance.Record;
        return item == null || record == null ? 0 : record.GetItemPurchaseCount(item.ID);
    }

    public void SetValues(ShopInventoryItem? shopInventoryItem, int maxUpgrades, int selectedIndex, string? statTitle)
    {
        if (StatsBar != null) StatsBar.MaxValue = maxUpgrades;
        UnlockShopInventoryItem = shopInventoryItem;
        if (StatsBar != null)
        {
            StatsBar.AvailableIndex = shopInventoryItem != null ? shopInventoryItem.PurchaseValues.Count : 0;
            StatsBar.UnlockedIndex = purchaseCount(shopInventoryItem);
            // Set last, once the bar has its maximum, available and unlocked counts.
            StatsBar.Value = selectedIndex;
        }
        // A null or empty title keeps the text already there, so a refresh can leave the title
        // out.
        if (StatName != null && !string.IsNullOrEmpty(statTitle)) StatName.Text = statTitle;
        updatePrice();
    }

    public void SetUserInteractionsEnabled(bool enabled) => userInteractionsEnabled = enabled;

    public void SetIcon(Sprite? sprite)
    {
        if (IconImage == null) return;
        IconImage.Sprite = sprite;
        IconImage.SetNativeSize();
    }

    void updatePrice()
    {
        if (Price == null || PriceGameObject == null || MaxGameObject == null || UpgradeButton == null) return;
        int cost = StatBarRules.NextCost(UnlockShopInventoryItem, StatsBar != null ? StatsBar.UnlockedIndex : 0);
        // A negative cost means there is no further upgrade: the price and the button give way to
        // the max label.
        bool max = cost < 0;
        if (!max) Price.Text = cost.ToString(CultureInfo.InvariantCulture);
        PriceGameObject.SetActive(!max);
        MaxGameObject.SetActive(max);
        UpgradeButton.GameObject.SetActive(!max);
    }

    public void HitIncreaseStat()
    {
        // A refused increase ends here, so listeners hear only of levels that really changed.
        if (!userInteractionsEnabled || StatsBar == null || StatsBar.Increase() != Feedback.Success) return;
        updatePrice();
        ValueChanged?.Invoke(this);
    }

    public void HitDecreaseStat()
    {
        // Level 0 is the floor; at 0 the call does nothing and raises no event.
        if (!userInteractionsEnabled || StatsBar == null || StatsBar.value <= 0) return;
        StatsBar.value--;
        StatsBar.UpdateGrid();
        updatePrice();
        ValueChanged?.Invoke(this);
    }

    public void HitUnlock()
    {
        var item = UnlockShopInventoryItem;
        // The number of unlocked upgrades is also the index of the next one. With three purchase
        // values and one bought, index 1 is requested; with three bought, nothing is left to ask
        // for.
        if (UnlockRequested == null || !userInteractionsEnabled || item == null || StatsBar == null || StatsBar.UnlockedIndex >= item.PurchaseValues.Count) return;
        UnlockRequested.Invoke(this, item, StatsBar.UnlockedIndex);
    }

    public void UpdateUnlockedUpgrades()
    {
        if (StatsBar != null)
        {
            // The count is read again first, because the level and the price both follow from it.
            // The level then jumps to the newest unlocked upgrade: after a third purchase it
            // becomes 3, whatever was chosen before.
            StatsBar.UnlockedIndex = purchaseCount(UnlockShopInventoryItem);
            StatsBar.UpdateGrid();
            StatsBar.Value = StatsBar.UnlockedIndex;
        }
        updatePrice();
        ValueChanged?.Invoke(this);
    }
}
