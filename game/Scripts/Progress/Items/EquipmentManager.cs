using Engine;
using Engine.ContentSystem;
using Tarnwick;

namespace Vell;

public delegate void EquipmentChangeDelegate(ItemType type, Item item);

/// <summary>
/// The one owner of the equipment at run time: the item lists of the five kinds, lookup, the player's item of a
/// kind with its progress (falling back to the kind's default item), equipping, stat levels, collected parts, the
/// items newly completed, and the map of affordable upgrades kept current on progress start, purchases and wallet changes.
/// </summary>
public class EquipmentManager : IEventListener
{
    static EquipmentManager? _instance;

    /// <summary>Fired by previews only.</summary>
    public event EquipmentChangeDelegate? EquipmentChanged;

    public List<JetpackItem> Jetpacks { get; set; } = new();
    JetpackItem? temporarilyEquippedJetpack;
    public List<ArmorItem> Armor { get; set; } = new();
    ArmorItem? temporarilyEquippedArmor;
    public List<SkinItem> Skins { get; set; } = new();
    SkinItem? temporarilyEquippedSkin;
    public List<CompanionItem> Companions { get; set; } = new();
    CompanionItem? temporarilyEquippedCompanion;
    public List<ExhaustItem> Exhausts { get; set; } = new();
    ExhaustItem? temporarilyEquippedExhaust;
    readonly AvailableEquipmentProvider availableEquipmentProvider = new();
    List<Item>? allItems;

    /// <summary>Whether any upgrade is affordable now; fired only when that flips.</summary>
    public event Action<bool>? UpgradeAvailabilityChanged;

    ProgressController? subscribedProgress;
    bool listensToShop, listensToBus;

    public static EquipmentManager Instance => _instance ??= new EquipmentManager();

    public EquipmentManager()
    {
        ReloadResources();
        if (!Engine.Hosting.EngineHost.IsRunning) return;
        var progress = MainController.Progress;
        if (progress != null)
        {
            progress.ProgressStateChanged += progressStateChanged;
            subscribedProgress = progress;
        }
        ShopSystem.PurchaseComplete += purchaseComplete;
        listensToShop = true;
        if (EventManager.IsRunning)
        {
            EventManager.AddListener(Wallet.EventKeyWalletChanged, this);
            listensToBus = true;
        }
    }

    /// <summary>The current saved progress, or none before one is started.</summary>
    internal static VellGameProgress? CurrentProgress
    {
        get
        {
            var progress = MainController.Progress;
            return progress == null ? null : progress.CurrentProgress;
        }
    }

    public AvailableEquipmentProvider AvailableEquipmentProvider => availableEquipmentProvider;

    /// <summary>Undoes the subscriptions and forgets the shared manager; the next <see cref="Instance"/> is a new one.</summary>
    public void Cleanup()
    {
        if (subscribedProgress != null) subscribedProgress.ProgressStateChanged -= progressStateChanged;
        subscribedProgress = null;
        if (listensToShop) ShopSystem.PurchaseComplete -= purchaseComplete;
        listensToShop = false;
        if (listensToBus) EventManager.RemoveListener(Wallet.EventKeyWalletChanged, this);
        listensToBus = false;
        if (ReferenceEquals(_instance, this)) _instance = null;
    }

    public static void clearInstance() { }

    // ---- loading ----

    /// <summary>
    /// Loads every item of each kind from its content folder: jetpacks, armour and companions by tier, skins and
    /// exhausts by asset name. Two items with one id are a content error naming both files.
    /// </summary>
    /// <exception cref="Engine.Serialization.ContentException">An item does not load, or its id is another item's too.</exception>
    public void ReloadResources()
    {
        var jetpacks = Load<JetpackItem>(Folders.Jetpacks);
        var armor = Load<ArmorItem>(Folders.Armor);
        var companions = Load<CompanionItem>(Folders.Companions);
        var skins = Load<SkinItem>(Folders.Skins);
        var exhausts = Load<ExhaustItem>(Folders.Exhausts);
        RefuseSharedIds([.. jetpacks, .. armor, .. companions, .. skins, .. exhausts]);
        Jetpacks = OrderByTier(jetpacks);
        Armor = OrderByTier(armor);
        Companions = OrderByTier(companions);
        Skins = OrderByAssetName(skins);
        Exhausts = OrderByAssetName(exhausts);
        if (!availableEquipmentProvider.Initialized) UpdateAvailableUpgrades();
    }

