/*
 * Adds categories, sub-categories and items through Rebuilt, which refreshes the shop's id index
 * around each change. The shared instance is created on first use and loads the catalogue in its
 * base constructor.
 */
using Engine;

namespace Tarnwick;

/// <summary>Catalogue additions that keep the shop's id index current.</summary>
public class ShopManager : ShopInventoryHandler
{
    static ShopManager? _instance;

    public static ShopManager Instance => _instance ??= new ShopManager();

    public void AddCategory(ShopCategory category) =>
        Rebuilt(() => Catalogue.Categories.Add(category));

    public void AddSubCategory(ShopCategory parent, ShopSubCategory child) => Rebuilt(() => parent.SubCategories.Add(child));

    public void AddItem(ShopCategoryBase category, ShopInventoryItem item) => Rebuilt(() => category.AddItem(item));

    /// <summary>
    /// Read inside the change itself, so a missing asset throws only after the first refresh.
    /// </summary>
    ShopInventory Catalogue => inventory ?? throw new InvalidOperationException($"There is no catalogue asset \"{ShopInventory.AssetName}\" to add to.");

    static void Rebuilt(Action change)
    {
        // If this refresh throws, the catalogue is still unchanged.
        ShopSystem.Instance.RefreshInventoryIDs();
        change();
        ShopSystem.Instance.RefreshInventoryIDs();
    }

    [EngineStartup(StartupPhase.ResetStatics)]
    internal static void ResetStatics() => _instance = null;
}
