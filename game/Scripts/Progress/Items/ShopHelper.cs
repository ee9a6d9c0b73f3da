using Tarnwick;

namespace Vell;

/// <summary>
/// The bridge between items and the shop: the shop ids of stat upgrades and parts (a stat's purchase count is the
/// upgrades bought, a part's is its quality), raising parts by free purchases, and the catalogue builder that
/// writes an item's shop entries.
/// </summary>
public static class ShopHelper
{
    public const string CatalogueDescription = "DO NOT EDIT! Overwritten by Item Editor";
    /// <summary>The game's coin currency, the one upgrades are priced in.</summary>
    public const string CoinsCurrency = "coins";

    public static string getStatUpgradeItemId(string equipmentItemId, string statName) =>
        equipmentItemId + "_" + statName.ToLowerInvariant();

    public static ShopInventoryItem? GetStatUpgradeShopInventoryItem(string equipmentItemId, string statName) =>
        ShopSystem.Instance.GetItemForID(getStatUpgradeItemId(equipmentItemId, statName));

    public static string GetUpgradePartShopId(string itemId, Item.Parts part) =>
        "part_" + itemId + "_" + part.ToString().ToLowerInvariant();

    public static ShopInventoryItem? GetUpgradePartShopInventoryItem(string itemId, Item.Parts part) =>
        ShopSystem.Instance.GetItemForID(GetUpgradePartShopId(itemId, part));

    /// <summary>The shop category id of a kind.</summary>
    public static string CategoryId(ItemType type) => type switch
    {
        ItemType.Jetpack => "equipment_jetpacks",
        ItemType.Armor => "equipment_armor",
        ItemType.Companion => "equipment_companions",
        ItemType.Skin => "equipment_skins",
        _ => "equipment_exhausts",
    };

    /// <summary>
    /// Unlocks the item's sub-category and the part's shop item, then buys it for free until its purchase count
    /// reaches the quality. A purchase that does not succeed ends the raise there, with a warning.
    /// </summary>
    /// <exception cref="InvalidOperationException">"Shop item not found": the part has no shop item.</exception>
    public static void UnlockUpgradePartQuality(string itemId, Item.Parts part, Quality quality)
    {
        string id = GetUpgradePartShopId(itemId, part);
        var shop = ShopSystem.Instance;
        if (shop.GetItemForID(id) == null) throw new InvalidOperationException("Shop item not found");
        var record = shop.Record;
        if (record == null)
        {
            Log.Warn($"The part '{id}' was not raised to {quality}: the shop has no record bound.");
            return;
        }
        record.UnlockCategory(itemId);
        record.UnlockItem(id);
        while (record.GetItemPurchaseCount(id) < (int)quality)
        {
            if (shop.PurchaseItem(id, null, freePurchase: true) == ShopSystem.PurchaseResult.Success) continue;
            Log.Warn($"The part '{id}' stopped at {(Quality)record.GetItemPurchaseCount(id)} of {quality}: a free purchase did not succeed.");
            return;
        }
    }

    /// <summary>Gives the player every required part of the item at <see cref="Quality.Common"/>; nothing while no engine runs.</summary>
    /// <exception cref="InvalidOperationException">The equipment has no such item, or no progress is current.</exception>
    public static void UnlockItem(string itemId, ItemType itemType)
    {
        if (!Engine.Hosting.EngineHost.IsRunning) return;
        var item = EquipmentManager.Instance.GetItem(itemId, itemType)
            ?? throw new InvalidOperationException($"No {itemType} item '{itemId}' to unlock.");
        var progress = EquipmentManager.CurrentProgress ?? throw new InvalidOperationException($"No current progress to unlock '{itemId}' in.");
        foreach (var part in item.UnlockPartsRequired)
        {
            var (_, itemProgress) = progress.GetItemProgress(itemType, itemId);
            itemProgress!.UnlockedPartsQuality[(int)part.Id] = Quality.Common;
            UnlockUpgradePartQuality(itemId, part.Id, Quality.Common);
        }
    }

    /// <summary>
    /// The catalogue builder: rewrites the item's sub-category under its kind's category (created when missing):
    /// one multi-purchase, auto-purchase stat item per stat with prices (coins, one tier per upgrade), and one
    /// multi-purchase part item per required part with the item's construction and dismantle tiers.
    /// </summary>
    public static void updateShopInventoryForItem(ShopInventory inventory, Item item, Type statsType)
    {
        string categoryId = CategoryId(item.ItemType);
        var category = inventory.Categories.Find(c => c.ID == categoryId);
        if (category == null)
        {
            category = new ShopCategory(categoryId);
            inventory.CreateNewCategory(category);
        }
        var sub = category.SubCategories.Find(c => c.ID == item.Id);
        if (sub == null)
        {
            sub = new ShopSubCategory(item.Id);
            category.AddSubCategory(sub);
        }
        sub.Description = CatalogueDescription;
        sub.MinimumLevelRequired = item.Tier;
        sub.ShopItems.Clear();

        var costs = item.StatsUpgradeCosts;
        foreach (var stat in Enum.GetValues(statsType))
        {
            var prices = costs.GetValueOrDefault((int)stat);
            if (prices == null || prices.Count == 0) continue;
            var shopItem = ItemIn(inventory, sub, getStatUpgradeItemId(item.Id, stat.ToString()!));
            shopItem.Description = CatalogueDescription;
            shopItem.MetaData = item.Id;
            shopItem.IsAutoPurchase = true;
            shopItem.IsMultiPurchase = true;
            foreach (int price in prices) shopItem.PurchaseValues.Add(new ShopInventoryItemValues(CoinsCurrency, [price]));
        }
        foreach (var part in item.UnlockPartsRequired)
        {
            var shopItem = ItemIn(inventory, sub, GetUpgradePartShopId(item.Id, part.Id));
            shopItem.Description = CatalogueDescription;
            shopItem.MetaData = item.Id;
            shopItem.IsAutoPurchase = false;
            shopItem.IsMultiPurchase = true;
            shopItem.PurchaseValues.AddRange(item.ConstructionRequirements.Select(Copy));
            shopItem.SaleValues.AddRange(item.DismantleYield.Select(Copy));
        }
    }

    // The shop item of that id anywhere in the catalogue, or a new one in the sub-category.
    static ShopInventoryItem ItemIn(ShopInventory inventory, ShopSubCategory sub, string id)
    {
        foreach (var category in inventory.Categories)
        {
            if (category.ShopItems.Find(i => i.ID == id) is { } top) return top;
            foreach (var other in category.SubCategories)
                if (other.ShopItems.Find(i => i.ID == id) is { } found) return found;
        }
        var created = new ShopInventoryItem(id);
        sub.AddItem(created);
        return created;
    }

    static ShopInventoryItemValues Copy(ShopInventoryItemValues tier)
    {
        var copy = new ShopInventoryItemValues();
        foreach (var value in tier.Values) copy.Values.Add(new ShopInventoryItemValue { CurrencyId = value.CurrencyId, Amount = value.Amount });
        return copy;
    }
}
