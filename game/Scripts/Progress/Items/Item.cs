using System.Globalization;
using Engine;
using Engine.ContentSystem;
using Engine.Rendering;
using Tarnwick;

namespace Vell;

/// <summary>
/// An equipment item: a data asset of one of five kinds with its identity, tier, the parts to collect before it
/// can be used, its shop price tiers and its presentation. The player's own state of it is an <see cref="ItemProgress"/>.
/// </summary>
public abstract class Item : DataAsset
{
    /// <summary>Part ids, grouped by tens per kind; stored as their values.</summary>
    public enum Parts
    {
        Tank = 1,
        Jet = 2,
        Controller = 3,
        Helmet = 10,
        Body = 11,
        Pants = 12,
        Casing = 20,
        Optics = 21,
        Processor = 22,
        Skin = 30,
        Exhaust = 40,
    }

    /// <summary>One required part: its picture, its outline shown while missing, and its id.</summary>
    [Serializable]
    public struct ItemUnlockPart
    {
        public Sprite? UnlockPartSprite;
        public Sprite? UnlockPartOutlineSprite;
        public Parts Id;
    }

    public bool needsUpdate;
    public Sprite? Icon;
    /// <summary>Localization term of the item's name (the asset's own name is <see cref="AssetName"/>).</summary>
    public new string Name = "";
    public Sprite? IconLarge;
    public string Id = "";
    public int Tier;
    public string DescriptionLocalizationKey = "";
    public string UnlockLocalizationKey = "";
    public Color IconTint = Color.White;
    public List<ItemUnlockPart> UnlockPartsRequired = new();
    public Quality MaximumQuality;
    [Serialize] List<ShopInventoryItemValues>? constructionRequirements = new();
    [Serialize] List<ShopInventoryItemValues>? dismantleYield = new();
    public bool Default;
    public bool Campaign = true;
    public bool IsHiddenInWorkshop;

    static readonly Dictionary<Type, ItemType> itemTypes = new()
    {
        [typeof(JetpackItem)] = ItemType.Jetpack,
        [typeof(ArmorItem)] = ItemType.Armor,
        [typeof(CompanionItem)] = ItemType.Companion,
        [typeof(SkinItem)] = ItemType.Skin,
        [typeof(ExhaustItem)] = ItemType.Exhaust,
    };

    /// <summary>The file name the content store knows the asset by.</summary>
    public string AssetName => base.Name;

    /// <summary>Purchase values per quality reached: tier q − 1 buys quality q of a part.</summary>
    public List<ShopInventoryItemValues> ConstructionRequirements => constructionRequirements ??= new();

    /// <summary>Sale values per quality: tier q − 1 is paid for a duplicate part of quality q.</summary>
    public List<ShopInventoryItemValues> DismantleYield => dismantleYield ??= new();

    /// <summary>The levels used while the item is previewed; the base has none.</summary>
    public virtual ItemProgress? temporaryProgress => null;

    /// <summary>Stat index to the coin price of each upgrade step; a fresh map each call.</summary>
    public abstract Dictionary<int, List<int>> StatsUpgradeCosts { get; }

    public virtual ItemType ItemType => ItemType.Unknown;

    public string NameLocalized => LocalizationHelper.GetText(Name);

    /// <summary>The <c>Stats</c> enumeration of the item's kind.</summary>
    /// <exception cref="InvalidOperationException">The item's class is none of the five kinds.</exception>
    public Type GetItemStatsType() => this switch
    {
        JetpackItem => typeof(JetpackItem.Stats),
        ArmorItem => typeof(ArmorItem.Stats),
        CompanionItem => typeof(CompanionItem.Stats),
        SkinItem => typeof(SkinItem.Stats),
        ExhaustItem => typeof(ExhaustItem.Stats),
        _ => throw new InvalidOperationException("Type not recognized " + GetType().Name),
    };

    /// <summary>The first required entry of that part, or an empty entry (no sprites, id 0).</summary>
    public ItemUnlockPart GetRequiredPart(Parts part)
    {
        foreach (var required in UnlockPartsRequired)
            if (required.Id == part) return required;
        return default;
    }

