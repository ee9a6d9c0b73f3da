/*
 * Stores the top-level categories as a loadable asset and edits their order through the container
 * interface. Nodes arrive as ShopRoot and are cast to ShopCategory, so another type throws. Of the
 * edits here, RemoveCategory alone re-indexes the shop; after the others the caller has to do it.
 */
using Engine.ContentSystem;

namespace Tarnwick;

/// <summary>The shop catalogue "ShopInventory": categories in display and unlock order. Buying never changes it.</summary>
public class ShopInventory : DataAsset, IShopCategoryContainer
{
    public const string AssetName = "ShopInventory";

    public List<ShopCategory> Categories = new();

    public int CategoryCount => Categories.Count;

    public void CreateNewCategory(ShopCategory category) => Categories.Add(category);

    /// <summary>
    /// Takes a list position and looks up that category's id in the record; a position out of range
    /// counts as locked.
    /// </summary>
    public bool IsCategoryUnlocked(int categoryID, ShopRecord record) =>
        categoryID >= 0 && categoryID < Categories.Count && record.IsCategoryUnlocked(Categories[categoryID].ID);

    public void MoveCategoryUp(ShopRoot category) => CatalogueList.MoveUp(Categories, (ShopCategory)category);

    public void MoveCategoryDown(ShopRoot category) => CatalogueList.MoveDown(Categories, (ShopCategory)category);

    /// <summary>Removes the category and re-indexes the shop.</summary>
    public void RemoveCategory(ShopRoot category)
    {
        Categories.Remove((ShopCategory)category);
        // Must follow the removal, so the index is built from the shortened list.
        ShopSystem.Instance.RefreshInventoryIDs();
    }

    public void DuplicateCategory(ShopRoot category) => CatalogueList.Duplicate(Categories, (ShopCategory)category);

    public int IndexOf(ShopRoot category) => Categories.IndexOf((ShopCategory)category);

    public int Count() => Categories.Count;
}