    /// <summary>Items are found by id alone (saves, the shop, the catalogue): a second item with one is refused.</summary>
    static void RefuseSharedIds(IEnumerable<Item> items)
    {
        var first = new Dictionary<string, Item>(StringComparer.Ordinal);
        foreach (var item in items)
        {
            if (first.TryAdd(item.Id, item)) continue;
            var other = first[item.Id];
            throw new Engine.Serialization.ContentException(Content.FileOf(item) ?? item.AssetName, "$.fields.Id",
                $"the item id '{item.Id}' is also the id of {Content.FileOf(other) ?? other.AssetName}; every item needs an id of its own");
        }
    }

    static List<T> Load<T>(string folder) where T : Item =>
        Content.IsInitialized ? Content.LoadAll<T>(Folders.ContentFolder(folder)) : new List<T>();

    /// <summary>Stable: items of one tier keep their order.</summary>
    public static List<T> OrderByTier<T>(IEnumerable<T> items) where T : Item => items.OrderBy(i => i.Tier).ToList();

    /// <summary>Stable, by the asset's name in ordinal order.</summary>
    public static List<T> OrderByAssetName<T>(IEnumerable<T> items) where T : Item => items.OrderBy(i => i.AssetName, StringComparer.Ordinal).ToList();

    /// <summary>Every item: jetpacks, armour, skins, companions, exhausts; built once.</summary>
    public List<Item> AllItems => allItems ??= [.. Jetpacks, .. Armor, .. Skins, .. Companions, .. Exhausts];

    // ---- lookup ----

    public Item? GetItem(string itemId, ItemType itemType) => itemType switch
    {
        ItemType.Jetpack => Jetpacks.Find(i => i.Id == itemId),
        ItemType.Armor => Armor.Find(i => i.Id == itemId),
        ItemType.Companion => Companions.Find(i => i.Id == itemId),
        ItemType.Skin => Skins.Find(i => i.Id == itemId),
        ItemType.Exhaust => Exhausts.Find(i => i.Id == itemId),
        _ => null,
    };

    public Item? GetItem(string itemId) => AllItems.Find(i => i.Id == itemId);

    public static T? GetDefaultItem<T>(IEnumerable<T> collection) where T : Item => collection.FirstOrDefault(i => i.Default);

    /// <summary>The first default item of the kind, or none.</summary>
    public Item? GetDefaultItem(ItemType type) => type switch
    {
        ItemType.Jetpack => GetDefaultItem(Jetpacks),
        ItemType.Armor => GetDefaultItem(Armor),
        ItemType.Companion => GetDefaultItem(Companions),
        ItemType.Skin => GetDefaultItem(Skins),
        ItemType.Exhaust => GetDefaultItem(Exhausts),
        _ => null,
    };

    /// <summary>
    /// The previewed item of the kind with its preview progress; else the item of that id (the equipped one without
    /// an id) with its saved progress; else the kind's default item with a fresh empty progress.
    /// </summary>
    /// <exception cref="InvalidOperationException">T is not one of the five item classes.</exception>
    public (T? Item, ItemProgress Progress) GetPlayerItem<T>(string? id = null) where T : Item
    {
        var (list, preview, type) = Kind<T>();
        if (preview != null) return ((T)preview, preview.temporaryProgress ?? Item.emptyProgress(type));
        var progress = CurrentProgress;
        if (progress != null)
        {
            var (answeredId, itemProgress) = progress.GetItemProgress(type, id);
            if (answeredId != null && itemProgress != null && list.Find(i => i.Id == answeredId) is { } entry) return (entry, itemProgress);
            return (GetDefaultItem(list), Item.emptyProgress(type));
        }
        if (!string.IsNullOrEmpty(id)) return (list.Find(i => i.Id == id), Item.emptyProgress(type));
        return (GetDefaultItem(list), Item.emptyProgress(type));
    }

    public (T? Item, ItemProgress Progress) GetEquippedItem<T>() where T : Item => GetPlayerItem<T>();

    (List<T> List, Item? Preview, ItemType Type) Kind<T>() where T : Item
    {
        var type = Item.GetItemType<T>();
        return type switch
        {
            ItemType.Jetpack => ((List<T>)(object)Jetpacks, temporarilyEquippedJetpack, type),
            ItemType.Armor => ((List<T>)(object)Armor, temporarilyEquippedArmor, type),
            ItemType.Companion => ((List<T>)(object)Companions, temporarilyEquippedCompanion, type),
            ItemType.Skin => ((List<T>)(object)Skins, temporarilyEquippedSkin, type),
            ItemType.Exhaust => ((List<T>)(object)Exhausts, temporarilyEquippedExhaust, type),
            _ => throw new InvalidOperationException("GetPlayerItem for ItemType " + typeof(T).Name + " not yet implemented"),
        };
    }

