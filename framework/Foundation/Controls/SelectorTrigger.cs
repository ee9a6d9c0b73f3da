/*
 * Chooses between start and enable; an unset field reads as OnStart.
 */
namespace Tarnwick.Controls;

public enum SelectorTrigger
{
    OnStart = 0,
    OnEnable = 1,
}
