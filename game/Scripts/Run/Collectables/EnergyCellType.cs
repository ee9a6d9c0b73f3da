/*
 * Lists the types a collected energy cell can add to the session.
 */
namespace Vell;

public enum EnergyCellType
{
    Yellow = 0,
}
