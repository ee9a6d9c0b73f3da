using System.Reflection;

namespace Tarnwick;

/// <summary>An item template: fixed identity and a value range for each stat, drawn when an item is made of it.</summary>
[Serializable]
public class RawItem
{
    public int ID;
    public string? Name;
    public string? AssetPathID;
    public int Level = 1;
    public ItemType Type = ItemType.Armor;
    public Slot Slot = Slot.OneHand;
    public Category Category = Category.None;
    public Range MinBaseDamage;
    public Range MaxBaseDamage;
    public Range BaseArmor;
    public Range OffensiveBonus;
    public Range ArmorBonus;
    public Range HitBonus;
    public Range HealthBonus;
    public Range EnergyBonus;
    public Range AttackSpeed;
    public Range KnockBack;
    public Range HealthRegen;
    public Range EnergyRegen;
    public string? ResourceName;
    public string? SpriteBaseName;
    public int SkinVariations;

    public string ToJson() => ItemJson.Write(this);

    /// <summary>The names of the range fields, in declaration order.</summary>
    public static List<string> GetRangeFieldNames() =>
        typeof(RawItem).GetFields(BindingFlags.Public | BindingFlags.Instance)
            .Where(f => f.FieldType == typeof(Range))
            .OrderBy(f => f.MetadataToken)
            .Select(f => f.Name)
            .ToList();

    /// <summary>A copy: ranges copied, strings shared.</summary>
    public RawItem Duplicate() => (RawItem)MemberwiseClone();
}
