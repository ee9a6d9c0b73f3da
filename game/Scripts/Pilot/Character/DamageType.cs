namespace Vell;

/// <summary>The kinds of damage; the kind selects the receiver's reaction (death animation, pulse colour).</summary>
public enum DamageType
{
    Default = 0,
    Fire = 1,
    Lightning = 2,
    Poison = 3,
    Barrier = 4,
    Electro = 5,
}
