namespace Vell;

/// <summary>Equipment kinds; stored as their values.</summary>
public enum ItemType
{
    Unknown = 0,
    Jetpack = 1,
    Armor = 2,
    Companion = 3,
    Skin = 4,
    Exhaust = 5,
}