    // ---- equipping ----

    /// <summary>Equips the item of the same id in its kind's list, every bought stat at its bought count.</summary>
    public void Equip(Item itemToEquip)
    {
        var type = itemToEquip.ItemType;
        int index = type switch
        {
            ItemType.Jetpack => Jetpacks.FindIndex(i => i.Id == itemToEquip.Id),
            ItemType.Armor => Armor.FindIndex(i => i.Id == itemToEquip.Id),
            ItemType.Companion => Companions.FindIndex(i => i.Id == itemToEquip.Id),
            ItemType.Skin => Skins.FindIndex(i => i.Id == itemToEquip.Id),
            ItemType.Exhaust => Exhausts.FindIndex(i => i.Id == itemToEquip.Id),
            _ => -1,
        };
        if (index >= 0) Equip(type, index, true);
    }

    /// <summary>Stores the id of the kind's list entry at the index as equipped; fires no event.</summary>
    /// <exception cref="InvalidOperationException">Not one of the five kinds, or no current progress.</exception>
    public void Equip(ItemType type, int index, bool setHighestPossibleStats)
    {
        var progress = CurrentProgress;
        Item item;
        string[] statNames;
        switch (type)
        {
            case ItemType.Jetpack: item = Jetpacks[index]; statNames = Enum.GetNames<JetpackItem.Stats>(); break;
            case ItemType.Armor: item = Armor[index]; statNames = Enum.GetNames<ArmorItem.Stats>(); break;
            case ItemType.Companion: item = Companions[index]; statNames = Enum.GetNames<CompanionItem.Stats>(); break;
            case ItemType.Skin: item = Skins[index]; statNames = []; break;
            case ItemType.Exhaust: item = Exhausts[index]; statNames = []; break;
            default: throw new InvalidOperationException("Cannot equip equipment of type UNKNOWN");
        }
        if (progress == null) throw new InvalidOperationException($"Cannot equip '{item.Id}' without a current progress.");
        switch (type)
        {
            case ItemType.Jetpack: progress.EquippedJetpackId = item.Id; break;
            case ItemType.Armor: progress.EquippedArmorId = item.Id; break;
            case ItemType.Companion: progress.EquippedCompanionId = item.Id; break;
            case ItemType.Skin: progress.EquippedSkinId = item.Id; break;
            default:
                progress.EquippedExhaustId = item.Id;
                if (!item.Default) AchievementHelper.UnlockEQUIP_EXHAUST().Forget();
                break;
        }
        if (setHighestPossibleStats) this.setHighestPossibleStats(type, item.Id, statNames);
    }

    /// <summary>Previews the item as its kind's; nothing at all while nobody listens to <see cref="EquipmentChanged"/>.</summary>
    public void EquipTemporarily(Item item)
    {
        if (EquipmentChanged == null) return;
        switch (item)
        {
            case JetpackItem jetpack when item.GetType() == typeof(JetpackItem): temporarilyEquippedJetpack = jetpack; break;
            case ArmorItem armor when item.GetType() == typeof(ArmorItem): temporarilyEquippedArmor = armor; break;
            case CompanionItem companion when item.GetType() == typeof(CompanionItem): temporarilyEquippedCompanion = companion; break;
            case SkinItem skin when item.GetType() == typeof(SkinItem): temporarilyEquippedSkin = skin; break;
            case ExhaustItem exhaust: temporarilyEquippedExhaust = exhaust; break;
        }
        EquipmentChanged.Invoke(item.ItemType, item);
    }

    /// <summary>Sets the stat's selected level as given and stores the item's progress.</summary>
    public void UpdateItemStatSelection(ItemType type, string itemId, int statIndex, int value)
    {
        var progress = CurrentProgress ?? throw new InvalidOperationException($"No current progress to store the stats of '{itemId}' in.");
        var itemProgress = progress.GetItemProgress(type, itemId).Progress ?? Item.emptyProgress(type);
        itemProgress.SelectedStats[statIndex] = value;
        progress.SetItemProgress(type, itemId, itemProgress);
    }

    /// <summary>Every stat bought at least once goes to its bought count; the others keep their level.</summary>
    public void setHighestPossibleStats(ItemType itemType, string itemId, string[] statNames)
    {
        var record = CurrentProgress?.ShopRecord;
        if (record == null) return;
        for (int i = 0; i < statNames.Length; i++)
        {
            var shopItem = ShopHelper.GetStatUpgradeShopInventoryItem(itemId, statNames[i]);
            if (shopItem == null) continue;
            int count = record.GetItemPurchaseCount(shopItem.ID);
            if (count > 0) UpdateItemStatSelection(itemType, itemId, i, count);
        }
    }

