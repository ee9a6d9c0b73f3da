using Engine;

namespace Tarnwick;

/// <summary>
/// The process-wide shop: indexes the catalogue by id, unlocks categories and items from the shop level and the
/// purchase history, grants automatic items and sells for in-game currency, recording each purchase in the bound
/// shop record. Every purchase attempt is announced on <see cref="PurchaseComplete"/>.
/// </summary>
public class ShopSystem : ShopInventoryHandler
{
    public enum PurchaseResult
    {
        Failed = 0,
        Success = 1,
        /// <summary>A purchase a store has yet to confirm; in-game purchases never end so.</summary>
        Pending = 2,
    }

    static ShopSystem? _instance;

    public Wallet? Wallet;
    int _level;
    public ShopRecord? Record;
    Dictionary<string, ShopInventoryItem> allItems = new();
    Dictionary<string, ShopCategoryBase> allCategories = new();

    public static event Action<PurchaseResult, string>? PurchaseComplete;
    public static event Action? ShopSystemInitialized;

    public static ShopSystem Instance => _instance ??= new ShopSystem();

    /// <summary>Writing the level applies the unlock rules again.</summary>
    public int Level
    {
        get => _level;
        set
        {
            _level = value;
            applyUnlockRules();
        }
    }

    public List<string> AllItemIds => new(allItems.Keys);

    /// <summary>Binds the shop to a wallet and a record at a level and applies the unlock rules.</summary>
    public static ShopSystem Init(Wallet wallet, ShopRecord record, int level = 0)
    {
        var shop = Instance;
        shop.Wallet = wallet;
        shop.Record = record;
        shop._level = level;
        shop.applyUnlockRules();
        ShopSystemInitialized?.Invoke();
        return shop;
    }

    protected override void initialize() => RefreshInventoryIDs();

    /// <summary>Rebuilds the id index; on a repeated id it stops, keeping what it added before.</summary>
    /// <exception cref="ArgumentException">Two categories or two items share an id.</exception>
    public void RefreshInventoryIDs()
    {
        allItems = new Dictionary<string, ShopInventoryItem>();
        allCategories = new Dictionary<string, ShopCategoryBase>();
        if (inventory is null) return;
        foreach (var category in inventory.Categories)
        {
            index(allCategories, category, "category");
            foreach (var item in category.ShopItems) index(allItems, item, "item");
            foreach (var sub in category.SubCategories)
            {
                index(allCategories, sub, "category");
                foreach (var item in sub.ShopItems) index(allItems, item, "item");
            }
        }
    }

    static void index<T>(Dictionary<string, T> map, T node, string kind) where T : ShopRoot
    {
        if (!map.TryAdd(node.ID, node))
            throw new ArgumentException($"The shop catalogue \"{ShopInventory.AssetName}\" uses the {kind} id '{node.ID}' more than once.");
    }

    public ShopCategoryBase? GetCategory(string categroyID) => allCategories.GetValueOrDefault(categroyID);

    public ShopInventoryItem? GetItemForID(string itemID) => allItems.GetValueOrDefault(itemID);

    /// <summary>Buys the item's next purchase; announced whatever the result.</summary>
    public PurchaseResult PurchaseItem(string itemID, Wallet? wallet = null, bool freePurchase = false)
    {
        var result = purchase(itemID, wallet ?? Wallet, freePurchase);
        if (result == PurchaseResult.Success) applyUnlockRules();
        PurchaseComplete?.Invoke(result, itemID);
        return result;
    }

    /// <summary>Forgets every purchase of the item; unlocks stay and nothing is refunded.</summary>
    public void UnPurchaseItem(string itemID)
    {
        if (!allItems.ContainsKey(itemID) || Record?.GetItemRecordForID(itemID) is not { } entry) return;
        entry.Purchased?.Clear();
    }

    PurchaseResult purchase(string itemID, Wallet? wallet, bool freePurchase)
    {
        if (wallet is null || Record is null || !allItems.TryGetValue(itemID, out var item) || !Record.IsItemUnlocked(itemID))
            return PurchaseResult.Failed;
        var tiers = item.PurchaseValues;
        int tier = 0;
        if (item.IsMultiPurchase && tiers.Count >= 2)
        {
            tier = Record.GetItemRecordForID(itemID)?.Purchased?.Count ?? 0;
            if (tier >= tiers.Count) return PurchaseResult.Failed;
        }
        else if (!item.IsMultiPurchase && (Record.GetItemRecordForID(itemID)?.Purchased?.Count ?? 0) > 0)
        {
            return PurchaseResult.Failed;
        }
        if (!item.Purchase(wallet, tier, freePurchase)) return PurchaseResult.Failed;
        Record.PurchaseItem(itemID, ShopRecord.TransactionType.Currency, tier < tiers.Count ? tiers[tier] : null);
        return PurchaseResult.Success;
    }

    // One pass in catalogue order, so a node unlocked here is seen by its successor; nothing is locked again.
    void applyUnlockRules()
    {
        if (inventory is null || Record is null) return;
        var categories = inventory.Categories;
        for (int i = 0; i < categories.Count; i++)
        {
            var category = categories[i];
            if (!passes(category, i, inventory.IsCategoryUnlocked(i - 1, Record))) continue;
            Record.UnlockCategory(category.ID);
            applyItemRules(category);
            for (int j = 0; j < category.SubCategories.Count; j++)
            {
                var sub = category.SubCategories[j];
                if (!passes(sub, j, category.IsSubCategoryUnlocked(j - 1, Record))) continue;
                Record.UnlockCategory(sub.ID);
                applyItemRules(sub);
            }
        }
    }

    bool passes(ShopRoot node, int position, bool previousUnlocked) =>
        node.MinimumLevelRequired <= _level && (position == 0 || !node.RequiresPrevious || previousUnlocked);

    void applyItemRules(ShopCategoryBase category)
    {
        var record = Record!;
        for (int k = 0; k < category.ShopItems.Count; k++)
        {
            var item = category.ShopItems[k];
            if (!passes(item, k, category.IsItemUnlocked(k - 1, record))) continue;
            record.UnlockItem(item.ID);
            if (!item.IsAutoPurchase || (record.GetItemRecordForID(item.ID)?.Purchased?.Count ?? 0) > 0) continue;
            if (!item.IsMultiPurchase)
            {
                record.PurchaseItem(item.ID, ShopRecord.TransactionType.Currency);
                continue;
            }
            for (int tier = 0; tier < item.PurchaseValues.Count; tier++)
                if (item.IsFree(tier)) record.PurchaseItem(item.ID, ShopRecord.TransactionType.Currency);
        }
    }

    [EngineStartup(StartupPhase.ResetStatics)]
    internal static void ResetStatics()
    {
        _instance = null;
        PurchaseComplete = null;
        ShopSystemInitialized = null;
    }
}
