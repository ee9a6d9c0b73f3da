/*
 * Names the input maps that InputController switches between at runtime.
 */
namespace Tarnwick.Controls;

public enum ActionMap
{
    UI = 0,
    InGame = 1,
    Intro = 2,
}
