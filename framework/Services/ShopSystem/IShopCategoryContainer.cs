namespace Tarnwick;

/// <summary>A list of categories: the catalogue's top level or a category's sub-categories.</summary>
public interface IShopCategoryContainer
{
    void MoveCategoryUp(ShopRoot category);

    void MoveCategoryDown(ShopRoot category);

    void RemoveCategory(ShopRoot category);

    void DuplicateCategory(ShopRoot category);

    int IndexOf(ShopRoot category);

    int Count();
}
