/*
 * Looks a category up by ID in the shop system and fills the view from it. For a top category it
 * creates one view of this same class per sub-category, handing down the shop record and wallet;
 * the items go to the items container. While it lives, a started view listens to the shop's
 * purchase event and passes successful purchases to that container.
 */
using Engine;
using Engine.UI;

namespace Tarnwick.Menus;

/// <summary>
/// The view of one shop category or sub-category: its title and description, a view per sub-category (for a top
/// category only) and the list of its items, which refreshes an item after each successful purchase of it.
/// </summary>
public class ShopCategoryUI : Behaviour
{
    public TextLabel? titleTextMesh;
    public TextLabel? descriptionTextMesh;
    public string categoryId = "";
    public ShopItemsContainer? itemsContainer;
    public ShopCategoryUI? subCategoryUIPrefab;
    public Transform? ShopSubCategoriesContainer;
    ShopRecord? shopRecord;
    Wallet? wallet;
    bool subscribed;

    public string CategoryId => categoryId;

    public RectTransform RectTransform => (RectTransform)Transform;

    protected override void Start()
    {
        ShopSystem.PurchaseComplete += onPurchaseComplete;
        // Remembers that the event was joined, as an object destroyed before Start has nothing to
        // leave.
        subscribed = true;
    }

    protected override void OnDestroy()
    {
        if (subscribed) ShopSystem.PurchaseComplete -= onPurchaseComplete;
    }

    /// <summary>
    /// Uses the ID already on the component, with the record and wallet of an earlier
    /// three-argument call, or none.
    /// </summary>
    public void Setup()
    {
        if (string.IsNullOrEmpty(categoryId)) throw new InvalidOperationException("Missing category ID.");
        update();
    }

    public void Setup(string categoryId, ShopRecord? shopRecord, Wallet? wallet)
    {
        this.categoryId = categoryId;
        this.shopRecord = shopRecord;
        this.wallet = wallet;
        update();
    }

    void update()
    {
        Clear();
        var category = ShopSystem.Instance.GetCategory(categoryId);
        if (category == null) return;
        if (titleTextMesh != null) titleTextMesh.Text = LocalizationHelper.GetText(category.Name);
        if (descriptionTextMesh != null) descriptionTextMesh.Text = LocalizationHelper.GetText(category.Description);
        // The exact type test admits ShopCategory itself but no type derived from it, so the views
        // do not nest further for those.
        if (category.GetType() == typeof(ShopCategory) && subCategoryUIPrefab != null)
        {
            foreach (var sub in ((ShopCategory)category).SubCategories)
            {
                var view = Instantiate(subCategoryUIPrefab, ShopSubCategoriesContainer != null ? ShopSubCategoriesContainer : Transform, false);
                view.Setup(sub.ID, shopRecord, wallet);
            }
        }
        if (itemsContainer != null) itemsContainer.Setup(category.ShopItems, shopRecord, wallet);
    }

    public void Clear()
    {
        if (itemsContainer != null) itemsContainer.Clear();
        var container = ShopSubCategoriesContainer;
        if (container == null) return;
        // Runs backwards because each immediate destruction shifts the later children down: going
        // forwards, destroying child 0 would move child 1 to index 0 and the loop would skip it.
        for (int i = container.ChildCount - 1; i >= 0; i--)
        {
            var child = container.GetChild(i).GameObject;
            // Children without a category view, such as fixed decoration, stay.
            if (child.GetComponent<ShopCategoryUI>() != null) DestroyImmediate(child);
        }
    }

    void onPurchaseComplete(ShopSystem.PurchaseResult result, string id)
    {
        if (result == ShopSystem.PurchaseResult.Success && itemsContainer != null) itemsContainer.CheckPurchaseUpdate(id);
    }
}