    // ---- collected parts ----

    /// <summary>
    /// A part collected in a run: a better quality is stored, bought up to in the shop and listed as new; a
    /// duplicate pays the part's sale tier of its quality into the wallet.
    /// </summary>
    /// <exception cref="InvalidOperationException">A unique part confirmed twice, or a duplicate whose quality has no sale tier.</exception>
    public void ConfirmCollectable(UpgradePartCollectableInfo upgradePartCollectableInfo)
    {
        var info = upgradePartCollectableInfo;
        var progress = CurrentProgress ?? throw new InvalidOperationException("No current progress to confirm a part in.");
        string itemId = info.ItemId ?? "";
        var itemProgress = progress.GetItemProgress(info.ItemType, itemId).Progress!;
        if (!string.IsNullOrEmpty(info.UniqueId))
        {
            if (progress.CollectedStoryCollectables.Contains(info.UniqueId)) throw new InvalidOperationException("Unique item already collected!");
            progress.CollectedStoryCollectables.Add(info.UniqueId);
        }
        int part = (int)info.ItemPart;
        if (!itemProgress.UnlockedPartsQuality.TryGetValue(part, out var held) || info.Quality > held)
        {
            itemProgress.UnlockedPartsQuality[part] = info.Quality;
            ShopHelper.UnlockUpgradePartQuality(itemId, info.ItemPart, info.Quality);
            progress.NewUpgradeParts.Add(info);
            return;
        }
        var shopItem = ShopHelper.GetUpgradePartShopInventoryItem(itemId, info.ItemPart);
        if (shopItem == null) return;
        int tier = (int)info.Quality - 1;
        if (tier < 0 || tier >= shopItem.SaleValues.Count)
            throw new InvalidOperationException(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Sale value not set up for item {0} with Quality {1}", shopItem.ID, info.Quality));
        var reward = new Tarnwick.Reward();
        foreach (var value in shopItem.SaleValues[tier].Values) reward.AddBalance(value.Amount, value.CurrencyId);
        progress.Player?.AddReward(reward);
    }

    /// <summary>For every newly completed armour, unlocks its skin item (the armour's id + "_skin").</summary>
    public void unlockArmorSkinsIfNecessary()
    {
        foreach (var item in NewItems)
            if (item is ArmorItem armor) ShopHelper.UnlockItem(armor.Id + "_skin", ItemType.Skin);
    }

    /// <summary>Per new-part entry of the progress, its item when all its parts are collected; a new list each time.</summary>
    public List<Item> NewItems
    {
        get
        {
            var items = new List<Item>();
            var progress = CurrentProgress;
            if (progress == null) return items;
            foreach (var entry in progress.NewUpgradeParts)
                if (GetItem(entry.ItemId ?? "", entry.ItemType) is { } item && item.IsComplete) items.Add(item);
            return items;
        }
    }

    // ---- available upgrades ----

    /// <summary>Recounts the affordable upgrades of jetpacks, armour and companions; fires when the availability flips.</summary>
    public void UpdateAvailableUpgrades()
    {
        if (!Engine.Hosting.EngineHost.IsRunning) return;
        var progress = CurrentProgress;
        if (progress == null) return;
        bool before = availableEquipmentProvider.Initialized;
        availableEquipmentProvider.UpdateAvailableUpgradesForItems(Jetpacks, progress);
        availableEquipmentProvider.UpdateAvailableUpgradesForItems(Armor, progress);
        availableEquipmentProvider.UpdateAvailableUpgradesForItems(Companions, progress);
        bool after = availableEquipmentProvider.Initialized;
        if (after != before) UpgradeAvailabilityChanged?.Invoke(after);
    }

    public bool HasAvailableUpgrades => availableEquipmentProvider.Initialized;

    public int AvailableUpgradesCountForItemType(ItemType itemType) => availableEquipmentProvider.AvailableUpgradesCountForItemType(itemType);

    public void progressStateChanged(ProgressState progressState)
    {
        if (progressState == ProgressState.Started) UpdateAvailableUpgrades();
    }

    public void purchaseComplete(ShopSystem.PurchaseResult result, string purchasedItemId)
    {
        if (result == ShopSystem.PurchaseResult.Success) UpdateAvailableUpgrades();
    }

    public void onEventReceived<T>(T sender, string key)
    {
        if (sender is Wallet) UpdateAvailableUpgrades();
    }

    [EngineStartup(StartupPhase.ResetStatics)]
    internal static void ResetStatics() => _instance = null;
}
