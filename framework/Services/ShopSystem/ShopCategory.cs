/*
 * Holds a category's own items, through its base class, and an ordered list of sub-categories
 * edited through the container interface. The interface passes nodes as ShopRoot, so each method
 * casts to ShopSubCategory, and a node of another type throws before the list changes. Moving and
 * duplicating are left to CatalogueList.
 */
namespace Tarnwick;

/// <summary>A top-level category of the catalogue, with optional sub-categories.</summary>
[Serializable]
public class ShopCategory : ShopCategoryBase, IShopCategoryContainer
{
    public List<ShopSubCategory> SubCategories = new();

    public ShopCategory() { }

    public ShopCategory(string? id) => ID = id ?? "";

    /// <exception cref="InvalidOperationException">The node is not exactly a sub-category.</exception>
    public void AddSubCategory(ShopRoot category)
    {
        // Compares the exact type, so a class derived from ShopSubCategory is refused too.
        if (category.GetType() != typeof(ShopSubCategory)) throw new InvalidOperationException("Only ShopSubCategory can be added as sub category");
        SubCategories.Add((ShopSubCategory)category);
    }

    /// <summary>
    /// Takes a position in the list, not an id; a position outside it counts as locked.
    /// </summary>
    public bool IsSubCategoryUnlocked(int subCategoryID, ShopRecord record) =>
        subCategoryID >= 0 && subCategoryID < SubCategories.Count && record.IsCategoryUnlocked(SubCategories[subCategoryID].ID);

    public void MoveCategoryUp(ShopRoot category) => CatalogueList.MoveUp(SubCategories, (ShopSubCategory)category);

    public void MoveCategoryDown(ShopRoot category) => CatalogueList.MoveDown(SubCategories, (ShopSubCategory)category);

    public void RemoveCategory(ShopRoot category) => SubCategories.Remove((ShopSubCategory)category);

    public void DuplicateCategory(ShopRoot category) => CatalogueList.Duplicate(SubCategories, (ShopSubCategory)category);

    public int IndexOf(ShopRoot category) => SubCategories.IndexOf((ShopSubCategory)category);

    public int Count() => SubCategories.Count;
}
