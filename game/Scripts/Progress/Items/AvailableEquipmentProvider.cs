using Tarnwick;

namespace Vell;

/// <summary>Per kind and per item, the shop items the player could buy right now; kinds and items with none are absent.</summary>
public class AvailableEquipmentProvider
{
    readonly Dictionary<ItemType, Dictionary<string, Dictionary<string, bool>>> availableUpgrades = new();

    public IReadOnlyDictionary<ItemType, Dictionary<string, Dictionary<string, bool>>> AvailableUpgrades => availableUpgrades;

    /// <summary>Whether any kind has something to buy.</summary>
    public bool Initialized => availableUpgrades.Count > 0;

    /// <summary>The buyable shop items summed over the kind's items.</summary>
    public int AvailableUpgradesCountForItemType(ItemType itemType)
    {
        if (!availableUpgrades.TryGetValue(itemType, out var items)) return 0;
        int count = 0;
        foreach (var shopItems in items.Values) count += shopItems.Count;
        return count;
    }

    /// <summary>Recomputes one kind from its items; an empty list leaves everything as it was.</summary>
    public void UpdateAvailableUpgradesForItems<T>(IReadOnlyList<T> equipmentItems, VellGameProgress progress) where T : Item
    {
        if (equipmentItems.Count == 0) return;
        var kind = Item.GetItemType<T>();
        var map = new Dictionary<string, Dictionary<string, bool>>();
        foreach (var item in equipmentItems)
            if (getAvailableUpgradesForItem(item, progress) is { Count: > 0 } buyable) map[item.Id] = buyable;
        if (map.Count == 0) availableUpgrades.Remove(kind);
        else availableUpgrades[kind] = map;
    }

    /// <summary>
    /// The shop items of the item's sub-category the wallet affords at their next tier (not free, not fully bought,
    /// companions only once shooting is unlocked), or none when the player lacks one of the item's parts.
    /// </summary>
    public static Dictionary<string, bool>? getAvailableUpgradesForItem<T>(T equipmentItem, VellGameProgress progress) where T : Item
    {
        var wallet = progress.Player?.Wallet;
        var record = progress.ShopRecord;
        if (wallet == null || record == null) return null;
        foreach (var part in equipmentItem.UnlockPartsRequired)
            if (record.GetItemPurchaseCount(ShopHelper.GetUpgradePartShopId(equipmentItem.Id, part.Id)) <= 0) return null;
        var buyable = new Dictionary<string, bool>();
        if (ShopSystem.Instance.GetCategory(equipmentItem.Id) is not { } category) return buyable;
        foreach (var shopItem in category.ShopItems)
        {
            int tier = record.GetItemPurchaseCount(shopItem.ID);
            if (tier >= shopItem.PurchaseValues.Count) continue;
            if (!wallet.CanAfford(shopItem, tier, log: false) || shopItem.IsFree(tier)) continue;
            if (equipmentItem is CompanionItem && !progress.ShootingUnlocked) continue;
            buyable[shopItem.ID] = true;
        }
        return buyable;
    }
}
