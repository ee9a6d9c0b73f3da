namespace Vell;

/// <summary>Kinds of collected items; stored as their values.</summary>
public enum CollectableType
{
    UpgradePart = 0,
    Currency = 1,
    Fuel = 2,
    Repair = 3,
    CurrencyChest = 4,
    EnergyCell = 5,
}
