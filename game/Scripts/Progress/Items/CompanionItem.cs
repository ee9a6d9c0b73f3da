/*
 * Describes a companion gun as item data, with a base, an upgrade step and a price list for damage
 * and reload speed in each firing mode. The numbers of Stats tie it together: preview levels, cost
 * dictionary and zero progress follow that order, and EquipmentManager stores selected levels
 * under the same indices. AvailableEquipmentProvider lists its upgrades only once shooting is
 * unlocked.
 */
using Engine;
using Engine.Rendering;

namespace Vell;

/// <summary>A companion gun: its looks, the firing modes it supports and their damage and reload factors.</summary>
public class CompanionItem : Item
{
    /// <summary>
    /// EquipmentManager passes these names to the shop lookup and takes each name's position as the
    /// stat index, so the values must run from 0 without gaps, and a rename changes the lookup.
    /// </summary>
    public enum Stats
    {
        DamageSingleShot = 0,
        ReloadSpeedSingleShot = 1,
        DamageGatling = 2,
        ReloadSpeedGatling = 3,
    }

    public Sprite? ActorSprite;
    public Sprite? LensSprite;
    // Components above 1 are as authored.
    public Color DefaultLensColor = new(0f, 0.92156863f, 255f, 1f);
    public Color EngagedLensColor = new(255f, 0f, 0f, 1f);
    public bool SingleShot;
    public bool Gatling;
    public float BaseDamageSingleShot = 1f;
    public float UpgradeStepDamageSingleShot = 0.1f;
    public int TemporaryDamageSingleShot;
    public List<int> CostsDamageSingleShot = new();
    public float BaseReloadSpeedSingleShot = 1f;
    public float UpgradeStepReloadSpeedSingleShot = 0.1f;
    public int TemporaryReloadSpeedSingleShot;
    public List<int> CostsReloadSpeedSingleShot = new();
    public float BaseDamageGatling = 1f;
    public float UpgradeStepDamageGatling = 0.1f;
    public int TemporaryDamageGatling;
    public List<int> CostsDamageGatling = new();
    public float BaseReloadSpeedGatling = 1f;
    public float UpgradeStepReloadSpeedGatling = 0.1f;
    public int TemporaryReloadSpeedGatling;
    public List<int> CostsReloadSpeedGatling = new();

    public override ItemType ItemType => ItemType.Companion;

    public override ItemProgress temporaryProgress =>
        PreviewProgress([TemporaryDamageSingleShot, TemporaryReloadSpeedSingleShot, TemporaryDamageGatling, TemporaryReloadSpeedGatling], Parts.Casing, Parts.Optics, Parts.Processor);

    /// <summary>
    /// Each read builds a new dictionary, but its lists are the item's own: changing one changes
    /// the item's prices.
    /// </summary>
    public override Dictionary<int, List<int>> StatsUpgradeCosts => new()
    {
        [0] = CostsDamageSingleShot,
        [1] = CostsReloadSpeedSingleShot,
        [2] = CostsDamageGatling,
        [3] = CostsReloadSpeedGatling,
    };

    public static new ItemProgress emptyProgress => ZeroProgress(4);

    public int upgradesCountDamageSingleShot => CostsDamageSingleShot.Count;
    public int upgradesCountReloadSpeedSingleShot => CostsReloadSpeedSingleShot.Count;
    public int upgradesCountDamageGatling => CostsDamageGatling.Count;
    public int upgradesCountReloadSpeedGatling => CostsReloadSpeedGatling.Count;

    public bool HasMultipleModes => SingleShot && Gatling;

    /// <summary>
    /// None is unsupported even when both flags are set.
    /// </summary>
    public bool SupportsWeaponmode(WeaponMode mode) => mode switch
    {
        WeaponMode.Gatling => Gatling,
        WeaponMode.SingleShot => SingleShot,
        _ => false,
    };
}
