/*
 * Classifies templates, items and boni; the binary codec records an enum member's number while
 * JSON writes its name, so changing either alters saved data.
 */
namespace Tarnwick;

// The kinds of the item generator; small enumerations kept together.

public enum ItemType
{
    Armor = 0,
    Weapon = 1,
}

public enum Slot
{
    OneHand = 0,
    TwoHand = 1,
    MainHand = 2,
    Offhand = 3,
    Head = 4,
    Body = 5,
    Legs = 6,
    Hands = 7,
    Feet = 8,
    Neck = 9,
    Finger = 10,
}

public enum Category
{
    None = 0,
    Club = 1,
    Staff = 2,
    Sword = 3,
    Axe = 4,
    Shield = 5,
    Hat = 6,
}

/// <summary>
/// The number also indexes ItemsProvider.QualityChances, whose four entries cover 0 to 3.
/// </summary>
public enum Quality
{
    Common = 0,
    Superior = 1,
    Rare = 2,
    Legendary = 3,
    Count = 4,
}

public enum Bonus
{
    Offensive = 0,
    Armor = 1,
    Hit = 2,
    Health = 3,
    Energy = 4,
    AttackSpeed = 5,
    KnockBack = 6,
    HealthRegen = 7,
    EnergyRegen = 8,
    Count = 9,
}
