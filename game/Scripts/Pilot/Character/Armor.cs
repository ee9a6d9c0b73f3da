/*
 * Tracks current armour in Value against a maximum computed from BaseStats, the equipped item and
 * its progress. ApplyUpdate and onEquipmentChanged both rebuild AdjustedStats and then refill
 * Value, so a change of armour also restores it fully. Repairs add to Value but stop at that
 * maximum.
 */
namespace Vell;

/// <summary>The integrity of the equipped armour; the pilot is destroyed when it reaches 0.</summary>
public class Armor : ItemBehaviour
{
    public ArmorStats BaseStats = new();
    public ArmorStats AdjustedStats = new();
    public float Value = 1f;

    public float Integrity => ArmorNormalized;

    /// <summary>
    /// A maximum of 0 or less reads as 0, which avoids dividing by zero.
    /// </summary>
    public float ArmorNormalized => AdjustedStats.MaxArmor > 0f ? Value / AdjustedStats.MaxArmor : 0f;

    public override T? getBaseStats<T>() where T : class => BaseStats as T;

    /// <summary>
    /// With Value 90 and a maximum of 100, repairing 25 gives 100, not 115.
    /// </summary>
    public void RepairArmor(float Amount) => Value = MathF.Min(Value + Amount, AdjustedStats.MaxArmor);

    /// <summary>Repairs a fraction of <c>MaxArmor</c>, rounded to whole units, halves to even.</summary>
    public void RepairArmorPercentage(float zeroToOne) =>
        Value = MathF.Min(Value + MathF.Round(AdjustedStats.MaxArmor * zeroToOne, MidpointRounding.ToEven), AdjustedStats.MaxArmor);

    public void Reset() => Value = AdjustedStats.MaxArmor;

    public override void ApplyUpdate()
    {
        var (item, progress) = EquipmentManager.Instance.GetEquippedItem<ArmorItem>();
        AdjustedStats = new ArmorStats(BaseStats, item ?? new ArmorItem(), progress);
        Value = AdjustedStats.MaxArmor;
    }

    public override void onEquipmentChanged(ItemType type, Item item)
    {
        if (type != ItemType.Armor) return;
        var (changed, progress) = EquipmentManager.Instance.GetPlayerItem<ArmorItem>(item.Id);
        AdjustedStats = new ArmorStats(BaseStats, changed ?? new ArmorItem(), progress);
        Value = AdjustedStats.MaxArmor;
    }
}
