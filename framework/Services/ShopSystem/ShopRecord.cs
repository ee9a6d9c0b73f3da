using System.Text;

namespace Tarnwick;

/// <summary>
/// The player's side of the shop: unlocked categories and items, and every purchase made. Queries about unknown
/// ids never create entries; unlocks only go from false to true.
/// </summary>
[Serializable]
public class ShopRecord
{
    public enum TransactionType
    {
        Currency = 0,
    }

    public Dictionary<string, ShopCategoryRecord> Categories = new();
    public Dictionary<string, ShopItemRecord> Items = new();

    public void UnlockCategory(string categoryID)
    {
        if (!Categories.TryGetValue(categoryID, out var entry)) Categories.Add(categoryID, entry = new ShopCategoryRecord());
        entry.Unlocked = true;
    }

    public bool IsCategoryUnlocked(string categoryID) => Categories.TryGetValue(categoryID, out var entry) && entry.Unlocked;

    public void UnlockItem(string itemID)
    {
        if (!Items.TryGetValue(itemID, out var entry)) Items.Add(itemID, entry = new ShopItemRecord());
        entry.Unlocked = true;
    }

    public bool IsItemUnlocked(string itemID) => Items.TryGetValue(itemID, out var entry) && entry.Unlocked;

    /// <summary>Purchases of an unlocked item; those of an item not unlocked are not counted.</summary>
    public int GetItemPurchaseCount(string itemID) =>
        IsItemUnlocked(itemID) ? Items[itemID].Purchased?.Count ?? 0 : 0;

    public bool IsItemPurchased(string itemID) => GetItemPurchaseCount(itemID) > 0;

    /// <summary>Appends one purchase, creating the entry (not unlocked) when missing.</summary>
    public void PurchaseItem(string itemID, TransactionType transactionType, ShopInventoryItemValues? values = null)
    {
        if (!Items.TryGetValue(itemID, out var entry)) Items.Add(itemID, entry = new ShopItemRecord());
        (entry.Purchased ??= new List<ShopPurchaseRecord>()).Add(ShopPurchaseRecord.Create(transactionType, values));
    }

    public ShopItemRecord? GetItemRecordForID(string itemID) => Items.GetValueOrDefault(itemID);

    public override string ToString()
    {
        var text = new StringBuilder();
        text.Append("ShopRecord\n    Unlocked Categories:\n    {\n");
        foreach (var key in Categories.Keys) text.Append("         ").Append(key).Append(", \n");
        text.Append("    }\n   Items:\n    {\n");
        foreach (var (key, entry) in Items)
            text.Append("         ").Append(key).Append(": Purchased(").Append(entry.Purchased?.Count ?? 0).Append("), \n");
        text.Append("    }\n");
        return text.ToString();
    }
}
