namespace Vell;

/// <summary>Item qualities; stored as their values.</summary>
public enum Quality
{
    None = 0,
    Common = 1,
    Rare = 2,
    Epic = 3,
    Legendary = 4,
}
