namespace Vell;

/// <summary>Kinds of stage objectives; stored as their values.</summary>
public enum ObjectiveType
{
    Finish = 0,
    NoDmg = 1,
    TimeAttack = 2,
    CollectCoins = 3,
    Kill = 4,
    MaxRefuel = 5,
    DestroyTraps = 6,
    CollectNoFuel = 7,
    Generic = 8,
    NoKill = 9,
}
