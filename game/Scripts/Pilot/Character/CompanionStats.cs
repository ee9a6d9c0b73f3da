/*
 * Holds damage and reload speed for the two firing modes and derives an adjusted record from a
 * base record, an item and its progress. Each value is the base value times a factor worked out
 * from the item's base, its upgrade step and the progress for that stat.
 */
namespace Vell;

/// <summary>The companion's two firing modes, scaled by the companion's factors; a mode the item lacks stays unavailable and zero.</summary>
[Serializable]
public class CompanionStats : ItemStats
{
    public WeaponTypeStats SingleShot = new();
    public WeaponTypeStats Gatling = new();

    public CompanionStats() { }

    /// <summary>The adjusted record; <paramref name="baseStats"/> is only read.</summary>
    public CompanionStats(CompanionStats baseStats, CompanionItem item, ItemProgress progress)
    {
        // Availability comes from the item alone; the base record's own flag is not consulted. A
        // base damage of 10 with a factor of 1.5 gives 15.
        if (item.SingleShot)
        {
            SingleShot.Available = true;
            SingleShot.Damage = baseStats.SingleShot.Damage * Factor(item.BaseDamageSingleShot, item.UpgradeStepDamageSingleShot, progress, (int)CompanionItem.Stats.DamageSingleShot);
            SingleShot.ReloadSpeed = baseStats.SingleShot.ReloadSpeed * Factor(item.BaseReloadSpeedSingleShot, item.UpgradeStepReloadSpeedSingleShot, progress, (int)CompanionItem.Stats.ReloadSpeedSingleShot);
        }
        if (item.Gatling)
        {
            Gatling.Available = true;
            Gatling.Damage = baseStats.Gatling.Damage * Factor(item.BaseDamageGatling, item.UpgradeStepDamageGatling, progress, (int)CompanionItem.Stats.DamageGatling);
            Gatling.ReloadSpeed = baseStats.Gatling.ReloadSpeed * Factor(item.BaseReloadSpeedGatling, item.UpgradeStepReloadSpeedGatling, progress, (int)CompanionItem.Stats.ReloadSpeedGatling);
        }
    }

    /// <summary>
    /// The key is constant, so all instances share it.
    /// </summary>
    public override string getPlayerPrefsKey() => "__DEBUG__modified_companion_stats";
}
