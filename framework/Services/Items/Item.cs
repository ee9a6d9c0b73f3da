/*
 * Holds an item's stats as mutable fields that start as one draw from a RawItem and are then
 * changed in place. ItemModifier constructs the item, sets its quality, adds boni through
 * AddBonus, then scales damage and armour. AddBoni and RemoveBoni fold another item's stats in or
 * out through combine, and getDPS computes from whatever the fields hold at the call.
 */
using Engine;

namespace Tarnwick;

/// <summary>A concrete item drawn from a template: damage range, quality and stats.</summary>
[Serializable]
public class Item
{
    /// <summary>
    /// Field names double as the binary codec's record names and the JSON member names, so renaming
    /// one changes the saved form.
    /// </summary>
    public int ItemID;
    public string? Name;
    public int Level = 1;
    public ItemType Type;
    public Slot Slot;
    public Range BaseDamage;
    public Quality Quality;
    public float BaseArmor;
    public float OffensiveBonus;
    public float ArmorBonus;
    public float HitBonus;
    public float HealthBonus;
    public float EnergyBonus;
    public float AttackSpeed;
    public float KnockBack;
    public float HealthRegen;
    public float EnergyRegen;
    public string? ResourceName;
    public string? SpriteName;

    public Item() { }

    /// <summary>Draws every stat from the template's ranges, in a fixed order (damage, armour, speed, skin, boni).</summary>
    public Item(RawItem rawItem)
    {
        ItemID = rawItem.ID;
        Name = rawItem.Name;
        Level = rawItem.Level;
        Type = rawItem.Type;
        Slot = rawItem.Slot;
        BaseDamage.Start = rawItem.MinBaseDamage.RndRounded();
        BaseDamage.End = rawItem.MaxBaseDamage.RndRounded();
        BaseArmor = rawItem.BaseArmor.RndRounded();
        ResourceName = rawItem.ResourceName;
        AttackSpeed = rawItem.AttackSpeed.Rnd();
        SpriteName = ResourceName;
        // The integer upper bound is exclusive, hence the + 1: 3 variations give suffixes _1 to
        // _3, while 0 leaves the plain resource name.
        if (rawItem.SkinVariations > 0) SpriteName += "_" + Rng.Range(1, rawItem.SkinVariations + 1);
        OffensiveBonus = rawItem.OffensiveBonus.RndRounded();
        ArmorBonus = rawItem.ArmorBonus.RndRounded();
        HitBonus = rawItem.HitBonus.RndRounded();
        HealthBonus = rawItem.HealthBonus.RndRounded();
        EnergyBonus = rawItem.EnergyBonus.RndRounded();
        KnockBack = rawItem.KnockBack.RndRounded();
        HealthRegen = rawItem.HealthRegen.RndRounded();
        EnergyRegen = rawItem.EnergyRegen.RndRounded();
    }

    public string ToJson() => ItemJson.Write(this);

    public void AddBoni(Item other) => combine(other, 1f);

    public void RemoveBoni(Item other) => combine(other, -1f);

    /// <summary>Health and energy boni add to their stat; other kinds change nothing.</summary>
    public void AddBonus(Bonus bonus, float amount)
    {
        if (bonus == Bonus.Health) HealthBonus += amount;
        else if (bonus == Bonus.Energy) EnergyBonus += amount;
    }

    /// <summary>
    /// Mean damage, raised by the offensive bonus as a fraction, times speed: damage 4 to 6, bonus
    /// 0.5 and speed 2 give 2 * (5 * 1.5) = 15.
    /// </summary>
    public float getDPS() => AttackSpeed * ((BaseDamage.Start + BaseDamage.End) * 0.5f * (OffensiveBonus + 1f));

    /// <summary>
    /// Sign is 1 to add or -1 to subtract; identity, level, quality and names stay this item's own.
    /// </summary>
    void combine(Item other, float sign)
    {
        BaseDamage = sign > 0 ? BaseDamage + other.BaseDamage : BaseDamage - other.BaseDamage;
        BaseArmor += sign * other.BaseArmor;
        OffensiveBonus += sign * other.OffensiveBonus;
        ArmorBonus += sign * other.ArmorBonus;
        HitBonus += sign * other.HitBonus;
        HealthBonus += sign * other.HealthBonus;
        EnergyBonus += sign * other.EnergyBonus;
        AttackSpeed += sign * other.AttackSpeed;
        KnockBack += sign * other.KnockBack;
        HealthRegen += sign * other.HealthRegen;
        EnergyRegen += sign * other.EnergyRegen;
    }
}
