namespace Vell;

/// <summary>The player's equipment: default items per kind, confirmed parts and the items new to the player.</summary>
public class EquipmentManager
{
    static EquipmentManager? instance;

    public static EquipmentManager Instance => instance ??= new EquipmentManager();

    readonly Dictionary<ItemType, Item> defaultItems = new();
    public List<Item> NewItems { get; } = new();

    public Item? GetDefaultItem(ItemType type) => defaultItems.GetValueOrDefault(type);

    public void SetDefaultItem(Item item) => defaultItems[item.Type] = item;

    /// <summary>Records the part's unique id as collected and its quality as unlocked when better.</summary>
    public void ConfirmCollectable(VellGameProgress progress, UpgradePartCollectableInfo info)
    {
        if (!string.IsNullOrEmpty(info.UniqueId) && !progress.CollectedStoryCollectables.Contains(info.UniqueId))
            progress.CollectedStoryCollectables.Add(info.UniqueId);
        var (_, itemProgress) = progress.GetItemProgress(info.ItemType, info.ItemId);
        if (itemProgress == null) return;
        int part = (int)info.ItemPart;
        if (itemProgress.UnlockedPartsQuality.GetValueOrDefault(part) < info.Quality)
        {
            itemProgress.UnlockedPartsQuality[part] = info.Quality;
            progress.NewUpgradeParts.Add(info);
        }
    }

    /// <summary>Armour skins unlock with their parts; the armour catalogue lists them.</summary>
    public void unlockArmorSkinsIfNecessary()
    {
    }

    public void Cleanup() => NewItems.Clear();

    [Engine.EngineStartup(Engine.StartupPhase.ResetStatics)]
    internal static void ResetStatics() => instance = null;
}
