using Engine.ContentSystem;
using Tarnwick;

namespace Vell;

/// <summary>
/// Makes the shop catalogue file from the items: the catalogue's other categories as they are, then the
/// equipment categories built afresh by the catalogue builder, item by item in the equipment's order.
/// </summary>
public static class ShopCatalogue
{
    /// <summary>The catalogue file, relative to the content root.</summary>
    public const string FilePath = "resources/" + ShopInventory.AssetName + ".asset.json";

    static readonly HashSet<string> EquipmentCategories =
        [.. new[] { ItemType.Jetpack, ItemType.Armor, ItemType.Companion, ItemType.Skin, ItemType.Exhaust }.Select(ShopHelper.CategoryId)];

    /// <summary>A new catalogue; <paramref name="current"/> is only read.</summary>
    public static ShopInventory Build(ShopInventory? current, IEnumerable<Item> items)
    {
        var built = new ShopInventory();
        if (current != null)
            foreach (var category in current.Categories)
                if (!EquipmentCategories.Contains(category.ID)) built.Categories.Add(category);
        foreach (var item in items) item.updateShopInventory(built);
        return built;
    }

    /// <summary>The catalogue file's text for the items.</summary>
    public static string BuildText(ShopInventory? current, IEnumerable<Item> items) => AssetWriter.Write(Build(current, items));
}
