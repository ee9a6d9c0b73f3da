/*
 * Tells left from right; an unset field reads as Left.
 */
namespace Tarnwick.Controls;

public enum Side
{
    Left = 0,
    Right = 1,
}
