/*
 * Names the two screen layouts; InGameUI counts a square screen as vertical.
 */
namespace Vell;

public enum InterfaceOrientation
{
    Horizontal = 0,
    Vertical = 1,
}
