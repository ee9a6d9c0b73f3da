namespace Tarnwick;

/// <summary>A catalogue node that holds items.</summary>
[Serializable]
public class ShopCategoryBase : ShopRoot
{
    public List<ShopInventoryItem> ShopItems = new();

    public void AddItem(ShopInventoryItem item) => ShopItems.Add(item);

    public void RemoveItem(ShopInventoryItem item) => ShopItems.Remove(item);

    public void MoveItemUp(ShopInventoryItem item) => CatalogueList.MoveUp(ShopItems, item);

    public void MoveItemDown(ShopInventoryItem item) => CatalogueList.MoveDown(ShopItems, item);

    /// <summary>Inserts a deep copy with the same id after the item; give it a new id before the shop is re-indexed.</summary>
    public void DuplicateItem(ShopInventoryItem item) => CatalogueList.Duplicate(ShopItems, item);

    /// <summary>Whether the item at <paramref name="itemID"/> (a position) has been bought at least once.</summary>
    public bool IsItemUnlocked(int itemID, ShopRecord record) =>
        itemID >= 0 && itemID < ShopItems.Count && record.GetItemPurchaseCount(ShopItems[itemID].ID) > 0;
}
