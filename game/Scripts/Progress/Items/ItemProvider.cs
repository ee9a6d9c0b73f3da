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

    /// <summary>A rolled chest of that tier and quality.</summary>
    public static ChestInfo GetChestInfo(QualiTier qualiTier) => RandomizeChestInfo(ChestRandomInfo.GetChestRandomInfo(qualiTier));

    /// <summary>A chest rolled from the development chest's fixed parameters.</summary>
    public static ChestInfo GetTestChestInfo() => RandomizeChestInfo(ChestRandomInfo.GetTestChestRandomInfo());

    /// <summary>The guaranteed gold, then the guaranteed parts at the chest's tier, then the additional drops, in that order.</summary>
    public static ChestInfo RandomizeChestInfo(ChestRandomInfo chestRandomInfo)
    {
        var chest = new ChestInfo { QualiTier = chestRandomInfo.QualiTier };
        for (int i = 0; i < chestRandomInfo.GuaranteedGoldDrops; i++) chest.Drops.Add(RandomizeGoldDrop(chestRandomInfo));
        foreach (var quality in chestRandomInfo.GuaranteedItemDrops)
        {
            var drop = RandomizeItemPartDrop(chestRandomInfo);
            drop.ItemPart!.QualiTier = new QualiTier(chestRandomInfo.QualiTier.Tier, quality);
            chest.Drops.Add(drop);
        }
        for (int i = 0; i < chestRandomInfo.AdditionalDrops; i++)
        {
            if (Engine.Rng.Value <= chestRandomInfo.AdditionalItemChance)
            {
                var drop = RandomizeItemPartDrop(chestRandomInfo);
                int tier = randomizeIndexFromPropabilities(chestRandomInfo.TierChances);
                // The drawn index is the quality itself: index 0 is None.
                var quality = (Quality)randomizeIndexFromPropabilities(chestRandomInfo.QualityChances);
                drop.ItemPart!.QualiTier = new QualiTier(tier, quality);
                chest.Drops.Add(drop);
            }
            else
            {
                chest.Drops.Add(RandomizeGoldDrop(chestRandomInfo));
            }
        }
        return chest;
    }

    /// <summary>The minimum plus a whole number from 0 to the variable part, both included.</summary>
    public static DropGold RandomizeGoldDrop(ChestRandomInfo chestRandomInfo) =>
        new() { GoldAmount = chestRandomInfo.GoldMinAmount + Engine.Rng.Range(0, chestRandomInfo.GoldVariable + 1) };

    /// <summary>A part of a random slot and one of the possible kinds; its tier and quality are the caller's to set.</summary>
    /// <exception cref="InvalidOperationException">The parameters name no possible kind.</exception>
    public static DropItemPart RandomizeItemPartDrop(ChestRandomInfo chestRandomInfo)
    {
        var types = chestRandomInfo.PossibleItemTypes;
        if (types.Length == 0) throw new InvalidOperationException("A chest's roll names no possible item kind.");
        var part = new ItemPart { Slot = Engine.Rng.Range(0, 3), Type = types[Engine.Rng.Range(0, types.Length)] };
        return new DropItemPart { ItemPart = part };
    }

    /// <summary>The first index whose running sum of probabilities reaches a uniform draw from 0 to 1; 0 when none does.</summary>
    public static int randomizeIndexFromPropabilities(float[] propabilities) => IndexFromPropabilities(propabilities, Engine.Rng.Value);

    /// <summary>The first index whose running sum reaches <paramref name="draw"/>; 0 when none does.</summary>
    public static int IndexFromPropabilities(float[] propabilities, float draw)
    {
        float sum = 0f;
        for (int i = 0; i < propabilities.Length; i++)
        {
            sum += propabilities[i];
            if (sum >= draw) return i;
        }
        return 0;
    }
}
