/*
 * Tells horizontal from vertical layout; a field never assigned reads as Unknown.
 */
namespace Vell;

public enum InterfaceOrientation
{
    Unknown = 0,
    Horizontal = 1,
    Vertical = 2,
}
