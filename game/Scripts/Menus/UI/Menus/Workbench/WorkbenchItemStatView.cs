/*
 * Runs one stat row: SetValues fills it from a shop item, and the Hit methods step the selected
 * level or ask for a purchase. The row buys nothing itself; HitUnlock raises UnlockRequested, and
 * after a successful purchase the handler calls UpdateUnlockedUpgrades to read the count again.
 * Price, max flag and button visibility all follow from the bar's UnlockedIndex, so the bar must
 * be brought up to date before updatePrice runs. Steps and purchases raise ValueChanged, while
 * filling the row does not.
 */
using System.Globalization;
using Engine;
using Engine.Rendering;
using Tarnwick;

namespace Vell;

/// <summary>
/// One upgradable stat of an item on the workbench: icon, name, level bar, the price of the next level (or "max")
/// and the button that asks to buy it. The purchase count of <see cref="unlockShopInventoryItem"/> is the number of
/// bought levels.
/// </summary>
public class WorkbenchItemStatView : Behaviour
{
    public TextLabel? price;
    public event Action<WorkbenchItemStatView>? ValueChanged;
    public event Action<WorkbenchItemStatView, ShopInventoryItem, int>? UnlockRequested;
    public Image? iconImage;
    public TextLabel? statName;
    public WorkbenchItemStatBar? statsBar;
    public UIButton? upgradeButton;
    public GameObject? priceGameObject;
    public GameObject? maxGameObject;
    [Serialize("Max")] bool max;
    public int StatIndex;
    bool _locked;
    public ShopInventoryItem? unlockShopInventoryItem;
    public bool userInteractionsEnabled = true;

    public UIButton? UpgradeButton => upgradeButton;

    public bool Max
    {
        get => max;
        set => max = value;
    }

    public int Value => statsBar != null ? statsBar.value : 0;

    public string Title => statName != null ? statName.Text : "";

    public bool Locked
    {
        get => _locked;
        set
        {
            _locked = value;
            if (upgradeButton != null) upgradeButton.Interactable = !value;
        }
    }

    /// <summary>Whether anyone listens for a purchase request (the item view subscribes once).</summary>
    public bool HasUnlockListeners => UnlockRequested != null;

    static int purchaseCount(ShopInventoryItem? item)
    {
        var record = ShopSystem.Instance.Record;
        // A stat without a shop item, or a shop without a record, counts as no levels bought.
        return item == null || record == null ? 0 : record.GetItemPurchaseCount(item.ID);
    }

    public void SetValues(ShopInventoryItem? shopInventoryItem, int maxUpgrades, int selectedIndex, string statTitle, bool locked)
    {
        if (statsBar != null) statsBar.MaxValue = maxUpgrades;
        unlockShopInventoryItem = shopInventoryItem;
        if (statsBar != null)
        {
            // The two indexes are plain fields and redraw nothing, so Value, whose setter redraws
            // the pips, comes last. With ten pips, five tiers on sale, two bought and level 2
            // selected, pips 0 to 2 are active, 3 to 5 locked and 6 to 9 unavailable.
            statsBar.AvailableIndex = shopInventoryItem != null ? shopInventoryItem.PurchaseValues.Count : 0;
            statsBar.UnlockedIndex = purchaseCount(shopInventoryItem);
            statsBar.Value = selectedIndex;
        }
        if (statName != null && !string.IsNullOrEmpty(statTitle))
        {
            // A label with a LocalizedLabel is given the term itself; a plain one gets the text
            // translated here.
            var localized = statName.GetComponent<LocalizedLabel>();
            if (localized != null) localized.Term = statTitle;
            else statName.Text = Localization.TranslateOrTerm(statTitle);
        }
        updatePrice();
        Locked = locked;
    }

    public void SetUserInteractionsEnabled(bool enabled) => userInteractionsEnabled = enabled;

    public void SetIcon(Sprite? sprite)
    {
        if (iconImage == null) return;
        iconImage.Sprite = sprite;
        iconImage.SetPixelsPerUnitAwareNativeSize();
    }

    void updatePrice()
    {
        if (price == null) return;
        int cost = StatBarRules.NextCost(unlockShopInventoryItem, statsBar != null ? statsBar.UnlockedIndex : 0);
        // A negative cost means there is nothing left to buy: all tiers are bought, as with five
        // of five, or the stat has no shop item. A cost of 0 is still a price and keeps the button
        // visible.
        max = cost < 0;
        if (!max) price.Text = cost.ToString(CultureInfo.InvariantCulture);
        if (priceGameObject != null) priceGameObject.SetActive(!max);
        if (maxGameObject != null) maxGameObject.SetActive(max);
        if (upgradeButton != null) upgradeButton.GameObject.SetActive(!max);
    }

    public void HitIncreaseStat()
    {
        if (!userInteractionsEnabled || statsBar == null) return;
        // Any other answer leaves the row untouched: with level 2 selected, two bought and five on
        // sale, the bar answers NeedsUnlock.
        if (statsBar.Increase() != Feedback.Success) return;
        updatePrice();
        ValueChanged?.Invoke(this);
    }

    public void HitDecreaseStat()
    {
        if (!userInteractionsEnabled || statsBar == null || statsBar.value <= 0) return;
        statsBar.value--;
        statsBar.UpdateGrid();
        updatePrice();
        ValueChanged?.Invoke(this);
    }

    /// <summary>Asks to buy the next level while one is on sale.</summary>
    public void HitUnlock()
    {
        var item = unlockShopInventoryItem;
        if (UnlockRequested == null || !userInteractionsEnabled || item == null || statsBar == null) return;
        // UnlockedIndex doubles as the zero-based index of the next tier, so once it equals the
        // number of tiers there is none left to ask for.
        if (statsBar.UnlockedIndex >= item.PurchaseValues.Count) return;
        UnlockRequested.Invoke(this, item, statsBar.UnlockedIndex);
    }

    public void SelectNextPrevious(ActionContext context) { }

    /// <summary>After a purchase: the bar selects the highest bought level.</summary>
    public void UpdateUnlockedUpgrades()
    {
        if (statsBar != null)
        {
            // The count must be read before Value is taken from it. Going from two bought levels
            // to three selects level 3, and updatePrice then shows the tier at index 3 or, if
            // there is none, the max object.
            statsBar.UnlockedIndex = purchaseCount(unlockShopInventoryItem);
            statsBar.UpdateGrid();
            statsBar.Value = statsBar.UnlockedIndex;
        }
        updatePrice();
        ValueChanged?.Invoke(this);
    }
}
