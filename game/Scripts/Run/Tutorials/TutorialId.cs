/*
 * Keys under which triggers ask the tutorial controller whether a tutorial was shown and mark it.
 */
namespace Vell;

/// <summary>Tutorials; stored as their values.</summary>
public enum TutorialId
{
    None = 0,
    HardMode = 1,
    CasualMode = 2,
    FirstAffordableUpgrade = 3,
    PurchaseFuelUpgrade = 4,
    EnergyCell = 5,
    FirstNewItemPart = 6,
    FirstNewEquipment = 7,
}
