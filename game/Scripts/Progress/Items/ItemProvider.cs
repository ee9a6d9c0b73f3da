namespace Vell;

/// <summary>The fixed naming tables of the equipment: stat localization keys, slot descriptions and part icon names.</summary>
public static class ItemProvider
{
    static readonly Dictionary<ItemType, List<string>> statNameKeys = new()
    {
        [ItemType.Jetpack] = ["STATS/JETPACK/SPEED", "STATS/JETPACK/THRUST", "STATS/JETPACK/HANDLING", "STATS/JETPACK/FUEL"],
        [ItemType.Armor] = ["STATS/ARMOR/HEALTH", "STATS/ARMOR/MAGNET"],
        [ItemType.Companion] = ["STATS/COMPANION/FIRERATE", "STATS/COMPANION/DAMAGE"],
    };

    /// <summary>The key at the index, or none past the list or for a kind without keys.</summary>
    public static string? GetStatNameKey(ItemType type, int statIndex) =>
        statNameKeys.TryGetValue(type, out var keys) && statIndex >= 0 && statIndex < keys.Count ? keys[statIndex] : null;

    /// <summary>The kind's slots 0 to 2; a new list each call, empty for other kinds.</summary>
    public static List<string> GetSlotDescriptions(ItemType type) => type switch
    {
        ItemType.Jetpack => ["Tank", "Thrusters", "Handles"],
        ItemType.Armor => ["Helmet", "Vest", "Pants"],
        ItemType.Companion => ["Processor", "Weapon", "Hull"],
        _ => [],
    };

    /// <summary>Kind name, "_T", tier + 1, "_", the slot's description.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The slot is not one of the kind's.</exception>
    public static string GetIconImageName(ItemType type, int tier, int slot) =>
        type + "_T" + (tier + 1).ToString(System.Globalization.CultureInfo.InvariantCulture) + "_" + GetSlotDescriptions(type)[slot];

    public static string GetIconImageName(ItemPart itemPart) => GetIconImageName(itemPart.Type, itemPart.QualiTier.Tier, itemPart.Slot);

    /// <exception cref="InvalidOperationException">A kind other than jetpack, armour or companion.</exception>
    public static Type GetTypeFor(ItemType itemType) => itemType switch
    {
        ItemType.Jetpack => typeof(JetpackItem),
        ItemType.Armor => typeof(ArmorItem),
        ItemType.Companion => typeof(CompanionItem),
        _ => throw new InvalidOperationException("Unkown ItemType " + itemType),
    };

    public static List<int> GetUpgradeCosts(ItemType type) => [1, 1, 1, 1, 1, 1, 1, 1, 1, 1];

    /// <summary>A random chest for the chest presentation's test scene: a quality and one to three gold drops of 5 to 50 coins.</summary>
    public static ChestInfo GetTestChestInfo()
    {
        var chest = new ChestInfo { QualiTier = new QualiTier(0, (Quality)Engine.Rng.Range(1, 5)) };
        int drops = Engine.Rng.Range(1, 4);
        for (int i = 0; i < drops; i++) chest.Drops.Add(new DropGold { GoldAmount = Engine.Rng.Range(1, 11) * 5 });
        return chest;
    }
}
