namespace Tarnwick;

/// <summary>A sub-category of a category; it holds items only.</summary>
[Serializable]
public class ShopSubCategory : ShopCategoryBase
{
    public ShopSubCategory() { }

    public ShopSubCategory(string? id) => ID = id ?? "";
}
