/*
 * Creates a view per shop item under the container and keeps views and items in step by index.
 * Setting items only adds views, so Clear has to run before a new list is set. After a purchase,
 * the item's ID leads to its index and so to the view to set up again.
 */
using Engine;

namespace Tarnwick.Menus;

/// <summary>A list of shop item views, one per item, in catalogue order; hidden when there are no items.</summary>
public class ShopItemsContainer : Behaviour
{
    public Transform? container;
    public ShopItemUI? shopItemUiPrefab;
    List<ShopInventoryItem> shopInventoryItems = new();
    /// <summary>
    /// Entry i shows entry i of shopInventoryItems; CheckPurchaseUpdate relies on this.
    /// </summary>
    readonly List<ShopItemUI> shopItemUIs = new();
    ShopRecord? shopRecord;
    Wallet? wallet;

    public IReadOnlyList<ShopItemUI> ItemViews => shopItemUIs;

    public void Setup(List<ShopInventoryItem>? shopInventoryItems, ShopRecord? shopRecord, Wallet? wallet)
    {
        this.shopRecord = shopRecord;
        this.wallet = wallet;
        SetItems(shopInventoryItems);
    }

    public void SetItems(List<ShopInventoryItem>? items)
    {
        if (items == null || items.Count == 0)
        {
            GameObject.SetActive(false);
            return;
        }
        // Undoes the hiding by an earlier empty list.
        GameObject.SetActive(true);
        shopInventoryItems = items;
        if (shopItemUiPrefab == null) return;
        foreach (var item in items)
        {
            var view = Instantiate(shopItemUiPrefab, container != null ? container : Transform, false);
            view.Setup(item, shopRecord, wallet);
            shopItemUIs.Add(view);
        }
    }

    public void Clear()
    {
        var parent = container != null ? container : Transform;
        // Backwards, as destroying a child at once shifts the ones after it.
        for (int i = parent.ChildCount - 1; i >= 0; i--)
        {
            var child = parent.GetChild(i).GameObject;
            if (child.GetComponent<ShopItemUI>() != null) DestroyImmediate(child);
        }
        shopItemUIs.Clear();
    }

    /// <summary>Sets the view of the item with this id up again, so it offers the item's current tier.</summary>
    public void CheckPurchaseUpdate(string id)
    {
        int index = shopInventoryItems.FindIndex(i => i != null && i.ID == id);
        // Items can outnumber views: without a prefab no views are made, and Clear empties the
        // views but leaves the items.
        if (index < 0 || index >= shopItemUIs.Count || shopItemUIs[index] == null) return;
        shopItemUIs[index].Setup(shopInventoryItems[index], shopRecord, wallet);
    }
}
