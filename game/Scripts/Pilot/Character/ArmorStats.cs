namespace Vell;

/// <summary>The armour's integrity and pickup magnet, scaled by the armour's factors.</summary>
[Serializable]
public class ArmorStats : ItemStats
{
    public float MaxArmor = 10f;
    public float MagnetPower;
    public float MagnetRadius;

    public ArmorStats() { }

    /// <summary>The adjusted record; <paramref name="baseStats"/> is only read.</summary>
    public ArmorStats(ArmorStats baseStats, ArmorItem item, ItemProgress progress)
    {
        MaxArmor = baseStats.MaxArmor * Factor(item.HealthBase, item.HealthUpgradeStep, progress, (int)ArmorItem.Stats.Health);
        MagnetPower = baseStats.MagnetPower * Factor(item.MagnetPowerBase, item.MagnetPowerUpgradeStep, progress, (int)ArmorItem.Stats.MagnetPower);
        MagnetRadius = baseStats.MagnetRadius * Factor(item.MagnetRadiusBase, item.MagnetRadiusUpgradeStep, progress, (int)ArmorItem.Stats.MagnetRadius);
    }

    public override string getPlayerPrefsKey() => "__DEBUG__modified_armor_stats";
}
