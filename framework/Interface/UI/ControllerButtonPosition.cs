/*
 * Gives each button its own bit, so combinations add up: TopRight is 3.
 */
namespace Tarnwick;

[Flags]
public enum ControllerButtonPosition
{
    Top = 1,
    Right = 2,
    Bottom = 4,
    Left = 8,
    TopRight = Top | Right,
    BottomRight = Bottom | Right,
    TopLeft = Top | Left,
    BottomLeft = Bottom | Left,
}