    /// <summary>The required parts, in list order, whose part shop item the current progress has bought.</summary>
    public List<ItemUnlockPart> GetCollectedParts()
    {
        var collected = new List<ItemUnlockPart>();
        var record = EquipmentManager.CurrentProgress?.ShopRecord;
        if (record == null) return collected;
        foreach (var part in UnlockPartsRequired)
            if (record.GetItemPurchaseCount(ShopHelper.GetUpgradePartShopId(Id, part.Id)) > 0) collected.Add(part);
        return collected;
    }

    /// <summary>Whether every required part has been collected.</summary>
    public bool IsComplete => GetCollectedParts().Count == UnlockPartsRequired.Count;

    public void setNeedsUpdate() => needsUpdate = true;

    /// <summary>Rebuilds the item's entries in the shop catalogue.</summary>
    public void updateShopInventory(ShopInventory inventory)
    {
        needsUpdate = false;
        ShopHelper.updateShopInventoryForItem(inventory, this, GetItemStatsType());
    }

    // ---- class operations ----

    public static ItemType GetItemType<T>() where T : Item => itemTypes.GetValueOrDefault(typeof(T), ItemType.Unknown);

    /// <summary>The kind registered for <typeparamref name="T"/>; the item itself is not consulted.</summary>
    public static ItemType GetItemType<T>(T? item) where T : Item => GetItemType<T>();

    /// <summary>The item class of a kind; the base class for <see cref="ItemType.Unknown"/> and any other value.</summary>
    public static Type GetType(ItemType itemType)
    {
        foreach (var (type, kind) in itemTypes)
            if (kind == itemType) return type;
        return typeof(Item);
    }

    public static string GetItemTitle<T>(bool localized) where T : Item
    {
        string suffix = GetItemType<T>() switch
        {
            ItemType.Jetpack => "title_jetpack",
            ItemType.Armor => "title_armor",
            ItemType.Companion => "title_companion",
            ItemType.Skin => "title_skin",
            ItemType.Exhaust => "title_exhaust",
            _ => "",
        };
        if (suffix.Length == 0) return "";
        string term = "ui/equipment/" + suffix;
        return localized ? LocalizationHelper.GetText(term).ToUpper(CultureInfo.CurrentCulture) : term;
    }

    public static string GetLocalizationCategory<T>() where T : Item => GetItemType<T>() switch
    {
        ItemType.Jetpack => "stats/jetpack/",
        ItemType.Armor => "stats/armor/",
        ItemType.Companion => "stats/companion/",
        ItemType.Skin => "skins/",
        ItemType.Exhaust => "exhaust/",
        _ => "",
    };

    /// <summary>A fresh progress of the kind with every stat at level 0 and no parts.</summary>
    /// <exception cref="InvalidOperationException">An unknown kind.</exception>
    public static ItemProgress emptyProgress(ItemType type) => type switch
    {
        ItemType.Jetpack => JetpackItem.emptyProgress,
        ItemType.Armor => ArmorItem.emptyProgress,
        ItemType.Companion => CompanionItem.emptyProgress,
        ItemType.Skin => SkinItem.emptyProgress,
        ItemType.Exhaust => ExhaustItem.emptyProgress,
        _ => throw new InvalidOperationException("Empty progress for ItemType " + type + " not yet implemented"),
    };

    /// <summary>A progress with every stat of the kind at level 0.</summary>
    internal static ItemProgress ZeroProgress(int statCount)
    {
        var progress = new ItemProgress();
        for (int i = 0; i < statCount; i++) progress.SelectedStats[i] = 0;
        return progress;
    }

    /// <summary>A preview progress: the given levels in stat order, and the parts at <see cref="Quality.Common"/>.</summary>
    internal static ItemProgress PreviewProgress(int[] levels, params Parts[] parts)
    {
        var progress = new ItemProgress();
        for (int i = 0; i < levels.Length; i++) progress.SelectedStats[i] = levels[i];
        foreach (var part in parts) progress.UnlockedPartsQuality[(int)part] = Quality.Common;
        return progress;
    }
}
