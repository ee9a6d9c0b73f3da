/*
 * Selects a floating text's drift; Static leaves it in place.
 */
namespace Tarnwick;

public enum ScrollingInfoDirection
{
    Static = 1,
    Up = 2,
    Down = 4,
}
